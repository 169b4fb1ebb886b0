using Sample.Protocol;

namespace GameLogic.Lists;

/// <summary>One rank entry as the rank list shows it, texts made when the page arrives.</summary>
public sealed class RankRow
{
    public RankRow(RankEntry entry)
    {
        Rank = entry.Rank;
        RankText = entry.Rank.ToString(System.Globalization.CultureInfo.InvariantCulture);
        Name = entry.Name;
        ScoreText = entry.Score.ToString("N0", System.Globalization.CultureInfo.InvariantCulture);
        Guild = entry.Guild;
    }

    public int Rank { get; }

    /// <summary>The first three rows are taller.</summary>
    public bool IsTop => Rank <= 3;

    public string RankText { get; }

    public string Name { get; }

    public string ScoreText { get; }

    public string Guild { get; }
}
