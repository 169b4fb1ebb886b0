using System.Numerics;
using Engine.Core.Scene;

namespace GameLogic;

/// <summary>Small UI objects the sample builds in code (name plates, health bars).</summary>
public static class SampleUI
{
    /// <summary>A UI child of <paramref name="parent"/> on the parent's layer, of the given size and position.</summary>
    public static SceneObject Child(Transform parent, string name, Vector2 size, Vector2 position)
    {
        var child = SceneObject.CreateUI(name, parent);
        child.Layer = parent.SceneObject.Layer;
        child.RectTransform!.SizeDelta = size;
        child.RectTransform.AnchoredPosition = position;
        return child;
    }
}
