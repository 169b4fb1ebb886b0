using Engine.Assets;
using Engine.Assets.Operations;
using static Game.BaseSystem.PatchEventDefine;

namespace Game.BaseSystem;

/// <summary>Updates the default package's manifest to the chosen resource version.</summary>
public sealed class FsmUpdateManifest : PatchStateNode
{
    private const int TIMEOUT_SECONDS = 60;

    public override void OnEnter(object? param)
    {
        GameLogger.Info("更新资源清单！");
        PatchStatesChange.SendEventMessage(PatchString.UPDATE_MANIFEST);
        UpdateManifest();
    }

    private void UpdateManifest()
    {
        var package = AssetPackageManager.GetPackage(PackageSettings.DEFAULT_PACKAGE);
        // Completion moves on in the frame the manifest arrives, not in the next one.
        package.UpdatePackageManifestAsync(VersionManager.ResVersion, autoSaveVersion: true, TIMEOUT_SECONDS).Completed += OnManifestUpdated;
    }

    private void OnManifestUpdated(AsyncOperationBase result)
    {
        var operation = (UpdatePackageManifestOperation)result;
        ProgressBarEvent.SendEventMessage();
        if (operation.Status == OperationStatus.Succeeded)
        {
            _machine.ChangeState<FsmCreateDownloader>();
        }
        else
        {
            GameLogger.Warning(operation.Error);
            PatchManifestUpdateFailed.SendEventMessage(operation.FailureKind);
        }
    }
}
