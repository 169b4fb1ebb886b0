using Engine.Core.Scene;
using Engine.UI.Texts;

namespace Engine.UI.Layout;

/// <summary>
/// The minimum, preferred and flexible sizes of a rectangle along an axis (0 = width, 1 = height): from a layout
/// group on it, else from a text on it, else none; a <see cref="LayoutElement"/> overrides each size it sets.
/// </summary>
public static class LayoutUtility
{
    public static float GetMinSize(RectTransform rect, int axis) => Sizes(rect, axis).Min;

    public static float GetPreferredSize(RectTransform rect, int axis) => Sizes(rect, axis).Preferred;

    public static float GetFlexibleSize(RectTransform rect, int axis) => Sizes(rect, axis).Flexible;

    /// <summary>Whether a layout group places this child: active, and not marked to ignore layout.</summary>
    public static bool TakesPart(Transform child) =>
        child is RectTransform && child.SceneObject.ActiveSelf && child.SceneObject.GetComponent<LayoutElement>() is not { IgnoreLayout: true };

    internal static (float Min, float Preferred, float Flexible) Sizes(RectTransform rect, int axis)
    {
        ArgumentNullException.ThrowIfNull(rect);
        float min = 0, preferred = 0, flexible = 0;
        var obj = rect.SceneObject;
        if (obj.GetComponent<LayoutGroup>() is { Enabled: true } group)
        {
            min = group.GetMinSize(axis);
            preferred = group.GetPreferredSize(axis);
            flexible = group.GetFlexibleSize(axis);
        }
        else if (obj.GetComponent<TextGraphic>() is { Enabled: true } text)
        {
            // The height is the wrapped text's at the width the rectangle has now, so widths are laid out first.
            preferred = axis == 0 ? text.PreferredWidth : text.PreferredHeight;
        }
        if (obj.GetComponent<LayoutElement>() is { Enabled: true } element)
        {
            min = element.Min(axis) >= 0 ? element.Min(axis) : min;
            preferred = element.Preferred(axis) >= 0 ? element.Preferred(axis) : preferred;
            flexible = element.Flexible(axis) >= 0 ? element.Flexible(axis) : flexible;
        }
        return (min, MathF.Max(min, preferred), flexible);
    }
}
