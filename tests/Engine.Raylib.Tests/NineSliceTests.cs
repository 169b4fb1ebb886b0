/*
 * Checks the 4 by 4 grid of positions and texture coordinates that NineSlice.Compute fills for a
 * sliced quad. Points run left to right, then row by row upwards, so indices 0 to 3 are the bottom
 * edge and 0, 4, 8, 12 the left one. Quad and Compute below build the command and supply the
 * buffers.
 */
using System.Numerics;
using Engine.Core.Graphics;
using Engine.Core.Mathematics;
using Engine.Raylib.Graphics;

namespace Engine.Raylib.Tests;

public class NineSliceTests
{
    /// <summary>
    /// Border is in the order left, bottom, right, top, in texture pixels; the texture region is
    /// the whole texture unless a test replaces it.
    /// </summary>
    private static DrawCommand Quad(Vector2 bl, Vector2 tl, Vector2 tr, Vector2 br, Vector4 border, float scale = 1f) => new()
    {
        Kind = DrawCommandKind.SlicedQuad,
        BottomLeft = bl,
        TopLeft = tl,
        TopRight = tr,
        BottomRight = br,
        Uv = new Rect(0, 0, 1, 1),
        Border = border,
        BorderScale = scale,
    };

    private static (Vector2[] Points, Vector2[] Uvs) Compute(in DrawCommand cmd, int texW = 10, int texH = 10)
    {
        var points = new Vector2[16];
        var uvs = new Vector2[16];
        NineSlice.Compute(cmd, texW, texH, points, uvs);
        return (points, uvs);
    }

    [Fact]
    public void Corners_keep_their_border_size_and_the_middle_stretches()
    {
        // border left 2, bottom 1, right 3, top 4 (texture pixels), drawn at twice the size
        var cmd = Quad(new(0, 0), new(0, 50), new(100, 50), new(100, 0), new Vector4(2, 1, 3, 4), scale: 2f);
        var (points, uvs) = Compute(cmd);

        // Left border 2 * 2 = 4, right border 100 - 3 * 2 = 94.
        Assert.Equal([0f, 4f, 94f, 100f], points.Take(4).Select(p => p.X));
        Assert.Equal([0f, 2f, 42f, 50f], new[] { 0, 4, 8, 12 }.Select(i => points[i].Y));
        // Texture coordinates ignore the border scale: 2 / 10 = 0.2 and 1 - 3 / 10 = 0.7.
        Assert.Equal([0f, 0.2f, 0.7f, 1f], uvs.Take(4).Select(u => MathF.Round(u.X, 4)));
        // The grid's bottom row samples the bottom of the texture (v = 1, as v runs from the top).
        Assert.Equal([1f, 0.9f, 0.4f, 0f], new[] { 0, 4, 8, 12 }.Select(i => MathF.Round(uvs[i].Y, 4)));
    }

    [Fact]
    public void Borders_wider_than_the_quad_shrink_in_proportion()
    {
        var cmd = Quad(new(0, 0), new(0, 10), new(10, 10), new(10, 0), new Vector4(10, 0, 30, 0));
        var (points, _) = Compute(cmd, texW: 64);
        // Borders of 10 + 30 = 40 on a width of 10 shrink by a quarter to 2.5 and 7.5, so the two
        // inner grid lines meet at 2.5 and the middle column is empty.
        Assert.Equal([0f, 2.5f, 2.5f, 10f], points.Take(4).Select(p => p.X));
    }

    [Fact]
    public void A_rotated_quad_keeps_the_grid_on_its_edges()
    {
        // 100 wide, 50 high, turned 90 degrees counter-clockwise: "right" points up, "up" points left.
        var cmd = Quad(new(0, 0), new(-50, 0), new(-50, 100), new(0, 100), new Vector4(5, 5, 5, 5));
        var (points, _) = Compute(cmd);
        // Index 1 lies one border along the quad's own bottom edge, which here runs up the screen;
        // index 4 lies one border along its left edge.
        Assert.Equal(new Vector2(0, 5), points[1]);
        Assert.Equal(new Vector2(0, 95), points[2]);
        Assert.Equal(new Vector2(-5, 0), points[4]);
        Assert.Equal(new Vector2(-50, 100), points[15]);
    }

    [Fact]
    public void A_sprite_region_maps_borders_inside_its_own_uv_rectangle()
    {
        var cmd = Quad(new(0, 0), new(0, 40), new(40, 40), new(40, 0), new Vector4(4, 4, 4, 4));
        cmd.Uv = new Rect(0.5f, 0.25f, 0.25f, 0.5f); // a 16x32 region of a 64x64 atlas
        var (_, uvs) = Compute(cmd, 64, 64);
        // Four border pixels of a 64 pixel atlas are 0.0625, added to the region's left edge 0.5
        // and taken from its right edge 0.75.
        Assert.Equal([0.5f, 0.5625f, 0.6875f, 0.75f], uvs.Take(4).Select(u => u.X));
        Assert.Equal(0.75f, uvs[0].Y);
        Assert.Equal(0.25f, uvs[12].Y);
    }
}
