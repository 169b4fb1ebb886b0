using DevServer.Abstractions;
using Sample.Protocol;

namespace ServerLogic;

/// <summary>The rank board: a whole list of a requested length, or pages of a fixed-length list; both sent compressed.</summary>
public static class RankBoard
{
    private const int MAX_RANK_ENTRIES = 5000;

    /// <summary>Length of the paged rank list, and the most entries one page holds.</summary>
    public const int RANK_PAGE_TOTAL = 1000;
    public const int MAX_RANK_PAGE = 100;

    public static void OnList(IGameSession session, RankListReq request)
        => session.Send((ushort)MsgId.RankListResp, BuildRankList(Math.Clamp(request.Count, 0, MAX_RANK_ENTRIES)), compressed: true);

    public static void OnPage(IGameSession session, RankPageReq request)
        => session.Send((ushort)MsgId.RankPageResp, BuildRankPage(request.Offset, request.Count), compressed: true);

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
        var from = Math.Clamp(offset, 0, RANK_PAGE_TOTAL);
        var to = Math.Min(RANK_PAGE_TOTAL, from + Math.Clamp(count, 0, MAX_RANK_PAGE));
        var page = new RankPageResp { Season = 7, Offset = from, Total = RANK_PAGE_TOTAL };
        for (var i = from; i < to; i++)
        {
            page.Entries.Add(RankEntryAt(i));
        }
        return page;
    }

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
}
