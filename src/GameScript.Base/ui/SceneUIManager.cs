using System.Numerics;
using Engine.Core.Loop;
using Engine.Core.Scene;
using Engine.UI.Canvases;
using Engine.UI.Layout;

namespace Game.BaseSystem;

/// <summary>The scene UI root: a canvas of its own on the sorting layer "SceneUI", for UI placed over points of the 3D scene.</summary>
public static class SceneUIManager
{
    public const string ROOT_NAME = "SceneUIRoot";
    public const string SORTING_LAYER = "SceneUI";

    public static SceneObject? Root => S.Root is { IsDestroyed: false } root ? root : null;

    public static RectTransform? RootTf => Root != null ? S.RootTf : null;

    /// <summary>The running host's root: a new host starts without one.</summary>
    private static State S => HostState<State>.Value;

    public static void Initialize(Transform uiRoot)
    {
        ArgumentNullException.ThrowIfNull(uiRoot);
        if (Root != null)
        {
            return;
        }
        var root = SceneObject.CreateUI(ROOT_NAME);
        var state = S;
        state.Root = root;
        root.Layer = UICamera.UI_LAYER;
        root.Transform.SetParent(uiRoot, worldPositionStays: false);
        var canvas = root.AddComponent<Canvas>();
        canvas.OverrideSorting = true;
        canvas.SortingLayerName = SORTING_LAYER;
        state.RootTf = root.RectTransform;
    }

    public static void Dispose()
    {
        var state = S;
        if (state.Root is { IsDestroyed: false } root)
        {
            SceneObject.Destroy(root);
        }
        state.Root = null;
        state.RootTf = null;
    }

    /// <summary>
    /// Parents <paramref name="go"/> to the root and places it once over <paramref name="worldPosition"/>, shifted by
    /// <paramref name="pixelOffset"/> canvas units. No visibility test: a point out of view still gives a position.
    /// </summary>
    public static void AddUI(SceneObject go, Vector3 worldPosition, Vector2 pixelOffset)
    {
        ArgumentNullException.ThrowIfNull(go);
        var rootTf = RootTf;
        if (rootTf == null)
        {
            GameLogger.Error("SceneUIManager.AddUI(" + go.Name + ") before Initialize; the element is not placed.");
            return;
        }
        var mainCamera = CameraManager.mainCamera;
        if (mainCamera == null)
        {
            GameLogger.Warning("SceneUIManager.AddUI(" + go.Name + "): no main camera; the world point is read as a screen point.");
        }
        var screen = RectTransformUtility.WorldToScreenPoint(mainCamera, worldPosition);
        RectTransformUtility.ScreenPointToLocalPointInRectangle(rootTf, screen, UICamera.camera, out var local);
        go.Transform.SetParent(rootTf, worldPositionStays: false);
        if (go.RectTransform is { } rect)
        {
            rect.AnchoredPosition = local + pixelOffset;
        }
    }

    private sealed class State
    {
        public SceneObject? Root;
        public RectTransform? RootTf;
    }
}
