namespace Game.BaseSystem;

/// <summary>Shows the patch window, then starts the package initialisation.</summary>
public sealed class FsmPatchPrepare : PatchStateNode
{
    public const string PATCH_WINDOW_TEMPLATE = "PatchWindow";

    public override void OnEnter(object? param)
    {
        BuiltinViews.Instantiate(PATCH_WINDOW_TEMPLATE);
        _machine.ChangeState<FsmInitialize>();
    }
}
