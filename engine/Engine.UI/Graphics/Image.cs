/*
 * Turns a sprite, or a plain colour, into quad commands for the canvas's draw list. Populate takes
 * the active sprite and follows one of three paths: a single nine-slice command, eight quads when
 * the slice leaves its centre out, or one ordinary quad. The ordinary quad is narrowed by
 * FitAspect and then by Cut, both working in fractions of the rectangle that
 * GraphicDrawContext.AddQuad turns into screen corners. Populate only reads the settings; their
 * setters store through SetDrawn, which gets the canvas drawn again.
 */
using System.Numerics;
using Engine.Core.Graphics;
using Engine.Core.Mathematics;

namespace Engine.UI.Graphics;

/// <summary>Draws a sprite (or a plain colour without one): simple, nine-sliced or filled.</summary>
public class Image : Graphic
{
    private Sprite? _sprite;
    private Sprite? _overrideSprite;
    private ImageType _imageType = ImageType.Simple;
    private FillMethod _fillMethod = FillMethod.Horizontal;
    private int _fillOrigin;
    private bool _fillCenter = true;
    private float _pixelsPerUnitMultiplier = 1f;
    private bool _preserveAspect;

    /// <summary>
    /// Kept within 0..1 by the setter; Cut multiplies by it without checking again.
    /// </summary>
    private float _fillAmount = 1f;

    public Sprite? Sprite
    {
        get => _sprite;
        set => SetDrawn(ref _sprite, value);
    }

    /// <summary>Shown instead of <see cref="Sprite"/> while set (a placeholder, a pressed state).</summary>
    public Sprite? OverrideSprite
    {
        get => _overrideSprite;
        set => SetDrawn(ref _overrideSprite, value);
    }

    /// <summary>
    /// The override hides Sprite without replacing it, so clearing the override brings Sprite back.
    /// Null when neither is set, which draws a plain colour.
    /// </summary>
    public Sprite? ActiveSprite => OverrideSprite ?? Sprite;

    public ImageType ImageType
    {
        get => _imageType;
        set => SetDrawn(ref _imageType, value);
    }

    public FillMethod FillMethod
    {
        get => _fillMethod;
        set => SetDrawn(ref _fillMethod, value);
    }

    /// <summary>0 fills from the left (or bottom), 1 from the right (or top).</summary>
    public int FillOrigin
    {
        get => _fillOrigin;
        set => SetDrawn(ref _fillOrigin, value);
    }

    public float FillAmount
    {
        get => _fillAmount;
        set => SetDrawn(ref _fillAmount, Mathf.Clamp01(value));
    }

    /// <summary>For sliced images: false leaves the centre out (frames).</summary>
    public bool FillCenter
    {
        get => _fillCenter;
        set => SetDrawn(ref _fillCenter, value);
    }

    /// <summary>Scales a sliced sprite's border on screen.</summary>
    public float PixelsPerUnitMultiplier
    {
        get => _pixelsPerUnitMultiplier;
        set => SetDrawn(ref _pixelsPerUnitMultiplier, value);
    }

    /// <summary>
    /// Has no effect on a sliced sprite, since Populate returns from that path before the aspect is
    /// fitted.
    /// </summary>
    public bool PreserveAspect
    {
        get => _preserveAspect;
        set => SetDrawn(ref _preserveAspect, value);
    }

    public Texture2D? MainTexture => ActiveSprite?.Texture;

    public override void SetNativeSize()
    {
        var sprite = ActiveSprite;
        if (sprite != null)
        {
            SetSize(sprite.Rect.Size);
        }
    }

    protected internal override void Populate(DrawList list, in GraphicDrawContext ctx)
    {
        var sprite = ActiveSprite;
        var color = FinalColor(ctx);
        var uv = sprite?.Uv ?? new Rect(0, 0, 1, 1);
        // A Sliced image whose sprite is missing or not sliced falls through and is drawn as one
        // ordinary quad.
        if (ImageType == ImageType.Sliced && sprite != null && sprite.IsSliced)
        {
            if (!FillCenter)
            {
                // The renderer has no hollow nine-slice; a frame without centre is drawn as eight quads.
                AddFrame(list, ctx, sprite, color);
                return;
            }
            ref var sliced = ref ctx.AddQuad(list, DrawCommandKind.SlicedQuad);
            Fill(ref sliced, sprite, uv, color);
            sliced.Border = sprite.Border;
            // One scale serves both axes, so the border is equally thick across and down on a
            // stretched rectangle. A larger multiplier thins it: 2 pixels per unit with a
            // multiplier of 4 gives 0.5.
            sliced.BorderScale = MathF.Min(ctx.PixelsPerUnitX, ctx.PixelsPerUnitY) / NonZero(PixelsPerUnitMultiplier);
            return;
        }
        float u0 = 0, v0 = 0, u1 = 1, v1 = 1;
        // Both heights are divisors in the aspect ratios, so a zero height skips the fit and keeps
        // the full rectangle.
        if (PreserveAspect && sprite != null && sprite.Rect.Height > 0 && ctx.LocalRect.Height > 0)
        {
            FitAspect(sprite.Rect.Width / sprite.Rect.Height, ctx.LocalRect, ref u0, ref v0, ref u1, ref v1);
        }
        if (ImageType == ImageType.Filled)
        {
            if (_fillAmount <= 0)
            {
                return;
            }
            // Runs after the aspect fit, so the amount is a share of the fitted picture, not of
            // the whole rectangle.
            Cut(ref u0, ref v0, ref u1, ref v1, ref uv);
        }
        ref var cmd = ref ctx.AddQuad(list, DrawCommandKind.Quad, u0, v0, u1, v1);
        Fill(ref cmd, sprite, uv, color);
    }

    /// <summary>
    /// Shrinks the quad and its uv by the same share, so the sprite is uncovered rather than
    /// squeezed. With amount 0.25, a full-width quad filled from the right gets u0 = 0.75, and its
    /// uv starts three quarters of the way across. An origin other than 0 counts as the far end.
    /// </summary>
    private void Cut(ref float u0, ref float v0, ref float u1, ref float v1, ref Rect uv)
    {
        var amount = _fillAmount;
        if (FillMethod == FillMethod.Horizontal)
        {
            var w = (u1 - u0) * amount;
            if (FillOrigin == 0)
            {
                u1 = u0 + w;
                uv = new Rect(uv.X, uv.Y, uv.Width * amount, uv.Height);
            }
            else
            {
                u0 = u1 - w;
                uv = new Rect(uv.X + uv.Width * (1 - amount), uv.Y, uv.Width * amount, uv.Height);
            }
        }
        else
        {
            var h = (v1 - v0) * amount;
            // Uv v runs from the top of the texture, screen v from the bottom.
            if (FillOrigin == 0)
            {
                v1 = v0 + h;
                uv = new Rect(uv.X, uv.Y + uv.Height * (1 - amount), uv.Width, uv.Height * amount);
            }
            else
            {
                v0 = v1 - h;
                uv = new Rect(uv.X, uv.Y, uv.Width, uv.Height * amount);
            }
        }
    }

    /// <summary>
    /// Narrows one axis and centres the result, leaving the other axis as passed in. A square
    /// sprite (aspect 1) in a 200 by 100 rectangle has rectAspect 2, so w = 0.5 and the quad spans
    /// u 0.25 to 0.75.
    /// </summary>
    private static void FitAspect(float aspect, Rect rect, ref float u0, ref float v0, ref float u1, ref float v1)
    {
        var rectAspect = rect.Width / rect.Height;
        if (rectAspect > aspect)
        {
            var w = aspect / rectAspect;
            u0 = (1 - w) * 0.5f;
            u1 = u0 + w;
        }
        else
        {
            var h = rectAspect / aspect;
            v0 = (1 - h) * 0.5f;
            v1 = v0 + h;
        }
    }

    private void AddFrame(DrawList list, in GraphicDrawContext ctx, Sprite sprite, Color color)
    {
        // Must match the BorderScale formula in Populate, or the border would change thickness
        // when FillCenter is switched.
        var scale = MathF.Min(ctx.PixelsPerUnitX, ctx.PixelsPerUnitY) / NonZero(PixelsPerUnitMultiplier);
        var size = new Vector2(Vector2.Distance(ctx.BottomLeft, ctx.BottomRight), Vector2.Distance(ctx.BottomLeft, ctx.TopLeft));
        var b = sprite.Border * scale;
        // Grid lines as fractions of the on-screen size; the border holds left, bottom, right,
        // top. A left border of 10 at scale 2 on a 200 pixel width puts the second line at 0.1.
        Span<float> xs = [0, Frac(b.X, size.X), 1 - Frac(b.Z, size.X), 1];
        Span<float> ys = [0, Frac(b.Y, size.Y), 1 - Frac(b.W, size.Y), 1];
        var uv = sprite.Uv;
        var tex = sprite.Rect.Size;
        // Texture cuts use the unscaled border over the sprite's own size, so the scale changes
        // the border on screen but not which texels it shows.
        Span<float> us = [0, sprite.Border.X / tex.X, 1 - sprite.Border.Z / tex.X, 1];
        Span<float> vs = [0, sprite.Border.Y / tex.Y, 1 - sprite.Border.W / tex.Y, 1];
        for (var yi = 0; yi < 3; yi++)
        {
            for (var xi = 0; xi < 3; xi++)
            {
                if (xi == 1 && yi == 1)
                {
                    continue;
                }
                ref var cmd = ref ctx.AddQuad(list, DrawCommandKind.Quad, xs[xi], ys[yi], xs[xi + 1], ys[yi + 1]);
                cmd.Texture = sprite.Texture;
                cmd.Color = color;
                // Texture v is measured from the top, the frame's rows from the bottom.
                cmd.Uv = new Rect(uv.X + uv.Width * us[xi], uv.Y + uv.Height * (1 - vs[yi + 1]), uv.Width * (us[xi + 1] - us[xi]), uv.Height * (vs[yi + 1] - vs[yi]));
            }
        }
    }

    /// <summary>
    /// The clamp keeps a border wider than the rectangle from reaching past its opposite edge; a
    /// rectangle without size gives 0.
    /// </summary>
    private static float Frac(float part, float whole) => whole > 0 ? Mathf.Clamp01(part / whole) : 0;

    /// <summary>
    /// Zero and negative multipliers count as 1, so the border scale is never divided by zero or
    /// turned negative.
    /// </summary>
    private static float NonZero(float v) => v <= 0 ? 1 : v;

    private static void Fill(ref DrawCommand cmd, Sprite? sprite, Rect uv, Color color)
    {
        cmd.Texture = sprite?.Texture;
        cmd.Uv = uv;
        cmd.Color = color;
    }
}
