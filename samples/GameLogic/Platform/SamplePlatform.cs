using Engine.Core.Platform;
using Game.BaseSystem;
using static Game.BaseSystem.PlatformAPI;

namespace GameLogic.Platform;

/// <summary>
/// The sample's use of the platform adapter: the account comes from the platform login, a rewarded video adds to
/// the rewards, and a payment hands an order to the SDK. A reward the adapter held back while the game server was
/// disconnected is granted at the next login to the server.
/// </summary>
public static class SamplePlatform
{
    public const int AD_UNIT_ID = 1;
    public const string GOODS = "60钻石";
    public const string GOODS_ID = "diamond_60";
    public const string MONEY = "6";

    /// <summary>Raised on the main thread whenever the account, the rewards or the last result change.</summary>
    public static event Action? Changed;

    /// <summary>The platform user id of the login; "" before.</summary>
    public static string Account => GameState<State>.Value.Account;

    public static int Rewards => GameState<State>.Value.Rewards;

    public static string LastResult => GameState<State>.Value.LastResult;

    /// <summary>Logs in with the platform account; <paramref name="loggedIn"/> gets the user id.</summary>
    public static void Login(Action<string> loggedIn)
    {
        SetResult("平台登录中…");
        PlatformAPI.Instance.Login((result, uid) =>
        {
            if (result != ELoginResult.Success || uid.Length == 0)
            {
                GameLogger.Error("[GameLogic] platform login failed: " + result);
                SetResult("平台登录失败");
                return;
            }
            GameState<State>.Value.Account = uid;
            PlatformAPI.Instance.OnLoginSuccess();
            GameLogger.Info("[GameLogic] platform account " + LogText.Safe(uid));
            SetResult("平台登录成功");
            loggedIn(uid);
        });
    }

    public static void WatchAd()
    {
        SetResult("广告播放中…");
        PlatformAPI.Instance.PlayAd(OnAdResult, AD_UNIT_ID);
    }

    /// <summary>Hands a sample order to the SDK; the SDK never reports back, the game server would.</summary>
    public static void Pay()
    {
        var state = GameState<State>.Value;
        var order = new NorvelSDKData
        {
            uid = state.Account,
            goods = GOODS,
            goodsId = GOODS_ID,
            goodsDecs = GOODS,
            money = MONEY,
            num = "1",
            orderId = "sample-" + Guid.NewGuid().ToString("N")[..24],
            appver = Application.Version,
            serverId = "1",
            serverName = "本地服",
            roleId = state.Account,
            roleName = "玩家",
            roleLevel = "1",
            vip = "0",
        };
        PlatformAPI.Instance.Payment(order, null, null);
        GameLogger.Info("[GameLogic] payment sent, order " + order.orderId);
        SetResult("已发起支付：" + GOODS);
    }

    /// <summary>
    /// Grants a reward the adapter held while the game server was disconnected (nothing when none is held); the
    /// session calls it at each login to the server, the platform screen on request.
    /// </summary>
    public static void ClaimHeldReward() => PlatformAPI.Instance.GrandVideoRwd();

    private static void OnAdResult(EAdResult result)
    {
        if (result != EAdResult.Success)
        {
            SetResult("广告未完成");
            return;
        }
        var rewards = ++GameState<State>.Value.Rewards;
        GameLogger.Info("[GameLogic] ad reward granted, rewards " + rewards);
        SetResult("获得广告奖励");
    }

    private static void SetResult(string text)
    {
        GameState<State>.Value.LastResult = text;
        Changed?.Invoke();
    }

    private sealed class State
    {
        public string Account = "";
        public int Rewards;
        public string LastResult = "";
    }
}
