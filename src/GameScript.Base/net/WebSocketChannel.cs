using System.Buffers.Binary;
using System.Net.WebSockets;
using Engine.Net.WebSockets;
using Google.Protobuf;

namespace Game.BaseSystem.Net;

/// <summary>
/// One connection to the game server. Incoming frames are queued by the socket's message event and
/// decoded by <see cref="Update"/>, at most five per frame; outgoing messages are queued by
/// <see cref="SendPackage"/> and written by <see cref="Update"/>, at most five per frame.
/// A frame that cannot be decoded or written, or a backlog of received frames past its bound, fails the
/// connection: one log line, the error callback, a close request, and nothing more decoded or sent on it.
/// Main thread only.
/// </summary>
public sealed class WebSocketChannel : IDisposable
{
    public enum EStatus
    {
        Unconnected = 0,
        Connecting = 1,
        Connected = 2,
    }

    public const int MAX_MSG_NUM_CAN_HANDLE_PER_UPDATE = 5;
    public const int MAX_MSG_NUM_CAN_SEND_PER_UPDATE = 5;
    public const int HEADER_BYTE_SIZE = 4;
    public const int MSG_BODY_MAX_SIZE = 4096;

    /// <summary>
    /// Most frames, and most bytes, waiting to be decoded. At five frames per update a server that sends faster
    /// than that for long would otherwise grow the client's memory without end; past either bound the connection
    /// fails and the owner reconnects.
    /// </summary>
    public const int MAX_RECEIVE_QUEUE_FRAMES = 100_000;
    public const long MAX_RECEIVE_QUEUE_BYTES = 32L * 1024 * 1024;

    private const int QUEUE_CAPACITY = 10000;

    private readonly Func<string, IWebSocket> _socketFactory;
    private readonly Queue<MsgPack> _sendQueue = new(QUEUE_CAPACITY);
    private readonly Queue<byte[]> _receiveQueue = new(QUEUE_CAPACITY);
    private readonly MsgDecoder _messageDecoder;
    private IWebSocket? _webSocket;
    private byte[]? _codeOutputBuffer;
    private MemoryStream? _codeOutputMemStream;
    private CodedOutputStream? _codedOutputStream;
    private Type? _lastSpanWriterType;
    private HashSet<Type>? _codedStreamTypes;
    private ushort _clientMsgSeqId;
    private long _receiveQueueBytes;

    // Set by a failure of this connection; cleared by the next Connect.
    private bool _failed;

    public WebSocketChannel(string address, MsgDecoder decoder)
        : this(address, decoder, static a => new WebSocketClient(a))
    {
    }

    /// <param name="address">The game server's ws:// or wss:// URL.</param>
    /// <param name="decoder">Decodes and dispatches the received frames.</param>
    /// <param name="socketFactory">Creates the socket of each connection attempt (settings, another transport).</param>
    public WebSocketChannel(string address, MsgDecoder decoder, Func<string, IWebSocket> socketFactory)
    {
        this.address = address;
        _messageDecoder = decoder ?? throw new ArgumentNullException(nameof(decoder));
        _socketFactory = socketFactory ?? throw new ArgumentNullException(nameof(socketFactory));
    }

    public event Action<WebSocketChannel, string>? onErrorEvt;

    public event Action<WebSocketChannel>? onOpenEvt;

    public event Action<WebSocketChannel>? onCloseEvt;

    /// <summary>Connection attempts made in this process; the next attempt's id is this plus one.</summary>
    public static int ChannelIdGenerator { get; private set; }

    public string address { get; }

    public EStatus state { get; private set; } = EStatus.Unconnected;

    public int channelId { get; private set; }

    public bool IsConnected => state == EStatus.Connected;

    /// <summary>The close status the server sent with its close (1000 normal, 1011 server error, ...); null until then or when it sent none.</summary>
    public WebSocketCloseStatus? PeerCloseStatus { get; private set; }

    /// <summary>The reason text the server sent with its close; null until then.</summary>
    public string? PeerCloseReason { get; private set; }

    /// <summary>Frames received and not yet decoded.</summary>
    public int ReceiveQueueCount => _receiveQueue.Count;

    /// <summary>Bytes of the frames received and not yet decoded.</summary>
    public long ReceiveQueueBytes => _receiveQueueBytes;

    /// <summary>Messages queued and not yet written.</summary>
    public int SendQueueCount => _sendQueue.Count;

    public void Connect()
    {
        if (state != EStatus.Unconnected)
        {
            return;
        }
        try
        {
            GameLogger.Info("开始连接->" + address);
            _webSocket?.Close();
            state = EStatus.Connecting;
            _codeOutputBuffer ??= new byte[MSG_BODY_MAX_SIZE];
            PeerCloseStatus = null;
            PeerCloseReason = null;
            _sendQueue.Clear();
            ClearReceiveQueue();
            _failed = false;
            channelId = ++ChannelIdGenerator;
            var socket = _socketFactory(address);
            _webSocket = socket;
            socket.Opened += OnSocketOpen;
            socket.Closed += OnSocketClose;
            socket.MessageReceived += OnSocketMessage;
            socket.Error += OnSocketError;
            socket.Connect();
        }
        catch (Exception e)
        {
            // The owner sees the channel stay unconnected; the line says why.
            state = EStatus.Unconnected;
            GameLogger.Error($"{this} connect failed: {e.Message}");
        }
    }

    /// <summary>Queues a message; its body is serialized when the frame is written.</summary>
    public void SendPackage(ushort msgId, IMessage msg)
    {
        ArgumentNullException.ThrowIfNull(msg);
        _clientMsgSeqId = unchecked((ushort)(_clientMsgSeqId + 1));
        _sendQueue.Enqueue(new MsgPack(msgId, _clientMsgSeqId, msg));
    }

    public void Update()
    {
        if (_webSocket == null || state != EStatus.Connected || _failed)
        {
            return;
        }
        ReceiveStep();
        // A handler may have closed or disposed the channel.
        if (state == EStatus.Connected && !_failed)
        {
            SendStep();
        }
    }

    /// <summary>Drops the encoder, both queues and the socket; no callback of this channel runs any more.</summary>
    public void Dispose()
    {
        _codeOutputBuffer = null;
        // The writer leaves its stream open: both go.
        _codedOutputStream?.Dispose();
        _codedOutputStream = null;
        _codeOutputMemStream?.Dispose();
        _codeOutputMemStream = null;
        _sendQueue.Clear();
        ClearReceiveQueue();
        try
        {
            _webSocket?.Close();
        }
        catch (Exception)
        {
            // The channel is being thrown away; a socket that cannot close cleanly changes nothing.
        }
        finally
        {
            state = EStatus.Unconnected;
            _webSocket = null;
        }
    }

    public override string ToString() => string.Format("Channel[{0}]({1})", channelId, address);

    private void ReceiveStep()
    {
        for (var handled = 0; handled < MAX_MSG_NUM_CAN_HANDLE_PER_UPDATE && _receiveQueue.TryDequeue(out var frame); handled++)
        {
            _receiveQueueBytes -= frame.Length;
            if (frame.Length < HEADER_BYTE_SIZE)
            {
                FailUpdate($"frame of {frame.Length} bytes is shorter than its {HEADER_BYTE_SIZE}-byte header");
                return;
            }
            var position = 0;
            var seq = ByteUtil.ReadUShort(frame, ref position);
            var id = ByteUtil.ReadUShort(frame, ref position);
            try
            {
                _messageDecoder.DecodeMsg(id, seq, frame, HEADER_BYTE_SIZE, frame.Length - HEADER_BYTE_SIZE);
            }
            catch (Exception e)
            {
                FailUpdate($"message {id} failed to decode: {Cause(e)}");
                return;
            }
        }
    }

    private void SendStep()
    {
        var queue = _sendQueue;
        var socket = _webSocket!;
        for (var sent = 0; sent < MAX_MSG_NUM_CAN_SEND_PER_UPDATE && queue.TryDequeue(out var pack); sent++)
        {
            var body = pack.MsgBody;
            try
            {
                var size = body.CalculateSize();
                if (size > MSG_BODY_MAX_SIZE)
                {
                    FailUpdate($"message {pack.MsgID} not sent: its body is {size} bytes, at most {MSG_BODY_MAX_SIZE} can be sent");
                    return;
                }
                var frame = new byte[size + HEADER_BYTE_SIZE];
                // Sequence then id, both little-endian: one 32-bit store.
                BinaryPrimitives.WriteUInt32LittleEndian(frame, pack.MsgSeq | ((uint)pack.MsgID << 16));
                var position = HEADER_BYTE_SIZE;
                // The size is known exactly: a span-writing body goes straight behind the header, without the copy.
                if (!SupportsSpanWriter(body) || !TryWriteToSpan(body, frame.AsSpan(HEADER_BYTE_SIZE, size)))
                {
                    var buffer = _codeOutputBuffer!;
                    WriteThroughCodedStream(body, buffer);
                    ByteUtil.Write(buffer, 0, frame, ref position, size);
                }
                socket.Send(frame);
            }
            catch (Exception e)
            {
                FailUpdate($"message {pack.MsgID} not sent: {Cause(e)}");
                return;
            }
        }
    }

    private static string Cause(Exception e) => e.GetType().Name + ": " + e.Message;

    /// <summary>A frame failed in this update: reported with the error text the owner knows.</summary>
    private void FailUpdate(string cause) => Fail(cause, string.Format("{0} update exception", this));

    /// <summary>
    /// Ends this connection for good: one log line with the cause (no body bytes, no stack), the error callback, a
    /// close request. Frames still waiting are dropped, since none of them will be decoded any more.
    /// </summary>
    private void Fail(string cause, string error)
    {
        _failed = true;
        ClearReceiveQueue();
        GameLogger.Error($"{this} {cause}");
        try
        {
            onErrorEvt?.Invoke(this, error);
        }
        finally
        {
            // A failing error listener must not leave a broken channel connected.
            _webSocket?.Close();
        }
    }

    private void ClearReceiveQueue()
    {
        _receiveQueue.Clear();
        _receiveQueueBytes = 0;
    }

    /// <summary>Whether the body's class has the span writer; the last class that had it is remembered (an interface test costs more).</summary>
    private bool SupportsSpanWriter(IMessage body)
    {
        var type = body.GetType();
        if (ReferenceEquals(type, _lastSpanWriterType))
        {
            return true;
        }
        if (body is not IBufferMessage || _codedStreamTypes?.Contains(type) == true)
        {
            return false;
        }
        _lastSpanWriterType = type;
        return true;
    }

    /// <summary>
    /// Writes a span-writing body; false when it holds a message of older generated code, which writes only to a
    /// coded stream. Its class then goes through the coded stream from now on: no class test would show the nesting.
    /// </summary>
    private bool TryWriteToSpan(IMessage body, Span<byte> output)
    {
        try
        {
            body.WriteTo(output);
            return true;
        }
        catch (InvalidProtocolBufferException)
        {
            var type = body.GetType();
            (_codedStreamTypes ??= []).Add(type);
            if (ReferenceEquals(type, _lastSpanWriterType))
            {
                _lastSpanWriterType = null;
            }
            return false;
        }
    }

    /// <summary>
    /// Message classes without the span writer (hand-written, older generated code) serialize through a coded
    /// stream; the stream and its writer over the encode buffer are made once and rewound for each message.
    /// </summary>
    private void WriteThroughCodedStream(IMessage body, byte[] buffer)
    {
        if (_codedOutputStream == null)
        {
            _codeOutputMemStream = new MemoryStream(buffer, writable: true);
            _codedOutputStream = new CodedOutputStream(_codeOutputMemStream, leaveOpen: true);
        }
        _codeOutputMemStream!.Position = 0;
        body.WriteTo(_codedOutputStream);
        _codedOutputStream.Flush();
    }

    private void OnSocketOpen(IWebSocket socket)
    {
        if (socket != _webSocket)
        {
            return;
        }
        state = EStatus.Connected;
        onOpenEvt?.Invoke(this);
    }

    private void OnSocketClose(IWebSocket socket)
    {
        if (socket != _webSocket)
        {
            return;
        }
        state = EStatus.Unconnected;
        PeerCloseStatus = socket.PeerCloseStatus;
        PeerCloseReason = socket.PeerCloseReason;
        onCloseEvt?.Invoke(this);
    }

    private void OnSocketError(IWebSocket socket, string message)
    {
        if (socket != _webSocket)
        {
            return;
        }
        state = EStatus.Unconnected;
        onErrorEvt?.Invoke(this, message);
    }

    private void OnSocketMessage(IWebSocket socket, byte[] data)
    {
        if (socket != _webSocket || _failed)
        {
            return;
        }
        if (_receiveQueue.Count >= MAX_RECEIVE_QUEUE_FRAMES || _receiveQueueBytes + data.Length > MAX_RECEIVE_QUEUE_BYTES)
        {
            var backlog = $"receive backlog full: {_receiveQueue.Count} frames of {_receiveQueueBytes} bytes wait, at most {MAX_RECEIVE_QUEUE_FRAMES} frames or {MAX_RECEIVE_QUEUE_BYTES} bytes";
            Fail(backlog, $"{this} {backlog}");
            return;
        }
        _receiveQueue.Enqueue(data);
        _receiveQueueBytes += data.Length;
    }
}
