using System.Collections;
using Engine.Assets;
using Engine.Assets.Authoring;
using Engine.Assets.Operations;
using Engine.Assets.Package;
using Engine.Assets.Services;
using Engine.Framework.Coroutines;
using Engine.Framework.Singletons;
using static Game.BaseSystem.PatchEventDefine;

namespace Game.BaseSystem;

/// <summary>Creates (or reuses) the default package and initialises it for the play mode.</summary>
public sealed partial class FsmInitialize : PatchStateNode
{
    public override void OnEnter(object? param)
    {
        GameLogger.Info("初始化资源包！");
        PatchStatesChange.SendEventMessage(PatchString.INIT_RES_PACKS);
        SingletonHost.StartCoroutine(InitPackage());
    }

    /// <summary>The package's folder on the content server.</summary>
    public static string GetHostServerURL() =>
        PackageSettings.CDN_URL + "/" + Game.VersionManager.PackInfo.PackPlatform + "/" + Game.VersionManager.PackInfo.PackType;

    private IEnumerator InitPackage()
    {
        var package = AssetPackageManager.TryGetPackage(PackageSettings.DEFAULT_PACKAGE);
        if (package == null)
        {
            package = AssetPackageManager.CreatePackage(PackageSettings.DEFAULT_PACKAGE);
            AssetPackageManager.SetDefaultPackage(package);
        }

        InitializationOperation? operation = null;
        var error = "";
        try
        {
            operation = package.InitializeAsync(CreateParameters(PatchManager.Instance.PlayMode));
        }
        catch (Exception e) when (e is IOException or InvalidDataException or UnauthorizedAccessException)
        {
            // The editor simulation reads the content folder here; a broken one is an initialisation failure.
            error = e.Message;
        }
        if (operation != null)
        {
            yield return new WaitUntil(() => operation.IsDone);
            error = operation.Error;
        }

        ProgressBarEvent.SendEventMessage();
        if (operation is { Status: OperationStatus.Succeeded })
        {
            _machine.ChangeState<FsmUpdateVersion>();
        }
        else
        {
            GameLogger.Warning(error ?? "");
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
            default:
                throw new ArgumentOutOfRangeException(nameof(playMode), playMode, "Unknown play mode.");
        }
    }
}
