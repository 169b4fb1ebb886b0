using System.Numerics;
using Engine.Core.Mathematics;

namespace Engine.Core.Graphics;

/// <summary>
/// One drawing instruction in screen pixels (origin bottom left, y up). Corners run bottom left,
/// top left, top right, bottom right, so rotated and scaled UI draws as it is laid out.
/// </summary>
public struct DrawCommand
{
    public DrawCommandKind Kind;
    public Vector2 BottomLeft;
    public Vector2 TopLeft;
    public Vector2 TopRight;
    public Vector2 BottomRight;

    /// <summary>Null draws a plain coloured quad.</summary>
    public Texture2D? Texture;

    /// <summary>Texture region in 0..1, v measured from the top of the texture.</summary>
    public Rect Uv;

    /// <summary>Tint (multiplied with the texture), alpha already including canvas-group alpha.</summary>
    public Color Color;

    /// <summary>Nine-slice border in texture pixels (left, bottom, right, top); scaled by <see cref="BorderScale"/> on screen.</summary>
    public Vector4 Border;

    public float BorderScale;

    /// <summary>Text runs for <see cref="DrawCommandKind.Text"/>.</summary>
    public IReadOnlyList<TextRun>? Runs;

    /// <summary>Font size in screen pixels.</summary>
    public float FontSize;

    public TextAlignment Alignment;

    public bool Wrap;

    /// <summary>Shader and properties of the graphic that made the command; null is the default UI material.</summary>
    public Material? Material;

    /// <summary>
    /// For commands with a material: the graphic's rectangle origin on screen (x, y, bottom left) and screen pixels
    /// per local unit (z, w), so shaders can measure in the graphic's own units.
    /// </summary>
    public Vector4 MaterialRect;

    /// <summary>The mesh of a <see cref="DrawCommandKind.Mesh"/> command.</summary>
    public Mesh? Mesh;

    /// <summary>Mesh space to screen pixels (row vectors; z is depth in pixels, larger further from the viewer).</summary>
    public Matrix4x4 MeshMatrix;

    /// <summary>Clip rectangle for <see cref="DrawCommandKind.PushClip"/>, screen pixels.</summary>
    public Rect Clip;

    /// <summary>Axis-aligned bounds of the four corners.</summary>
    public readonly Rect Bounds
    {
        get
        {
            var min = Vector2.Min(Vector2.Min(BottomLeft, TopLeft), Vector2.Min(TopRight, BottomRight));
            var max = Vector2.Max(Vector2.Max(BottomLeft, TopLeft), Vector2.Max(TopRight, BottomRight));
            return Rect.MinMax(min.X, min.Y, max.X, max.Y);
        }
    }
}
