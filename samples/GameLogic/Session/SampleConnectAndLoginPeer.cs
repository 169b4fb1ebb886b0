/*
 * Runs the login as a coroutine that looks at shared fields between yields: CoFlow sends through
 * the NetManager, while the message handler only stores the answer in _loginResp for the coroutine
 * to find. StartConnectAndLogin stops an earlier flow before it starts the next, so two flows
 * never compete for that field. A flow that runs to its end calls one of its two callbacks; one
 * stopped by ExitFlow calls neither.
 */
using System.Collections;
using Engine.Core.Loop;
using Engine.Framework.Coroutines;
using Engine.Framework.Singletons;
using Game.BaseSystem;
using Game.BaseSystem.Net;
using Sample.Protocol;

namespace GameLogic.Session;

/// <summary>
/// Connects to the game server and logs in, trying up to <see cref="MAX_TRIES"/> times with a pause between
/// tries. Used for the first login and, through the net manager, for every reconnection.
/// </summary>
public sealed class SampleConnectAndLoginPeer : IConnectAndLoginPeer
{
    public const int MAX_TRIES = 3;
    public const float RETRY_DELAY_SECONDS = 1f;
    /// <summary>
    /// Applies to the connect wait and the login wait separately, so one try can take about 20
    /// seconds.
    /// </summary>
    public const float STEP_TIMEOUT_SECONDS = 10f;

    private readonly string _address;
    private readonly string _account;
    private readonly CommonMsgHandler<LoginResp> _loginHandler;
    private CoroutineHandle? _flow;
    private LoginResp? _loginResp;
    private bool _registered;

    public SampleConnectAndLoginPeer(string address, string account)
    {
        _address = address;
        _account = account;
        _loginHandler = new CommonMsgHandler<LoginResp>((int)MsgId.LoginResp, LoginResp.Parser, m => _loginResp = m);
    }

    /// <summary>The player id of the latest successful login, 0 before.</summary>
    public long PlayerId { get; private set; }

    public bool IsRunning => _flow is { IsRunning: true };

    public void StartConnectAndLogin(bool isRestart, Action callback, Action onFailTooManyTimes)
    {
        ExitFlow();
        var net = NetManager.Instance;
        // The peer is reused for reconnections, so the flag keeps its handler from being
        // registered again on each start.
        if (!_registered)
        {
            net.RegisterMessageHandler(_loginHandler);
            _registered = true;
        }
        GameLogger.Info($"[GameLogic] connect and login to {_address} (restart: {isRestart})");
        _flow = SingletonHost.StartCoroutine(CoFlow(net, callback, onFailTooManyTimes));
    }

    public void ExitFlow()
    {
        _flow?.Stop();
        _flow = null;
    }

    private IEnumerator CoFlow(NetManager net, Action callback, Action onFailTooManyTimes)
    {
        for (var attempt = 1; attempt <= MAX_TRIES; attempt++)
        {
            // An answer left from the previous try would end the login wait at once and be taken
            // for this one's.
            _loginResp = null;
            net.Connect(_address);
            var deadline = Time.RealtimeSinceStartup + STEP_TIMEOUT_SECONDS;
            // Leaves early when the channel stops connecting, so a refused connection doesn't use
            // up the whole timeout.
            while (!net.IsConnected && net.Channel is { state: WebSocketChannel.EStatus.Connecting } && Time.RealtimeSinceStartup < deadline)
            {
                yield return null;
            }
            if (net.IsConnected)
            {
                net.Send((ushort)MsgId.LoginReq, new LoginReq { Account = _account, ClientVersion = Game.VersionManager.PackInfo.BundleVersion });
                deadline = Time.RealtimeSinceStartup + STEP_TIMEOUT_SECONDS;
                while (_loginResp == null && net.IsConnected && Time.RealtimeSinceStartup < deadline)
                {
                    yield return null;
                }
                // A non-zero code counts as a failed try and is retried just like a timeout or a
                // dropped connection.
                if (_loginResp is { Code: 0 } ok)
                {
                    PlayerId = ok.PlayerId;
                    ServerTime.Time = ok.ServerTimeMs / 1000;
                    GameLogger.Info($"[GameLogic] logged in as {LogText.Safe(ok.Nickname)} ({ok.PlayerId})");
                    // Cleared before the callback, so IsRunning is already false there and a new
                    // flow started from it keeps its handle.
                    _flow = null;
                    callback();
                    yield break;
                }
                GameLogger.Warning($"[GameLogic] login attempt {attempt} failed: {(_loginResp == null ? "no answer" : LogText.Safe(_loginResp.Message))}");
            }
            else
            {
                GameLogger.Warning($"[GameLogic] connect attempt {attempt} to {_address} failed");
            }
            if (attempt < MAX_TRIES)
            {
                // The pause grows with each try: 1 second after the first, 2 after the second,
                // none after the last.
                yield return new WaitForSecondsRealtime(RETRY_DELAY_SECONDS * attempt);
            }
        }
        _flow = null;
        onFailTooManyTimes();
    }
}
