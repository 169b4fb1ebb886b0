using Engine.Core.Scene;
using Engine.UI.Lists;
using Engine.UI.Texts;
using Game.BaseSystem;
using goskin;

namespace Game.Desktop;

/// <summary>
/// The gallery's tab row over its authored looks, and its loop list (1,000 rows) and loop grid (500 cells), filled
/// through the base layer's loop lists. The view itself names engine components only.
/// </summary>
internal static class GalleryLists
{
    public const int ROWS = 1000;
    public const int CELLS = 500;

    public static void Fill(SceneObject root)
    {
        if (root.Transform.Find("tabs") is { } row)
        {
            // Set up inactive: the tabs are read when the component wakes.
            row.SceneObject.SetActive(false);
            var tabs = row.SceneObject.AddComponent<StaticTabView>();
            tabs.TabItems = [.. row.Children.Select(t => new StaticTabView.StaticTabViewItem { selectedGo = t.Find("on")?.SceneObject, unselectedGo = t.Find("off")?.SceneObject })];
            tabs.defaultSelectIndex = 0;
            row.SceneObject.SetActive(true);
        }
        if (root.GetComponentInChildren<RecyclingListView>() is { } list)
        {
            var rows = new CommonLoopList<LabelSkin, string>(list, go => new LabelSkin(go), static (skin, _, text) => skin.Show(text));
            rows.SetData([.. Enumerable.Range(1, ROWS).Select(i => $"第 {i} 行 · Row {i}")]);
        }
        if (root.GetComponentInChildren<RecyclingGridView>() is { } grid)
        {
            var cells = new CommonLoopGrid<LabelSkin, string>(grid, go => new LabelSkin(go), static (skin, text) => skin.Show(text));
            cells.SetData([.. Enumerable.Range(1, CELLS).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture))]);
        }
    }

    /// <summary>An item view with one text child.</summary>
    private sealed class LabelSkin(SceneObject go) : BaseSkin(go)
    {
        private readonly Text? _text = go.GetComponentInChildren<Text>(includeInactive: true);

        public void Show(string? text)
        {
            if (_text != null)
            {
                _text.Text = text ?? "";
            }
        }
    }
}
