using Engine.Core.Scene;
using Engine.UI.Texts;

namespace Game.BaseSystem;

/// <summary>
/// Tabs laid out in the view, each a pair of objects (one shown while selected, one while not), that can be
/// locked (clicks are reported but do not select) or hidden. What the two static tab views share.
/// </summary>
public abstract class StaticTabViewBase<TItem> : Component where TItem : class, IStaticTabItem
{
    /// <summary>The tabs (authored).</summary>
    public TItem[] TabItems = [];

    /// <summary>The tab selected when the component is created; -1 for none (authored).</summary>
    public int defaultSelectIndex = -1;

    /// <summary>A tab was selected by a click, or by <see cref="SetSelectIndex"/> with notification.</summary>
    public Action<int, TItem>? OnTabSelected;

    /// <summary>A tab was clicked, locked or not.</summary>
    public Action<int, TItem>? OnTabClicked;

    public int selectedIndex { get; private set; } = -1;

    public void SetSelectIndex(int index, bool dispatchEvt = false)
    {
        if (index == selectedIndex)
        {
            return;
        }
        var selectedTab = TabItems[index];
        selectedIndex = index;
        for (var i = 0; i < TabItems.Length; i++)
        {
            var tab = TabItems[i];
            var selected = i == index;
            tab.UnselectedObject?.SetActive(!selected);
            tab.SelectedObject?.SetActive(selected);
            if (!tab.IsShown)
            {
                tab.SelectedObject?.SetActive(false);
                tab.UnselectedObject?.SetActive(false);
            }
        }
        // After every tab shows its look: a handler that selects another tab then leaves that one's look in place.
        if (dispatchEvt)
        {
            OnTabSelected?.Invoke(index, selectedTab);
        }
    }

    /// <summary>Sets both labels of tab <paramref name="index"/>, whichever look is shown.</summary>
    public void SetIndexName(int index, string name)
    {
        var tab = TabItems[index];
        SetLabel(tab.UnselectedObject, name);
        SetLabel(tab.SelectedObject, name);
    }

    protected override void OnAwake()
    {
        for (var i = 0; i < TabItems.Length; i++)
        {
            var index = i;
            ListenForClicks(TabItems[i], () => ClickTab(index));
        }
        if (defaultSelectIndex != -1)
        {
            SetSelectIndex(defaultSelectIndex);
        }
    }

    /// <summary>Has both objects of <paramref name="tab"/> report a click to <paramref name="onClick"/>.</summary>
    private protected abstract void ListenForClicks(TItem tab, Action onClick);

    private void ClickTab(int index)
    {
        var tab = TabItems[index];
        OnTabClicked?.Invoke(index, tab);
        if (!tab.IsLocked)
        {
            SetSelectIndex(index, dispatchEvt: true);
        }
    }

    private static void SetLabel(SceneObject? look, string name)
    {
        if (look?.GetComponentInChildren<RichTextLabel>(includeInactive: true) is { } label)
        {
            label.Text = name;
        }
    }
}
