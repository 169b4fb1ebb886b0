/*
 * Lets plain scene objects serve as tab looks: ListenForClicks, called by the base's OnAwake for
 * each tab, puts the tab's callback on a trigger per object, while the base shows and hides the
 * objects.
 */
using Engine.Core.Scene;
using Engine.UI.Templates;
using Game.BaseSystem.Event;

namespace Game.BaseSystem;

/// <summary>Static tabs whose two looks are plain objects, clicked through their click-and-press triggers.</summary>
[ViewComponent("StaticTabView")]
public sealed class StaticTabView : StaticTabViewBase<StaticTabView.StaticTabViewItem>
{
    /// <summary>One authored tab.</summary>
    public sealed class StaticTabViewItem : IStaticTabItem
    {
        public SceneObject? selectedGo;

        public SceneObject? unselectedGo;

        public bool Locked;

        /// <summary>False keeps both objects hidden.</summary>
        public bool Show = true;

        SceneObject? IStaticTabItem.SelectedObject => selectedGo;

        SceneObject? IStaticTabItem.UnselectedObject => unselectedGo;

        bool IStaticTabItem.IsLocked => Locked;

        bool IStaticTabItem.IsShown => Show;
    }

    private protected override void ListenForClicks(StaticTabViewItem tab, Action onClick)
    {
        foreach (var go in new[] { tab.selectedGo, tab.unselectedGo })
        {
            // Either look may be missing; the other still takes clicks.
            if (go == null)
            {
                continue;
            }
            var trigger = ClickAndPressEventTrigger.Get(go);
            // Clears the trigger first, so listeners put on it before this view awakes are lost;
            // add others afterwards.
            trigger.RemoveAllListeners();
            trigger.AddClickListener(onClick);
        }
    }

    /// <summary>
    /// Items shared with the source would make the clone's SetSelectIndex toggle the source's
    /// objects, so each is rebuilt with mapped ones.
    /// </summary>
    protected override void OnCloned(Component source, CloneMap map) =>
        TabItems = Array.ConvertAll(TabItems, t => new StaticTabViewItem { selectedGo = Map(map, t.selectedGo), unselectedGo = Map(map, t.unselectedGo), Locked = t.Locked, Show = t.Show });

    private static SceneObject? Map(CloneMap map, SceneObject? go) => go == null ? null : map.Map(go);
}
