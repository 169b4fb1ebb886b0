/*
 * Parses each client message by its id and queues the answer on the connection. GameConnection's
 * receive loop calls Handle once per binary frame, and replies go back through Send, which asks
 * IsCompressed how to pack the body. Rank data is computed from the entry index alone, so repeated
 * requests give the same entries. The state kept here is the player id counter; the name and id
 * that a login sets live on the connection, and chat and red dots read them from there.
 */
using Sample.Protocol;

namespace DevServer.Game;

/// <summary>Answers the sample protocol.</summary>
public static class GameProtocol
{
    private const int MAX_RANK_ENTRIES = 5000;

    /// <summary>Length of the paged rank list, and the most entries one page holds.</summary>
    public const int RANK_PAGE_TOTAL = 1000;
    public const int MAX_RANK_PAGE = 100;
    private static long _nextPlayerId = 10_000;

    /// <summary>Ids whose bodies this server sends compressed.</summary>
    public static bool IsCompressed(ushort msgId) => msgId is (ushort)MsgId.RankListResp or (ushort)MsgId.RankPageResp;

    /// <summary>
    /// A body that does not parse throws InvalidProtocolBufferException out of here; the receive
    /// loop catches it and closes the connection with InvalidPayloadData.
    /// </summary>
    public static void Handle(GameConnection connection, GameHub hub, ushort msgId, ReadOnlySpan<byte> body)
    {
        switch ((MsgId)msgId)
        {
            case MsgId.LoginReq:
                Login(connection, LoginReq.Parser.ParseFrom(body));
                break;
            case MsgId.HeartbeatReq:
                var beat = HeartbeatReq.Parser.ParseFrom(body);
                connection.Send((ushort)MsgId.HeartbeatResp, new HeartbeatResp { ClientTimeMs = beat.ClientTimeMs, ServerTimeMs = NowMs() });
                break;
            case MsgId.ChatReq:
                var chat = ChatReq.Parser.ParseFrom(body);
                hub.RecordChat($"{connection.Nickname}: {chat.Text}");
                // The sender is among the hub's connections and gets its own notice too. The
                // message is built anew for each receiver because Index counts per connection.
                foreach (var other in hub.Connections)
                {
                    other.Send((ushort)MsgId.ChatNotice, new ChatNotice
                    {
                        SenderId = connection.PlayerId,
                        SenderName = connection.Nickname,
                        Text = chat.Text,
                        TimeMs = NowMs(),
                        Index = other.NextNoticeIndex(),
                    });
                }
                break;
            case MsgId.RankListReq:
                var request = RankListReq.Parser.ParseFrom(body);
                connection.Send((ushort)MsgId.RankListResp, BuildRankList(Math.Clamp(request.Count, 0, MAX_RANK_ENTRIES)));
                break;
            case MsgId.RankPageReq:
                var page = RankPageReq.Parser.ParseFrom(body);
                connection.Send((ushort)MsgId.RankPageResp, BuildRankPage(page.Offset, page.Count));
                break;
            // The cast lets an id from a second enum share this switch, so its number must differ
            // from the other cases.
            case (MsgId)RedDotMsgId.RedDotSeenReq:
                RedDots.OnSeen(connection, RedDotSeenReq.Parser.ParseFrom(body));
                break;
            default:
                // Unknown ids are ignored, as a real server would for messages of a newer client.
                break;
        }
    }

    /// <summary>A notice with the next index of <paramref name="connection"/>.</summary>
    public static ChatNotice Notice(GameConnection connection, string text)
        => new() { SenderId = 0, SenderName = "server", Text = text, TimeMs = NowMs(), Index = connection.NextNoticeIndex() };

    public static RankListResp BuildRankList(int count)
    {
        var list = new RankListResp { Season = 7 };
        for (var i = 0; i < count; i++)
        {
            list.Entries.Add(RankEntryAt(i));
        }
        return list;
    }

    /// <summary>Entries <paramref name="offset"/> on of the paged list: an offset outside it gives an empty page, the count is capped.</summary>
    public static RankPageResp BuildRankPage(int offset, int count)
    {
        // Both inputs are clamped before they are added, so extreme values cannot overflow. Offset
        // 950 with count 100 gives from 950 and to 1000, hence 50 entries; offset 2000 becomes
        // 1000 and gives none; a negative offset starts at 0.
        var from = Math.Clamp(offset, 0, RANK_PAGE_TOTAL);
        var to = Math.Min(RANK_PAGE_TOTAL, from + Math.Clamp(count, 0, MAX_RANK_PAGE));
        var page = new RankPageResp { Season = 7, Offset = from, Total = RANK_PAGE_TOTAL };
        for (var i = from; i < to; i++)
        {
            page.Entries.Add(RankEntryAt(i));
        }
        return page;
    }

    /// <summary>
    /// Index 41 gives rank 42, player-00041, score 998483, guild-01 and badges 1, 6, 8.
    /// </summary>
    private static RankEntry RankEntryAt(int i)
    {
        var entry = new RankEntry
        {
            Rank = i + 1,
            PlayerId = 100_000 + i,
            Name = $"player-{i:D5}",
            Score = 1_000_000 - (i * 37),
            Guild = $"guild-{i % 40:D2}",
        };
        entry.Badges.Add([i % 5, i % 7, i % 11]);
        return entry;
    }

    private static void Login(GameConnection connection, LoginReq login)
    {
        // A dev server: any non-empty account logs in; there is no password store to check against.
        if (string.IsNullOrWhiteSpace(login.Account))
        {
            connection.Send((ushort)MsgId.LoginResp, new LoginResp { Code = 1, Message = "account required" });
            return;
        }
        // Each successful login takes a new id, the first being 10001, even when the account has
        // logged in before.
        connection.PlayerId = Interlocked.Increment(ref _nextPlayerId);
        // Must be set before RedDots.OnLogin, which looks up the account's seen kinds by Nickname.
        connection.Nickname = login.Account;
        connection.Send((ushort)MsgId.LoginResp, new LoginResp
        {
            Code = 0,
            Message = "ok",
            PlayerId = connection.PlayerId,
            Nickname = login.Account,
            ServerTimeMs = NowMs(),
        });
        // Runs after the reply is queued, so the client gets LoginResp ahead of its first red-dot
        // notice.
        RedDots.OnLogin(connection);
    }

    private static long NowMs() => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
}
