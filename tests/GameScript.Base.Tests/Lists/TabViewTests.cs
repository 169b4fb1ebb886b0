/*
 * Checks TabView, which makes its tabs from a template and pools the ones a smaller SetData leaves
 * over. MakeTabView builds the view with the template as its first child and logs each selection
 * with its index and text. The tests then change the tab count, click, or set the index, and
 * compare the identity and order of the tabs, their looks and the log.
 */
using System.Numerics;
using Engine.Core.Scene;
using Engine.UI.Graphics;
using Engine.UI.Texts;
using Game.BaseSystem;

namespace GameScript.Base.Tests.Lists;

public sealed class TabViewTests : IDisposable
{
    private readonly ListsBed _bed = new();
    private readonly List<string> _log = [];

    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// Texts carry the index, so Data(2) gives on0/off0 and on1/off1 and a label shows which entry
    /// filled it.
    /// </summary>
    private static TabItem.TabItemData[] Data(int n) => [.. Enumerable.Range(0, n).Select(i => new TabItem.TabItemData { selectText = "on" + i, unselectText = "off" + i })];

    /// <summary>A tab view with a 100x60 template tab whose two looks each hold a label.</summary>
    private TabView MakeTabView()
    {
        var view = SceneObject.CreateUI("tabs", _bed.Canvas);
        var template = SceneObject.CreateUI("tab", view.Transform);
        template.RectTransform!.SizeDelta = new Vector2(100, 60);
        template.AddComponent<Image>();
        var item = template.AddComponent<TabItem>();
        (item.SelectGo, item.SelectText) = Look(template, "on");
        (item.UnSelectGo, item.UnSelectText) = Look(template, "off");
        var tabs = view.AddComponent<TabView>();
        tabs.tabItemTemplate = item;
        tabs.OnTabSelected = (i, d) => _log.Add($"selected {i} {d?.selectText}");
        return tabs;
    }

    /// <summary>
    /// Puts the label on the look object itself and returns both, ready to assign to a TabItem's
    /// object and text pair.
    /// </summary>
    private static (SceneObject, RichTextLabel) Look(SceneObject tab, string name)
    {
        var look = SceneObject.CreateUI(name, tab.Transform);
        return (look, look.AddComponent<RichTextLabel>());
    }

    [Fact]
    public void Fewer_tabs_pool_from_the_last_down_and_more_tabs_take_the_last_pooled_first()
    {
        var tabs = MakeTabView();
        var data = Data(5);
        tabs.SetData(5, 0, data);
        // A copy of the five tabs in their first order, to compare identities after the later
        // SetData calls have changed the view's own list.
        var made = tabs.tabItems.ToArray();

        tabs.SetData(3, 0, data);
        Assert.Equal(made[..3], tabs.tabItems);
        Assert.False(made[3].SceneObject.ActiveSelf || made[4].SceneObject.ActiveSelf);
        tabs.SetData(5, 0, data);

        // Pooled 4 then 3; the last pooled (3) comes back first, then 4.
        Assert.Equal(made, tabs.tabItems);
        // One template plus five tabs: a sixth tab made instead of a reused one would raise this
        // to 7. The next check skips the template and requires the sibling order to match the tab
        // order.
        Assert.Equal(6, tabs.Transform.ChildCount);
        Assert.Equal(made, tabs.Transform.Children.Skip(1).Select(c => c.SceneObject.GetComponent<TabItem>()));
        Assert.Equal(["off0", "off1", "off2", "off3", "off4"], tabs.tabItems.Select(t => t.UnSelectText!.Text));
        Assert.Equal([true, false, false, false, false], tabs.tabItems.Select(t => t.SelectGo!.ActiveSelf));
    }

    [Fact]
    public void A_click_selects_with_notification_and_selecting_the_selected_tab_or_a_default_of_minus_one_does_nothing()
    {
        var tabs = MakeTabView();
        tabs.SetData(3, -1, Data(3));
        Assert.Equal(-1, tabs.selectedIndex);
        Assert.Empty(_log);
        _bed.Step();
        // The tabs share the view's centre: move the third aside to click it alone.
        tabs.tabItems[2].RectTransform().AnchoredPosition = new Vector2(0, 200);

        // The first click selects tab 2 and logs it; the second finds it selected and logs
        // nothing. SetSelectIndex(0) then moves the selection without notifying, which leaves a
        // single log entry.
        _bed.Click(ListsBed.CentreOf(tabs.tabItems[2].SceneObject));
        _bed.Click(ListsBed.CentreOf(tabs.tabItems[2].SceneObject));
        tabs.SetSelectIndex(0);

        Assert.Equal(["selected 2 on2"], _log);
        Assert.Equal(0, tabs.selectedIndex);
        Assert.Equal([true, false, false], tabs.tabItems.Select(t => t.SelectGo!.ActiveSelf));
        Assert.Equal([false, true, true], tabs.tabItems.Select(t => t.UnSelectGo!.ActiveSelf));

        // Hands tab 1 new data along with the selection, so its label changes from off1 to y.
        tabs.UpdateSetSelectIndex(1, new TabItem.TabItemData { selectText = "x", unselectText = "y" });
        Assert.Equal("y", tabs.tabItems[1].UnSelectText!.Text);
        // Three tabs allow indices 0 to 2, so 3 is the first one out of range. The next line asks
        // for three tabs with only two data entries, which is refused the same way.
        Assert.Throws<ArgumentOutOfRangeException>(() => tabs.SetSelectIndex(3));
        Assert.Throws<ArgumentOutOfRangeException>(() => tabs.SetData(3, 0, Data(2)));
    }
}

internal static class TabTestExtensions
{
    /// <summary>
    /// For components on UI objects only: the null-forgiving operator checks nothing at run time,
    /// so elsewhere a null would be passed on.
    /// </summary>
    public static RectTransform RectTransform(this Component c) => c.SceneObject.RectTransform!;
}
