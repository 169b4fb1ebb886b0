using System.Collections;
using Engine.Core.Loop;
using Engine.Core.Platform;
using Engine.Framework.Coroutines;
using Engine.Framework.Singletons;
using Game.BaseSystem;
using Game.BaseSystem.Net;

namespace Game;

public static partial class VersionManager
{
    public const string RESTART_CONTENT = "发现更新内容，请重启游戏";
    public const string RESTART_OK = "好的";

    /// <summary>A run-time check started this recently is left alone by a new request.</summary>
    public const float FETCH_REMOTE_VERSION_WINDOW = 5f;

    /// <summary>A run-time check is recorded as running (one that ended in a forced-update prompt stays recorded).</summary>
    public static bool IsFetchingRemoteVersion => S.FetchVersionTask != null;

    /// <summary>
    /// Starts the run-time version check: fetches the remote configuration again and prompts a restart or an
    /// application update when needed. Within 5 seconds of the recorded check's start a new request does nothing.
    /// </summary>
    public static void FetchRemoteVersion()
    {
        if (!HasRemoteVersion)
        {
            return;
        }
        var state = S;
        var now = Time.RealtimeSinceStartup;
        if (state.FetchVersionTask != null)
        {
            if (now - LastFetchRemoteVersionTime <= FETCH_REMOTE_VERSION_WINDOW)
            {
                return;
            }
            GameLogger.Info("Start Fetch Remote Version+");
            state.FetchVersionTask.Stop();
            state.FetchVersionTask = null;
        }
        else
        {
            GameLogger.Info("Start Fetch Remote Version");
        }
        LastFetchRemoteVersionTime = now;
        state.FetchVersionTaskEnded = false;
        var task = SingletonHost.StartCoroutine(CoCheckVersion());
        // A check that already cleared its record inside the start call must not be recorded again.
        state.FetchVersionTask = state.FetchVersionTaskEnded ? null : task;
    }

    /// <summary>Stepped task of the run-time check.</summary>
    public static IEnumerator CoCheckVersion()
    {
        yield return CoRequestRemoteConfig();
        var app = PackInfo.BundleVersion;
        var rc = RemoteConfig.Default;
        if (CompareBundleVersion(app, rc.MinForceUpdateVersion) < 0)
        {
            GameLogger.Info("提示强更+, " + app + "->" + rc.MinForceUpdateVersion);
            PromptForceUpdate(false);
            yield break;
        }
        GameLogger.Info("ResV: " + rc.ResVer);
        if (CompareResVersion(ResVersion, rc.ResVer) < 0)
        {
            if (CompareResVersion(ResVersion, rc.MinHotUpdateResVer) < 0)
            {
                if (NetManager.HasInstance)
                {
                    NetManager.Instance.Close();
                }
                var state = S;
                var restartInfo = state.RestartInfo ??= new PlatformAPI.RestartInfo { FailCallback = OnRestartFailed };
                state.RestartAction ??= () => PlatformAPI.Instance.Restart(restartInfo);
                ConfirmWindow.Show(state.RestartAction, RESTART_CONTENT, RESTART_OK, null, null, null, false);
            }
            else
            {
                GameLogger.Info("Find New ResVer:" + ResVersion + ", But MinHotUpdateVer:" + rc.MinHotUpdateResVer + " Satisfied, Pass.");
            }
        }
        S.FetchVersionTask = null;
        S.FetchVersionTaskEnded = true;
    }

    /// <summary>The platform could not restart the application: quit instead.</summary>
    public static void OnRestartFailed()
    {
        GameLogger.Info("Restart Failed, Fallback Quit");
        Application.Quit();
    }

    static partial void ShowForceUpdateConfirm(Action okAction) =>
        ConfirmWindow.Show(okAction, FORCE_UPDATE_MSG, FORCE_UPDATE_CONFIRM_BTN, null, null, null, false);

    private sealed partial class State
    {
        public CoroutineHandle? FetchVersionTask;
        public bool FetchVersionTaskEnded;
        public PlatformAPI.RestartInfo? RestartInfo;
        public Action? RestartAction;
    }
}
