/*
 * Starts a DevServer process with a fixture module loaded and talks to it over real WebSocket
 * channels run by a GameHost. Connect registers a client's decoders and hands its channel to the
 * host; decoded answers then collect in the client's lists while a test steps the host. Each test
 * therefore sends, steps until an expected count or state shows up, and only then compares lists
 * and server status. xUnit creates the class anew per test, so server, host and clients are not
 * shared between tests.
 */
using Engine.Core.Loop;
using Game.BaseSystem.Net;
using Google.Protobuf;
using Google.Protobuf.WellKnownTypes;
using Sample.Protocol;
using TestSupport;

namespace Integration.Tests.Net;

/// <summary>The DevServer's game endpoint answering through a server module of another game (tests/ServerModuleFixture).</summary>
public sealed class ServerModuleTests : IDisposable
{
    // The fixture module's message ids.
    private const ushort ECHO_REQ = 7001;
    private const ushort ECHO_RESP = 7002;
    private const ushort FAULT_REQ = 7003;
    private const ushort SHOUT_NOTICE = 7004;

    private readonly DevServerProcess _server = DevServerProcess.Start("--game", "--server-module", RepoPaths.BuiltDll("tests", "ServerModuleFixture"));
    private readonly GameHost _host = new();
    private readonly List<Client> _clients = [];

    /// <summary>
    /// Client channels go first, then the host that stepped them, and the server process last, so
    /// the server outlives its clients' sockets.
    /// </summary>
    public void Dispose()
    {
        foreach (var c in _clients)
        {
            c.Channel.Dispose();
        }
        _host.Dispose();
        _server.Dispose();
    }

    [Fact]
    public void The_modules_messages_and_switches_are_answered_with_per_connection_state_and_the_samples_are_not()
    {
        var client = Connect();
        // Catches any login answer from the sample game. The request goes out ahead of both echoes
        // on the same connection, so answers given in order would have filled this list before the
        // second echo arrived.
        var samples = new List<LoginResp>();
        client.Decoder.RegisterMessageHandler(new CommonMsgHandler<LoginResp>((int)MsgId.LoginResp, LoginResp.Parser, m => samples.Add(m!)));

        client.Send((ushort)MsgId.LoginReq, new LoginReq { Account = "tester" });
        client.Send(ECHO_REQ, new StringValue { Value = "a" });
        client.Send(ECHO_REQ, new StringValue { Value = "b" });
        Assert.True(_host.StepUntil(() => client.Echoes.Count == 2));
        Assert.Equal(1, _server.Switch("shout?text=你好"));
        Assert.True(_host.StepUntil(() => client.Shouts.Count == 1));

        // The prefix counts the echoes of one connection: "a" comes back as 1 and "b" as 2, so the
        // module keeps state between messages.
        Assert.Equal(["1:a", "2:b"], client.Echoes);
        Assert.Equal(["你好"], client.Shouts);
        Assert.Empty(samples);
        Assert.Equal(new GameServerStatus(1, 0), _server.Status());
    }

    [Fact]
    public void A_handler_that_throws_closes_its_own_connection_and_the_others_are_still_served()
    {
        var failing = Connect();
        var other = Connect();

        failing.Send(FAULT_REQ, new StringValue { Value = "x" });
        Assert.True(_host.StepUntil(() => !failing.Channel.IsConnected));
        other.Send(ECHO_REQ, new StringValue { Value = "still here" });
        Assert.True(_host.StepUntil(() => other.Echoes.Count == 1));

        // 1011 is the WebSocket close status for an internal server error; with FAULT_REQ at 7003
        // the expected reason is "message 7003 failed on the server".
        Assert.Equal((1011, $"message {FAULT_REQ} failed on the server"), ((int?)failing.Channel.PeerCloseStatus, failing.Channel.PeerCloseReason));
        Assert.Equal(["1:still here"], other.Echoes);
        // Polled, because the client can see the close before the server has taken the connection
        // off its count.
        Assert.True(_host.StepUntil(() => _server.Status().Connections == 1));
    }

    private Client Connect()
    {
        var decoder = new MsgDecoder();
        var client = new Client(new WebSocketChannel(_server.WebSocketUrl, decoder), decoder);
        // The handlers capture client, so they can only be registered once it exists, and they
        // must be in place before Connect so that no early frame finds its id unregistered.
        decoder.RegisterMessageHandler(new CommonMsgHandler<StringValue>(ECHO_RESP, StringValue.Parser, m => client.Echoes.Add(m!.Value)));
        decoder.RegisterMessageHandler(new CompressedMsgHandler<StringValue>(SHOUT_NOTICE, StringValue.Parser, m => client.Shouts.Add(m!.Value)));
        // The connection is awaited by stepping the host, so the channel has to be among its
        // systems before that wait starts.
        _host.AddSystem(FramePhase.Singletons, new ChannelDriver(client.Channel));
        _clients.Add(client);
        client.Channel.Connect();
        Assert.True(_host.StepUntil(() => client.Channel.IsConnected));
        return client;
    }

    private sealed record Client(WebSocketChannel Channel, MsgDecoder Decoder)
    {
        public List<string> Echoes { get; } = [];

        public List<string> Shouts { get; } = [];

        public void Send(ushort msgId, IMessage message) => Channel.SendPackage(msgId, message);
    }
}
