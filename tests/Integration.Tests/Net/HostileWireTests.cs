using System.Buffers.Binary;
using System.Collections;
using System.IO.Compression;
using Engine.Core.Diagnostics;
using Engine.Core.Loop;
using Engine.Framework.Coroutines;
using Engine.Framework.Events;
using Engine.Framework.Singletons;
using Engine.Net.WebSockets;
using Game.BaseSystem.Net;
using Google.Protobuf;
using Sample.Protocol;
using TestSupport;

namespace Integration.Tests.Net;

/// <summary>
/// The client (net manager, channel, WebSocket client) against a server that sends whatever a seeded generator
/// makes: each bad input ends at most the connection it came on, and the net manager's reconnection, through a
/// connect-and-login peer, brings the session back once the server behaves again.
/// </summary>
public sealed class HostileWireTests : IAsyncLifetime
{
    private const int SEED = 20261229;
    private const ushort CHAT = (ushort)MsgId.ChatNotice;
    private const ushort RANK = (ushort)MsgId.RankListResp;
    private const ushort UNKNOWN = 60000;

    /// <summary>The client's largest message here (the default is 16 MiB), so the server's copies stay small beside the client's.</summary>
    private const int MESSAGE_CAP = 1 << 20;

    /// <summary>
    /// Managed heap the test process may hold above its start, sampled after full collections: the largest burst
    /// (40 MiB) waiting whole in the client, the compressed handler's 8 MiB buffer, the server's side and some room.
    /// </summary>
    private const long HEAP_BOUND = 64L * 1024 * 1024;

    private readonly LogCapture _log = new();
    private readonly List<string> _bus = [];
    private readonly List<string> _chats = [];
    private readonly List<WebSocketClient> _sockets = [];
    private HostileGameServer _server = null!;
    private GameHost _host = null!;
    private NetManager _net = null!;
    private LoginPeer _peer = null!;
    private int _reconnects;
    private int _gaveUp;
    private long _heapPeak;

    public async Task InitializeAsync()
    {
        _server = await HostileGameServer.StartAsync();
        _host = new GameHost(clock: new ManualClock());
        EventBus.Initialize();
        SingletonHost.Initialize();
        _net = SingletonHost.CreateSingleton<NetManager>();
        _net.SocketFactory = address =>
        {
            var socket = new WebSocketClient(address, new WebSocketClientSettings { MaxMessageBytes = MESSAGE_CAP });
            _sockets.Add(socket);
            return socket;
        };
        _peer = new LoginPeer(_server.Url);
        _net.SetConnectAndLoginFlowImpl(_peer);
        _net.RegisterMessageHandler(new CommonMsgHandler<ChatNotice>(CHAT, ChatNotice.Parser, m => _chats.Add(m!.Text)));
        _net.RegisterMessageHandler(new CompressedMsgHandler<RankListResp>(RANK, RankListResp.Parser, _ => _chats.Add("rank")));
        EventBus.AddListener<NetErrorEvt>(m => _bus.Add("error:" + ((NetErrorEvt)m).error));
        // What a game does when its session drops: reconnect through the net manager.
        EventBus.AddListener<NetClosedEvt>(_ =>
        {
            _bus.Add("closed");
            _net.TryReconnect(() => _reconnects++, () => _gaveUp++);
        });
        var frames = 0;
        _host.FrameEnded += () =>
        {
            if (++frames % 32 == 0)
            {
                SampleHeap();
            }
        };
    }

    public async Task DisposeAsync()
    {
        SingletonHost.DestroyAll();
        _host.Dispose();
        await _server.DisposeAsync();
        _log.Dispose();
    }

    [Fact]
    public void Hostile_frames_end_only_their_connection_memory_stays_bounded_and_the_session_comes_back()
    {
        var loggedIn = false;
        _peer.StartConnectAndLogin(false, () => loggedIn = true, () => _gaveUp++);
        Until(() => loggedIn, "the first login");
        var baseline = GC.GetTotalMemory(forceFullCollection: true);
        _heapPeak = baseline;

        foreach (var hostile in Inputs(new Random(SEED)))
        {
            _bus.Clear();
            _chats.Clear();
            var reconnects = _reconnects;
            var errorLines = ChannelErrorLines().Count;
            // Each input ends with a frame that is fine: decoded only when the connection survived the rest.
            var frames = hostile.Frames.Append(HostileGameServer.Frame(CHAT, new ChatNotice { Text = hostile.Name }.ToByteArray())).ToList();
            var sent = _server.SendToCurrentAsync(frames);
            if (hostile.Burst)
            {
                // The burst arrives while the main thread is busy: no frame runs until all of it waits in the client.
                var socket = _sockets[^1];
                var total = frames.Sum(f => (long)f.Length);
                Assert.True(SpinWait.SpinUntil(() => socket.UndeliveredBytes == total, TimeSpan.FromSeconds(60)), $"{hostile.Name}: {socket.UndeliveredBytes} of {total} bytes arrived");
                SampleHeap();
            }
            if (hostile.Error == null)
            {
                Until(() => _chats.Contains(hostile.Name) && sent.IsCompleted, hostile.Name);
                Assert.Empty(_bus);
                continue;
            }
            Until(() => _reconnects == reconnects + 1 && sent.IsCompleted, hostile.Name);
            Assert.True(_net.IsConnected, hostile.Name);
            Assert.Equal(2, _bus.Count);
            Assert.Contains(hostile.Error, _bus[0], StringComparison.Ordinal);
            Assert.Equal("closed", _bus[1]);
            Assert.DoesNotContain(hostile.Name, _chats);
            // The channel's own failures are one line each; a socket's failure is the socket's report.
            var lines = ChannelErrorLines().Skip(errorLines).ToList();
            Assert.Equal(hostile.LogLine == null ? 0 : 1, lines.Count);
            if (hostile.LogLine != null)
            {
                Assert.Contains(hostile.LogLine, lines[0], StringComparison.Ordinal);
            }
        }

        Assert.Equal(0, _gaveUp);
        Assert.True(_heapPeak - baseline < HEAP_BOUND, $"the process held {(_heapPeak - baseline) >> 20} MiB more than at the start");
        Assert.DoesNotContain(_log.Messages, m => m.Contains("   at ", StringComparison.Ordinal));
    }

    private static IEnumerable<Hostile> Inputs(Random random)
    {
        yield return new("short frames", Repeat(20, () => Bytes(random, random.Next(0, 4))).ToList(), "update exception", "shorter than its 4-byte header");
        // A string field that claims more bytes than the body holds.
        yield return new("wrong lengths", Repeat(5, () => HostileGameServer.Frame(CHAT, [0x1A, (byte)random.Next(10, 128), .. Bytes(random, random.Next(0, 10))])).ToList(),
            "update exception", $"message {CHAT} failed to decode: InvalidProtocolBufferException");
        yield return new("wrong declared length", [HostileGameServer.Frame(RANK, Compressed(new RankListResp { Season = 3 }.ToByteArray(), declared: random.Next(100, 8000)))],
            "update exception", $"message {RANK} failed to decode: InvalidDataException");
        yield return new("unknown ids", Repeat(500, () => HostileGameServer.Frame((ushort)random.Next(2000, 65536), Bytes(random, random.Next(0, 64)))).ToList(), null, null);
        // A plain body where the id says compressed.
        yield return new("plain body on a compressed id", [HostileGameServer.Frame(RANK, new RankListResp { Season = 3, Entries = { new RankEntry { Name = "x" } } }.ToByteArray())],
            "update exception", $"message {RANK} failed to decode: InvalidDataException");
        yield return new("not deflate data", [HostileGameServer.Frame(RANK, [16, 0, 0, 0, 0xFF, .. Bytes(random, 32)])],
            "update exception", $"message {RANK} failed to decode: InvalidDataException");
        yield return new("declared length past the bound", [HostileGameServer.Frame(RANK, Compressed([8, 1], declared: int.MaxValue))],
            "update exception", $"message {RANK} failed to decode: InvalidDataException");
        // 256 MiB of zeros in about 256 KB, declared at the largest length the handler accepts.
        yield return new("inflate bomb", [HostileGameServer.Frame(RANK, Compressed(new byte[256 << 20], declared: CompressedMsgHandler<RankListResp>.MAX_INFLATED_LENGTH))],
            "update exception", $"message {RANK} failed to decode: InvalidDataException");
        var small = HostileGameServer.Frame(UNKNOWN, []);
        yield return new("flood of small frames", Enumerable.Repeat(small, WebSocketChannel.MAX_RECEIVE_QUEUE_FRAMES * 3 / 2), "receive backlog full", "receive backlog full", Burst: true);
        // 40 MiB in frames of half the cap: past the backlog's 32 MiB.
        var large = HostileGameServer.Frame(UNKNOWN, new byte[(MESSAGE_CAP / 2) - 4]);
        yield return new("large frames", Enumerable.Repeat(large, 80), "receive backlog full", "receive backlog full", Burst: true);
        yield return new("frame over the cap", [HostileGameServer.Frame(UNKNOWN, new byte[MESSAGE_CAP - 3])], $"Message larger than {MESSAGE_CAP} bytes", null);
    }

    private void SampleHeap() => _heapPeak = Math.Max(_heapPeak, GC.GetTotalMemory(forceFullCollection: true));

    private static IEnumerable<byte[]> Repeat(int count, Func<byte[]> make) => Enumerable.Range(0, count).Select(_ => make());

    private static byte[] Bytes(Random random, int count)
    {
        var bytes = new byte[count];
        random.NextBytes(bytes);
        return bytes;
    }

    private static byte[] Compressed(byte[] plain, int declared)
    {
        using var output = new MemoryStream();
        Span<byte> prefix = stackalloc byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(prefix, declared);
        output.Write(prefix);
        using (var deflate = new DeflateStream(output, CompressionLevel.Optimal, leaveOpen: true))
        {
            deflate.Write(plain);
        }
        return output.ToArray();
    }

    private List<string> ChannelErrorLines() => _log.Entries.Where(e => e.Level == LogLevel.Error && e.Message.StartsWith("Channel[", StringComparison.Ordinal)).Select(e => e.Message).ToList();

    private void Until(Func<bool> condition, string what)
    {
        Assert.True(_host.StepUntil(condition, timeoutSeconds: 60), $"{what}: timed out; last log lines:\n" + string.Join("\n", _log.Messages.TakeLast(10)));
    }

    /// <summary>
    /// One input: its frames, the error the session reports (null: the connection survives), the channel's log line,
    /// and whether it comes as one burst that the client receives whole before its next frame.
    /// </summary>
    private sealed record Hostile(string Name, IEnumerable<byte[]> Frames, string? Error, string? LogLine, bool Burst = false);

    /// <summary>Connects through the net manager and logs in; gives up when the connection or the login does not come.</summary>
    private sealed class LoginPeer(string address) : IConnectAndLoginPeer
    {
        private CommonMsgHandler<LoginResp>? _loginHandler;
        private CoroutineHandle? _flow;
        private LoginResp? _loginResp;

        public void StartConnectAndLogin(bool isRestart, Action callback, Action onFailTooManyTimes)
        {
            ExitFlow();
            var net = NetManager.Instance;
            if (_loginHandler == null)
            {
                _loginHandler = new CommonMsgHandler<LoginResp>((int)MsgId.LoginResp, LoginResp.Parser, m => _loginResp = m);
                net.RegisterMessageHandler(_loginHandler);
            }
            _flow = SingletonHost.StartCoroutine(CoFlow(net, callback, onFailTooManyTimes));
        }

        public void ExitFlow()
        {
            _flow?.Stop();
            _flow = null;
        }

        private IEnumerator CoFlow(NetManager net, Action callback, Action onFail)
        {
            _loginResp = null;
            net.Connect(address);
            while (net.Channel is { state: WebSocketChannel.EStatus.Connecting })
            {
                yield return null;
            }
            if (net.IsConnected)
            {
                net.Send((ushort)MsgId.LoginReq, new LoginReq { Account = "tester" });
                while (_loginResp == null && net.IsConnected)
                {
                    yield return null;
                }
            }
            if (_loginResp == null)
            {
                onFail();
                yield break;
            }
            callback();
        }
    }
}
