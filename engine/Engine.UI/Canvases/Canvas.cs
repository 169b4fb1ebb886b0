using System.Numerics;
using Engine.Core.Diagnostics;
using Engine.Core.Loop;
using Engine.Core.Mathematics;
using Engine.Core.Platform;
using Engine.Core.Scene;
using Engine.Scene.Cameras;

namespace Engine.UI.Canvases;

/// <summary>
/// The area UI graphics are drawn in. A root canvas (no canvas above it) is laid out over the screen;
/// a nested canvas draws with its parent unless it overrides sorting, in which case it is sorted on its
/// own by sorting layer, then sorting order, then hierarchy order. Only a root canvas drives its own
/// rect transform; the authored rect is kept aside meanwhile and comes back once the canvas is nested.
/// </summary>
public sealed class Canvas : Component
{
    private CanvasRenderMode _renderMode = CanvasRenderMode.ScreenSpaceOverlay;
    private Camera? _worldCamera;
    private float _planeDistance = 100f;
    private bool _overrideSorting;
    private int _sortingOrder;
    private float _scaleFactor = 1f;

    private string _sortingLayerName = SortingLayers.DEFAULT;

    // The rect as authored, set aside while the canvas lays itself out as a root; clones carry it too.
    private AuthoredRect? _authored;
    private bool _watchingParent;

    public CanvasRenderMode RenderMode
    {
        get => _renderMode;
        set => SetDrawn(ref _renderMode, value);
    }

    /// <summary>Camera that draws a screen-space-camera canvas, and the event camera of a world-space one.</summary>
    public Camera? WorldCamera
    {
        get => _worldCamera;
        set => SetDrawn(ref _worldCamera, value);
    }

    /// <summary>Distance in front of the camera for screen-space-camera canvases.</summary>
    public float PlaneDistance
    {
        get => _planeDistance;
        set => SetDrawn(ref _planeDistance, value);
    }

    public bool OverrideSorting
    {
        get => _overrideSorting;
        set => SetDrawn(ref _overrideSorting, value);
    }

    public int SortingOrder
    {
        get => _sortingOrder;
        set => SetDrawn(ref _sortingOrder, value);
    }

    public string SortingLayerName
    {
        get => _sortingLayerName;
        set => SetDrawn(ref _sortingLayerName, string.IsNullOrEmpty(value) ? SortingLayers.DEFAULT : value);
    }

    /// <summary>Canvas units to screen pixels for a root canvas; set by a <see cref="CanvasScaler"/>.</summary>
    public float ScaleFactor
    {
        get => _scaleFactor;
        set => SetDrawn(ref _scaleFactor, value);
    }

    public RectTransform? RectTransform => Transform as RectTransform;

    /// <summary>The nearest canvas above this one, or null for a root canvas.</summary>
    public Canvas? ParentCanvas
    {
        get
        {
            for (var t = Transform.Parent; t != null; t = t.Parent)
            {
                var c = t.SceneObject.GetComponent<Canvas>();
                if (c != null && c.Enabled)
                {
                    return c;
                }
            }
            return null;
        }
    }

    public bool IsRootCanvas => ParentCanvas == null;

    public Canvas RootCanvas
    {
        get
        {
            var c = this;
            for (var p = c.ParentCanvas; p != null; p = p.ParentCanvas)
            {
                c = p;
            }
            return c;
        }
    }

    /// <summary>Sorted on its own: a root canvas or one with sort override.</summary>
    public bool IsSortingRoot => OverrideSorting || IsRootCanvas;

    /// <summary>The canvas whose sorting this one uses (itself when it is a sorting root).</summary>
    public Canvas SortingCanvas
    {
        get
        {
            var c = this;
            while (!c.IsSortingRoot)
            {
                c = c.ParentCanvas!;
            }
            return c;
        }
    }

    /// <summary>Sorting order in force: its own when it is a sorting root, else its sorting canvas's.</summary>
    public int EffectiveSortingOrder => SortingCanvas.SortingOrder;

    public int SortingLayerOrder => SortingLayers.GetOrder(SortingCanvas.SortingLayerName);

    /// <summary>Camera used to turn screen points into this canvas's space; null for overlay canvases.</summary>
    public Camera? EventCamera
    {
        get
        {
            var root = RootCanvas;
            return root.RenderMode == CanvasRenderMode.ScreenSpaceOverlay ? null : root.WorldCamera;
        }
    }

    internal static List<Canvas> EnabledCanvases => HostState<EnabledSet>.Value.Canvases;

    /// <summary>
    /// Re-lays out every root canvas over the current screen (size, scaler, camera placement), and gives
    /// a canvas that stopped being a root (its parent canvas came back) its authored rect again.
    /// </summary>
    public static void ForceUpdateCanvases()
    {
        var enabled = EnabledCanvases;
        for (var i = 0; i < enabled.Count; i++)
        {
            var c = enabled[i];
            if (!c.IsActiveAndEnabled)
            {
                continue;
            }
            if (c.IsRootCanvas)
            {
                c.UpdateRootLayout();
            }
            else if (c._authored != null)
            {
                c.RestoreAuthoredRect();
            }
        }
    }

    protected override void OnAwake()
    {
        if (Transform is not Engine.Core.Scene.RectTransform)
        {
            Log.Warning($"Canvas on '{Name}' needs a rect transform; it draws nothing.");
        }
    }

    protected override void OnEnable()
    {
        EnabledCanvases.Add(this);
        if (IsRootCanvas)
        {
            UpdateRootLayout();
        }
        else
        {
            RestoreAuthoredRect();
        }
    }

    protected override void OnDisable()
    {
        HostState<EnabledSet>.Existing?.Canvases.Remove(this);
        StopWatchingParent();
    }

    protected override void OnCloned(Component source, CloneMap map) => _watchingParent = false;

    /// <summary>Places a root canvas: overlay over the screen pixels, camera mode in front of its camera.</summary>
    internal void UpdateRootLayout()
    {
        if (Transform is not Engine.Core.Scene.RectTransform rt)
        {
            return;
        }
        var scaler = SceneObject.GetComponent<CanvasScaler>();
        if (scaler != null && scaler.Enabled && RenderMode != CanvasRenderMode.WorldSpace)
        {
            ScaleFactor = scaler.ComputeScaleFactor();
        }
        if (RenderMode == CanvasRenderMode.WorldSpace)
        {
            return;
        }
        _authored ??= AuthoredRect.Of(rt);
        if (!_watchingParent)
        {
            // A parent change shows as a size change; that is when a driven root may become nested.
            rt.SizeChanged += OnRectChanged;
            _watchingParent = true;
        }
        var scale = ScaleFactor <= 0 ? 1f : ScaleFactor;
        var screen = new Vector2(Screen.Width, Screen.Height);
        SetIfChanged(rt, screen / scale);
        var cam = RenderMode == CanvasRenderMode.ScreenSpaceCamera ? WorldCamera : null;
        Vector3 position;
        Quaternion rotation;
        float unit;
        if (cam != null && cam.IsAlive)
        {
            var ct = cam.Transform;
            rotation = ct.Rotation;
            position = ct.Position + ct.Forward * PlaneDistance;
            var worldHeight = cam.Orthographic
                ? cam.OrthographicSize * 2f
                : 2f * PlaneDistance * MathF.Tan(cam.FieldOfView * 0.5f * Mathf.Deg2Rad);
            unit = worldHeight / screen.Y * scale;
        }
        else
        {
            rotation = Quaternion.Identity;
            position = new Vector3(screen.X * 0.5f, screen.Y * 0.5f, 0);
            unit = scale;
        }
        if (Vector3.DistanceSquared(rt.Position, position) > 1e-8f)
        {
            rt.Position = position;
        }
        if (rt.Rotation != rotation)
        {
            rt.Rotation = rotation;
        }
        var parentScale = rt.Parent?.LossyScale ?? Vector3.One;
        var local = new Vector3(unit / NonZero(parentScale.X), unit / NonZero(parentScale.Y), unit / NonZero(parentScale.Z));
        if (Vector3.DistanceSquared(rt.LocalScale, local) > 1e-12f)
        {
            rt.LocalScale = local;
        }
    }

    private static float NonZero(float v) => v == 0 ? 1 : v;

    private void OnRectChanged(RectTransform _)
    {
        if (!IsRootCanvas)
        {
            RestoreAuthoredRect();
        }
    }

    private void RestoreAuthoredRect()
    {
        StopWatchingParent();
        if (_authored is not { } authored || Transform is not Engine.Core.Scene.RectTransform rt)
        {
            return;
        }
        _authored = null;
        authored.ApplyTo(rt);
    }

    private void StopWatchingParent()
    {
        if (_watchingParent && Transform is Engine.Core.Scene.RectTransform rt)
        {
            rt.SizeChanged -= OnRectChanged;
        }
        _watchingParent = false;
    }

    private static void SetIfChanged(RectTransform rt, Vector2 size)
    {
        if (rt.AnchorMin != Vector2.Zero || rt.AnchorMax != Vector2.Zero)
        {
            rt.AnchorMin = Vector2.Zero;
            rt.AnchorMax = Vector2.Zero;
        }
        if (rt.Pivot != new Vector2(0.5f, 0.5f))
        {
            rt.Pivot = new Vector2(0.5f, 0.5f);
        }
        rt.SizeDelta = size;
    }

    private readonly record struct AuthoredRect(
        Vector2 AnchorMin, Vector2 AnchorMax, Vector2 Pivot, Vector2 AnchoredPosition, Vector2 SizeDelta,
        float Z, Quaternion LocalRotation, Vector3 LocalScale)
    {
        public static AuthoredRect Of(RectTransform rt) =>
            new(rt.AnchorMin, rt.AnchorMax, rt.Pivot, rt.AnchoredPosition, rt.SizeDelta, rt.LocalPosition.Z, rt.LocalRotation, rt.LocalScale);

        public void ApplyTo(RectTransform rt)
        {
            rt.AnchorMin = AnchorMin;
            rt.AnchorMax = AnchorMax;
            rt.Pivot = Pivot;
            rt.SizeDelta = SizeDelta;
            rt.AnchoredPosition = AnchoredPosition;
            var local = rt.LocalPosition;
            rt.LocalPosition = new Vector3(local.X, local.Y, Z);
            rt.LocalRotation = LocalRotation;
            rt.LocalScale = LocalScale;
        }
    }

    /// <summary>The running host's enabled canvases, in enable order.</summary>
    private sealed class EnabledSet
    {
        public readonly List<Canvas> Canvases = [];
    }
}
