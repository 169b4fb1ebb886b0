using System.Net.WebSockets;
using System.Threading.Channels;
using Google.Protobuf;

namespace DevServer.Game;

/// <summary>
/// One client connection. Frames are sent by a single writer task, so replies, broadcasts, floods
/// and closes from any thread never overlap on the socket.
/// </summary>
public sealed class GameConnection
{
    // Client bodies are at most 4096 bytes; anything much larger is a broken or hostile client.
    private const int MAX_CLIENT_FRAME = 64 * 1024;

    private readonly WebSocket _socket;
    private readonly GameHub _hub;
    private readonly SequenceCheck _clientSeq = new();
    private readonly Channel<GameOutgoing> _outgoing = Channel.CreateUnbounded<GameOutgoing>(new UnboundedChannelOptions { SingleReader = true });
    private int _seq;
    private int _noticeIndex;

    public GameConnection(int id, WebSocket socket, GameHub hub)
    {
        Id = id;
        _socket = socket;
        _hub = hub;
    }

    public int Id { get; }

    /// <summary>The server the connection belongs to.</summary>
    public GameHub Hub => _hub;

    public long PlayerId { get; set; }

    public string Nickname { get; set; } = "";

    /// <summary>Red-dot kinds not yet seen by this player; lock it to use it.</summary>
    public HashSet<int> RedDots { get; } = [];

    /// <summary>Running number for chat notices of this connection, so clients can check order.</summary>
    public int NextNoticeIndex() => Interlocked.Increment(ref _noticeIndex) - 1;

    public void Send(ushort msgId, IMessage body)
        => SendFrame(GameFrame.Build(NextSeq(), msgId, body, GameProtocol.IsCompressed(msgId)));

    public void SendFrame(byte[] frame) => _outgoing.Writer.TryWrite(new GameOutgoing(frame));

    public ushort NextSeq() => unchecked((ushort)Interlocked.Increment(ref _seq));

    /// <summary>Starts a normal close after the frames already queued.</summary>
    public void Close(WebSocketCloseStatus status, string reason)
    {
        _outgoing.Writer.TryWrite(new GameOutgoing(null, status, reason));
        _outgoing.Writer.TryComplete();
    }

    /// <summary>Drops the TCP connection without a close handshake, as a crashed server would.</summary>
    public void Abort() => _socket.Abort();

    public async Task RunAsync(CancellationToken aborted)
    {
        var sending = SendLoopAsync();
        try
        {
            await ReceiveLoopAsync(aborted);
        }
        catch (WebSocketException)
        {
        }
        catch (OperationCanceledException)
        {
        }
        _outgoing.Writer.TryComplete();
        await sending;
        if (_socket.State == WebSocketState.CloseReceived)
        {
            try
            {
                await _socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, null, CancellationToken.None);
            }
            catch (WebSocketException)
            {
            }
        }
    }

    private async Task ReceiveLoopAsync(CancellationToken aborted)
    {
        var buffer = new byte[MAX_CLIENT_FRAME];
        while (true)
        {
            var filled = 0;
            ValueWebSocketReceiveResult result;
            do
            {
                if (filled == buffer.Length)
                {
                    await _socket.CloseAsync(WebSocketCloseStatus.MessageTooBig, "frame too large", aborted);
                    return;
                }
                result = await _socket.ReceiveAsync(buffer.AsMemory(filled), aborted);
                if (result.MessageType == WebSocketMessageType.Close)
                {
                    return;
                }
                filled += result.Count;
            }
            while (!result.EndOfMessage);
            if (result.MessageType != WebSocketMessageType.Binary || !GameFrame.TryRead(buffer.AsSpan(0, filled), out var seq, out var msgId))
            {
                Close(WebSocketCloseStatus.ProtocolError, "binary frames with a 4-byte header expected");
                return;
            }
            if (!_clientSeq.Accept(seq))
            {
                _hub.CountSequenceViolation(this, seq, msgId);
            }
            try
            {
                GameProtocol.Handle(this, _hub, msgId, buffer.AsSpan(GameFrame.HEADER_SIZE, filled - GameFrame.HEADER_SIZE));
            }
            catch (InvalidProtocolBufferException)
            {
                Close(WebSocketCloseStatus.InvalidPayloadData, $"message {msgId} does not parse");
                return;
            }
            // Checked after a frame, so the frame in flight when the stall begins is still answered. While
            // stalled the socket is not read, so pings go unanswered: a dead peer for the client.
            await _hub.WaitWhileStalledAsync(aborted);
        }
    }

    private async Task SendLoopAsync()
    {
        try
        {
            await foreach (var item in _outgoing.Reader.ReadAllAsync())
            {
                if (item.Frame == null)
                {
                    await _socket.CloseOutputAsync(item.CloseStatus, item.CloseReason, CancellationToken.None);
                    return;
                }
                await _socket.SendAsync(item.Frame, WebSocketMessageType.Binary, endOfMessage: true, CancellationToken.None);
            }
        }
        catch (WebSocketException)
        {
            // The peer went away; the receive loop ends the connection.
        }
        catch (ObjectDisposedException)
        {
        }
    }
}
