using Sample.Protocol;

namespace DevServer.Game;

/// <summary>
/// The red-dot kinds each player has not looked at yet: a login starts with <see cref="INITIAL"/> less the kinds
/// its account has seen (a reconnection does not bring a cleared dot back); a seen request clears one kind; the
/// test switch /_game/red-dot adds one to every connection, new again for its account.
/// </summary>
public static class RedDots
{
    /// <summary>Bag (1) and widgets (2) have something new for a fresh login.</summary>
    public static readonly int[] INITIAL = [1, 2];

    public const int MAX_TYPE = 1000;

    public static void OnLogin(GameConnection connection)
    {
        var seen = Seen(connection);
        lock (connection.RedDots)
        {
            connection.RedDots.Clear();
            connection.RedDots.UnionWith(INITIAL);
            lock (seen)
            {
                connection.RedDots.ExceptWith(seen);
            }
        }
        Push(connection);
    }

    public static void OnSeen(GameConnection connection, RedDotSeenReq request)
    {
        bool removed;
        lock (connection.RedDots)
        {
            removed = connection.RedDots.Remove(request.RedDotType);
        }
        var seen = Seen(connection);
        lock (seen)
        {
            seen.Add(request.RedDotType);
        }
        if (removed)
        {
            Push(connection);
        }
    }

    /// <summary>Shows <paramref name="type"/> on every connection; the number of connections told.</summary>
    public static int Add(GameHub hub, int type)
    {
        var count = 0;
        foreach (var connection in hub.Connections)
        {
            lock (connection.RedDots)
            {
                connection.RedDots.Add(type);
            }
            var seen = Seen(connection);
            lock (seen)
            {
                seen.Remove(type);
            }
            Push(connection);
            count++;
        }
        return count;
    }

    private static HashSet<int> Seen(GameConnection connection) => connection.Hub.SeenRedDots.GetOrAdd(connection.Nickname, static _ => []);

    private static void Push(GameConnection connection)
    {
        var notice = new RedDotNotice();
        lock (connection.RedDots)
        {
            notice.ShownTypes.Add(connection.RedDots.Order());
        }
        connection.Send((ushort)RedDotMsgId.RedDotNotice, notice);
    }
}
