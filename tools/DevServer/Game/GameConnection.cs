using System.Collections.Concurrent;
using System.Net.WebSockets;
using System.Threading.Channels;
using DevServer.Abstractions;
using DevServer.Modules;
using Google.Protobuf;

namespace DevServer.Game;

/// <summary>
/// One client connection. Frames are sent by a single writer task, so replies, broadcasts, floods
/// and closes from any thread never overlap on the socket; the writer numbers each frame as it sends it,
/// so the numbers follow the order on the wire whichever threads queued the frames. A client that stops
/// reading would grow the queue without end: past its bound the connection is dropped. Client frames go to the
/// server module's handler of their id.
/// </summary>
public sealed class GameConnection : IGameSession
{
    // Client bodies are at most 4096 bytes; anything much larger is a broken or hostile client.
    private const int MAX_CLIENT_FRAME = 64 * 1024;

    /// <summary>Most frames, and most bytes, waiting to be sent before the connection counts as too far behind.</summary>
    public const int MAX_QUEUED_FRAMES = 100_000;
    public const long MAX_QUEUED_BYTES = 16L * 1024 * 1024;

    private readonly WebSocket _socket;
    private readonly GameHub _hub;
    private readonly ServerModuleHandlers _handlers;
    private readonly ConcurrentDictionary<Type, object> _state = new();
    private readonly SequenceCheck _clientSeq = new();
    private readonly Channel<GameOutgoing> _outgoing = Channel.CreateUnbounded<GameOutgoing>(new UnboundedChannelOptions { SingleReader = true });
    private ushort _seq;
    private int _queuedFrames;
    private long _queuedBytes;
    private int _dropped;

    public GameConnection(int id, WebSocket socket, GameHub hub, ServerModuleHandlers handlers)
    {
        Id = id;
        _socket = socket;
        _hub = hub;
        _handlers = handlers;
    }

    public int Id { get; }

    public IGameServer Server => _hub;

    public T State<T>()
        where T : class, new() => (T)_state.GetOrAdd(typeof(T), static _ => new T());

    public void Send(ushort msgId, IMessage body, bool compressed = false)
        => SendFrame(GameFrame.Build(msgId, body, compressed));

    /// <summary>Queues a frame; its first two bytes get the sequence number when it is sent.</summary>
    public void SendFrame(byte[] frame)
    {
        var frames = Interlocked.Increment(ref _queuedFrames);
        var bytes = Interlocked.Add(ref _queuedBytes, frame.Length);
        if (frames > MAX_QUEUED_FRAMES || bytes > MAX_QUEUED_BYTES)
        {
            DropBehind(frames, bytes);
            return;
        }
        if (!_outgoing.Writer.TryWrite(new GameOutgoing(frame)))
        {
            Dequeued(frame.Length);
        }
    }

    public void SendSeries(int count, ushort msgId, Func<IMessage> next)
    {
        ArgumentNullException.ThrowIfNull(next);
        if (count > 0)
        {
            _outgoing.Writer.TryWrite(new GameOutgoing(null, new GameSeries(count, msgId, next)));
        }
    }

    /// <summary>Starts a normal close after the frames already queued.</summary>
    public void Close(WebSocketCloseStatus status, string reason)
    {
        _outgoing.Writer.TryWrite(new GameOutgoing(null, CloseStatus: status, CloseReason: reason));
        _outgoing.Writer.TryComplete();
    }

    /// <summary>Drops the TCP connection without a close handshake, as a crashed server would.</summary>
    public void Abort() => _socket.Abort();

    private void DropBehind(int frames, long bytes)
    {
        if (Interlocked.Exchange(ref _dropped, 1) == 1)
        {
            return;
        }
        _hub.CountDroppedBehind(this, frames, bytes);
        // A close frame would wait behind the queue the client is not reading.
        _outgoing.Writer.TryComplete();
        _socket.Abort();
    }

    private void Dequeued(int length)
    {
        Interlocked.Decrement(ref _queuedFrames);
        Interlocked.Add(ref _queuedBytes, -length);
    }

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
                // Unknown ids are ignored, as a real server would for messages of a newer client.
                _handlers.Dispatch(this, msgId, buffer.AsMemory(GameFrame.HEADER_SIZE, filled - GameFrame.HEADER_SIZE));
            }
            catch (InvalidProtocolBufferException)
            {
                Close(WebSocketCloseStatus.InvalidPayloadData, $"message {msgId} does not parse");
                return;
            }
            catch (Exception e)
            {
                // A fault of the module's handler ends this connection only; the server and the others go on.
                Console.Error.WriteLine($"DevServer: the handler of message {msgId} failed on connection {Id}: {e}");
                Close(WebSocketCloseStatus.InternalServerError, $"message {msgId} failed on the server");
                return;
            }
            // Checked after a frame, so the frame in flight when the stall begins is still answered. While
            // stalled the socket is not read, so pings go unanswered: a dead peer for the client.
            await _hub.WaitWhileStalledAsync(aborted);
        }
    }

    private Task SendNumberedAsync(byte[] frame)
    {
        _seq = unchecked((ushort)(_seq + 1));
        GameFrame.SetSequence(frame, _seq);
        return _socket.SendAsync(frame, WebSocketMessageType.Binary, endOfMessage: true, CancellationToken.None);
    }

    private async Task SendLoopAsync()
    {
        try
        {
            await foreach (var item in _outgoing.Reader.ReadAllAsync())
            {
                if (item.Frame is { } frame)
                {
                    Dequeued(frame.Length);
                    await SendNumberedAsync(frame);
                }
                else if (item.Series is { } series)
                {
                    for (var i = 0; i < series.Count; i++)
                    {
                        IMessage message;
                        try
                        {
                            message = series.Next();
                        }
                        catch (Exception e)
                        {
                            Console.Error.WriteLine($"DevServer: a series of message {series.MsgId} failed on connection {Id} after {i} of {series.Count}: {e}");
                            break;
                        }
                        await SendNumberedAsync(GameFrame.Build(series.MsgId, message, compressed: false));
                    }
                }
                else
                {
                    await _socket.CloseOutputAsync(item.CloseStatus, item.CloseReason, CancellationToken.None);
                    return;
                }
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
