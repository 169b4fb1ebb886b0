using Engine.Assets;
using Engine.Assets.Authoring;
using Engine.Assets.Operations;
using Engine.Assets.Package;
using Engine.Assets.Services;
using static Game.BaseSystem.PatchEventDefine;

namespace Game.BaseSystem;

/// <summary>Creates (or reuses) the default package and initialises it for the play mode.</summary>
public sealed partial class FsmInitialize : PatchStateNode
{
    public override void OnEnter(object? param)
    {
        GameLogger.Info("初始化资源包！");
        PatchStatesChange.SendEventMessage(PatchString.INIT_RES_PACKS);
        InitPackage();
    }

    /// <summary>The package's folder on the content server.</summary>
    public static string GetHostServerURL() =>
        PackageSettings.CDN_URL + "/" + Game.VersionManager.PackInfo.PackPlatform + "/" + Game.VersionManager.PackInfo.PackType;

    private void InitPackage()
    {
        var package = AssetPackageManager.TryGetPackage(PackageSettings.DEFAULT_PACKAGE);
        if (package == null)
        {
            package = AssetPackageManager.CreatePackage(PackageSettings.DEFAULT_PACKAGE);
            AssetPackageManager.SetDefaultPackage(package);
        }

        InitializationOperation operation;
        try
        {
            operation = package.InitializeAsync(CreateParameters(PatchManager.Instance.PlayMode));
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            // The editor simulation reads the content folder here; a broken one is an initialisation failure.
            OnInitialized(false, e.Message);
            return;
        }
        // Completion moves on in the frame the package is ready, not in the next one.
        operation.Completed += done => OnInitialized(done.Status == OperationStatus.Succeeded, done.Error);
    }

    private void OnInitialized(bool succeeded, string error)
    {
        ProgressBarEvent.SendEventMessage();
        if (succeeded)
        {
            _machine.ChangeState<FsmUpdateVersion>();
        }
        else
        {
            GameLogger.Warning(error);
            InitializeFailed.SendEventMessage();
        }
    }

    private static InitializeParameters CreateParameters(PlayMode playMode)
    {
        switch (playMode)
        {
            case PlayMode.EditorSimulateMode:
                return new EditorSimulateModeParameters
                {
                    SimulateManifestFilePath = EditorSimulateBuilder.SimulateBuild(PackageSettings.DEFAULT_PACKAGE),
                };
            case PlayMode.OfflinePlayMode:
                return new OfflinePlayModeParameters { DecryptionServices = new GameDecryptionServices() };
            case PlayMode.HostPlayMode:
            {
                var host = GetHostServerURL();
                return new HostPlayModeParameters
                {
                    DecryptionServices = new GameDecryptionServices(),
                    BuildinQueryServices = new BuiltinQueryServices(),
                    RemoteServices = new RemoteServices(host, host),
                };
            }
            case PlayMode.WebPlayMode:
            {
                var host = GetHostServerURL();
                return new WebPlayModeParameters
                {
                    BuildinQueryServices = new WebQueryServices(),
                    RemoteServices = new RemoteServices(host, host),
                };
            }
            // InitPackage's exception filter does not cover this type, so an unknown mode ends the
            // coroutine with an exception instead of offering the player a retry.
            default:
                throw new ArgumentOutOfRangeException(nameof(playMode), playMode, "Unknown play mode.");
        }
    }
}
