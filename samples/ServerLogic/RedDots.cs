using System.Collections.Concurrent;
using DevServer.Abstractions;
using Sample.Protocol;

namespace ServerLogic;

/// <summary>
/// The red-dot kinds each player has not looked at yet: a login starts with <see cref="INITIAL"/> less the kinds its
/// account has seen (a reconnection does not bring a cleared dot back); a seen request clears one kind; the test
/// switch red-dot adds one to every connection, new again for its account.
/// </summary>
public static class RedDots
{
    // Kinds each account has looked at, kept across its logins for as long as the server runs.
    private static readonly ConcurrentDictionary<string, HashSet<int>> _seenByAccount = new(StringComparer.Ordinal);

    /// <summary>Bag (1) and widgets (2) have something new for a fresh login.</summary>
    public static readonly int[] INITIAL = [1, 2];

    public const int MAX_TYPE = 1000;

    public static void OnLogin(IGameSession session)
    {
        var shown = session.State<SamplePlayer>().RedDots;
        var seen = Seen(session);
        lock (shown)
        {
            shown.Clear();
            shown.UnionWith(INITIAL);
            lock (seen)
            {
                shown.ExceptWith(seen);
            }
        }
        Push(session);
    }

    public static void OnSeen(IGameSession session, RedDotSeenReq request)
    {
        var shown = session.State<SamplePlayer>().RedDots;
        bool removed;
        lock (shown)
        {
            removed = shown.Remove(request.RedDotType);
        }
        var seen = Seen(session);
        lock (seen)
        {
            seen.Add(request.RedDotType);
        }
        if (removed)
        {
            Push(session);
        }
    }

    /// <summary>The red-dot switch: shows kind type on every connection; the number of connections told.</summary>
    public static int Show(IGameServer server, Func<string, string?> query)
    {
        if (!int.TryParse(query("type"), out var type) || type is <= 0 or > MAX_TYPE)
        {
            throw new ArgumentException($"type must be 1..{MAX_TYPE}");
        }
        var sessions = server.Sessions;
        foreach (var session in sessions)
        {
            var shown = session.State<SamplePlayer>().RedDots;
            lock (shown)
            {
                shown.Add(type);
            }
            var seen = Seen(session);
            lock (seen)
            {
                seen.Remove(type);
            }
            Push(session);
        }
        return sessions.Count;
    }

    private static HashSet<int> Seen(IGameSession session) =>
        _seenByAccount.GetOrAdd(session.State<SamplePlayer>().Nickname, static _ => []);

    private static void Push(IGameSession session)
    {
        var shown = session.State<SamplePlayer>().RedDots;
        var notice = new RedDotNotice();
        lock (shown)
        {
            notice.ShownTypes.Add(shown.Order());
        }
        session.Send((ushort)RedDotMsgId.RedDotNotice, notice);
    }
}
