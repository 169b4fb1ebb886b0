using DevServer.Abstractions;
using Sample.Protocol;

namespace ServerLogic;

/// <summary>Chat: each line goes to every connection as a notice numbered per connection.</summary>
public static class SampleChat
{
    private const int MAX_FLOOD = 1_000_000;

    public static void OnChat(IGameSession session, ChatReq chat)
    {
        var sender = session.State<SamplePlayer>();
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
