/*
 * Runs the net manager and the sample's login code against a live server process, with a second
 * local endpoint serving the remote version config. InitializeAsync starts both and points the
 * static CDN address at the config endpoint; DisposeAsync puts the old address back. The tests
 * switch the server's behaviour, then call Until, which steps frames until the expected state
 * shows in the shared _bus, _notices or _log lists, in the confirm window or in the net manager.
 * The sample's types come from a module loaded at run time, so they are reached by reflection.
 */
using Engine.Assets.Package;
using Engine.Core.Loop;
using Engine.Framework.Events;
using Engine.Framework.Singletons;
using Engine.Modules.Loading;
using Game;
using Game.BaseSystem;
using Game.BaseSystem.Net;
using GameScript.Testing;
using goskin;
using Sample.Protocol;
using TestSupport;

namespace Integration.Tests.Session;

/// <summary>
/// The net manager with the sample game logic's connect-and-login peer against the real DevServer: login,
/// a server-side close, reconnection through the peer with the handlers registered before, and the
/// run-time version check after each reconnection.
/// </summary>
public sealed class SessionTests : IAsyncLifetime
{
    private readonly TempDir _dir = new("session");
    private readonly List<string> _bus = [];
    private readonly List<string> _notices = [];
    private readonly LogCapture _log = new();
    private DevServerProcess _server = null!;
    private RemoteConfigEndpoint _config = null!;
    private GameTestHost _game = null!;
    private GameHost _host = null!;
    /// <summary>
    /// Read while the instance is constructed, before InitializeAsync overwrites the static
    /// address, so DisposeAsync can restore it for other tests.
    /// </summary>
    private readonly string _previousCdn = PackageSettings.CDN_URL;

    public async Task InitializeAsync()
    {
        _game = ConfirmViewPackage.Start(_dir);
        _host = _game.Host;
        _server = DevServerProcess.StartGame();
        _config = await RemoteConfigEndpoint.StartAsync(VersionManager.PackInfo.PackPlatform, VersionManager.PackInfo.PackType);
        PackageSettings.CDN_URL = _config.BaseUrl;
        SingletonHost.CreateSingleton<PatchManager>().PlayMode = PlayMode.HostPlayMode;
        EventBus.AddListener<NetErrorEvt>(m => _bus.Add("error"));
        EventBus.AddListener<NetClosedEvt>(_ => _bus.Add("closed"));
    }

    public async Task DisposeAsync()
    {
        // The game host goes first and the temp folder last, since the folder holds the host's
        // content root.
        _game.Dispose();
        PackageSettings.CDN_URL = _previousCdn;
        _log.Dispose();
        await _config.DisposeAsync();
        _server.Dispose();
        _dir.Dispose();
    }

    [Fact]
    public void Login_server_close_reconnect_through_the_peer_and_the_version_check_that_asks_for_a_restart()
    {
        // A remote resource version governs this client, as after the start-up decision's "use the server's" row.
        RemoteConfig.ParseFrom("""{ "ResVer": "2030-01-01-0000", "MinForceUpdateVersion": "0.0.0" }""");
        VersionManager.ApplyStartupVersionDecision();
        // Same ResVer as the one just applied, so the check after the first reconnection finds
        // nothing newer and no dialog is expected.
        _config.Body = """{ "ResVer": "2030-01-01-0000", "MinForceUpdateVersion": "0.0.0" }""";

        var net = SingletonHost.CreateSingleton<NetManager>();
        var peer = LoadSamplePeer(_server.WebSocketUrl, "测试玩家");
        net.SetConnectAndLoginFlowImpl(peer);
        // Registered once, before login. The second chat line, sent after the reconnection, must
        // arrive through this same registration.
        net.RegisterMessageHandler(new CommonMsgHandler<ChatNotice>((int)MsgId.ChatNotice, ChatNotice.Parser, m => _notices.Add(m!.Text)));
        var loggedIn = 0;
        peer.StartConnectAndLogin(false, () => loggedIn++, () => Assert.Fail("login gave up"));
        Until(() => loggedIn == 1);
        net.Send((ushort)MsgId.ChatReq, new ChatReq { Text = "你好" });
        Until(() => _notices.Contains("你好"));

        Assert.Equal(1, _server.Switch("close-all?mode=normal"));
        Until(() => _bus.Contains("closed"));
        Assert.False(net.IsConnected);

        var completed = 0;
        net.TryReconnect(() => completed++, () => Assert.Fail("reconnect gave up"));
        Until(() => completed == 1 && net.IsConnected);
        net.Send((ushort)MsgId.ChatReq, new ChatReq { Text = "又见面了" });
        Until(() => _notices.Contains("又见面了"));
        // The fetching flag is also false before the fetch begins, so the request count is needed
        // to know that the check has really run.
        Until(() => _config.Requests == 1 && !VersionManager.IsFetchingRemoteVersion);
        Assert.True(_log.Contains("ResV: 2030-01-01-0000"));
        Assert.Null(ConfirmWindowShown());

        // The server now holds resources too new for a hot update; the next reconnection, asked first, finds them.
        _config.Body = """{ "ResVer": "2031-01-01-0000", "MinHotUpdateResVer": "2030-06-01-0000", "MinForceUpdateVersion": "0.0.0" }""";
        // Drops the first "closed", which would otherwise satisfy the wait below before the second
        // close arrives. The final check for "error" therefore covers only what follows.
        _bus.Clear();
        Assert.Equal(1, _server.Switch("close-all?mode=normal"));
        Until(() => _bus.Contains("closed"));
        // With this flag set, TryReconnect opens the confirm dialog and goes on after its OK
        // button; the first reconnection, where the test leaves it unset, needed no click.
        net.NetCloseByServer = true;
        net.TryReconnect(() => completed++, () => Assert.Fail("reconnect gave up"));
        Until(() => ConfirmWindowShown() is { } w && w.IsPrepare);
        Assert.Equal(NetManager.RECONNECT_CONTENT, ConfirmWindow.OpenParam!.content);
        // The channel is still held while the dialog waits for an answer; it becomes null only
        // later, once the restart is asked for.
        Assert.NotNull(net.Channel);
        new UIConfirmSkin(ConfirmWindowShown()!.viewObject!).btnOk!.OnClick.Invoke();

        Until(() => completed == 2);
        // OpenParam still holds the reconnect text at first, so the wait is on the content
        // changing. The client's ResVer lies below the new body's MinHotUpdateResVer, which leads
        // to the restart prompt although the reconnection itself completed.
        Until(() => ConfirmWindow.OpenParam!.content == VersionManager.RESTART_CONTENT && !VersionManager.IsFetchingRemoteVersion);
        Assert.Equal("发现更新内容，请重启游戏", ConfirmWindow.OpenParam!.content);
        Assert.Equal("好的", ConfirmWindow.OpenParam.okStr);
        Assert.Null(net.Channel);
        Assert.False(net.IsConnected);
        Assert.DoesNotContain("error", _bus);
    }

    [Fact]
    public void A_session_that_gives_up_during_an_outage_offers_a_retry_that_logs_in_once_the_server_is_back()
    {
        // Refusal is switched on before the session starts, so its first round of attempts cannot
        // succeed.
        _server.Switch("refuse?on=1");
        var session = LoadSampleModule().GetType("GameLogic.Session.SampleSession", throwOnError: true)!;
        // Reads the static property anew on each call, so Until can poll it.
        bool LoggedIn() => (bool)session.GetProperty("LoggedIn")!.GetValue(null)!;
        session.GetMethod("Start")!.Invoke(null, [_server.WebSocketUrl, "测试玩家"]);

        Until(() => ConfirmWindowShown() is { IsPrepare: true } && ConfirmWindow.OpenParam!.content == "无法连接服务器，请稍后再试");
        Assert.Equal("重试", ConfirmWindow.OpenParam!.okStr);
        Assert.False(LoggedIn());

        // Still down: the retry gives up again and offers the next one.
        new UIConfirmSkin(ConfirmWindowShown()!.viewObject!).btnOk!.OnClick.Invoke();
        // The log spans both rounds: one "connect attempt 3" comes from Start and the second from
        // the retry. The count and the IsClose test keep the dialog just clicked from being taken
        // for the new one.
        Until(() => _log.Messages.Count(m => m.Contains("connect attempt 3", StringComparison.Ordinal)) == 2 && ConfirmWindowShown() is { IsPrepare: true, IsClose: false });

        _server.Switch("refuse?on=0");
        new UIConfirmSkin(ConfirmWindowShown()!.viewObject!).btnOk!.OnClick.Invoke();
        Until(LoggedIn);
        Assert.True(SingletonHost.GetSingleton<NetManager>()!.IsConnected);
    }

    /// <summary>
    /// Steps frames with the manual clock following real time, so the peer's time-outs mean what they say while
    /// the sockets work; the bound only keeps a broken run from hanging.
    /// </summary>
    private void Until(Func<bool> condition)
    {
        // The condition is tested before any step, so one that already holds runs no frame. Each
        // step advances the clock by the real time since the last pass: readings of 0.500 and
        // 0.516 seconds give a step of 0.016. The floor of 0.0001 keeps the step positive when two
        // readings coincide.
        var watch = System.Diagnostics.Stopwatch.StartNew();
        var last = 0.0;
        while (!condition())
        {
            var now = watch.Elapsed.TotalSeconds;
            Assert.True(now < 30, "Last log lines:\n" + string.Join("\n", _log.Messages.TakeLast(15)));
            _host.Step((float)Math.Max(now - last, 0.0001));
            last = now;
            Thread.Yield();
        }
    }

    /// <summary>
    /// Null when the window manager has no such window; a window returned here may still be
    /// preparing, so callers test IsPrepare before using its view.
    /// </summary>
    private static UIWindow? ConfirmWindowShown() => WindowManager.GetWindow(typeof(ConfirmWindow).FullName!);

    /// <summary>The sample's peer from the built game-logic module, loaded the way the hot-update loader loads it.</summary>
    private static IConnectAndLoginPeer LoadSamplePeer(string address, string account)
    {
        var type = ModuleRuntime.FindType(LoadSampleModule(), "GameLogic.Session.SampleConnectAndLoginPeer")!;
        // The cast works only while the module binds to the same IConnectAndLoginPeer assembly
        // that this test uses. The arguments must match a public constructor taking address and
        // account, in that order.
        return (IConnectAndLoginPeer)Activator.CreateInstance(type, address, account)!;
    }

    /// <summary>
    /// Needs GameLogic.dll in the modules folder beside the test's output; without it the read
    /// throws.
    /// </summary>
    private static System.Reflection.Assembly LoadSampleModule() =>
        ModuleRuntime.Load(File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "modules", "GameLogic.dll")), "GameLogic");
}
