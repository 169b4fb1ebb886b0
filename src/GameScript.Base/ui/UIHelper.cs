using Engine.Core;
using Engine.UI;

namespace Game.BaseSystem;

/// <summary>Shared UI helpers: canvas scaler adaptation and the pixel drag threshold.</summary>
public class UIHelper : Component
{
    public const int DEFAULT_START_DRAG_THRESHOLD = 5;

    private static UIHelper? _s_helperInstance;

    // Screen pixels; 0 until a helper has computed it from its canvas.
    private static int _currentPixelDragThreshold;

    /// <summary>The root UI canvas, set in the scene.</summary>
    public Canvas? TargetCanvas;

    /// <summary>Drag threshold in canvas units.</summary>
    public float PixelStartDragThreshold = DEFAULT_START_DRAG_THRESHOLD;

    /// <summary>The pixel drag threshold: the default while none is computed, otherwise at least 1.</summary>
    public static int CurrentPixelDragThreshold =>
        _currentPixelDragThreshold == 0 ? DEFAULT_START_DRAG_THRESHOLD : Math.Max(1, _currentPixelDragThreshold);

    /// <summary>
    /// Matches the height when the screen is wider than the design, the width otherwise, so the whole
    /// design always fits on screen.
    /// </summary>
    public static void ResetCanvasScaler(CanvasScaler? scaler)
    {
        if (scaler == null || scaler.IsDestroyed)
        {
            return;
        }
        var reference = scaler.ReferenceResolution;
        if (reference.Y <= 0)
        {
            return;
        }
        var screenAspect = (float)Screen.Width / Screen.Height;
        scaler.MatchWidthOrHeight = reference.X / reference.Y < screenAspect ? 1f : 0f;
    }

    protected override void OnAwake() => _s_helperInstance = this;

    protected override void OnStart()
    {
        if (TargetCanvas != null)
        {
            ResetCanvasScaler(TargetCanvas.GetComponent<CanvasScaler>());
        }
        ComputeDragThreshold();
    }

    protected override void OnDestroy()
    {
        if (_s_helperInstance == this)
        {
            _s_helperInstance = null;
        }
    }

    private void ComputeDragThreshold()
    {
        if (TargetCanvas == null)
        {
            GameLogger.Info("UISetting missing TargetCanvas");
            return;
        }
        var scaleFactor = TargetCanvas.ScaleFactor;
        var threshold = scaleFactor * PixelStartDragThreshold;
        GameLogger.Info(string.Format("UISetting, scaleFactor:{0}, targetThreshold:{1}", scaleFactor, threshold));
        _currentPixelDragThreshold = (int)threshold;
    }
}
