using System.Numerics;
using Engine.Core.Loop;
using Engine.Core.Scene;
using Engine.UI.Canvases;

namespace Game.BaseSystem;

/// <summary>The top UI root: a canvas of its own on the sorting layer "TopUI", above every window.</summary>
public static class TopUIManager
{
    public const string ROOT_NAME = "TopUIRoot";
    public const string SORTING_LAYER = "TopUI";

    /// <summary>The root's rectangle, stretched over its parent.</summary>
    public static RectTransform? topUIRootTf
    {
        get => S.RootTf;
        set => S.RootTf = value;
    }

    public static SceneObject? Root => S.Root is { IsDestroyed: false } root ? root : null;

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
        S.Root = root;
        root.AddComponent<FloatText>();
        root.AddComponent<FloatTextInBattle>();
        root.Layer = UICamera.UI_LAYER;
        root.Transform.SetParent(uiRoot, worldPositionStays: false);
        var canvas = root.AddComponent<Canvas>();
        canvas.OverrideSorting = true;
        canvas.SortingLayerName = SORTING_LAYER;
        var rect = root.RectTransform!;
        rect.AnchorMin = Vector2.Zero;
        rect.AnchorMax = Vector2.One;
        rect.OffsetMin = Vector2.Zero;
        rect.OffsetMax = Vector2.Zero;
        topUIRootTf = rect;
    }

    /// <summary>Destroys the root with its floating-text queues; requests not yet shown are dropped.</summary>
    public static void Dispose()
    {
        var state = S;
        if (state.Root is { IsDestroyed: false } root)
        {
            FloatText.DropPending();
            FloatTextInBattle.DropPending();
            SceneObject.Destroy(root);
        }
        state.Root = null;
        state.RootTf = null;
    }

    /// <summary>Parents <paramref name="go"/> to the root, keeping its local position, rotation and scale.</summary>
    public static void AddUI(SceneObject go)
    {
        ArgumentNullException.ThrowIfNull(go);
        if (topUIRootTf == null)
        {
            GameLogger.Error("TopUIManager.AddUI(" + go.Name + ") before Initialize; the element is not added.");
            return;
        }
        go.Transform.SetParent(topUIRootTf, worldPositionStays: false);
    }

    private sealed class State
    {
        public SceneObject? Root;
        public RectTransform? RootTf;
    }
}
