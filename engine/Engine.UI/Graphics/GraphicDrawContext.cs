using System.Numerics;
using Engine.Core.Graphics;
using Engine.Core.Mathematics;

namespace Engine.UI.Graphics;

/// <summary>Where and how a graphic draws this frame: its rectangle on screen and the alpha of its groups.</summary>
public readonly struct GraphicDrawContext
{
    public GraphicDrawContext(Vector2 bottomLeft, Vector2 topLeft, Vector2 topRight, Vector2 bottomRight, Rect localRect, float alpha)
    {
        BottomLeft = bottomLeft;
        TopLeft = topLeft;
        TopRight = topRight;
        BottomRight = bottomRight;
        LocalRect = localRect;
        Alpha = alpha;
    }

    public Vector2 BottomLeft { get; }

    public Vector2 TopLeft { get; }

    public Vector2 TopRight { get; }

    public Vector2 BottomRight { get; }

    /// <summary>The graphic's rectangle in its own units.</summary>
    public Rect LocalRect { get; }

    /// <summary>Canvas-group alpha to multiply into the graphic's colour.</summary>
    public float Alpha { get; }

    /// <summary>Screen pixels per local unit along the rectangle's width.</summary>
    public float PixelsPerUnitX => LocalRect.Width > 0 ? Vector2.Distance(TopLeft, TopRight) / LocalRect.Width : 1f;

    /// <summary>Screen pixels per local unit along the rectangle's height.</summary>
    public float PixelsPerUnitY => LocalRect.Height > 0 ? Vector2.Distance(BottomLeft, TopLeft) / LocalRect.Height : 1f;

    /// <summary>A point given as fractions (0..1) of the rectangle, on screen.</summary>
    public Vector2 Lerp(float u, float v)
    {
        var bottom = Vector2.Lerp(BottomLeft, BottomRight, u);
        var top = Vector2.Lerp(TopLeft, TopRight, u);
        return Vector2.Lerp(bottom, top, v);
    }

    /// <summary>A quad command over the given fractions of the rectangle.</summary>
    public ref DrawCommand AddQuad(DrawList list, DrawCommandKind kind, float u0 = 0, float v0 = 0, float u1 = 1, float v1 = 1)
    {
        ref var cmd = ref list.Add(kind);
        cmd.BottomLeft = Lerp(u0, v0);
        cmd.TopLeft = Lerp(u0, v1);
        cmd.TopRight = Lerp(u1, v1);
        cmd.BottomRight = Lerp(u1, v0);
        return ref cmd;
    }
}
