using System.Collections;
using Engine.Core.Loop;
using Engine.Framework.Singletons;
using static Game.BaseSystem.PatchEventDefine;

namespace Game.BaseSystem;

/// <summary>Fetches the remote configuration and decides the resource version (or prompts a forced update).</summary>
public sealed class FsmUpdateVersion : PatchStateNode
{
    public override void OnEnter(object? param)
    {
        GameLogger.Info("获取最新的资源版本 !");
        PatchStatesChange.SendEventMessage(PatchString.FETCH_RES_VERSION);
        SingletonHost.StartCoroutine(GetStaticVersion());
    }

    private IEnumerator GetStaticVersion()
    {
        PlatformAPI.Instance.BuryingPoint(PlatformAPI.BuryPointType.CheckVersionNumber, 1);
        PlatformAPI.Instance.TDTrack(PlatformAPI.TrackEventName.CheckVersionNumber, null);

        VersionManager.LastFetchRemoteVersionTime = Time.RealtimeSinceStartup;
        yield return VersionManager.CoRequestRemoteConfig();

        ProgressBarEvent.SendEventMessage();
        // Must follow the request above, so that the decision is made after the fetch has ended.
        // On ForceUpdate neither the second tracking point nor the success event is sent.
        if (VersionManager.ApplyStartupVersionDecision() == StartupVersionResult.ForceUpdate)
        {
            // The decision has shown the update prompt; the flow stops here.
            yield break;
        }
        PlatformAPI.Instance.BuryingPoint(PlatformAPI.BuryPointType.CheckVersionNumber, 2);
        PackageVersionUpdateSuccess.SendEventMessage();
        _machine.ChangeState<FsmUpdateManifest>();
    }
}
