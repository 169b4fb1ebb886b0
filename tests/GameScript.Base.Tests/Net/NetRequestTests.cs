/*
 * Checks how NetManager pairs requests with responses, using fake sockets in place of a network.
 * The constructor creates the manager, swaps its socket factory and opens one connection, so a
 * test starts out connected. A test then sends through Request or RequestAsync, raises response
 * frames on the newest fake socket and steps frames so that the manager handles them. Timeouts are
 * driven by counting frames, not by waiting in real time. Dispose releases the log capture before
 * the fixture.
 */
using Engine.Framework.Singletons;
using Game.BaseSystem.Net;
using GameScript.Base.Tests.Ui;
using Google.Protobuf;
using Sample.Protocol;
using TestSupport;

namespace GameScript.Base.Tests.Net;

public sealed class NetRequestTests : IDisposable
{
    private const ushort REQ = (ushort)MsgId.HeartbeatReq;
    private const ushort RESP = (ushort)MsgId.HeartbeatResp;

    /// <summary>
    /// Field initializers run before the constructor body, so the fixture and the log capture
    /// already exist when NetManager is created.
    /// </summary>
    private readonly BaseLayerFixture _f = new();
    private readonly LogCapture _log = new();
    private readonly List<FakeWebSocket> _sockets = [];
    private readonly NetManager _net;

    public NetRequestTests()
    {
        _net = SingletonHost.CreateSingleton<NetManager>();
        // Must be set before Connect, which obtains its socket here. Each connection adds a socket
        // to the list, so a reconnect leaves the old one in place and appends a new one.
        _net.SocketFactory = _ =>
        {
            var socket = new FakeWebSocket();
            _sockets.Add(socket);
            return socket;
        };
        _net.Connect("ws://127.0.0.1:1/ws");
        // The fake socket does not open by itself. Without this call the manager would stay
        // unconnected and requests would end at once with null.
        Socket.RaiseOpen();
    }

    public void Dispose()
    {
        _log.Dispose();
        _f.Dispose();
    }

    /// <summary>
    /// The last socket created, so after a reconnect this refers to the new connection and not to
    /// the one the requests were sent on.
    /// </summary>
    private FakeWebSocket Socket => _sockets[^1];

    /// <summary>
    /// Raising the message only hands over the frame; the step after it lets the manager decode the
    /// frame and run the callback or complete the await.
    /// </summary>
    private void Respond(long serverTime, ushort id = RESP)
    {
        Socket.RaiseMessage(ChannelFixture.Frame(1, id, new HeartbeatResp { ServerTimeMs = serverTime }.ToByteArray()));
        _f.Step();
    }

    [Fact]
    public void Responses_answer_callbacks_and_awaits_in_send_order_on_the_main_thread()
    {
        var answers = new List<string>();
        var mainThread = Environment.CurrentManagedThreadId;
        _net.Request<HeartbeatResp>(REQ, new HeartbeatReq { ClientTimeMs = 1 }, RESP, r => answers.Add("callback:" + r!.ServerTimeMs));
        // The local function runs synchronously up to its await, so the second request is already
        // registered, after the callback's, when AwaitOne returns its task.
        async Task AwaitOne()
        {
            var r = await _net.RequestAsync<HeartbeatResp>(REQ, new HeartbeatReq { ClientTimeMs = 2 }, RESP);
            answers.Add($"await:{r!.ServerTimeMs}:{Environment.CurrentManagedThreadId == mainThread}");
        }
        var awaiting = AwaitOne();
        _f.Step();
        Assert.Equal(2, Socket.Sent.Count);
        Assert.Equal(2, _net.PendingRequestCount);

        // A message with another id must not use up a waiting request: the first answer recorded
        // is still the callback's 100.
        Socket.RaiseMessage(ChannelFixture.Frame(1, (ushort)MsgId.ChatNotice, new ChatNotice { Text = "not an answer" }.ToByteArray()));
        Respond(100);
        Assert.Equal(["callback:100"], answers);
        Respond(200);
        Assert.True(awaiting.IsCompletedSuccessfully);
        Assert.Equal(["callback:100", "await:200:True"], answers);

        // Both requests are answered by now, so a third response finds nobody waiting and must
        // change nothing.
        Respond(300);
        Assert.Equal(2, answers.Count);
        Assert.Equal(0, _net.PendingRequestCount);
    }

    /// <summary>
    /// Pairs a way of ending the connection or the wait with the reason expected in the log.
    /// Closing locally and reconnecting share one reason, while a close by the peer has its own.
    /// </summary>
    public static TheoryData<string, string> Endings() => new()
    {
        { "time", "no response in time" },
        { "peer close", "the connection closed" },
        { "close", "the connection was closed" },
        { "reconnect", "the connection was closed" },
    };

    [Theory]
    [MemberData(nameof(Endings))]
    public void A_request_without_a_response_ends_with_null_and_says_why(string ending, string why)
    {
        // Starts as a non-null object so that the null check below proves the callback really
        // received null.
        HeartbeatResp? called = new();
        var calls = 0;
        var awaited = _net.RequestAsync<HeartbeatResp>(REQ, new HeartbeatReq(), RESP, timeoutSeconds: 2);
        _net.Request<HeartbeatResp>(REQ, new HeartbeatReq(), RESP, r => (called, calls) = (r, calls + 1), timeoutSeconds: 2);
        // The frame counts fit steps of 1/60 second: 60 frames are about one second, so a 2-second
        // request must still be waiting.
        _f.Frames(60);
        Assert.False(awaited.IsCompleted);

        switch (ending)
        {
            case "time":
                // 60 + 61 = 121 frames, just past the 120 that make up two seconds.
                _f.Frames(61);
                break;
            case "peer close":
                Socket.RaiseClose();
                break;
            case "close":
                _net.Close();
                break;
            case "reconnect":
                _net.Connect("ws://127.0.0.1:1/ws");
                break;
        }

        Assert.True(awaited.IsCompletedSuccessfully);
        Assert.Null(Engine.Core.Loop.FinishedTask.Result(awaited));
        Assert.Null(called);
        Assert.Equal(1, calls);
        // Two entries are expected because the awaited and the callback request are logged
        // separately, even though they wait for the same response id.
        Assert.Equal(2, _log.Entries.Count(e => e.Message == $"Request for response {RESP} ended without one: {why}"));
        // A response that arrives after the end must not call the callback a second time.
        Respond(5);
        Assert.Equal(1, calls);
    }

    /// <summary>
    /// Covers re-entrancy: the callback registers a new request while the manager is still ending
    /// the old one. The new request must survive that pass and be answered normally.
    /// </summary>
    [Fact]
    public void A_callback_that_sends_another_request_when_its_own_ended_gets_that_response()
    {
        var answers = new List<string>();
        _net.Request<HeartbeatResp>(REQ, new HeartbeatReq(), RESP, r =>
        {
            answers.Add(r == null ? "no pong" : "pong");
            _net.Request<LoginResp>((ushort)MsgId.LoginReq, new LoginReq(), (ushort)MsgId.LoginResp, l => answers.Add("login " + l?.Nickname));
        }, timeoutSeconds: 1);

        // One frame more than the 60 that make up the one-second timeout. The callback runs with
        // null here and sends the login request from inside it.
        _f.Frames(61);
        Socket.RaiseMessage(ChannelFixture.Frame(2, (ushort)MsgId.LoginResp, new LoginResp { Nickname = "玩家" }.ToByteArray()));
        _f.Step();

        Assert.Equal(["no pong", "login 玩家"], answers);
        Assert.Equal(0, _net.PendingRequestCount);
        Assert.DoesNotContain(_log.Entries, e => e.Level == Engine.Core.Diagnostics.LogLevel.Error);
    }

    [Fact]
    public void A_request_while_not_connected_ends_at_once_with_null()
    {
        _net.Close();
        var calls = new List<HeartbeatResp?>();

        // No frame is stepped before the checks, so the callback has to run inside Request itself.
        _net.Request<HeartbeatResp>(REQ, new HeartbeatReq(), RESP, calls.Add);

        Assert.Equal([null], calls);
        Assert.True(_log.Contains($"Request {REQ} not sent: not connected"));
        Assert.Equal(0, _net.PendingRequestCount);
    }

    [Fact]
    public void One_response_id_is_awaited_as_one_type_and_a_bad_timeout_is_refused()
    {
        _net.Request<HeartbeatResp>(REQ, new HeartbeatReq(), RESP, _ => { });

        // Responses are matched by id, so while a HeartbeatResp is awaited under this id a second
        // request may not expect another type.
        var other = Assert.Throws<ArgumentException>(() => _net.Request<LoginResp>(REQ, new HeartbeatReq(), RESP, _ => { }));
        Assert.Contains("awaited as HeartbeatResp, not as LoginResp", other.Message, StringComparison.Ordinal);
        Assert.Throws<ArgumentException>(() => _net.Request<HeartbeatResp>(REQ, new HeartbeatReq(), RESP, _ => { }, compressed: true));
        // Assert.Throws demands the exact exception type, so a plain ArgumentException would not
        // pass for the NaN timeout.
        Assert.Throws<ArgumentOutOfRangeException>(() => _net.Request<HeartbeatResp>(REQ, new HeartbeatReq(), RESP, _ => { }, timeoutSeconds: float.NaN));
        // The three refused calls left nothing behind; only the first request is still pending.
        Assert.Equal(1, _net.PendingRequestCount);
    }
}
