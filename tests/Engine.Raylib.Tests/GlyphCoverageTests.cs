/*
 * Checks the bookkeeping of GlyphCoverage: Require answers whether a code point is already covered
 * and queues it if not, and Commit merges the queue into the covered set.
 */
using Engine.Raylib.Fonts;

namespace Engine.Raylib.Tests;

public class GlyphCoverageTests
{
    [Fact]
    public void Only_new_code_points_ask_for_a_rebuild_and_the_rebuild_takes_the_union()
    {
        var coverage = new GlyphCoverage("ab".Select(c => (int)c));
        Assert.Equal([(int)'a', 'b'], coverage.Commit());

        Assert.True(coverage.Require('a'));
        Assert.True(coverage.Require('\n')); // control characters never need a glyph
        Assert.False(coverage.HasPending);

        Assert.False(coverage.Require('中'));
        // Asking again still gives false, because a queued code point is not covered until the
        // next Commit.
        Assert.False(coverage.Require('中'));
        Assert.False(coverage.Require('c'));
        Assert.True(coverage.HasPending);

        var union = coverage.Commit();
        // The union is in code point order, so 'c' comes before '中' although it was required
        // later.
        Assert.Equal(['a', 'b', 'c', (int)'中'], union);
        Assert.False(coverage.HasPending);
        Assert.True(coverage.Contains('中'));
        Assert.Equal(2, coverage.Generation);
    }

    [Fact]
    public void Basic_set_covers_ascii_and_chinese_punctuation()
    {
        var basic = GlyphCoverage.Basic().ToHashSet();
        Assert.Contains('A', basic);
        Assert.Contains('~', basic);
        Assert.Contains('，', basic);
        Assert.Contains('。', basic);
        Assert.DoesNotContain('\n', basic);
    }
}
