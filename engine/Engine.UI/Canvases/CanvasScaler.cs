using System.Numerics;
using Engine.Core.Mathematics;
using Engine.Core.Platform;
using Engine.Core.Scene;

namespace Engine.UI.Canvases;

/// <summary>Sets its root canvas's scale factor from the screen size and a reference resolution.</summary>
public sealed class CanvasScaler : Component
{
    private Vector2 _referenceResolution = new(800, 600);
    private float _match;

    public ScaleMode UiScaleMode { get; set; } = ScaleMode.ScaleWithScreenSize;

    public ScreenMatchMode ScreenMatchMode { get; set; } = ScreenMatchMode.MatchWidthOrHeight;

    /// <summary>Design size of the UI in canvas units.</summary>
    public Vector2 ReferenceResolution
    {
        get => _referenceResolution;
        set
        {
            _referenceResolution = value;
            Refresh();
        }
    }

    /// <summary>0 matches the width, 1 the height, values between blend the two.</summary>
    public float MatchWidthOrHeight
    {
        get => _match;
        set
        {
            _match = Mathf.Clamp01(value);
            Refresh();
        }
    }

    /// <summary>The factor for <see cref="ScaleMode.ConstantPixelSize"/>.</summary>
    public float ScaleFactor { get; set; } = 1f;

    public float ComputeScaleFactor()
    {
        if (UiScaleMode == ScaleMode.ConstantPixelSize)
        {
            return ScaleFactor;
        }
        var reference = _referenceResolution;
        if (reference.X <= 0 || reference.Y <= 0)
        {
            return 1f;
        }
        float w = Screen.Width / reference.X;
        float h = Screen.Height / reference.Y;
        return ScreenMatchMode switch
        {
            ScreenMatchMode.Expand => MathF.Min(w, h),
            ScreenMatchMode.Shrink => MathF.Max(w, h),
            // Blending in log space keeps the result symmetric: half-way between 2x and 0.5x is 1x.
            _ => MathF.Pow(2f, Mathf.Lerp(MathF.Log2(w), MathF.Log2(h), _match)),
        };
    }

    protected override void OnEnable() => Refresh();

    private void Refresh()
    {
        var canvas = SceneObject?.GetComponent<Canvas>();
        if (canvas != null && canvas.IsActiveAndEnabled && canvas.IsRootCanvas)
        {
            canvas.UpdateRootLayout();
        }
    }
}
