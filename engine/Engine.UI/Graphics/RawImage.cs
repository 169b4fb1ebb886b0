using Engine.Core.Graphics;
using Engine.Core.Mathematics;

namespace Engine.UI.Graphics;

/// <summary>Draws a texture directly, with a uv rectangle for scrolling or tiling effects.</summary>
public class RawImage : Graphic
{
    private Texture2D? _texture;
    private Rect _uvRect = new(0, 0, 1, 1);

    public Texture2D? Texture
    {
        get => _texture;
        set => SetDrawn(ref _texture, value);
    }

    /// <summary>Part of the texture shown, 0..1, origin at the bottom left like every rect here.</summary>
    public Rect UvRect
    {
        get => _uvRect;
        set => SetDrawn(ref _uvRect, value);
    }

    public override void SetNativeSize()
    {
        if (Texture != null)
        {
            SetSize(new System.Numerics.Vector2(Texture.Width * UvRect.Width, Texture.Height * UvRect.Height));
        }
    }

    protected internal override void Populate(DrawList list, in GraphicDrawContext ctx)
    {
        ref var cmd = ref ctx.AddQuad(list, DrawCommandKind.Quad);
        cmd.Texture = Texture;
        var uv = UvRect;
        cmd.Uv = new Rect(uv.X, 1f - uv.Y - uv.Height, uv.Width, uv.Height);
        cmd.Color = FinalColor(ctx);
    }
}
