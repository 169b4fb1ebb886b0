using Game.BaseSystem;

namespace GameLogic.Lists;

/// <summary>One bag item, with its texts made once so scrolling the bag formats nothing.</summary>
public sealed class BagItem
{
    private BagItem(int index)
    {
        Index = index;
        IsGem = index % 3 == 0;
        Name = IsGem ? "宝石" : "金币";
        Count = index * 7 % 99 + 1;
        NumText = "#" + (index + 1);
        CountText = "x" + Count;
    }

    /// <summary>The sample bag: 10,000 items, made on first use by the running host.</summary>
    public static IReadOnlyList<BagItem> All => GameState<Bag>.Value.Items ??= [.. Enumerable.Range(0, SAMPLE_COUNT).Select(i => new BagItem(i))];

    public const int SAMPLE_COUNT = 10_000;

    public int Index { get; }

    public bool IsGem { get; }

    public string Name { get; }

    public int Count { get; }

    public string NumText { get; }

    public string CountText { get; }

    /// <summary>What the long-press tip says.</summary>
    public string TipText => $"{Name} {NumText}\n数量 {Count}";

    private sealed class Bag
    {
        public BagItem[]? Items;
    }
}
