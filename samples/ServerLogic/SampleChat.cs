using System.Collections.Concurrent;
using DevServer.Abstractions;
using Sample.Protocol;

namespace ServerLogic;

/// <summary>
/// Chat: each line goes to every connection as a notice numbered per connection; the latest lines are kept for
/// GET /_game/chat ("sender: text", oldest first).
/// </summary>
public static class SampleChat
{
    private const int MAX_FLOOD = 1_000_000;

    /// <summary>How many relayed chat lines GET /_game/chat keeps.</summary>
    public const int CHAT_KEPT = 100;

    private static readonly ConcurrentQueue<string> _recent = new();

    /// <summary>The chat query: the latest lines relayed, oldest first.</summary>
    public static object Recent(IGameServer server, Func<string, string?> query) => _recent.ToArray();

    public static void OnChat(IGameSession session, ChatReq chat)
    {
        var sender = session.State<SamplePlayer>();
        _recent.Enqueue($"{sender.Nickname}: {chat.Text}");
        while (_recent.Count > CHAT_KEPT)
        {
            _recent.TryDequeue(out _);
        }
        foreach (var other in session.Server.Sessions)
        {
            other.Send((ushort)MsgId.ChatNotice, new ChatNotice
            {
                SenderId = sender.PlayerId,
                SenderName = sender.Nickname,
                Text = chat.Text,
                TimeMs = ServerClock.NowMs(),
                Index = other.State<SamplePlayer>().NextNoticeIndex(),
            });
        }
    }

    /// <summary>The flood switch: n server notices to every connection.</summary>
    public static int Flood(IGameServer server, Func<string, string?> query)
    {
        if (!int.TryParse(query("n"), out var n) || n < 0 || n > MAX_FLOOD)
        {
            throw new ArgumentException($"n must be 0..{MAX_FLOOD}");
        }
        var sessions = server.Sessions;
        foreach (var session in sessions)
        {
            var player = session.State<SamplePlayer>();
            session.SendSeries(n, (ushort)MsgId.ChatNotice, () => Notice(player, "flood"));
        }
        return sessions.Count;
    }

    private static ChatNotice Notice(SamplePlayer player, string text)
        => new() { SenderId = 0, SenderName = "server", Text = text, TimeMs = ServerClock.NowMs(), Index = player.NextNoticeIndex() };
}
