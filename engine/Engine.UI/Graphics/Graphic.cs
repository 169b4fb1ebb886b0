using System.Numerics;
using Engine.Core.Graphics;
using Engine.Core.Mathematics;
using Engine.Core.Scene;
using Engine.Scene.Animation;
using Engine.Scene.Cameras;
using Engine.UI.Canvases;

namespace Engine.UI.Graphics;

/// <summary>
/// Base of everything a canvas draws and the pointer raycast hits: a colour, a material and whether
/// it catches pointer input.
/// <para>
/// Canvases keep their draw lists between frames. A graphic's <see cref="Populate"/> reads only its own fields
/// and its rectangle, and every property that sets such a field stores it with <see cref="Component.SetDrawn{T}"/>
/// (or calls <see cref="Component.MarkDrawChanged"/>), so the canvas is drawn again when it changes.
/// </para>
/// </summary>
public abstract class Graphic : Component, IAnimatedColor
{
    private Color _color = Color.White;
    private Material? _material;
    private Color _tintColor = Color.White;
    private bool _raycastTarget = true;

    public Color Color
    {
        get => _color;
        set => SetDrawn(ref _color, value);
    }

    /// <summary>When false, pointers pass through to whatever is below.</summary>
    public bool RaycastTarget
    {
        get => _raycastTarget;
        set => SetDrawn(ref _raycastTarget, value);
    }

    /// <summary>Optional shader and its properties; null is the default UI material.</summary>
    public Material? Material
    {
        get => _material;
        set => SetDrawn(ref _material, value);
    }

    /// <summary>State tint multiplied into <see cref="Color"/> (a button's pressed colour, for example).</summary>
    public Color TintColor
    {
        get => _tintColor;
        set => SetDrawn(ref _tintColor, value);
    }

    public RectTransform RectTransform => Transform as RectTransform
        ?? throw new InvalidOperationException($"Graphic on '{Name}' needs a rect transform.");

    /// <summary>The canvas this graphic belongs to (nearest one up the hierarchy).</summary>
    public Canvas? Canvas => SceneObject.GetComponentInParent<Canvas>();

    /// <summary>The colour the graphic draws with: colour, tint and group alpha together.</summary>
    protected Color FinalColor(in GraphicDrawContext ctx)
    {
        var c = Color * TintColor;
        return c with { A = c.A * ctx.Alpha };
    }

    /// <summary>Writes this graphic's commands. Called in hierarchy order while the canvas is drawn.</summary>
    protected internal abstract void Populate(DrawList list, in GraphicDrawContext ctx);

    /// <summary>
    /// Extra hit test after the point was found inside the rectangle (for example, to ignore transparent
    /// parts). True by default.
    /// </summary>
    public virtual bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera) => true;

    /// <summary>Sizes the rectangle to the content's natural size (a sprite's pixels, a text's extent).</summary>
    public virtual void SetNativeSize()
    {
    }

    protected void SetSize(Vector2 size)
    {
        var rt = RectTransform;
        rt.SetSizeWithCurrentAnchors(0, size.X);
        rt.SetSizeWithCurrentAnchors(1, size.Y);
    }
}
