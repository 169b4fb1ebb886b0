using Engine.Core;
using Engine.Framework;
using Game.BaseSystem;
using Game.BaseSystem.Net;
using Sample.Protocol;

namespace GameLogic.Session;

/// <summary>
/// The sample's session: audio and net manager, the connect-and-login peer, the notice handler, and the
/// reaction to a lost connection (the server closed it: ask the player, then reconnect through the peer).
/// </summary>
public static class SampleSession
{
    public const string SERVER_ADDRESS_VARIABLE = "GAME_SERVER_URL";
    public const int MAX_NOTICES = 50;

    private static readonly List<string> _notices = [];
    private static SampleConnectAndLoginPeer? _peer;
    private static CommonMsgHandler<ChatNotice>? _noticeHandler;

    /// <summary>Raised on the main thread for every notice, after it is added to <see cref="Notices"/>.</summary>
    public static event Action<string>? NoticeReceived;

    public static event Action? StatusChanged;

    public static IReadOnlyList<string> Notices => _notices;

    public static bool LoggedIn { get; private set; }

    public static string Address { get; private set; } = "";

    public static string Status { get; private set; } = "";

    /// <summary>The game server address of this run: the variable GAME_SERVER_URL, or none.</summary>
    public static string? ConfiguredAddress => Environment.GetEnvironmentVariable(SERVER_ADDRESS_VARIABLE) is { Length: > 0 } a ? a : null;

    public static void Start(string address, string account)
    {
        Address = address;
        var audio = SingletonHost.GetSingleton<AudioManager>() ?? SingletonHost.CreateSingleton<AudioManager>();
        audio.SetCommonUISound("click", 1f, "cancel", 1f, "close", 1f);
        var net = SingletonHost.GetSingleton<NetManager>() ?? SingletonHost.CreateSingleton<NetManager>();
        _peer = new SampleConnectAndLoginPeer(address, account);
        net.SetConnectAndLoginFlowImpl(_peer);
        _noticeHandler ??= new CommonMsgHandler<ChatNotice>((int)MsgId.ChatNotice, ChatNotice.Parser, OnNotice);
        net.RegisterMessageHandler(_noticeHandler);
        SampleRedDots.Register(net);
        EventBus.AddListener<NetClosedEvt>(OnNetClosed);
        SetStatus("连接中…");
        _peer.StartConnectAndLogin(false, OnLoggedIn, OnGaveUp);
    }

    /// <summary>Asks the DevServer (its test switch beside the game endpoint) to close every connection normally.</summary>
    public static void SimulateDisconnect()
    {
        if (!Uri.TryCreate(Address, UriKind.Absolute, out var ws))
        {
            GameLogger.Error("[GameLogic] no game server address to disconnect from");
            return;
        }
        var http = new UriBuilder(ws) { Scheme = ws.Scheme == "wss" ? "https" : "http", Path = "/_game/close-all", Query = "mode=normal" }.Uri;
        var host = GameHost.Current;
        _ = Task.Run(async () =>
        {
            try
            {
                using var client = new HttpClient { Timeout = TimeSpan.FromSeconds(5) };
                using var response = await client.PostAsync(http, null).ConfigureAwait(false);
                var text = await response.Content.ReadAsStringAsync().ConfigureAwait(false);
                host?.MainThread.Post(() => GameLogger.Info($"[GameLogic] server closed {text} connection(s)"));
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
            {
                host?.MainThread.Post(() => GameLogger.Error("[GameLogic] simulate disconnect failed: " + e.Message));
            }
        });
    }

    private static void OnLoggedIn()
    {
        LoggedIn = true;
        SetStatus("已连接");
    }

    private static void OnGaveUp()
    {
        LoggedIn = false;
        SetStatus("连接失败");
        ConfirmWindow.Show(null, "无法连接服务器，请稍后再试", "确定");
    }

    private static void OnNetClosed(IEventMessage message)
    {
        if (!LoggedIn)
        {
            return;
        }
        LoggedIn = false;
        SetStatus("连接已断开");
        // Only a logged-in session that loses its connection was closed from the other side.
        var net = NetManager.Instance;
        net.NetCloseByServer = true;
        net.TryReconnect(OnLoggedIn, OnGaveUp);
    }

    private static void OnNotice(ChatNotice? notice)
    {
        if (notice == null)
        {
            return;
        }
        var line = $"{notice.SenderName}: {notice.Text}";
        if (_notices.Count == MAX_NOTICES)
        {
            _notices.RemoveAt(0);
        }
        _notices.Add(line);
        GameLogger.Info("[GameLogic] notice " + line);
        NoticeReceived?.Invoke(line);
    }

    private static void SetStatus(string status)
    {
        Status = status;
        StatusChanged?.Invoke();
    }
}
