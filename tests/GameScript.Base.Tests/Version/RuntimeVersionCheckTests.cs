/*
 * Exercises the version check that runs while the game is already in play, started by
 * VersionManager.FetchRemoteVersion or by a successful reconnection. The constructor first brings
 * the game to the state the check needs: a parsed remote configuration, an applied start-up
 * decision, host play mode and a CDN address pointing at a loopback server. Tests then set _body
 * to choose the server's next answer, and _pass to hold it back. They step the host until the
 * check ends or prompts, and inspect the log, ConfirmWindow.OpenParam and the server's requests.
 */
using Engine.Assets.Package;
using Engine.Framework.Singletons;
using Game;
using Game.BaseSystem;
using Game.BaseSystem.Net;
using GameScript.Base.Tests.Net;
using GameScript.Base.Tests.Ui;
using TestSupport;

namespace GameScript.Base.Tests.Version;

public sealed class RuntimeVersionCheckTests : IDisposable
{
    /// <summary>
    /// The resource version in use after the constructor's start-up decision; the bodies in the
    /// tests are older or newer relative to it.
    /// </summary>
    private const string IN_USE = "2030-01-01-0000";
    private const string PASSING = """{ "ResVer": "2030-01-01-0000", "MinForceUpdateVersion": "0.0.0" }""";

    private readonly BaseLayerFixture _f = new();
    private readonly LoopbackHttpServer _server;
    /// <summary>
    /// Written by the test and read by the server callback when it replies, so a test must set it
    /// before its request is let through.
    /// </summary>
    private volatile string _body = PASSING;
    // Completed while requests pass; a fresh one holds every request until it completes.
    private volatile TaskCompletionSource _pass = Passing();
    private readonly LogCapture _log = new();
    private readonly string _previousCdn = PackageSettings.CDN_URL;

    public RuntimeVersionCheckTests()
    {
        _server = new LoopbackHttpServer(async (_, stop) =>
        {
            // The gate is picked up when the request arrives. Waiting with the stop token lets a
            // held request end when the server shuts down.
            await _pass.Task.WaitAsync(stop);
            return HttpReply.Json(_body);
        });
        // The start-up decision's row "use the server's resources": a remote version governs from here on.
        RemoteConfig.ParseFrom("""{ "ResVer": "2030-01-01-0000", "MinForceUpdateVersion": "0.0.0" }""");
        // These checks guard the precondition of the tests below: without a remote version in
        // force, FetchRemoteVersion does nothing.
        Assert.Equal(StartupVersionResult.Continue, VersionManager.ApplyStartupVersionDecision());
        Assert.True(VersionManager.HasRemoteVersion);
        Assert.Equal(IN_USE, VersionManager.ResVersion);
        SingletonHost.CreateSingleton<PatchManager>().PlayMode = PlayMode.HostPlayMode;
        PackageSettings.CDN_URL = _server.BaseUrl;
    }

    public void Dispose()
    {
        // The CDN address is a static setting, so it is put back for tests that run later.
        PackageSettings.CDN_URL = _previousCdn;
        _log.Dispose();
        _server.Dispose();
        _f.Dispose();
    }

    private static TaskCompletionSource Passing()
    {
        // With this option, completing the source does not run the waiting server code inline on
        // the test's thread.
        var pass = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        pass.SetResult();
        return pass;
    }

    /// <summary>
    /// Compares whole lines, so a first start is not mixed up with a restart, whose line ends in a
    /// plus sign.
    /// </summary>
    private int Starts(string line) => _log.Messages.Count(m => m == line);

    private void WaitDone() => Assert.True(_f.Host.StepUntil(() => !VersionManager.IsFetchingRemoteVersion), "the check did not end");

    [Fact]
    public void A_second_request_within_five_seconds_does_nothing_and_a_later_one_restarts_the_check()
    {
        // An uncompleted gate holds the reply, which keeps the first check in progress while the
        // clock moves.
        _pass = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        VersionManager.FetchRemoteVersion();
        var started = VersionManager.LastFetchRemoteVersionTime;
        // The clock stands still while the request travels: the five seconds below are the test's own.
        _f.WaitFor(() => _server.Requests == 1, "the first request");
        _f.Step(1f);
        VersionManager.FetchRemoteVersion();
        // Steps by whatever is left to reach 4.9 seconds after the start, whatever time has
        // already passed. The further 0.2 seconds below make it 5.1, just over the limit.
        _f.Step(started + 4.9f - Engine.Core.Loop.Time.RealtimeSinceStartup);
        VersionManager.FetchRemoteVersion();
        Assert.Equal(1, Starts("Start Fetch Remote Version"));
        Assert.Equal(0, Starts("Start Fetch Remote Version+"));

        _f.Step(0.2f);
        VersionManager.FetchRemoteVersion();
        Assert.Equal(1, Starts("Start Fetch Remote Version+"));
        Assert.True(_f.Host.StepUntil(() => _server.Requests == 2));
        Assert.Equal($"/{VersionManager.PackInfo.PackPlatform}/{VersionManager.PackInfo.PackType}/rconfig.json", _server.RequestedPaths[^1]);
        _pass.TrySetResult();
        WaitDone();
    }

    /// <summary>
    /// The server has 2031 resources, but the version in use (2030-01) is not below the hot-update
    /// minimum (2029-01), so the player is not interrupted.
    /// </summary>
    [Fact]
    public void Newer_resources_that_may_still_hot_update_only_log()
    {
        _body = """{ "ResVer": "2031-01-01-0000", "MinHotUpdateResVer": "2029-01-01-0000", "MinForceUpdateVersion": "0.0.0" }""";
        VersionManager.FetchRemoteVersion();
        WaitDone();
        Assert.True(_log.Contains("ResV: 2031-01-01-0000"));
        Assert.True(_log.Contains("Find New ResVer:2030-01-01-0000, But MinHotUpdateVer:2029-01-01-0000 Satisfied, Pass."));
        Assert.False(WindowManager.HasWindow<ConfirmWindow>());
    }

    /// <summary>
    /// Here the hot-update minimum of 2030-06 lies above the 2030-01 in use, so the running game
    /// cannot take the new resources.
    /// </summary>
    [Fact]
    public void Resources_too_old_to_hot_update_close_the_connection_and_ask_for_a_restart()
    {
        var net = SingletonHost.CreateSingleton<NetManager>();
        // A fake socket lets Connect set up a channel without a network; the check must then clear
        // it.
        net.SocketFactory = _ => new FakeWebSocket();
        net.Connect("ws://127.0.0.1:1/ws");
        _body = """{ "ResVer": "2031-01-01-0000", "MinHotUpdateResVer": "2030-06-01-0000", "MinForceUpdateVersion": "0.0.0" }""";
        VersionManager.FetchRemoteVersion();
        WaitDone();
        Assert.Null(net.Channel);
        var request = ConfirmWindow.OpenParam!;
        // A null cancel text and a mask that does not close the window leave OK as the way out.
        Assert.Equal(("发现更新内容，请重启游戏", "好的", "", null, false), (request.content, request.okStr, request.title, request.cancelStr, request.isMaskClose));

        // OK asks the platform to restart, with the fallback for a platform that cannot.
        using var platform = new GameScript.Base.Tests.Boot.RecordingPlatformAPI(callBackOnInit: false);
        request.onOk!();
        Assert.Equal(["Restart"], platform.Calls);
        Assert.Null(platform.LastRestart!.SuccessCallback);
        // Asking for a restart must not quit by itself; quitting is left to the failure callback
        // invoked below.
        Assert.False(_f.Host.QuitRequested);

        platform.LastRestart.FailCallback!();
        Assert.True(_log.Contains("Restart Failed, Fallback Quit"));
        Assert.True(_f.Host.QuitRequested);
    }

    [Fact]
    public void An_application_below_the_minimum_gets_the_running_force_update_prompt_and_stays_recorded()
    {
        _body = """{ "ResVer": "2031-01-01-0000", "MinForceUpdateVersion": "999.0.0" }""";
        VersionManager.FetchRemoteVersion();
        var line = "提示强更+, " + VersionManager.PackInfo.BundleVersion + "->999.0.0";
        // Waits for the log line rather than for the end of the check, because the check stays
        // marked as fetching after this prompt.
        _f.WaitFor(() => _log.Contains(line), "the force-update prompt");
        Assert.Equal(VersionManager.FORCE_UPDATE_MSG, ConfirmWindow.OpenParam!.content);
        Assert.Equal(VersionManager.FORCE_UPDATE_CONFIRM_BTN, ConfirmWindow.OpenParam!.okStr);
        Assert.True(VersionManager.IsFetchingRemoteVersion);
        VersionManager.FetchRemoteVersion();
        Assert.Equal(0, Starts("Start Fetch Remote Version+"));
    }

    /// <summary>
    /// The peer reports success at once, so the whole reconnection runs inside TryReconnect. The
    /// reconnecting flag must already be false when the completion callback runs, and the version
    /// check must start after it.
    /// </summary>
    [Fact]
    public void A_successful_reconnection_completes_before_the_version_check_starts()
    {
        var net = SingletonHost.CreateSingleton<NetManager>();
        var peer = new InstantPeer();
        net.SetConnectAndLoginFlowImpl(peer);
        net.TryReconnect(() => GameLogger.Info("onComplete reconnecting=" + net.IsReconnecting), null);
        var lines = _log.Messages.ToList();
        var complete = lines.IndexOf("onComplete reconnecting=False");
        // IndexOf gives -1 for a missing line, which would let the order comparison below pass
        // without a completion.
        Assert.True(complete >= 0);
        Assert.True(lines.IndexOf("Start Fetch Remote Version") > complete);
        WaitDone();
    }

    /// <summary>
    /// The new host has made no start-up decision, so the one applied in the constructor no longer
    /// counts.
    /// </summary>
    [Fact]
    public void Without_a_remote_version_the_check_never_starts()
    {
        using var assets = new TempDir("fresh");
        using var fresh = new FreshVersionHost(assets);
        VersionManager.FetchRemoteVersion();
        Assert.False(VersionManager.IsFetchingRemoteVersion);
        Assert.Equal(0, Starts("Start Fetch Remote Version"));
    }

    [Fact]
    public void Server_time_zero_is_eight_in_the_morning_of_1970_marked_utc()
    {
        ServerTime.Time = 0;
        Assert.Equal(new DateTime(1970, 1, 1, 8, 0, 0, DateTimeKind.Utc), ServerTime.DateTime);
        // DateTime equality ignores the kind, so the kind needs its own check. The value carries
        // an eight-hour shift yet is marked UTC.
        Assert.Equal(DateTimeKind.Utc, ServerTime.DateTime.Kind);
        ServerTime.Time = 86400;
        Assert.Equal(new DateTime(1970, 1, 2, 8, 0, 0), ServerTime.DateTime);
    }

    private sealed class InstantPeer : IConnectAndLoginPeer
    {
        public void StartConnectAndLogin(bool isRestart, Action callback, Action onFailTooManyTimes) => callback();

        public void ExitFlow()
        {
        }
    }
}
