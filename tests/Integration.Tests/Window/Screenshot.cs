using System.Numerics;
using Engine.Core.Graphics;
using Engine.Core.Mathematics;

namespace Integration.Tests.Window;

/// <summary>A saved frame, read with y up from the bottom left like the draw lists.</summary>
internal sealed class Screenshot(Texture2D image)
{
    /// <summary>A PNG the screenshot host wrote beside the tests.</summary>
    public static Screenshot Read(string name) => new(Texture2D.Decode(File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, name)), name));

    public Texture2D Image => image;

    public Color Pixel(int x, int y) => image.GetPixel(x, image.Height - 1 - y);

    /// <summary>Mean colour of the square of half-size <paramref name="reach"/> around <paramref name="at"/>.</summary>
    public Color Average(Vector2 at, int reach)
    {
        float r = 0, g = 0, b = 0;
        var n = 0;
        for (var y = (int)at.Y - reach; y <= (int)at.Y + reach; y++)
        {
            for (var x = (int)at.X - reach; x <= (int)at.X + reach; x++)
            {
                var c = Pixel(x, y);
                (r, g, b) = (r + c.R, g + c.G, b + c.B);
                n++;
            }
        }
        return new Color(r / n, g / n, b / n);
    }

    /// <summary>Share of the pixels within <paramref name="radius"/> of <paramref name="centre"/> that differ from the background.</summary>
    public float CoverageOfDisc(Vector2 centre, float radius, Color background)
    {
        int covered = 0, all = 0;
        for (var y = (int)(centre.Y - radius); y <= (int)(centre.Y + radius); y++)
        {
            for (var x = (int)(centre.X - radius); x <= (int)(centre.X + radius); x++)
            {
                if (Vector2.Distance(new Vector2(x, y), centre) > radius)
                {
                    continue;
                }
                all++;
                covered += Differs(Pixel(x, y), background) ? 1 : 0;
            }
        }
        return (float)covered / all;
    }

    /// <summary>Runs of pixels that differ from the background along row <paramref name="y"/> between two columns.</summary>
    public List<(int Start, int Length)> RunsAlongRow(int y, int from, int to, Color background)
    {
        var runs = new List<(int Start, int Length)>();
        var start = -1;
        for (var x = from; x <= to; x++)
        {
            var on = x < to && Differs(Pixel(x, y), background);
            if (on && start < 0)
            {
                start = x;
            }
            else if (!on && start >= 0)
            {
                runs.Add((start, x - start));
                start = -1;
            }
        }
        return runs;
    }

    private static bool Differs(Color a, Color b) => MathF.Abs(a.R - b.R) + MathF.Abs(a.G - b.G) + MathF.Abs(a.B - b.B) > 0.08f;
}
