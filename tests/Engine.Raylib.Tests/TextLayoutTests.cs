/*
 * Checks how TextLayout breaks runs of text into lines, measures them and aligns them.
 * FixedMetrics replaces a real font, so widths can be added up by hand: 10 per Latin character, 20
 * per CJK character. Layout must run first, because the lines, glyphs, size and offsets the tests
 * read are its results; the Lines helper runs it and turns each line back into a string.
 */
using Engine.Core.Graphics;
using Engine.Core.Mathematics;
using Engine.Raylib.Fonts;

namespace Engine.Raylib.Tests;

public class TextLayoutTests
{
    /// <summary>Latin 10 px, CJK 20 px per character at any size; lines 24 px.</summary>
    private sealed class FixedMetrics : IGlyphMetrics
    {
        public float Advance(int codepoint, float fontSize) => TextLayout.IsCjk(codepoint) ? 20 : 10;

        public float LineHeight(float fontSize) => 24;
    }

    /// <summary>
    /// Pass a layout to inspect its measurements afterwards; without one a new layout is used and
    /// dropped.
    /// </summary>
    private static string[] Lines(string text, float width, bool wrap = true, TextLayout? layout = null)
    {
        layout ??= new TextLayout();
        layout.Layout([new TextRun(text, Color.White)], 20, width, wrap, new FixedMetrics());
        var lines = new string[layout.LineCount];
        for (var i = 0; i < layout.LineCount; i++)
        {
            var line = layout.Lines[i];
            // A line holds only a start and a count into the glyph list shared by the whole
            // layout.
            var chars = layout.Glyphs.Slice(line.Start, line.Count).ToArray().Select(g => char.ConvertFromUtf32(g.Codepoint));
            lines[i] = string.Concat(chars);
        }
        return lines;
    }

    /// <summary>
    /// In the mixed case 中文 (40) plus English (70) exceeds 100, so the break falls before the Latin
    /// word; English混 is 90 and 排 no longer fits. In the comma case three characters fill 60
    /// exactly, but a line may not start with '，', so 三 moves down with it. A word too long for a
    /// line is cut, and empty text still gives one line.
    /// </summary>
    [Theory]
    [InlineData("hello world", 80, new[] { "hello ", "world" })]
    [InlineData("hello world", 200, new[] { "hello world" })]
    [InlineData("abcdefghij", 50, new[] { "abcde", "fghij" })]
    [InlineData("你好世界", 50, new[] { "你好", "世界" })]
    [InlineData("中文English混排", 100, new[] { "中文", "English混", "排" })]
    [InlineData("一二三，四", 60, new[] { "一二", "三，四" })]
    [InlineData("one\ntwo", 500, new[] { "one", "two" })]
    [InlineData("", 100, new[] { "" })]
    public void Lines_break_at_spaces_between_CJK_characters_and_at_newlines(string text, float width, string[] expected)
    {
        Assert.Equal(expected, Lines(text, width));
    }

    [Fact]
    public void Without_wrapping_a_long_line_stays_one_line()
    {
        Assert.Equal(["hello world again"], Lines("hello world again", 30, wrap: false));
    }

    [Fact]
    public void Wrapped_lines_start_at_zero_and_trailing_spaces_take_no_width()
    {
        var layout = new TextLayout();
        Lines("hello world", 80, layout: layout);
        // The five letters of "hello" count, the space after them does not.
        Assert.Equal(50, layout.Lines[0].Width);
        Assert.Equal(0, layout.Glyphs[layout.Lines[1].Start].X);
        // Glyph 6 is the 'w'; the space at index 5 stays on the first line.
        Assert.All(layout.Glyphs[6..].ToArray(), g => Assert.Equal(1, g.Line));
        Assert.Equal(new System.Numerics.Vector2(50, 48), layout.Size);
    }

    [Fact]
    public void Alignment_offsets_each_line_and_the_block()
    {
        var layout = new TextLayout();
        Lines("ab\nabcd", 500, layout: layout);
        Assert.Equal(40, layout.LineOffsetX(0, 60, TextAlignment.UpperRight));
        Assert.Equal(10, layout.LineOffsetX(1, 60, TextAlignment.MiddleCenter));
        Assert.Equal(0, layout.LineOffsetX(1, 60, TextAlignment.LowerLeft));
        Assert.Equal(0, layout.BlockOffsetY(100, TextAlignment.UpperCenter));
        // The block is 48 high, which leaves 52 of 100: half of it above when centred, all of it
        // when aligned to the bottom.
        Assert.Equal(26, layout.BlockOffsetY(100, TextAlignment.MiddleLeft));
        Assert.Equal(52, layout.BlockOffsetY(100, TextAlignment.LowerRight));
    }

    [Fact]
    public void Glyphs_remember_their_run_for_its_colour()
    {
        var layout = new TextLayout();
        layout.Layout([new TextRun("ab", Color.Red), new TextRun("你", Color.Green)], 20, 500, false, new FixedMetrics());
        Assert.Equal([0, 0, 1], layout.Glyphs.ToArray().Select(g => g.Run));
        // Positions carry on across runs: the second run starts at 20, where the first one ends.
        Assert.Equal([0f, 10f, 20f], layout.Glyphs.ToArray().Select(g => g.X));
    }
}
