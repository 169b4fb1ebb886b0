using System.Numerics;
using Engine.Core.Graphics;

namespace Engine.Raylib.Graphics;

/// <summary>
/// Geometry of a nine-sliced quad: a 4x4 grid of screen points and texture coordinates. Corners keep
/// their border size on screen; when the quad is smaller than its borders they shrink proportionally.
/// Works for rotated quads because the grid is interpolated between the four corners.
/// </summary>
public static class NineSlice
{
    public const int GRID = 4;

    /// <param name="cmd">Corners, Uv (v from the top), Border (left, bottom, right, top) in texture pixels and BorderScale.</param>
    /// <param name="textureWidth">Pixel width of the whole texture the Uv refers to.</param>
    /// <param name="textureHeight">Pixel height of the whole texture the Uv refers to.</param>
    /// <param name="points">16 screen points, row-major from the bottom row (y up), left to right.</param>
    /// <param name="uvs">16 texture coordinates matching <paramref name="points"/>.</param>
    public static void Compute(in DrawCommand cmd, int textureWidth, int textureHeight, Span<Vector2> points, Span<Vector2> uvs)
    {
        var right = cmd.BottomRight - cmd.BottomLeft;
        var up = cmd.TopLeft - cmd.BottomLeft;
        var width = right.Length();
        var height = up.Length();
        var b = cmd.Border;
        var scale = cmd.BorderScale <= 0 ? 1f : cmd.BorderScale;
        var (left, bottom, rightB, top) = (b.X * scale, b.Y * scale, b.Z * scale, b.W * scale);
        var fitX = left + rightB > width && left + rightB > 0 ? width / (left + rightB) : 1f;
        var fitY = bottom + top > height && bottom + top > 0 ? height / (bottom + top) : 1f;
        Span<float> fx = [0, width > 0 ? left * fitX / width : 0, width > 0 ? 1 - rightB * fitX / width : 1, 1];
        Span<float> fy = [0, height > 0 ? bottom * fitY / height : 0, height > 0 ? 1 - top * fitY / height : 1, 1];

        var uv = cmd.Uv;
        Span<float> u = [uv.X, uv.X + b.X / textureWidth, uv.XMax - b.Z / textureWidth, uv.XMax];
        // v runs from the top of the texture, the grid from the bottom of the quad.
        Span<float> v = [uv.YMax, uv.YMax - b.Y / textureHeight, uv.Y + b.W / textureHeight, uv.Y];

        var topRightDelta = cmd.TopRight - cmd.TopLeft;
        for (var row = 0; row < GRID; row++)
        {
            for (var col = 0; col < GRID; col++)
            {
                // Bilinear between the four corners keeps skewed or rotated quads exact.
                var bottomEdge = cmd.BottomLeft + right * fx[col];
                var topEdge = cmd.TopLeft + topRightDelta * fx[col];
                points[row * GRID + col] = Vector2.Lerp(bottomEdge, topEdge, fy[row]);
                uvs[row * GRID + col] = new Vector2(u[col], v[row]);
            }
        }
    }
}
