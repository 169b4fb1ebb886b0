using System.Numerics;
using Engine.Core.Graphics;
using Engine.Core.Mathematics;
using Engine.Raylib.Graphics;

namespace Engine.Raylib.Tests;

/// <summary>
/// What a correct renderer must show at a pixel, worked out from the draw list on the CPU: the topmost
/// opaque axis-aligned quad inside the active clips, or the clear colour. Text and translucent or rotated
/// quads make the answer unknown (null), and such pixels are not judged.
/// </summary>
internal sealed class DrawListModel(DrawCommand[] commands, Color clear)
{
    public IReadOnlyList<DrawCommand> Commands => commands;

    /// <summary>Expected colour at the centre of pixel (x, y) (y up), optionally ignoring text and clips.</summary>
    public Color? Expected(int x, int y, bool ignoreText = false, bool ignoreClips = false, int upTo = int.MaxValue)
    {
        var p = new Vector2(x + 0.5f, y + 0.5f);
        Color? colour = clear;
        var clips = new Stack<Rect>();
        for (var i = 0; i < commands.Length && i < upTo; i++)
        {
            ref readonly var cmd = ref commands[i];
            switch (cmd.Kind)
            {
                case DrawCommandKind.PushClip:
                    clips.Push(clips.Count > 0 ? clips.Peek().Intersect(cmd.Clip) : cmd.Clip);
                    continue;
                case DrawCommandKind.PopClip:
                    clips.TryPop(out _);
                    continue;
            }
            if (!ignoreClips && clips.Count > 0 && !clips.Peek().Contains(p))
            {
                continue;
            }
            if (!cmd.Bounds.Contains(p))
            {
                continue;
            }
            if (cmd.Kind == DrawCommandKind.Text)
            {
                if (!ignoreText)
                {
                    colour = null;
                }
                continue;
            }
            colour = Sample(cmd, p, colour);
        }
        return colour;
    }

    private static Color? Sample(in DrawCommand cmd, Vector2 p, Color? below)
    {
        if (!IsAxisAligned(cmd))
        {
            return null;
        }
        var texel = Color.White;
        if (cmd.Texture is { } tex)
        {
            // The area and texture region that map linearly onto each other: the whole quad, or a sliced quad's centre cell.
            var (area, uv) = (cmd.Bounds, cmd.Uv);
            if (cmd.Kind == DrawCommandKind.SlicedQuad)
            {
                Span<Vector2> points = stackalloc Vector2[16];
                Span<Vector2> uvs = stackalloc Vector2[16];
                NineSlice.Compute(cmd, tex.Width, tex.Height, points, uvs);
                area = Rect.MinMax(points[5].X, points[5].Y, points[10].X, points[10].Y);
                uv = Rect.MinMax(uvs[5].X, uvs[10].Y, uvs[10].X, uvs[5].Y);
                if (!area.Contains(p))
                {
                    return null;
                }
            }
            var u = uv.X + (p.X - area.X) / area.Width * uv.Width;
            var v = uv.Y + (area.YMax - p.Y) / area.Height * uv.Height;
            texel = tex.GetPixel(Math.Clamp((int)(u * tex.Width), 0, tex.Width - 1), Math.Clamp((int)(v * tex.Height), 0, tex.Height - 1));
        }
        var c = texel * cmd.Color;
        if (c.A < 0.01f)
        {
            return below;
        }
        return c.A > 0.99f ? c with { A = 1 } : null;
    }

    private static bool IsAxisAligned(in DrawCommand cmd) =>
        cmd.BottomLeft.X == cmd.TopLeft.X && cmd.BottomRight.X == cmd.TopRight.X &&
        cmd.BottomLeft.Y == cmd.BottomRight.Y && cmd.TopLeft.Y == cmd.TopRight.Y;

    /// <summary>The expected colour when it is the same at the pixel and two pixels around it (so filtering at edges cannot matter).</summary>
    public Color? StableExpected(int x, int y, bool ignoreText = false, bool ignoreClips = false, int upTo = int.MaxValue)
    {
        var centre = Expected(x, y, ignoreText, ignoreClips, upTo);
        if (centre == null)
        {
            return null;
        }
        foreach (var (dx, dy) in new[] { (-2, 0), (2, 0), (0, -2), (0, 2) })
        {
            if (Expected(x + dx, y + dy, ignoreText, ignoreClips, upTo) is not { } n || Distance(n, centre.Value) > 0.05f)
            {
                return null;
            }
        }
        return centre;
    }

    public static float Distance(Color a, Color b) => MathF.Max(MathF.Max(MathF.Abs(a.R - b.R), MathF.Abs(a.G - b.G)), MathF.Abs(a.B - b.B));
}
