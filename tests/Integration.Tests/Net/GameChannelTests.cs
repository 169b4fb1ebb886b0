/*
 * Exercises WebSocketChannel against a DevServer process started for each test. A test registers
 * handlers on the shared decoder, opens the channel and sends requests, then steps the host until
 * the replies show up in its local variables. Nothing arrives without those steps, because a
 * ChannelDriver in the host calls the channel's Update once per frame. Connection events are
 * collected as text in _callbacks, and the server's Switch commands provoke closes, refusals,
 * malformed frames, floods and stalls.
 */
using Engine.Core.Loop;
using Engine.Net.WebSockets;
using Game.BaseSystem.Net;
using Google.Protobuf;
using Sample.Protocol;
using TestSupport;

namespace Integration.Tests.Net;

/// <summary>The channel against the real DevServer game endpoint on loopback.</summary>
public sealed class GameChannelTests : IDisposable
{
    private readonly DevServerProcess _server = DevServerProcess.StartGame();
    private readonly GameHost _host = new();
    /// <summary>
    /// Belongs to the test rather than to a connection, so handlers registered once keep working
    /// after a reconnection.
    /// </summary>
    private readonly MsgDecoder _decoder = new();
    /// <summary>
    /// Holds "open", "close" or "error:" plus the error text, in the order the channel raised them.
    /// </summary>
    private readonly List<string> _callbacks = [];
    /// <summary>
    /// Stays null until a test creates a channel, hence the null-conditional call in Dispose.
    /// </summary>
    private WebSocketChannel _channel = null!;

    public void Dispose()
    {
        _channel?.Dispose();
        _host.Dispose();
        _server.Dispose();
    }

    [Fact]
    public void Login_chat_heartbeat_and_a_compressed_rank_list_arrive_through_their_handlers()
    {
        LoginResp? login = null;
        ChatNotice? chat = null;
        HeartbeatResp? beat = null;
        RankListResp? rank = null;
        Register(new CommonMsgHandler<LoginResp>((int)MsgId.LoginResp, LoginResp.Parser, m => login = m));
        Register(new CommonMsgHandler<ChatNotice>((int)MsgId.ChatNotice, ChatNotice.Parser, m => chat = m));
        Register(new CommonMsgHandler<HeartbeatResp>((int)MsgId.HeartbeatResp, HeartbeatResp.Parser, m => beat = m));
        // Kept in a variable so that its buffer can be inspected after the reply.
        var rankHandler = new CompressedMsgHandler<RankListResp>((int)MsgId.RankListResp, RankListResp.Parser, m => rank = m);
        Register(rankHandler);
        Open();

        Send(MsgId.LoginReq, new LoginReq { Account = "玩家一号", Token = "t" });
        // Login is awaited on its own first, as the chat check below needs the player id it
        // returns.
        Assert.True(_host.StepUntil(() => login != null));
        Assert.Equal(0, login!.Code);
        Assert.Equal("玩家一号", login.Nickname);

        Send(MsgId.ChatReq, new ChatReq { Text = "你好" });
        Send(MsgId.HeartbeatReq, new HeartbeatReq { ClientTimeMs = 1234 });
        Send(MsgId.RankListReq, new RankListReq { Count = 2000 });
        // The three replies are awaited together, so the test does not depend on their order.
        Assert.True(_host.StepUntil(() => chat != null && beat != null && rank != null));
        Assert.Equal(("你好", login.PlayerId, 0), (chat!.Text, chat.SenderId, chat.Index));
        Assert.Equal(1234, beat!.ClientTimeMs);
        Assert.Equal(2000, rank!.Entries.Count);
        Assert.Equal("player-01999", rank.Entries[1999].Name);
        Assert.True(rank.CalculateSize() > 8192);
        // The buffer must have grown to hold the whole decompressed message.
        Assert.True(rankHandler.BufferLength >= rank.CalculateSize());
        Assert.Equal(["open"], _callbacks);
        // The four frames carried sequence numbers 1 to 4.
        Assert.Equal(new GameServerStatus(1, 0), _server.Status());
    }

    [Fact]
    public void The_rank_list_pages_compressed_from_an_offset_with_the_count_capped_and_an_empty_page_past_the_end()
    {
        var pages = new List<RankPageResp>();
        Register(new CompressedMsgHandler<RankPageResp>((int)MsgId.RankPageResp, RankPageResp.Parser, m => pages.Add(m!)));
        OpenAndLogIn();

        Send(MsgId.RankPageReq, new RankPageReq { Offset = 0, Count = 50 });
        // The board has 1000 entries, so 500 from offset 950 yields only the last 50.
        Send(MsgId.RankPageReq, new RankPageReq { Offset = 950, Count = 500 });
        // An offset past the end comes back as the total, 1000, with no entries.
        Send(MsgId.RankPageReq, new RankPageReq { Offset = 5000, Count = 50 });
        // A negative offset is treated as 0, so this returns the first two entries.
        Send(MsgId.RankPageReq, new RankPageReq { Offset = -3, Count = 2 });
        Assert.True(_host.StepUntil(() => pages.Count == 4));

        Assert.Equal([(0, 50), (950, 50), (1000, 0), (0, 2)], pages.Select(p => (p.Offset, p.Entries.Count)));
        Assert.All(pages, p => Assert.Equal(1000, p.Total));
        // Ranks count from 1 while names and offsets count from 0: offset 950 is player-00950 with
        // rank 951.
        Assert.Equal(("player-00950", 951), (pages[1].Entries[0].Name, pages[1].Entries[0].Rank));
        Assert.Equal("player-00999", pages[1].Entries[^1].Name);
    }

    [Fact]
    public void Red_dots_arrive_after_login_follow_seen_requests_and_the_server_switch_and_stay_cleared_after_a_reconnection()
    {
        var notices = new List<string>();
        Register(new CommonMsgHandler<RedDotNotice>((int)RedDotMsgId.RedDotNotice, RedDotNotice.Parser, m => notices.Add(string.Join(",", m!.ShownTypes))));
        OpenAndLogIn();
        Assert.True(_host.StepUntil(() => notices.Count == 1));
        Send((MsgId)RedDotMsgId.RedDotSeenReq, new RedDotSeenReq { RedDotType = 1 });
        // Repeating the request must bring no second notice; an extra "2" would break the expected
        // list at the end.
        Send((MsgId)RedDotMsgId.RedDotSeenReq, new RedDotSeenReq { RedDotType = 1 });
        Assert.True(_host.StepUntil(() => notices.Count == 2));
        Assert.Equal(1, _server.Switch("red-dot?type=5"));
        Assert.True(_host.StepUntil(() => notices.Count == 3));

        // Logged in again as the same account: the dot it cleared stays cleared.
        _channel.Dispose();
        OpenAndLogIn();
        Assert.True(_host.StepUntil(() => notices.Count == 4));
        // Login shows 1 and 2, seeing 1 leaves 2, and the switch adds 5. The new login gives "2"
        // alone: 1 stays cleared, and the switched-on 5 is not carried over.
        Assert.Equal(["1,2", "2", "2,5", "2"], notices);
    }

    [Theory]
    [InlineData("normal", new[] { "open", "close" }, 1000, "closed by server")]
    [InlineData("abort", new[] { "open", "error", "close" }, null, null)]
    public void A_server_close_reaches_the_callbacks_with_the_servers_status(string mode, string[] expected, int? status, string? reason)
    {
        OpenAndLogIn();
        Assert.Equal(1, _server.Switch($"close-all?mode={mode}"));
        // Indexing the last entry cannot fail on an empty list, because OpenAndLogIn has already
        // recorded "open".
        Assert.True(_host.StepUntil(() => _callbacks[^1] == "close"));
        // Only the part before the first colon is compared, since the error text is not fixed for
        // the abort case.
        Assert.Equal(expected, _callbacks.Select(c => c.Split(':')[0]));
        Assert.Equal(WebSocketChannel.EStatus.Unconnected, _channel.state);
        // A normal close carries the server's status and reason; after an abort no close frame
        // arrived, so both are null.
        Assert.Equal((status, reason), ((int?)_channel.PeerCloseStatus, _channel.PeerCloseReason));
    }

    [Fact]
    public void A_refused_connection_gives_error_then_close()
    {
        _server.Switch("refuse?on=1");
        // Open is not used here, as it waits for a connection that the server is refusing.
        _channel = NewChannel();
        _channel.Connect();
        Assert.True(_host.StepUntil(() => _callbacks.Count == 2));
        Assert.StartsWith("error:", _callbacks[0], StringComparison.Ordinal);
        Assert.Contains("503", _callbacks[0], StringComparison.Ordinal);
        Assert.Equal("close", _callbacks[1]);

        _server.Switch("refuse?on=0");
        _callbacks.Clear();
        // Reconnects the same channel without calling NewChannel again, so its listeners are
        // attached once and a single "open" is expected.
        _channel.Connect();
        Assert.True(_host.StepUntil(() => _channel.IsConnected));
        Assert.Equal(["open"], _callbacks);
    }

    [Theory]
    [InlineData("body", MsgId.ChatNotice)]
    [InlineData("short", MsgId.None)]
    [InlineData("compressed", MsgId.RankListResp)]
    public void A_malformed_frame_fails_the_update_and_closes_the_socket(string kind, MsgId id)
    {
        // Both message types need a registered handler, or the malformed body would never reach a
        // parser; the handlers need no callback, as no message should get through.
        Register(new CommonMsgHandler<ChatNotice>((int)MsgId.ChatNotice, ChatNotice.Parser, null));
        Register(new CompressedMsgHandler<RankListResp>((int)MsgId.RankListResp, RankListResp.Parser, null));
        using var log = new LogCapture();
        OpenAndLogIn();
        Assert.Equal(1, _server.Switch($"malformed?kind={kind}&id={(int)id}"));
        Assert.True(_host.StepUntil(() => _callbacks[^1] == "close"));
        // The whole list is compared, so a second error or close for one bad frame would fail.
        Assert.Equal(["open", $"error:{_channel} update exception", "close"], _callbacks);
        // Switch returned 1 while the client was connected; 0 means the server has dropped the
        // connection too. It is polled because the server may notice the close a little later.
        Assert.True(_host.StepUntil(() => _server.Switch("flood?n=0") == 0));
    }

    [Fact]
    public void A_flood_of_10000_frames_is_delivered_in_order_five_per_frame()
    {
        var indices = new List<int>();
        var perFrame = new List<int>();
        Register(new CommonMsgHandler<ChatNotice>((int)MsgId.ChatNotice, ChatNotice.Parser, m => indices.Add(m!.Index)));
        OpenAndLogIn();
        // Records the running total after each frame, not the number handled in it.
        _host.FrameEnded += () => perFrame.Add(indices.Count);

        Assert.Equal(1, _server.Switch("flood?n=10000"));
        Assert.True(_host.StepUntil(() => indices.Count == 10000, timeoutSeconds: 60));
        Assert.Equal(Enumerable.Range(0, 10000), indices);
        // Differences of neighbouring totals give the messages per frame: totals 0, 5, 10 become
        // 5, 5.
        var handledPerFrame = perFrame.Zip(perFrame.Skip(1), (a, b) => b - a).ToList();
        Assert.True(handledPerFrame.Max() <= WebSocketChannel.MAX_MSG_NUM_CAN_HANDLE_PER_UPDATE);
        // At five messages a frame, 10000 messages need at least 2000 frames.
        Assert.True(perFrame.Count >= 2000);
        Assert.Equal(["open"], _callbacks);
    }

    [Fact]
    public void A_peer_that_stops_answering_pings_surfaces_as_error_and_close()
    {
        // Generous time-out: a loaded machine must not lose the pong race before the stall begins.
        var settings = new WebSocketClientSettings { KeepAliveInterval = TimeSpan.FromMilliseconds(200), KeepAliveTimeout = TimeSpan.FromMilliseconds(1500) };
        // Assigned before OpenAndLogIn so that NewChannel picks up this channel with its short
        // keep-alive times instead of creating a default one.
        _channel = new WebSocketChannel(_server.WebSocketUrl, _decoder, a => new WebSocketClient(a, settings));
        HeartbeatResp? beat = null;
        Register(new CommonMsgHandler<HeartbeatResp>((int)MsgId.HeartbeatResp, HeartbeatResp.Parser, m => beat = m));
        OpenAndLogIn();
        _server.Switch("stall?on=1");
        // The server answers this frame, then stops reading the socket.
        Send(MsgId.HeartbeatReq, new HeartbeatReq { ClientTimeMs = 1 });
        // Also stops on a close, so losing the connection too early fails at the next assertion
        // rather than by running out the wait.
        Assert.True(_host.StepUntil(() => beat != null || _callbacks[^1] == "close"));
        Assert.NotNull(beat);
        Assert.True(_host.StepUntil(() => _callbacks[^1] == "close"));
        // Exactly open, error and close; the error in the middle must mention the missing pong.
        Assert.Equal(3, _callbacks.Count);
        Assert.Contains("Pong", _callbacks[1], StringComparison.OrdinalIgnoreCase);
        _server.Switch("stall?on=0");
    }

    /// <summary>
    /// Wires up the channel already in the field, or a new one if there is none. Each call adds
    /// another set of listeners and another driver, so a test that checks _callbacks should call it
    /// only once per channel.
    /// </summary>
    private WebSocketChannel NewChannel()
    {
        var channel = _channel ?? new WebSocketChannel(_server.WebSocketUrl, _decoder);
        channel.onOpenEvt += _ => _callbacks.Add("open");
        channel.onCloseEvt += _ => _callbacks.Add("close");
        channel.onErrorEvt += (_, text) => _callbacks.Add("error:" + text);
        _host.AddSystem(FramePhase.Singletons, new ChannelDriver(channel));
        return channel;
    }

    private void Register(IMsgHandler handler) => _decoder.RegisterMessageHandler(handler);

    private void Open()
    {
        _channel = NewChannel();
        _channel.Connect();
        Assert.True(_host.StepUntil(() => _channel.IsConnected));
    }

    /// <summary>Opens and completes one round trip, so the server has registered the connection.</summary>
    private void OpenAndLogIn()
    {
        LoginResp? login = null;
        // Registered before the request goes out, so the reply cannot arrive without a handler.
        var handler = new CommonMsgHandler<LoginResp>((int)MsgId.LoginResp, LoginResp.Parser, m => login = m);
        Register(handler);
        Open();
        Send(MsgId.LoginReq, new LoginReq { Account = "tester" });
        Assert.True(_host.StepUntil(() => login != null));
        // Removed again so that a later call, as after a reconnection, can register its own login
        // handler.
        _decoder.UnRegisterMessageHandler(handler);
    }

    /// <summary>
    /// Red dot ids come from a separate enum and are cast to MsgId by the caller; only the number
    /// goes to the channel.
    /// </summary>
    private void Send(MsgId id, IMessage message) => _channel.SendPackage((ushort)id, message);
}
