using Game.BaseSystem;
using Game.BaseSystem.Net;
using Sample.Protocol;

namespace GameLogic.Session;

/// <summary>
/// The red-dot kinds the game server says the player has not looked at yet. The server sends the whole set after
/// login and on every change; looking at a kind's content tells the server it was seen.
/// </summary>
public static class SampleRedDots
{
    public const int BAG = 1;
    public const int WIDGETS = 2;

    private static State S => GameState<State>.Value;

    /// <summary>Raised on the main thread after the set changed.</summary>
    public static event Action? Changed
    {
        add => S.Changed += value;
        remove => S.Changed -= value;
    }

    public static bool IsShown(int type) => S.Shown.Contains(type);

    /// <summary>Listens to the server's red-dot notices on <paramref name="net"/>.</summary>
    public static void Register(NetManager net)
    {
        var state = S;
        state.Handler ??= new CommonMsgHandler<RedDotNotice>((int)RedDotMsgId.RedDotNotice, RedDotNotice.Parser, OnNotice);
        net.RegisterMessageHandler(state.Handler);
    }

    /// <summary>The player looked at the content of <paramref name="type"/>: the dot goes now, and the server is told.</summary>
    public static void Seen(int type)
    {
        var state = S;
        if (!state.Shown.Remove(type))
        {
            return;
        }
        state.Changed?.Invoke();
        var net = NetManager.Instance;
        if (net.IsConnected)
        {
            net.Send((ushort)RedDotMsgId.RedDotSeenReq, new RedDotSeenReq { RedDotType = type });
        }
    }

    private static void OnNotice(RedDotNotice? notice)
    {
        if (notice == null)
        {
            return;
        }
        var state = S;
        state.Shown.Clear();
        state.Shown.UnionWith(notice.ShownTypes);
        GameLogger.Info("[GameLogic] red dots " + string.Join(",", notice.ShownTypes));
        state.Changed?.Invoke();
    }

    private sealed class State
    {
        public readonly HashSet<int> Shown = [];
        public CommonMsgHandler<RedDotNotice>? Handler;
        public Action? Changed;
    }
}
