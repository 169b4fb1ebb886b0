using System.Numerics;
using Engine.Core.Graphics;

namespace Engine.UI.Graphics;

/// <summary>
/// Draws a mesh inside the UI: mesh x and y are the rect transform's local units (origin at the pivot), z is
/// depth in the same units (away from the viewer). The mesh is shaded with its material's shader and depth
/// tested only against itself, in the canvas's painter's order.
/// </summary>
public sealed class CanvasRenderer : Graphic
{
    private Mesh? _mesh;
    private Texture2D? _texture;

    public Mesh? Mesh => _mesh;

    public Texture2D? Texture => _texture;

    public void SetMesh(Mesh? mesh) => SetDrawn(ref _mesh, mesh);

    /// <summary>The material drawn with, and the texture bound as its main texture (none: the material's own).</summary>
    public void SetMaterial(Material? material, Texture2D? texture)
    {
        Material = material;
        SetDrawn(ref _texture, texture);
    }

    protected internal override void Populate(DrawList list, in GraphicDrawContext ctx)
    {
        var rect = ctx.LocalRect;
        if (Mesh is not { IsDestroyed: false } mesh || rect.Width <= 0 || rect.Height <= 0)
        {
            return;
        }
        var ax = (ctx.BottomRight - ctx.BottomLeft) / rect.Width;
        var ay = (ctx.TopLeft - ctx.BottomLeft) / rect.Height;
        var t = ctx.BottomLeft - rect.X * ax - rect.Y * ay;
        ref var cmd = ref list.Add(DrawCommandKind.Mesh);
        cmd.Mesh = mesh;
        cmd.Texture = Texture;
        cmd.Color = FinalColor(ctx);
        cmd.MeshMatrix = new Matrix4x4(
            ax.X, ax.Y, 0, 0,
            ay.X, ay.Y, 0, 0,
            0, 0, ax.Length(), 0,
            t.X, t.Y, 0, 1);
        cmd.BottomLeft = ctx.BottomLeft;
        cmd.TopLeft = ctx.TopLeft;
        cmd.TopRight = ctx.TopRight;
        cmd.BottomRight = ctx.BottomRight;
    }
}
