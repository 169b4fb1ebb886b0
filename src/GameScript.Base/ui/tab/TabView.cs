using Engine.Core.Scene;
using Engine.UI.Templates;
using Game.BaseSystem.Event;

namespace Game.BaseSystem;

/// <summary>
/// A row of tabs made at run time from a template tab, as many as asked for, one of them selected. Tabs no
/// longer needed are deactivated and pooled (the last pooled is taken back first), never destroyed.
/// </summary>
[ViewComponent("TabView")]
public sealed class TabView : Component
{
    /// <summary>The template tab (authored).</summary>
    public TabItem? tabItemTemplate;

    /// <summary>The container of the tabs (authored); the view's own rectangle when none.</summary>
    public RectTransform? tabCtn;

    private IReadOnlyList<TabItem.TabItemData>? _tabData;
    private readonly List<TabItem> _tabPool = [];
    private readonly List<TabItem> _tabItems = [];

    /// <summary>A tab was selected by a click: (index, its data item or null).</summary>
    public Action<int, TabItem.TabItemData?>? OnTabSelected;

    public int selectedIndex { get; private set; } = -1;

    /// <summary>The shown tabs, in order.</summary>
    public IReadOnlyList<TabItem> tabItems => _tabItems;

    /// <summary>Shows <paramref name="tabCount"/> tabs labelled from <paramref name="tabData"/> and selects <paramref name="defaultSelectIndex"/> without notification.</summary>
    public void SetData(int tabCount, int defaultSelectIndex, IReadOnlyList<TabItem.TabItemData>? tabData = null)
    {
        Prepare();
        _tabData = tabData;
        selectedIndex = -1;
        for (var i = _tabItems.Count - 1; i >= tabCount; i--)
        {
            var tab = _tabItems[i];
            tab.SceneObject.SetActive(false);
            _tabItems.RemoveAt(i);
            _tabPool.Add(tab);
        }
        while (_tabItems.Count < tabCount)
        {
            TabItem tab;
            if (_tabPool.Count > 0)
            {
                tab = _tabPool[^1];
                _tabPool.RemoveAt(_tabPool.Count - 1);
            }
            else
            {
                var template = tabItemTemplate ?? throw new InvalidOperationException($"{Name}: TabView has no template tab.");
                tab = SceneObject.Instantiate(template.SceneObject).GetComponent<TabItem>()!;
            }
            tab.SceneObject.SetActive(true);
            tab.Transform.SetParent(tabCtn, worldPositionStays: false);
            _tabItems.Add(tab);
        }
        foreach (var tab in _tabItems)
        {
            tab.Transform.SetAsLastSibling();
        }
        for (var i = 0; i < _tabItems.Count; i++)
        {
            _tabItems[i].SetData(i, tabData == null ? null : tabData[i]);
            var trigger = ClickAndPressEventTrigger.Get(_tabItems[i].SceneObject);
            trigger.RemoveAllListeners();
            var index = i;
            trigger.AddClickListener(() => Select(index, notify: true));
        }
        Select(defaultSelectIndex, notify: false);
    }

    /// <summary>Selects a tab without notification.</summary>
    public void SetSelectIndex(int index) => Select(index, notify: false);

    /// <summary>Gives the shown tab <paramref name="index"/> new labels; the view's data list stays.</summary>
    public void UpdateSetSelectIndex(int index, TabItem.TabItemData? data) => _tabItems[index].SetData(index, data);

    protected override void OnStart() => Prepare();

    private void Prepare()
    {
        tabCtn ??= SceneObject.RectTransform;
        tabItemTemplate?.SceneObject.SetActive(false);
    }

    private void Select(int index, bool notify)
    {
        if (index == selectedIndex)
        {
            return;
        }
        var data = _tabData == null ? null : _tabData[index];
        var selected = _tabItems[index];
        selectedIndex = index;
        foreach (var tab in _tabItems)
        {
            tab.SetSelected(tab == selected);
        }
        if (notify)
        {
            OnTabSelected?.Invoke(selectedIndex, data);
        }
    }
}
