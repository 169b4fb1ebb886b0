using Engine.Core.Mathematics;
using Engine.Core.Scene;
using Engine.Scene.Animation;

namespace Engine.UI.Canvases;

/// <summary>Fades, disables and makes click-through a whole subtree at once.</summary>
public sealed class CanvasGroup : Component, IAnimatedAlpha
{
    private float _alpha = 1f;
    private bool _blocksRaycasts = true;

    public float Alpha
    {
        get => _alpha;
        set => SetDrawn(ref _alpha, Mathf.Clamp01(value));
    }

    public bool Interactable { get; set; } = true;

    /// <summary>When false, nothing in the subtree is hit by pointer raycasts.</summary>
    public bool BlocksRaycasts
    {
        get => _blocksRaycasts;
        set => SetDrawn(ref _blocksRaycasts, value);
    }

    /// <summary>Product of the alphas of every enabled group on and above <paramref name="obj"/>.</summary>
    public static float AlphaOf(SceneObject obj)
    {
        var alpha = 1f;
        for (var t = obj.Transform; t != null; t = t.Parent)
        {
            var g = t.SceneObject.GetComponent<CanvasGroup>();
            if (g != null && g.Enabled)
            {
                alpha *= g._alpha;
            }
        }
        return alpha;
    }

    /// <summary>False when an enabled group on or above <paramref name="obj"/> is not interactable.</summary>
    public static bool IsInteractable(SceneObject obj)
    {
        for (var t = obj.Transform; t != null; t = t.Parent)
        {
            var g = t.SceneObject.GetComponent<CanvasGroup>();
            if (g != null && g.Enabled && !g.Interactable)
            {
                return false;
            }
        }
        return true;
    }
}
