using System.Collections;
using Engine.Assets.Net;
using Engine.Assets.Package;
using Engine.Core.Loop;
using Engine.Framework.Coroutines;
using Game.BaseSystem;

namespace Game;

public static partial class VersionManager
{
    // A request that hangs is given up and retried like a failed one.
    private static readonly TimeSpan _remoteConfigTimeout = TimeSpan.FromSeconds(15);

    /// <summary>Longest wait between two fetches: an outage is retried at this pace, not at ever longer ones.</summary>
    public const float REMOTE_CONFIG_MAX_RETRY_WAIT_SECONDS = 8;

    /// <summary>Largest "rconfig.json" read: a configuration record is a few hundred bytes.</summary>
    public const int REMOTE_CONFIG_MAX_BYTES = 1024 * 1024;

    /// <summary>
    /// Stepped task: fetches "rconfig.json" for this build until it succeeds, waiting 1, 2, 4 and then 8 seconds
    /// between tries, each announced on the bus for the patch window; only the host and web play modes fetch.
    /// </summary>
    public static IEnumerator CoRequestRemoteConfig()
    {
        var playMode = PatchManager.HasInstance ? PatchManager.Instance.PlayMode : PlayMode.EditorSimulateMode;
        if (playMode is not (PlayMode.WebPlayMode or PlayMode.HostPlayMode))
        {
            yield break;
        }
        var n = 0;
        while (true)
        {
            var url = PackageSettings.CDN_URL + "/" + PackInfo.PackPlatform + "/" + PackInfo.PackType + "/" + PackageSettings.REMOTE_CONFIG_FILE_NAME;
            GameLogger.Info("remoteConfigUrl: " + url);
            var request = HttpFetch.GetTextAsync(url, _remoteConfigTimeout, maxBytes: REMOTE_CONFIG_MAX_BYTES);
            while (!request.IsCompleted)
            {
                yield return null;
            }
            if (request.IsCompletedSuccessfully)
            {
                var text = FinishedTask.Result(request);
                GameLogger.Info("RemoteConfig: " + RemoteConfig.ForLog(text));
                RemoteConfig.ParseFrom(text);
                yield break;
            }
            if (request.Exception?.GetBaseException() is ResponseTooLargeException tooLarge)
            {
                // Not a configuration record: kept out like a malformed one, since fetching it again gives the same.
                GameLogger.Warning("RemoteConfig ignored: " + tooLarge.Message);
                yield break;
            }
            GameLogger.Warning("RemoteConfig request failed: " + request.Exception?.GetBaseException().Message);
            var wait = MathF.Min(MathF.Pow(2, n), REMOTE_CONFIG_MAX_RETRY_WAIT_SECONDS);
            n++;
            GameLogger.Info(string.Format("{0}s后ReFetch RemoteConfig", wait));
            PatchEventDefine.RemoteConfigRetry.SendEventMessage(wait, n);
            yield return new WaitForSeconds(wait);
        }
    }
}
