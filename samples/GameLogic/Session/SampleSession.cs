using Engine.Core.Audio;
using Engine.Framework.Events;
using Engine.Framework.Singletons;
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
    public const string GAVE_UP_CONTENT = "无法连接服务器，请稍后再试";
    public const string RETRY_TEXT = "重试";

    public static IReadOnlyList<string> Notices => S.Notices;

    /// <summary>Notices received since the session began (the list keeps only the latest).</summary>
    public static int NoticesReceived => S.NoticesReceived;

    public static bool LoggedIn => S.LoggedIn;

    public static string Address => S.Address;

    public static string Status => S.Status;

    /// <summary>The game server address of this run: the variable GAME_SERVER_URL, or none.</summary>
    public static string? ConfiguredAddress => Environment.GetEnvironmentVariable(SERVER_ADDRESS_VARIABLE) is { Length: > 0 } a ? a : null;

    /// <summary>The running host's session: a new host starts logged out with no notices.</summary>
    private static State S => GameState<State>.Value;

    public static void Start(string address, string account)
    {
        var state = S;
        state.Address = address;
        var audio = SingletonHost.GetSingleton<AudioManager>() ?? SingletonHost.CreateSingleton<AudioManager>();
        audio.SetCommonUISound("click", 1f, "cancel", 1f, "close", 1f);
        AudioSource.MasterVolume = Windows.SampleSettingsWindow.Volume / 100f;
        var net = SingletonHost.GetSingleton<NetManager>() ?? SingletonHost.CreateSingleton<NetManager>();
        var peer = new SampleConnectAndLoginPeer(address, account);
        net.SetConnectAndLoginFlowImpl(peer);
        state.NoticeHandler ??= new CommonMsgHandler<ChatNotice>((int)MsgId.ChatNotice, ChatNotice.Parser, OnNotice);
        net.RegisterMessageHandler(state.NoticeHandler);
        SampleRedDots.Register(net);
        EventBus.AddListener<NetClosedEvt>(OnNetClosed);
        SetStatus("连接中…");
        peer.StartConnectAndLogin(false, OnLoggedIn, OnGaveUp);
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
        GameWebRequest.Post(http, TimeSpan.FromSeconds(5),
            text => GameLogger.Info($"[GameLogic] server closed {text} connection(s)"),
            error => GameLogger.Error("[GameLogic] simulate disconnect failed: " + error));
    }

    private static void OnLoggedIn()
    {
        S.LoggedIn = true;
        SetStatus("已连接");
        GameLogic.Platform.SamplePlatform.ClaimHeldReward();
    }

    private static void OnGaveUp()
    {
        S.LoggedIn = false;
        SetStatus("连接失败");
        // A long outage outlasts the peer's tries: the player can always try again, never stuck on a dead session.
        ConfirmWindow.Show(Retry, GAVE_UP_CONTENT, RETRY_TEXT);
    }

    private static void Retry()
    {
        GameLogger.Info("[GameLogic] retrying the connection");
        SetStatus("连接中…");
        NetManager.Instance.TryReconnect(OnLoggedIn, OnGaveUp);
    }

    private static void OnNetClosed(IEventMessage message)
    {
        var state = S;
        if (!state.LoggedIn)
        {
            return;
        }
        state.LoggedIn = false;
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
        var state = S;
        if (state.Notices.Count == MAX_NOTICES)
        {
            state.Notices.RemoveAt(0);
        }
        state.Notices.Add(line);
        state.NoticesReceived++;
        GameLogger.Info("[GameLogic] notice " + LogText.Safe(line));
        SampleSessionChangedEvt.SendEventMessage();
    }

    private static void SetStatus(string status)
    {
        S.Status = status;
        SampleSessionChangedEvt.SendEventMessage();
    }

    private sealed class State
    {
        public readonly List<string> Notices = [];
        public CommonMsgHandler<ChatNotice>? NoticeHandler;
        public int NoticesReceived;
        public bool LoggedIn;
        public string Address = "";
        public string Status = "";
    }
}
