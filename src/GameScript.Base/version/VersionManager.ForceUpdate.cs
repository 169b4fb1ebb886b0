namespace Game;

public static partial class VersionManager
{
    private static readonly Action _forceUpdateAction = static () => Game.BaseSystem.PlatformAPI.Instance.ForceUpdate(FORCE_UPDATE_MSG, FORCE_UPDATE_CONFIRM_BTN);

    /// <summary>
    /// Prompts the player to update the application: in the patch window at start-up
    /// (<paramref name="fromPatchWindow"/>), otherwise in a confirm window while the game runs.
    /// </summary>
    public static void PromptForceUpdate(bool fromPatchWindow)
    {
        if (fromPatchWindow)
        {
            Game.BaseSystem.PatchEventDefine.PromptUserForceUpdate.SendEventMessage(FORCE_UPDATE_MSG, _forceUpdateAction);
        }
        else
        {
            ShowForceUpdateConfirm(_forceUpdateAction);
        }
    }

    // The running path shows the prompt in the confirm window; it lives with the run-time version check.
    static partial void ShowForceUpdateConfirm(Action okAction);
}
