using System.Numerics;
using Engine.Core.Mathematics;
using Engine.Core.Platform;
using Engine.Core.Scene;
using Engine.UI.Canvases;

namespace Game.BaseSystem;

// Fits the desktop inside the screen's safe rectangle, in the canvas scaler's reference units.
public static partial class WindowManager
{
    /// <summary>The canvas scaler found by the latest <see cref="ApplyScreenSafeRect"/>.</summary>
    public static CanvasScaler? scaler
    {
        get => S.Scaler;
        set => S.Scaler = value;
    }

    /// <param name="safeRect">Screen pixels, origin at the bottom left.</param>
    /// <param name="desktop">The object to fit; the window manager's desktop when none.</param>
    public static void ApplyScreenSafeRect(Rect safeRect, SceneObject? desktop = null)
    {
        desktop ??= S.Desktop;
        if (desktop == null)
        {
            return;
        }
        S.Scaler = desktop.GetComponentInParent<CanvasScaler>(includeInactive: true);
        if (S.Scaler == null)
        {
            GameLogger.Error("Not found CanvasScaler !");
            return;
        }
        var reference = S.Scaler.ReferenceResolution;
        var rx = reference.X / Screen.Width;
        var ry = reference.Y / Screen.Height;
        // Single precision, then to the nearest integer with ties to even.
        var x = MathF.Round(safeRect.X * rx, MidpointRounding.ToEven);
        var y = MathF.Round(safeRect.Y * ry, MidpointRounding.ToEven);
        var w = MathF.Round(safeRect.Width * rx, MidpointRounding.ToEven);
        var h = MathF.Round(safeRect.Height * ry, MidpointRounding.ToEven);
        if (desktop.RectTransform is not { } rt)
        {
            return;
        }
        rt.OffsetMin = new Vector2(x, y);
        rt.OffsetMax = new Vector2(-(reference.X - w - x), -(reference.Y - h - y));
    }

    /// <summary>Applies the safe rectangle of a notched phone screen to the desktop, for trying layouts.</summary>
    public static void SimulateIPhoneXNotchScreen()
    {
        float x, y, width, height;
        if (Screen.Width >= Screen.Height)
        {
            x = 0.054187194f;
            y = 0.056f;
            width = 0.89162564f;
            height = 0.944f;
        }
        else
        {
            x = 0;
            y = 0.04187192f;
            width = 1;
            height = 0.9039409f;
        }
        ApplyScreenSafeRect(new Rect(x * Screen.Width, y * Screen.Height, width * Screen.Width, height * Screen.Height));
    }

    private sealed partial class State
    {
        public CanvasScaler? Scaler;
    }
}
