using System.Numerics;
using Engine.Core.Graphics;

namespace Engine.Raylib.Fonts;

/// <summary>
/// Breaks text runs into lines inside a width (at spaces, and between CJK characters, which need no
/// spaces) and places each glyph. Buffers are kept between calls so laying out every frame allocates nothing.
/// </summary>
public sealed class TextLayout
{
    private PlacedGlyph[] _glyphs = new PlacedGlyph[256];
    private Line[] _lines = new Line[16];

    /// <summary>A glyph: x from the line's left edge, its line, and the run it came from (for its colour).</summary>
    public struct PlacedGlyph
    {
        public int Codepoint;
        public float X;
        public float Advance;
        public int Line;
        public int Run;
    }

    public struct Line
    {
        public int Start;
        public int Count;
        public float Width;
    }

    public int GlyphCount { get; private set; }

    public int LineCount { get; private set; }

    public float LineHeight { get; private set; }

    public ReadOnlySpan<PlacedGlyph> Glyphs => _glyphs.AsSpan(0, GlyphCount);

    public ReadOnlySpan<Line> Lines => _lines.AsSpan(0, LineCount);

    /// <summary>Width of the widest line and height of all lines.</summary>
    public Vector2 Size
    {
        get
        {
            var width = 0f;
            for (var i = 0; i < LineCount; i++)
            {
                width = MathF.Max(width, _lines[i].Width);
            }
            return new Vector2(width, LineCount * LineHeight);
        }
    }

    public void Layout(IReadOnlyList<TextRun> runs, float fontSize, float maxWidth, bool wrap, IGlyphMetrics metrics)
    {
        GlyphCount = 0;
        LineCount = 0;
        LineHeight = metrics.LineHeight(fontSize);
        var lineStart = 0;
        var x = 0f;
        // Break opportunities (index of the glyph a new line would start with): the latest and the one before it.
        var breakAt = -1;
        var previousBreakAt = -1;
        for (var r = 0; r < runs.Count; r++)
        {
            foreach (var rune in runs[r].Text.EnumerateRunes())
            {
                var cp = rune.Value;
                if (cp == '\n')
                {
                    EndLine(lineStart, GlyphCount);
                    lineStart = GlyphCount;
                    x = 0;
                    breakAt = previousBreakAt = -1;
                    continue;
                }
                if (cp == '\r' || cp < 32 && cp != '\t')
                {
                    continue;
                }
                if (cp == '\t')
                {
                    cp = ' ';
                }
                var advance = metrics.Advance(cp, fontSize);
                if (wrap && x + advance > maxWidth && GlyphCount > lineStart && cp != ' ')
                {
                    int next;
                    if (IsClosingPunctuation(cp))
                    {
                        // Closing punctuation stays with the character before it.
                        next = breakAt == GlyphCount ? previousBreakAt : breakAt;
                    }
                    else
                    {
                        next = IsCjk(cp) ? GlyphCount : breakAt;
                    }
                    if (next <= lineStart)
                    {
                        next = GlyphCount;
                    }
                    EndLine(lineStart, next);
                    lineStart = next;
                    x = ShiftToLineStart(lineStart);
                    breakAt = previousBreakAt = -1;
                }
                if (IsCjk(cp) && !IsClosingPunctuation(cp))
                {
                    Opportunity(ref breakAt, ref previousBreakAt, GlyphCount);
                }
                Add(cp, x, advance, r);
                x += advance;
                if (cp == ' ' || IsCjk(cp))
                {
                    Opportunity(ref breakAt, ref previousBreakAt, GlyphCount);
                }
            }
        }
        EndLine(lineStart, GlyphCount);
    }

    /// <summary>Offset of the text block inside a rectangle of the given size, per line (x) and for the block (y from the top).</summary>
    public float LineOffsetX(int line, float rectWidth, TextAlignment alignment) =>
        (rectWidth - _lines[line].Width) * HorizontalFactor(alignment);

    public float BlockOffsetY(float rectHeight, TextAlignment alignment) =>
        (rectHeight - LineCount * LineHeight) * VerticalFactor(alignment);

    private static float HorizontalFactor(TextAlignment a) => a switch
    {
        TextAlignment.UpperCenter or TextAlignment.MiddleCenter or TextAlignment.LowerCenter => 0.5f,
        TextAlignment.UpperRight or TextAlignment.MiddleRight or TextAlignment.LowerRight => 1f,
        _ => 0f,
    };

    private static float VerticalFactor(TextAlignment a) => a switch
    {
        TextAlignment.MiddleLeft or TextAlignment.MiddleCenter or TextAlignment.MiddleRight => 0.5f,
        TextAlignment.LowerLeft or TextAlignment.LowerCenter or TextAlignment.LowerRight => 1f,
        _ => 0f,
    };

    internal static bool IsCjk(int cp) => cp >= 0x2E80 && cp <= 0x9FFF || cp >= 0xF900 && cp <= 0xFAFF || cp >= 0xFF00 && cp <= 0xFFEF || cp >= 0x20000;

    private static void Opportunity(ref int latest, ref int previous, int index)
    {
        if (index != latest)
        {
            previous = latest;
            latest = index;
        }
    }

    private static bool IsClosingPunctuation(int cp) => cp is '，' or '。' or '、' or '！' or '？' or '：' or '；' or '”' or '’' or '）' or '》' or '】' or '…';

    private void Add(int cp, float x, float advance, int run)
    {
        if (GlyphCount == _glyphs.Length)
        {
            Array.Resize(ref _glyphs, _glyphs.Length * 2);
        }
        _glyphs[GlyphCount++] = new PlacedGlyph { Codepoint = cp, X = x, Advance = advance, Line = LineCount, Run = run };
    }

    /// <summary>Moves glyphs from <paramref name="start"/> on to the next line; returns where the pen stands after them.</summary>
    private float ShiftToLineStart(int start)
    {
        if (start >= GlyphCount)
        {
            return 0;
        }
        var shift = _glyphs[start].X;
        var x = 0f;
        for (var i = start; i < GlyphCount; i++)
        {
            _glyphs[i].X -= shift;
            _glyphs[i].Line = LineCount;
            x = _glyphs[i].X + _glyphs[i].Advance;
        }
        return x;
    }

    private void EndLine(int start, int end)
    {
        if (LineCount == _lines.Length)
        {
            Array.Resize(ref _lines, _lines.Length * 2);
        }
        // Trailing spaces take no room, so centred and right-aligned lines line up.
        var width = 0f;
        for (var i = end - 1; i >= start; i--)
        {
            if (_glyphs[i].Codepoint != ' ')
            {
                width = _glyphs[i].X + _glyphs[i].Advance;
                break;
            }
        }
        _lines[LineCount++] = new Line { Start = start, Count = end - start, Width = width };
    }
}
