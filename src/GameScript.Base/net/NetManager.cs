using Engine.Framework.Singletons;
using Engine.Net.WebSockets;
using Google.Protobuf;

namespace Game.BaseSystem.Net;

/// <summary>
/// The single owner of the game-server connection: one current channel driven once per frame, its errors
/// and closes turned into <see cref="NetErrorEvt"/> and <see cref="NetClosedEvt"/>, message handlers that
/// outlive connections, and the reconnection flow through the game logic's connect-and-login peer.
/// </summary>
public sealed class NetManager : SingletonInstance<NetManager>, ISingleton
{
    public const string RECONNECT_CONTENT = "网络错误，请点击确定重新连接";
    public const string RECONNECT_OK = "确定";
    public const string RECONNECT_TITLE = "提示";
    public const string SEND_UNCONNECTED_ERROR = "Unconnected, Send Msg Failed";

    /// <summary>Seconds of real time a request waits for its response unless it says otherwise.</summary>
    public const float DEFAULT_REQUEST_TIMEOUT = 10f;

    private readonly MsgDecoder _msgDecoder = new();
    private readonly NetRequests _requests;
    private readonly Action<WebSocketChannel> _onChannelOpen;
    private readonly Action<WebSocketChannel> _onChannelClose;
    private readonly Action<WebSocketChannel, string> _onChannelError;
    private WebSocketChannel? _channel;
    private string _address = "";
    private IConnectAndLoginPeer? _connectAndLoginFlow;
    private bool _isReconnecting;

    // The reconnection waiting for the player's OK; it ends through its failure path if the dialog goes away without it.
    private Action? _reconnectConfirmOk;
    private Action? _reconnectConfirmFail;

    public NetManager()
    {
        _requests = new NetRequests(_msgDecoder);
        _onChannelOpen = OnChannelOpen;
        _onChannelClose = OnChannelClose;
        _onChannelError = OnChannelError;
        SocketFactory = address => new WebSocketClient(address, new WebSocketClientSettings
        {
            RemoteCertificateValidation = ServerCertificateHandler.Instance.ValidateCertificate,
        });
    }

    /// <summary>The server ended the connection itself: the next reconnection asks the player first. Written by the game logic.</summary>
    public bool NetCloseByServer { get; set; }

    public bool IsConnected => _channel is { state: WebSocketChannel.EStatus.Connected };

    public bool IsReconnecting => _isReconnecting;

    /// <summary>The address of the last <see cref="Connect"/>.</summary>
    public string Address => _address;

    public WebSocketChannel? Channel => _channel;

    /// <summary>Requests sent through <see cref="Request{TResponse}"/> still waiting for their response.</summary>
    public int PendingRequestCount => _requests.PendingCount;

    /// <summary>Creates the socket of each connection; the default validates certificates through <see cref="ServerCertificateHandler.Instance"/>.</summary>
    public Func<string, IWebSocket> SocketFactory { get; set; }

    public void OnCreate(object? createParam)
    {
    }

    public void OnUpdate()
    {
        _channel?.Update();
        _requests.Update();
        if (_reconnectConfirmOk != null && !ConfirmWindow.IsShowing(_reconnectConfirmOk))
        {
            AbandonReconnectPrompt();
        }
    }

    public void OnDestroy()
    {
        _connectAndLoginFlow?.ExitFlow();
        _isReconnecting = false;
        _reconnectConfirmOk = null;
        _reconnectConfirmFail = null;
        _msgDecoder.Dispose();
        Close();
        _requests.Dispose();
        DestroyInstance();
    }

    public void SetConnectAndLoginFlowImpl(IConnectAndLoginPeer connectAndLoginPeer) => _connectAndLoginFlow = connectAndLoginPeer;

    public void Connect(string address)
    {
        Close();
        _address = address;
        var channel = new WebSocketChannel(address, _msgDecoder, SocketFactory);
        _channel = channel;
        channel.onCloseEvt += _onChannelClose;
        channel.onErrorEvt += _onChannelError;
        channel.onOpenEvt += _onChannelOpen;
        channel.Connect();
    }

    /// <summary>Drops the connection without any bus message.</summary>
    public void Close()
    {
        var channel = _channel;
        if (channel == null)
        {
            return;
        }
        channel.onCloseEvt -= _onChannelClose;
        channel.onErrorEvt -= _onChannelError;
        channel.onOpenEvt -= _onChannelOpen;
        channel.Dispose();
        _channel = null;
        _requests.FailAll("the connection was closed");
    }

    public void Send(ushort msgId, IMessage msg)
    {
        var channel = _channel;
        if (channel == null)
        {
            return;
        }
        switch (channel.state)
        {
            case WebSocketChannel.EStatus.Connected:
                channel.SendPackage(msgId, msg);
                break;
            case WebSocketChannel.EStatus.Unconnected when !_isReconnecting:
                NetErrorEvt.SendEventMessage(SEND_UNCONNECTED_ERROR);
                break;
        }
    }

    /// <summary>
    /// Sends <paramref name="request"/> under <paramref name="requestId"/> and calls <paramref name="onResponse"/> once, on
    /// the main thread, with the next <typeparamref name="TResponse"/> the server sends under <paramref name="responseId"/>
    /// (requests of one response id are answered in the order they were sent). It is called with null, and the reason
    /// logged, when the request could not be sent, when no response came within <paramref name="timeoutSeconds"/> of real
    /// time, or when the connection closed first. <paramref name="compressed"/> responses carry a compressed body.
    /// </summary>
    public void Request<TResponse>(ushort requestId, IMessage request, ushort responseId, Action<TResponse?> onResponse,
        bool compressed = false, float timeoutSeconds = DEFAULT_REQUEST_TIMEOUT) where TResponse : class, IMessage<TResponse>, new()
    {
        ArgumentNullException.ThrowIfNull(request);
        ArgumentNullException.ThrowIfNull(onResponse);
        if (!float.IsFinite(timeoutSeconds) || timeoutSeconds <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(timeoutSeconds), timeoutSeconds, "A request waits a positive, finite number of seconds.");
        }
        if (!IsConnected)
        {
            Send(requestId, request);
            GameLogger.Warning($"Request {requestId} not sent: not connected");
            onResponse(null);
            return;
        }
        _requests.Add(responseId, compressed, timeoutSeconds, onResponse);
        Send(requestId, request);
    }

    /// <summary>
    /// <see cref="Request{TResponse}"/> as a task: it ends with the response, or with null when none came. Its
    /// continuation runs on the main thread, inside the frame the response arrived in.
    /// </summary>
    public Task<TResponse?> RequestAsync<TResponse>(ushort requestId, IMessage request, ushort responseId,
        bool compressed = false, float timeoutSeconds = DEFAULT_REQUEST_TIMEOUT) where TResponse : class, IMessage<TResponse>, new()
    {
        // Continuations run inline where the response is handled, which is the main thread.
        var response = new TaskCompletionSource<TResponse?>();
        Request<TResponse>(requestId, request, responseId, m => response.SetResult(m), compressed, timeoutSeconds);
        return response.Task;
    }

    public void RegisterMessageHandler(IMsgHandler msgHandler) => _msgDecoder.RegisterMessageHandler(msgHandler);

    public void UnRegisterMessageHandler(IMsgHandler msgHandler) => _msgDecoder.UnRegisterMessageHandler(msgHandler);

    /// <summary>
    /// Reconnects through the peer, first asking the player when <see cref="NetCloseByServer"/> is set. Ignored while
    /// a reconnection runs. Success calls <paramref name="onComplete"/> and then starts the run-time version check.
    /// </summary>
    public void TryReconnect(Action? onComplete, Action? onFailTooManyTimes)
    {
        if (_isReconnecting)
        {
            return;
        }
        _isReconnecting = true;
        void Success()
        {
            _isReconnecting = false;
            onComplete?.Invoke();
        }
        void Fail()
        {
            _isReconnecting = false;
            onFailTooManyTimes?.Invoke();
        }
        if (!NetCloseByServer)
        {
            Reconnect(Success, Fail);
            return;
        }
        NetCloseByServer = false;
        Action? onOk = null;
        onOk = () =>
        {
            if (!ReferenceEquals(_reconnectConfirmOk, onOk))
            {
                return;
            }
            _reconnectConfirmOk = null;
            _reconnectConfirmFail = null;
            Reconnect(Success, Fail);
        };
        _reconnectConfirmOk = onOk;
        _reconnectConfirmFail = Fail;
        ConfirmWindow.Show(onOk, RECONNECT_CONTENT, RECONNECT_OK, RECONNECT_TITLE, null, null, false);
    }

    private void Reconnect(Action success, Action fail)
    {
        Close();
        if (_connectAndLoginFlow == null)
        {
            GameLogger.Warning("TryReconnect without a connect-and-login peer: nothing reconnects.");
            return;
        }
        _connectAndLoginFlow.StartConnectAndLogin(true, () =>
        {
            success();
            VersionManager.FetchRemoteVersion();
        }, fail);
    }

    /// <summary>
    /// The reconnect prompt was replaced by another confirm request (or closed) before OK: its OK can never come,
    /// so the reconnection ends as failed instead of leaving <see cref="IsReconnecting"/> set for ever. The player
    /// has not confirmed, so the next attempt asks again.
    /// </summary>
    private void AbandonReconnectPrompt()
    {
        var fail = _reconnectConfirmFail;
        _reconnectConfirmOk = null;
        _reconnectConfirmFail = null;
        NetCloseByServer = true;
        GameLogger.Info("Reconnect prompt replaced before OK; reconnection abandoned");
        fail?.Invoke();
    }

    private void OnChannelOpen(WebSocketChannel channel) => GameLogger.Info(string.Format("{0} opened!", channel));

    private void OnChannelError(WebSocketChannel channel, string message)
    {
        GameLogger.Info(string.Format("{0} OnError: {1}", channel, message));
        if (channel == _channel && !_isReconnecting)
        {
            NetErrorEvt.SendEventMessage(message);
        }
    }

    private void OnChannelClose(WebSocketChannel channel)
    {
        GameLogger.Info(string.Format("{0} closed!, isReconnecting:{1}", channel, _isReconnecting));
        if (channel.PeerCloseStatus is { } status)
        {
            GameLogger.Info(string.Format("{0} closed by the server: {1} ({2}) {3}", channel, (int)status, status, channel.PeerCloseReason));
        }
        if (channel == _channel)
        {
            _requests.FailAll("the connection closed");
        }
        if (!_isReconnecting)
        {
            NetClosedEvt.SendEventMessage();
        }
    }
}
