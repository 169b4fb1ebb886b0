using System.Globalization;
using System.Runtime.CompilerServices;
using System.Text;
using Engine.Core.Graphics;

namespace TestSupport;

/// <summary>
/// A draw list as text, one line per command with every field, so two lists compare by value; text runs are
/// copied out, since a label rewrites its run list in place.
/// </summary>
public static class DrawListText
{
    public static string[] Of(DrawList list)
    {
        var lines = new string[list.Count];
        for (var i = 0; i < lines.Length; i++)
        {
            lines[i] = Line(list[i]);
        }
        return lines;
    }

    /// <summary>The first line where the two differ, or null when they are equal.</summary>
    public static string? FirstDifference(string[] actual, string[] expected)
    {
        for (var i = 0; i < Math.Max(actual.Length, expected.Length); i++)
        {
            var a = i < actual.Length ? actual[i] : "(none)";
            var e = i < expected.Length ? expected[i] : "(none)";
            if (a != e)
            {
                return $"command {i} of {expected.Length}: expected {e}, was {a}";
            }
        }
        return null;
    }

    private static string Line(in DrawCommand c)
    {
        var b = new StringBuilder();
        b.Append(CultureInfo.InvariantCulture, $"{c.Kind} [{c.BottomLeft} {c.TopLeft} {c.TopRight} {c.BottomRight}]");
        b.Append(CultureInfo.InvariantCulture, $" tex={Id(c.Texture)} uv={c.Uv} color={c.Color} border={c.Border}x{c.BorderScale}");
        if (c.Runs != null)
        {
            b.Append(" runs=");
            foreach (var run in c.Runs)
            {
                b.Append(CultureInfo.InvariantCulture, $"'{run.Text}'{run.Color}");
            }
        }
        b.Append(CultureInfo.InvariantCulture, $" font={c.FontSize} {c.Alignment} wrap={c.Wrap} mat={Id(c.Material)} {c.MaterialRect}");
        b.Append(CultureInfo.InvariantCulture, $" mesh={Id(c.Mesh)} {c.MeshMatrix} clip={c.Clip}");
        return b.ToString();
    }

    private static string Id(object? o) => o == null ? "-" : $"{o.GetType().Name}#{RuntimeHelpers.GetHashCode(o)}";
}
