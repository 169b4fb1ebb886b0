namespace GameLogic.Lists;

/// <summary>One good of the sample shop, in one of its three categories.</summary>
public sealed record ShopGood(int Index, string Name, string PriceText)
{
    public static readonly string[] CATEGORIES = ["武器", "防具", "道具"];

    private static readonly string[][] _names =
    [
        ["长剑", "战斧", "短弓", "法杖", "匕首"],
        ["皮甲", "铁盔", "圆盾", "战靴", "护腕"],
        ["药水", "卷轴", "宝箱", "钥匙", "火把"],
    ];

    /// <summary>The goods of category <paramref name="category"/>: around thirty, a different number per category.</summary>
    public static IReadOnlyList<ShopGood> Category(int category)
    {
        var names = _names[category];
        var count = 28 + category * 2;
        return [.. Enumerable.Range(0, count).Select(i => new ShopGood(i, $"{names[i % names.Length]} {i / names.Length + 1}级", $"{(i + 1) * 10 * (category + 1)} 金币"))];
    }
}
