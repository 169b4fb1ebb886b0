using Engine.Core.Graphics;
using Engine.Core.Loop;
using Engine.Core.Platform;
using Engine.Core.Scene;
using Engine.Framework.Events;
using Engine.UI.Canvases;
using Engine.UI.Graphics;
using static Game.BaseSystem.Event.GlobalAppEventDefine;

namespace Game.BaseSystem;

/// <summary>
/// Shared UI helpers: publishes the grey and splash-colour materials and the placeholder sprite, adapts the
/// root canvas scaler to the screen (at start and again on every screen size change, with the safe area), computes
/// the pixel drag threshold, and colours images and health bars.
/// </summary>
public class UIHelper : Component
{
    public const int DEFAULT_START_DRAG_THRESHOLD = 5;
    public const string SPLASH_COLOR_RATIO = "_UISplashColorRatio";
    public const string HP_SEGMENT_WIDTH = "HpSegmentWidth";
    public const string GAP_WIDTH = "GapWidth";

    private const float MIN_HP_SEGMENT_WIDTH = 6;
    private const float MIN_SPLASH_RATIO = 0.001f;

    public static readonly int P_UI_SPLASH_COLOR_RATIO = Material.PropertyToId(SPLASH_COLOR_RATIO);

    private readonly EventGroup _eventGroup = new();

    /// <summary>Set in the scene; published when the helper is created (unset: the desktop's grey and splash shaders).</summary>
    public Material? grayMaterial;

    public Material? splashColorMaterial;

    public Sprite? agentSprite;

    /// <summary>The root UI canvas, set in the scene.</summary>
    public Canvas? TargetCanvas;

    /// <summary>Drag threshold in canvas units.</summary>
    public float PixelStartDragThreshold = DEFAULT_START_DRAG_THRESHOLD;

    /// <summary>The placeholder sprite shown while a sprite loads; kept after the helper is destroyed.</summary>
    public static Sprite? AgentSprite => S.AgentSprite;

    public static Material? GrayMaterial => S.GrayMaterial;

    public static Material? SplashColorMaterial => S.SplashColorMaterial;

    /// <summary>The pixel drag threshold: the default while none is computed, otherwise at least 1.</summary>
    public static int CurrentPixelDragThreshold
    {
        get
        {
            var threshold = S.CurrentPixelDragThreshold;
            return threshold == 0 ? DEFAULT_START_DRAG_THRESHOLD : Math.Max(1, threshold);
        }
    }

    /// <summary>What the running host's helper published; a new host starts with none of it.</summary>
    private static State S => HostState<State>.Value;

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

    public static void SetImageGray(Image img, bool gray)
    {
        ArgumentNullException.ThrowIfNull(img);
        img.Material = gray ? S.GrayMaterial : null;
    }

    /// <summary>The material is shared, so the ratio applies to every image that uses it.</summary>
    public static void SetSplashColorRatio(Image img, float ratio)
    {
        ArgumentNullException.ThrowIfNull(img);
        if (ratio < MIN_SPLASH_RATIO)
        {
            img.Material = null;
            return;
        }
        var material = S.SplashColorMaterial;
        img.Material = material;
        material?.SetFloat(P_UI_SPLASH_COLOR_RATIO, ratio);
    }

    public static void SetHpSegment(Image hpImage, float segmentWidth, float gapWidth, bool isMyPlayerTag)
    {
        ArgumentNullException.ThrowIfNull(hpImage);
        var material = hpImage.Material;
        if (material == null)
        {
            return;
        }
        material.SetFloat(HP_SEGMENT_WIDTH, MathF.Max(segmentWidth, MIN_HP_SEGMENT_WIDTH));
        material.SetFloat(GAP_WIDTH, gapWidth);
    }

    public static void SetSplashColorRatio(Image hpImage, float ratio, float segmentWidth, float gapWidth, bool isMyPlayerTag)
    {
        ArgumentNullException.ThrowIfNull(hpImage);
        var material = hpImage.Material;
        if (material == null)
        {
            GameLogger.Error("血条材质为null");
            return;
        }
        SetHpSegment(hpImage, segmentWidth, gapWidth, false);
        material.SetFloat(P_UI_SPLASH_COLOR_RATIO, ratio < MIN_SPLASH_RATIO ? 0 : ratio);
    }

    /// <summary>Applies the screen's safe area to the window manager's desktop, then adapts the live helper's scaler again.</summary>
    public static void ResizeCanvasToFitScreen()
    {
        WindowManager.ApplyScreenSafeRect(Screen.SafeArea);
        if (S.HelperInstance is { IsDestroyed: false, TargetCanvas: { } canvas })
        {
            ResetCanvasScaler(canvas.GetComponent<CanvasScaler>());
        }
    }

    protected override void OnAwake()
    {
        var state = S;
        state.HelperInstance = this;
        state.GrayMaterial = grayMaterial ?? new Material(ShaderNames.UI_GRAY, "UIGray");
        state.SplashColorMaterial = splashColorMaterial ?? new Material(ShaderNames.UI_SPLASH_COLOR, "UISplashColor");
        state.AgentSprite = agentSprite;
        _eventGroup.AddListener<ScreenAspectRatioChangeEvt>(static _ => ResizeCanvasToFitScreen());
    }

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
        _eventGroup.RemoveAllListener();
        var state = S;
        if (state.HelperInstance == this)
        {
            state.HelperInstance = null;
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
        S.CurrentPixelDragThreshold = (int)threshold;
    }

    private sealed class State
    {
        public UIHelper? HelperInstance;
        public Material? GrayMaterial;
        public Material? SplashColorMaterial;
        public Sprite? AgentSprite;

        // Screen pixels; 0 until a helper has computed it from its canvas.
        public int CurrentPixelDragThreshold;
    }
}
