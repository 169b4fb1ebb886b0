using Engine.Core.Scene;

namespace Engine.UI.Lists;

/// <summary>
/// One item view of a recycling list or grid: made once from its template and kept for the control's life,
/// either shown for an item index or hidden in its template's pool.
/// </summary>
public sealed class ShownItem
{
    internal ShownItem(RectTransform rect, string templateName)
    {
        Rect = rect;
        TemplateName = templateName;
    }

    /// <summary>The item index shown; -1 while the view is hidden.</summary>
    public int Index { get; internal set; } = -1;

    public RectTransform Rect { get; }

    public SceneObject View => Rect.SceneObject;

    public string TemplateName { get; }
}
