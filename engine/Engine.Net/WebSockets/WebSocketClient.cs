using System.Collections.Concurrent;
using System.Net.WebSockets;
using System.Threading.Channels;
using Engine.Core.Diagnostics;
using Engine.Core.Loop;

namespace Engine.Net.WebSockets;

/// <summary>
/// A WebSocket connection over <see cref="ClientWebSocket"/>. Connecting, sending and receiving run
/// on pool tasks; their outcomes are queued and delivered as events on the main thread by
/// <see cref="Step"/>, which the host calls once per frame (input phase) from <see cref="Connect"/>
/// until the closed event has been delivered. A client needs a running host: without one its events would never arrive.
/// A client is used for one connection; TLS certificates are validated by the platform's rules. Its cancellation
/// sources are released when the closed event is delivered: the network task is done with them by then.
/// </summary>
public sealed class WebSocketClient : IWebSocket, IFrameSystem, IDisposable
{
    private const int INITIAL_RECEIVE_BUFFER = 16 * 1024;
    private const int RETAINED_RECEIVE_BUFFER = 64 * 1024;

    private readonly Uri _uri;
    private readonly WebSocketClientSettings _settings;
    private readonly GameHost _host;
    private readonly ConcurrentQueue<WebSocketEvent> _events = new();
    private readonly Channel<byte[]> _outgoing = Channel.CreateUnbounded<byte[]>(new UnboundedChannelOptions { SingleReader = true });
    private readonly CancellationTokenSource _connectCancel = new();
    private readonly CancellationTokenSource _receiveCancel = new();
    private int _started;
    private volatile bool _closeRequested;
    private int _errorRaised;
    private bool _ended;
    private long _undeliveredBytes;

    // Completed by the next frame that delivers messages, while the receive loop waits for room.
    private TaskCompletionSource? _delivered;

    /// <param name="address">A ws:// or wss:// URL.</param>
    /// <param name="settings">Keep-alive, time-outs and size bound; defaults when null.</param>
    /// <param name="host">Host whose frames deliver the events; <see cref="GameHost.Current"/> when null.</param>
    /// <exception cref="InvalidOperationException">No host runs to deliver the events.</exception>
    public WebSocketClient(string address, WebSocketClientSettings? settings = null, GameHost? host = null)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || (uri.Scheme != "ws" && uri.Scheme != "wss"))
        {
            throw new ArgumentException($"'{address}' is not a ws:// or wss:// address.", nameof(address));
        }
        _uri = uri;
        _settings = settings ?? new WebSocketClientSettings();
        var owner = host ?? GameHost.Current;
        if (owner is null or { IsDisposed: true })
        {
            throw new InvalidOperationException($"WebSocket {address} needs a running GameHost: its events are delivered by the host's frames.");
        }
        _host = owner;
    }

    public event Action<IWebSocket>? Opened;

    public event Action<IWebSocket>? Closed;

    public event Action<IWebSocket, byte[]>? MessageReceived;

    public event Action<IWebSocket, string>? Error;

    public Uri Address => _uri;

    /// <summary>Close status the peer sent, once it closed the connection normally.</summary>
    public WebSocketCloseStatus? PeerCloseStatus { get; private set; }

    /// <summary>Reason text the peer sent with its close.</summary>
    public string? PeerCloseReason { get; private set; }

    public void Connect()
    {
        if (Interlocked.Exchange(ref _started, 1) == 1)
        {
            throw new InvalidOperationException("A WebSocketClient connects once; create a new one to reconnect.");
        }
        _host.AddSystem(FramePhase.Input, this);
        _ = Task.Run(RunAsync);
    }

    public void Send(byte[] data)
    {
        ArgumentNullException.ThrowIfNull(data);
        // After a close the writer is complete and the message is dropped, as on any closed socket.
        _outgoing.Writer.TryWrite(data);
    }

    public void Close()
    {
        _closeRequested = true;
        _outgoing.Writer.TryComplete();
        if (_ended)
        {
            return;
        }
        _connectCancel.Cancel();
        if (Interlocked.Exchange(ref _started, 1) == 0)
        {
            // Never connected: there is nothing to close, but the owner still gets its closed event.
            _host.AddSystem(FramePhase.Input, this);
            _events.Enqueue(new WebSocketEvent(WebSocketEventKind.Closed));
        }
    }

    /// <summary>Closes the connection as <see cref="Close"/> does; its cancellation sources go when the closed event is delivered.</summary>
    public void Dispose() => Close();

    /// <summary>Events the network threads have queued and no frame has delivered yet.</summary>
    internal int PendingEventCount => _events.Count;

    /// <summary>Bytes of the messages received and not yet delivered (at most about <see cref="WebSocketClientSettings.MaxUndeliveredBytes"/>).</summary>
    public long UndeliveredBytes => Volatile.Read(ref _undeliveredBytes);

    /// <summary>Delivers the events queued so far; events queued meanwhile wait for the next frame.</summary>
    public void Step()
    {
        var pending = _events.Count;
        for (var i = 0; i < pending && _events.TryDequeue(out var e); i++)
        {
            if (e.Data != null)
            {
                Interlocked.Add(ref _undeliveredBytes, -e.Data.Length);
            }
            Deliver(e);
        }
        Interlocked.Exchange(ref _delivered, null)?.TrySetResult();
    }

    private void Deliver(in WebSocketEvent e)
    {
        try
        {
            switch (e.Kind)
            {
                case WebSocketEventKind.Opened:
                    Opened?.Invoke(this);
                    break;
                case WebSocketEventKind.Message:
                    MessageReceived?.Invoke(this, e.Data!);
                    break;
                case WebSocketEventKind.Error:
                    Error?.Invoke(this, e.Text!);
                    break;
                case WebSocketEventKind.Closed:
                    Closed?.Invoke(this);
                    break;
            }
        }
        catch (Exception ex)
        {
            Log.Error($"WebSocket {_uri} {e.Kind} listener failed: {ex}");
        }
        if (e.Kind == WebSocketEventKind.Closed)
        {
            _host.RemoveSystem(FramePhase.Input, this);
            _ended = true;
            // The network task queued the closed event last, after its last use of the sources.
            _connectCancel.Dispose();
            _receiveCancel.Dispose();
        }
    }

    private async Task RunAsync()
    {
        using var socket = new ClientWebSocket();
        if (_settings.KeepAliveInterval > TimeSpan.Zero)
        {
            socket.Options.KeepAliveInterval = _settings.KeepAliveInterval;
            socket.Options.KeepAliveTimeout = _settings.KeepAliveTimeout;
        }
        if (_settings.RemoteCertificateValidation != null)
        {
            socket.Options.RemoteCertificateValidationCallback = _settings.RemoteCertificateValidation;
        }
        using var stopSending = new CancellationTokenSource();
        var sending = Task.CompletedTask;
        try
        {
            using (var connect = CancellationTokenSource.CreateLinkedTokenSource(_connectCancel.Token))
            {
                connect.CancelAfter(_settings.ConnectTimeout);
                try
                {
                    await socket.ConnectAsync(_uri, connect.Token).ConfigureAwait(false);
                }
                catch (OperationCanceledException) when (!_closeRequested)
                {
                    throw new TimeoutException($"Connecting to {_uri} timed out after {_settings.ConnectTimeout.TotalSeconds:0.#} s.");
                }
            }
            _events.Enqueue(new WebSocketEvent(WebSocketEventKind.Opened));
            sending = SendLoopAsync(socket, stopSending.Token);
            var peerClosed = await ReceiveLoopAsync(socket).ConfigureAwait(false);
            await stopSending.CancelAsync().ConfigureAwait(false);
            await sending.ConfigureAwait(false);
            if (peerClosed && socket.State == WebSocketState.CloseReceived)
            {
                // Answer the peer's close so it sees a clean end.
                using var answer = new CancellationTokenSource(_settings.CloseTimeout);
                await socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, null, answer.Token).ConfigureAwait(false);
            }
        }
        catch (OperationCanceledException) when (_closeRequested)
        {
        }
        catch (Exception e)
        {
            RaiseError(Describe(e));
        }
        finally
        {
            // The send loop never throws; it must be done before the socket is disposed.
            await stopSending.CancelAsync().ConfigureAwait(false);
            await sending.ConfigureAwait(false);
            _outgoing.Writer.TryComplete();
            _events.Enqueue(new WebSocketEvent(WebSocketEventKind.Closed));
        }
    }

    /// <summary>Receives until the peer's close frame (true) or a failure that already ended the connection (false).</summary>
    private async Task<bool> ReceiveLoopAsync(ClientWebSocket socket)
    {
        var buffer = new byte[INITIAL_RECEIVE_BUFFER];
        var filled = 0;
        while (true)
        {
            if (filled == buffer.Length)
            {
                if (buffer.Length > _settings.MaxMessageBytes)
                {
                    return FailAndAbort(socket, $"Message larger than {_settings.MaxMessageBytes} bytes from {_uri}.");
                }
                Array.Resize(ref buffer, (int)Math.Min(buffer.Length * 2L, _settings.MaxMessageBytes + 1L));
            }
            var result = await socket.ReceiveAsync(buffer.AsMemory(filled), _receiveCancel.Token).ConfigureAwait(false);
            if (result.MessageType == WebSocketMessageType.Close)
            {
                PeerCloseStatus = socket.CloseStatus;
                PeerCloseReason = socket.CloseStatusDescription;
                return true;
            }
            filled += result.Count;
            if (filled > _settings.MaxMessageBytes)
            {
                return FailAndAbort(socket, $"Message larger than {_settings.MaxMessageBytes} bytes from {_uri}.");
            }
            if (!result.EndOfMessage)
            {
                continue;
            }
            if (result.MessageType != WebSocketMessageType.Binary)
            {
                return FailAndAbort(socket, $"Text message from {_uri}; only binary messages are expected.");
            }
            _events.Enqueue(new WebSocketEvent(WebSocketEventKind.Message, buffer.AsSpan(0, filled).ToArray()));
            if (Interlocked.Add(ref _undeliveredBytes, filled) > _settings.MaxUndeliveredBytes)
            {
                await WaitForDeliveryAsync().ConfigureAwait(false);
            }
            filled = 0;
            if (buffer.Length > RETAINED_RECEIVE_BUFFER)
            {
                // One large message should not pin a large buffer for the rest of the session.
                buffer = new byte[INITIAL_RECEIVE_BUFFER];
            }
        }
    }

    /// <summary>Waits until frames have delivered enough messages to bring the undelivered bytes within the bound, or a close.</summary>
    private async Task WaitForDeliveryAsync()
    {
        while (Volatile.Read(ref _undeliveredBytes) > _settings.MaxUndeliveredBytes)
        {
            var delivered = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            Volatile.Write(ref _delivered, delivered);
            // A frame may have delivered between the check above and the gate being set.
            if (Volatile.Read(ref _undeliveredBytes) <= _settings.MaxUndeliveredBytes)
            {
                return;
            }
            // Close() cancels this token as well: a client closed while no frame runs does not wait for ever.
            await delivered.Task.WaitAsync(_connectCancel.Token).ConfigureAwait(false);
        }
    }

    private async Task SendLoopAsync(ClientWebSocket socket, CancellationToken stop)
    {
        try
        {
            await foreach (var data in _outgoing.Reader.ReadAllAsync(stop).ConfigureAwait(false))
            {
                // No token here: cancelling a pending send would abort the whole socket.
                await socket.SendAsync(data, WebSocketMessageType.Binary, endOfMessage: true, CancellationToken.None).ConfigureAwait(false);
            }
            // The writer completes only through Close(): flush done, start the close handshake.
            await socket.CloseOutputAsync(WebSocketCloseStatus.NormalClosure, null, stop).ConfigureAwait(false);
            // A peer that never answers the close must not keep the connection open.
            _receiveCancel.CancelAfter(_settings.CloseTimeout);
        }
        catch (OperationCanceledException)
        {
        }
        catch (Exception e)
        {
            FailAndAbort(socket, Describe(e));
        }
    }

    private bool FailAndAbort(ClientWebSocket socket, string message)
    {
        RaiseError(message);
        socket.Abort();
        return false;
    }

    private void RaiseError(string message)
    {
        // One error per connection: a failing receive and a failing send report the same loss.
        if (_closeRequested || Interlocked.Exchange(ref _errorRaised, 1) == 1)
        {
            return;
        }
        _events.Enqueue(new WebSocketEvent(WebSocketEventKind.Error, Text: message));
    }

    private static string Describe(Exception e)
    {
        var text = e.Message;
        for (var inner = e.InnerException; inner != null; inner = inner.InnerException)
        {
            if (!text.Contains(inner.Message, StringComparison.Ordinal))
            {
                text += " (" + inner.Message + ")";
            }
        }
        return text;
    }
}
