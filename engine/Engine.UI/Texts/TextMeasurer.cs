using System.Numerics;
using Engine.Core.Loop;

namespace Engine.UI.Texts;

/// <summary>The measurer in use, and line breaking built on it.</summary>
public static class TextMeasurer
{
    /// <summary>The running host's measurer (its backend's fonts); the headless one until a backend sets one.</summary>
    public static ITextMeasurer Current
    {
        get => HostState<Installed>.Existing?.Measurer ?? HeadlessTextMeasurer.Instance;
        set => HostState<Installed>.Value.Measurer = value;
    }

    /// <summary>
    /// Size of <paramref name="text"/> laid out in lines at most <paramref name="maxWidth"/> wide
    /// (no limit when not positive). Breaks at spaces, or anywhere between wide characters.
    /// </summary>
    public static Vector2 Measure(ReadOnlySpan<char> text, float fontSize, float maxWidth = 0)
    {
        var m = Current;
        float widest = 0, line = 0, sinceBreak = 0, breakSpace = 0;
        var lines = 1;
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (c == '\n')
            {
                widest = MathF.Max(widest, line);
                line = 0;
                sinceBreak = 0;
                lines++;
                continue;
            }
            var advance = m.Advance(c, fontSize);
            if (maxWidth > 0 && line + advance > maxWidth && line > 0)
            {
                // Carry the word (since the last break opportunity) onto the next line when it fits there.
                var carry = sinceBreak < line && sinceBreak + advance <= maxWidth ? sinceBreak : 0;
                // The space the line breaks at takes no room at the end of the line.
                var atSpace = breakSpace > 0 && (carry > 0 || sinceBreak == 0);
                widest = MathF.Max(widest, line - carry - (atSpace ? breakSpace : 0));
                line = carry;
                lines++;
            }
            line += advance;
            if (c == ' ' || HeadlessTextMeasurer.IsWide(c))
            {
                sinceBreak = 0;
                breakSpace = c == ' ' ? advance : 0;
            }
            else
            {
                sinceBreak += advance;
            }
        }
        widest = MathF.Max(widest, line);
        return new Vector2(widest, lines * m.LineHeight(fontSize));
    }

    private sealed class Installed
    {
        public ITextMeasurer? Measurer;
    }
}
