using System.Runtime.CompilerServices;
using Engine.Core.Scene;
using Engine.UI.Texts;

namespace Engine.UI.Layout;

/// <summary>
/// A hash of what a layout depends on (its rectangle, and each child's presence, rectangle, layout sizes and
/// text), so a layout is redone only when one of them changed. Computing it allocates nothing.
/// </summary>
internal static class LayoutSignature
{
    public static int Of(RectTransform rect)
    {
        var hash = new HashCode();
        hash.Add(rect.Size);
        AddChildren(ref hash, rect);
        return hash.ToHashCode();
    }

    /// <summary>The layout sizes and text of the object itself.</summary>
    public static int OwnContent(RectTransform rect)
    {
        var hash = new HashCode();
        AddContent(ref hash, rect.SceneObject);
        return hash.ToHashCode();
    }

    private static void AddChildren(ref HashCode hash, Transform parent)
    {
        var children = parent.Children;
        hash.Add(children.Count);
        for (var i = 0; i < children.Count; i++)
        {
            var child = children[i];
            hash.Add(child.SceneObject.ActiveSelf);
            if (child is RectTransform rt)
            {
                hash.Add(rt.SizeDelta);
                hash.Add(rt.AnchorMin);
                hash.Add(rt.AnchorMax);
                hash.Add(rt.Pivot);
            }
            AddContent(ref hash, child.SceneObject);
            if (child.SceneObject.GetComponent<LayoutGroup>() is { } group)
            {
                // A nested group's sizes come from its own children.
                hash.Add(group.Enabled);
                AddChildren(ref hash, child);
            }
        }
    }

    private static void AddContent(ref HashCode hash, SceneObject obj)
    {
        if (obj.GetComponent<LayoutElement>() is { } element)
        {
            hash.Add(element.Enabled);
            hash.Add(element.IgnoreLayout);
            hash.Add(element.MinWidth);
            hash.Add(element.MinHeight);
            hash.Add(element.PreferredWidth);
            hash.Add(element.PreferredHeight);
            hash.Add(element.FlexibleWidth);
            hash.Add(element.FlexibleHeight);
        }
        if (obj.GetComponent<TextGraphic>() is { } text)
        {
            // A changed text is a new string object; the same text set again costs at most one layout.
            hash.Add(RuntimeHelpers.GetHashCode(text.Text));
            hash.Add(text.FontSize);
            hash.Add(text.Wrap);
        }
    }
}
