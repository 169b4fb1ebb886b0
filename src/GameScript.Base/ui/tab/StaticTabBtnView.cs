/*
 * Plugs buttons into the shared tab logic: the base's OnAwake hands each tab to ListenForClicks
 * with a callback bound to its index, and switches looks through the scene objects the tab
 * exposes.
 */
using Engine.Core.Scene;
using Engine.UI.Controls;
using Engine.UI.Templates;

namespace Game.BaseSystem;

/// <summary>Static tabs whose two looks are buttons; their own click events select the tab.</summary>
[ViewComponent("StaticTabBtnView")]
public sealed class StaticTabBtnView : StaticTabViewBase<StaticTabBtnView.StaticTabViewItem>
{
    /// <summary>One authored tab.</summary>
    public sealed class StaticTabViewItem : IStaticTabItem
    {
        public Button? selectedGo;

        public Button? unselectedGo;

        /// <summary>
        /// Blocks selection by click only; SetSelectIndex called from code still selects the tab.
        /// </summary>
        public bool Locked;

        /// <summary>False keeps both buttons hidden.</summary>
        public bool Show = true;

        SceneObject? IStaticTabItem.SelectedObject => selectedGo?.SceneObject;

        SceneObject? IStaticTabItem.UnselectedObject => unselectedGo?.SceneObject;

        bool IStaticTabItem.IsLocked => Locked;

        bool IStaticTabItem.IsShown => Show;
    }

    private protected override void ListenForClicks(StaticTabViewItem tab, Action onClick)
    {
        tab.selectedGo?.OnClick.AddListener(onClick);
        tab.unselectedGo?.OnClick.AddListener(onClick);
    }

    protected override void OnDestroy()
    {
        // Drops every listener on these buttons, including ones other code added.
        foreach (var tab in TabItems)
        {
            tab.selectedGo?.OnClick.RemoveAllListeners();
            tab.unselectedGo?.OnClick.RemoveAllListeners();
        }
    }

    /// <summary>
    /// Tab items are classes, so a clone needs new ones with buttons mapped to its own; a field
    /// added to the item must be copied here too.
    /// </summary>
    protected override void OnCloned(Component source, CloneMap map) =>
        TabItems = Array.ConvertAll(TabItems, t => new StaticTabViewItem { selectedGo = Map(map, t.selectedGo), unselectedGo = Map(map, t.unselectedGo), Locked = t.Locked, Show = t.Show });

    private static Button? Map(CloneMap map, Button? button) => button == null ? null : map.Map(button);
}
