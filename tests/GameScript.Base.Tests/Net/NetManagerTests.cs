/*
 * Checks how NetManager connects, sends, closes and reconnects, with FakeWebSocket as the
 * connection. The constructor installs a factory that records each socket and two EventBus
 * listeners that write errors and closes to _bus; the tests raise socket events by hand and
 * compare what reached the bus and the log. ScriptedPeer plays the login flow: it keeps the
 * callbacks that TryReconnect leads to, and a test ends the reconnection by calling the success or
 * the failure one. BaseLayerFixture supplies the frames, windows and clicks.
 */
using Engine.Framework.Events;
using Engine.Framework.Singletons;
using Game;
using Game.BaseSystem;
using Game.BaseSystem.Net;
using GameScript.Base.Tests.Ui;
using Google.Protobuf;
using Sample.Protocol;
using TestSupport;

namespace GameScript.Base.Tests.Net;

public sealed class NetManagerTests : IDisposable
{
    /// <summary>
    /// No connection is made to this address: the factory ignores its argument and
    /// FakeWebSocket.Connect only sets a flag.
    /// </summary>
    private const string ADDRESS = "ws://127.0.0.1:1/ws";

    /// <summary>
    /// Field initialisers run before the constructor body, so the fixture and the log capture exist
    /// by the time the singleton is created.
    /// </summary>
    private readonly BaseLayerFixture _f = new();
    private readonly LogCapture _log = new();
    private readonly List<FakeWebSocket> _sockets = [];
    private readonly List<string> _bus = [];
    private readonly NetManager _net;

    public NetManagerTests()
    {
        _net = SingletonHost.CreateSingleton<NetManager>();
        // Has to be set before the first Connect, so that each channel gets a socket the test can
        // drive.
        _net.SocketFactory = _ =>
        {
            var socket = new FakeWebSocket();
            _sockets.Add(socket);
            return socket;
        };
        EventBus.AddListener<NetErrorEvt>(m => _bus.Add("error:" + ((NetErrorEvt)m).error));
        EventBus.AddListener<NetClosedEvt>(_ => _bus.Add("closed"));
    }

    public void Dispose()
    {
        _log.Dispose();
        _f.Dispose();
    }

    /// <summary>
    /// The newest socket; it throws if none has been made. Each Connect moves it on, so a test that
    /// needs an earlier socket must keep its own reference.
    /// </summary>
    private FakeWebSocket Socket => _sockets[^1];

    private static readonly IMessage Chat = new ChatReq { Text = "hi" };

    private void ConnectOpen()
    {
        _net.Connect(ADDRESS);
        Socket.RaiseOpen();
    }

    [Fact]
    public void A_throwing_error_listener_stays_out_of_Send_and_the_older_listeners_still_hear()
    {
        ConnectOpen();
        Socket.RaiseClose();
        // RaiseClose has just put its own event on the bus; clearing it leaves only what Send
        // causes.
        _bus.Clear();
        // Registered after the constructor's listener. The exception must not leave Send, and the
        // older listener must still record the error.
        EventBus.AddListener<NetErrorEvt>(_ => throw new InvalidOperationException("broken error listener"));

        _net.Send(1, Chat);

        Assert.Equal(["error:Unconnected, Send Msg Failed"], _bus);
        Assert.Single(_log.Entries, e => e.Level == Engine.Core.Diagnostics.LogLevel.Error
            && e.Message.StartsWith("A listener of " + typeof(NetErrorEvt).FullName + " failed: System.InvalidOperationException: broken error listener", StringComparison.Ordinal));
    }

    [Fact]
    public void Send_follows_the_channel_state()
    {
        // Without a channel, Send drops the message and reports nothing.
        _net.Send(1, Chat);
        Assert.Empty(_bus);

        _net.Connect(ADDRESS);
        // The channel exists but its socket has not opened: the message is neither queued nor
        // reported. Once open, the same call raises the queue count to 1.
        _net.Send(1, Chat);
        Assert.Equal(0, _net.Channel!.SendQueueCount);
        Socket.RaiseOpen();
        Assert.True(_net.IsConnected);
        _net.Send(1, Chat);
        Assert.Equal(1, _net.Channel.SendQueueCount);

        Socket.RaiseClose();
        _bus.Clear();
        // A channel closed by the other side is still held by the manager, and this is the state
        // in which Send reports an error.
        _net.Send(1, Chat);
        Assert.Equal(["error:Unconnected, Send Msg Failed"], _bus);

        // Both callbacks may be null. During a reconnection, and again after Close, Send goes back
        // to dropping messages silently.
        _net.TryReconnect(null, null);
        _bus.Clear();
        _net.Send(1, Chat);
        Assert.Empty(_bus);

        _net.Close();
        _net.Send(1, Chat);
        Assert.Empty(_bus);
    }

    [Fact]
    public void A_failed_connection_reports_the_error_then_the_close_and_an_own_close_reports_nothing()
    {
        _net.Connect(ADDRESS);
        Socket.RaiseError("connection refused");
        // The log line checked below is built from _net.Channel, which is still there after a
        // close that the manager did not ask for.
        Socket.RaiseClose();
        Assert.Equal(["error:connection refused", "closed"], _bus);
        Assert.True(_log.Contains($"{_net.Channel} closed!, isReconnecting:False"));

        _bus.Clear();
        ConnectOpen();
        // A close the manager asks for sends one close request to the socket and puts nothing on
        // the bus.
        _net.Close();
        Assert.Empty(_bus);
        Assert.Equal(1, _sockets[^1].CloseRequests);

        // A server that closes says how: its status and reason reach the log beside the close line.
        ConnectOpen();
        Socket.RaisePeerClose(System.Net.WebSockets.WebSocketCloseStatus.InternalServerError, "restarting");
        Assert.True(_log.Contains($"{_net.Channel} closed by the server: 1011 (InternalServerError) restarting"));
    }

    [Fact]
    public void Close_then_connect_gives_the_next_channel_id_and_handlers_registered_before_still_receive()
    {
        var texts = new List<string>();
        _net.RegisterMessageHandler(new CommonMsgHandler<ChatNotice>((int)MsgId.ChatNotice, ChatNotice.Parser, m => texts.Add(m!.Text)));
        ConnectOpen();
        // Read now because Close and the next Connect replace the channel; the new one must have
        // the following id.
        var first = _net.Channel!.channelId;
        _net.Close();
        ConnectOpen();
        Assert.Equal(first + 1, _net.Channel!.channelId);
        Socket.RaiseMessage(ChannelFixture.Frame(1, (ushort)MsgId.ChatNotice, new ChatNotice { Text = "again" }.ToByteArray()));
        // Raising the message only delivers it to the channel; the handler is expected to have run
        // after a frame step. Its registration predates both connections, so it does not belong to
        // a channel.
        _f.Step();
        Assert.Equal(["again"], texts);
    }

    [Fact]
    public void Try_reconnect_twice_ignores_the_second_and_success_completes_before_the_version_check()
    {
        var peer = new ScriptedPeer();
        _net.SetConnectAndLoginFlowImpl(peer);
        ConnectOpen();
        var calls = new List<string>();
        // The text is built when the callback runs, so it records the state at that moment:
        // reconnecting must be over already, and the version fetch not yet begun.
        _net.TryReconnect(() => calls.Add("complete reconnecting=" + _net.IsReconnecting + " fetching=" + VersionManager.IsFetchingRemoteVersion), () => calls.Add("fail"));
        // Neither of these callbacks may ever run, and the peer must not be started a second time.
        _net.TryReconnect(() => calls.Add("second complete"), () => calls.Add("second fail"));
        Assert.Single(peer.Starts);
        Assert.True(peer.Starts[0].IsRestart);
        // The old channel is dropped as soon as the reconnection starts, before the peer makes a
        // new connection.
        Assert.Null(_net.Channel);
        Assert.True(_net.IsReconnecting);

        peer.Starts[0].Callback();
        Assert.Equal(["complete reconnecting=False fetching=False"], calls);
        Assert.False(_net.IsReconnecting);
    }

    [Fact]
    public void A_peer_that_gives_up_ends_the_reconnection_through_the_failure_callback_and_a_new_one_is_accepted()
    {
        var peer = new ScriptedPeer();
        _net.SetConnectAndLoginFlowImpl(peer);
        ConnectOpen();
        var calls = new List<string>();
        _net.TryReconnect(() => calls.Add("complete"), () => calls.Add("fail reconnecting=" + _net.IsReconnecting));

        // The failure callback must already see IsReconnecting as false, which is what lets the
        // next TryReconnect start the peer again.
        peer.Starts[0].Fail();

        Assert.Equal(["fail reconnecting=False"], calls);
        _net.TryReconnect(null, null);
        Assert.Equal(2, peer.Starts.Count);
    }

    [Fact]
    public void Errors_and_closes_of_the_new_connection_stay_off_the_bus_while_reconnecting()
    {
        var peer = new ScriptedPeer();
        _net.SetConnectAndLoginFlowImpl(peer);
        ConnectOpen();
        _net.TryReconnect(null, null);
        // The peer's own connect fails twice, then succeeds.
        _net.Connect(ADDRESS);
        // Outside a reconnection this error and close would reach the bus; here they may appear
        // only in the log.
        Socket.RaiseError("refused");
        Socket.RaiseClose();
        _net.Send(1, Chat);
        _net.Connect(ADDRESS);
        // Kept as text because ConnectOpen replaces the channel before the log is checked.
        var second = _net.Channel!.ToString();
        Socket.RaiseError("refused again");
        Socket.RaiseClose();
        ConnectOpen();

        Assert.Empty(_bus);
        Assert.True(_log.Contains($"{second} OnError: refused again"));
        // One line for each of the two failed connections.
        Assert.Equal(2, _log.Messages.Count(m => m.EndsWith("closed!, isReconnecting:True", StringComparison.Ordinal)));

        // Success ends the reconnection, so the error and close that follow on this same
        // connection are published again.
        peer.Starts[0].Callback();
        Socket.RaiseError("lost");
        Socket.RaiseClose();
        Assert.Equal(["error:lost", "closed"], _bus);
    }

    [Fact]
    public void A_close_by_the_server_asks_first_and_keeps_the_channel_until_ok()
    {
        var peer = new ScriptedPeer();
        _net.SetConnectAndLoginFlowImpl(peer);
        ConnectOpen();
        // With this flag set, TryReconnect shows a prompt first instead of starting the peer at
        // once.
        _net.NetCloseByServer = true;
        _net.TryReconnect(null, null);
        _net.TryReconnect(null, null);
        // The first call has used up the flag, and the second was ignored because the prompt was
        // still waiting.
        Assert.False(_net.NetCloseByServer);
        _f.WaitFor(() => WindowManager.GetWindow(typeof(ConfirmWindow).FullName!) is { IsPrepare: true }, "reconnect prompt");
        _f.Frames(20);
        Assert.Equal(("网络错误，请点击确定重新连接", "确定", "提示", false), (ConfirmWindow.OpenParam!.content, ConfirmWindow.OpenParam.okStr, ConfirmWindow.OpenParam.title, ConfirmWindow.OpenParam.isMaskClose));
        // Without a cancel text, and with isMaskClose false above, OK is the choice the prompt
        // offers.
        Assert.Null(ConfirmWindow.OpenParam.cancelStr);
        Assert.NotNull(_net.Channel);
        Assert.Empty(peer.Starts);

        // Wraps the window's view to find its OK button, so the click takes the same route as a
        // player's. Only then is the channel dropped and the peer started.
        var skin = new goskin.UIConfirmSkin(WindowManager.GetWindow(typeof(ConfirmWindow).FullName!)!.viewObject!);
        _f.Click(skin.btnOk!.SceneObject);
        Assert.Null(_net.Channel);
        Assert.Single(peer.Starts);
    }

    [Fact]
    public void A_prompt_replaced_before_ok_ends_the_reconnection_as_failed_and_asks_again_next_time()
    {
        var peer = new ScriptedPeer();
        _net.SetConnectAndLoginFlowImpl(peer);
        ConnectOpen();
        _net.NetCloseByServer = true;
        var calls = new List<string>();
        _net.TryReconnect(() => calls.Add("complete"), () => calls.Add("fail"));
        // A second Show takes over the confirm window before OK is pressed. Its own OK is not
        // clicked either, so "fail" must be the only entry.
        ConfirmWindow.Show(() => calls.Add("other ok"), "别的提示");
        _f.Step();
        Assert.Equal(["fail"], calls);
        Assert.False(_net.IsReconnecting);
        // The flag is set again, so the next TryReconnect asks once more.
        Assert.True(_net.NetCloseByServer);
        Assert.True(_log.Contains("Reconnect prompt replaced before OK; reconnection abandoned"));
        Assert.Empty(peer.Starts);
    }

    [Fact]
    public void Destruction_exits_the_flow_drops_the_handlers_and_closes()
    {
        var peer = new ScriptedPeer();
        _net.SetConnectAndLoginFlowImpl(peer);
        ConnectOpen();
        // Socket and channel are kept here because the manager can no longer be asked for its
        // channel once it is destroyed.
        var socket = Socket;
        var channel = _net.Channel!;
        var received = 0;
        _net.RegisterMessageHandler(new CommonMsgHandler<ChatNotice>((int)MsgId.ChatNotice, ChatNotice.Parser, _ => received++));
        SingletonHost.DestroySingleton<NetManager>();
        Assert.True(peer.Exited);
        Assert.Equal(1, socket.CloseRequests);
        Assert.False(NetManager.HasInstance);
        Assert.Empty(_bus);

        // Whatever the old socket still delivers reaches no handler.
        socket.RaiseOpen();
        // The handler was registered for exactly this id, so received would become 1 if
        // destruction had left it in place.
        socket.RaiseMessage(ChannelFixture.Frame(1, (ushort)MsgId.ChatNotice, new ChatNotice { Text = "late" }.ToByteArray()));
        // Called by hand since the manager that owned this channel is gone; it would process the
        // late message if anything still could.
        channel.Update();
        _f.Step();
        Assert.Equal(0, received);
    }

    /// <summary>
    /// Records what the manager asks for and does nothing by itself, so a reconnection stays open
    /// until the test calls Callback or Fail from Starts.
    /// </summary>
    private sealed class ScriptedPeer : IConnectAndLoginPeer
    {
        public List<(bool IsRestart, Action Callback, Action Fail)> Starts { get; } = [];

        public bool Exited { get; private set; }

        public void StartConnectAndLogin(bool isRestart, Action callback, Action onFailTooManyTimes) =>
            Starts.Add((isRestart, callback, onFailTooManyTimes));

        public void ExitFlow() => Exited = true;
    }
}
