using Engine.Assets;
using Engine.Assets.Operations;
using static Game.BaseSystem.PatchEventDefine;

namespace Game.BaseSystem;

/// <summary>Clears cache files the default package no longer uses, then finishes the patch.</summary>
public sealed class FsmClearCache : PatchStateNode
{
    public override void OnEnter(object? param)
    {
        GameLogger.Info("清理未使用的缓存文件！");
        PatchStatesChange.SendEventMessage(PatchString.CLEAR_UNUSED_CACHE_FILES);
        var operation = AssetPackageManager.GetPackage(PackageSettings.DEFAULT_PACKAGE).ClearUnusedCacheFilesAsync();
        operation.Completed += Operation_Completed;
        ProgressBarEvent.SendEventMessage();
    }

    // Whatever the result: a cache that could not be cleared does not stop the game.
    private void Operation_Completed(AsyncOperationBase operation) => _machine.ChangeState<FsmPatchDone>();
}
