/*
 * Pins VersionManager's comparisons of bundle versions and of resource versions. The sign of the
 * result gives the order, and its size is the difference between the first parts that differ. Zero
 * means equal or not comparable, so a caller cannot take it as proof that two versions match.
 */
using Game;

namespace GameScript.Base.Tests.Version;

public class VersionComparisonTests
{
    /// <summary>
    /// Parts are compared from the left and the first difference decides: "2.x.0" against "1.0.0"
    /// gives 1 before the x matters, while "x.1.1" fails on its first part and gives 0.
    /// </summary>
    public static TheoryData<string?, string?, int> BundleVersions => new()
    {
        { "1.2.10", "1.2.9", 1 },
        { "1.10.0", "1.9.9", 1 },
        { "1.0.5", "1.0.6", -1 },
        { "2.0.0", "1.9.9", 1 },
        { "1.2", "1.3", 0 },          // two parts only
        { "1.2.x", "1.2.3", 0 },      // last part unparsable: the equal parts before decide
        { "2.x.0", "1.0.0", 1 },      // first parts already differ
        { "x.1.1", "1.1.1", 0 },
        { "1.2.3.4", "1.2.3", 0 },
        { "1..3", "1.2.3", 0 },       // empty part kept, and unparsable
        { " 1.+2.3 ", "1.2.3", 0 },   // white space and a sign are allowed
        { "", "1.0.0", 0 },
        { null, "1.0.0", 0 },
        { "", "", 0 },
        { "2147483647.0.0", "-5.0.0", int.MaxValue }, // clamped, not wrapped to a negative
    };

    [Theory]
    [MemberData(nameof(BundleVersions))]
    public void Bundle_versions_compare_part_by_part(string? a, string? b, int expected)
    {
        Assert.Equal(expected, VersionManager.CompareBundleVersion(a, b));
    }

    /// <summary>
    /// Differences are plain numbers, not time spans: 1130 less 0930 is 200. Leading zeros do not
    /// count. A text with three parts gives 0 even where the days differ.
    /// </summary>
    public static TheoryData<string?, string?, int> ResVersions => new()
    {
        { "2024-05-02-1130", "2024-05-02-0930", 200 },
        { "2024-01-01-0000", "2023-12-31-2359", 1 },
        { "2024-1-1-0", "2024-01-01-0000", 0 },
        { "2024-06-01-0000", "2024-05-31-2359", 1 },
        { "2024-05-01-0000", "2024-05-03-0000", -2 },
        { "2024-05-01", "2024-05-02-0000", 0 },
        { "2024-05-xx-0000", "2024-05-02-0000", 0 },
        { "abcd-05-01-0000", "2024-05-02-0000", 0 },
        { "", "2024-05-02-0000", 0 },
    };

    [Theory]
    [MemberData(nameof(ResVersions))]
    public void Resource_versions_compare_part_by_part(string? a, string? b, int expected)
    {
        Assert.Equal(expected, VersionManager.CompareResVersion(a, b));
    }
}
