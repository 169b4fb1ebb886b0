/*
 * Exercises StaticTabView and StaticTabBtnView, tab strips whose looks are already in the scene,
 * by clicking on a ListsBed canvas and reading back the selected index and which looks are active.
 * MakeStatic builds three tabs whose callbacks append to _log, so a test can check the order of
 * notifications as well as their number. Look and At share one column formula, which keeps a click
 * on At(i) inside the looks of tab i. Tabs and default index are assigned while the root is
 * inactive, and activating the root comes last.
 */
using System.Numerics;
using Engine.Core.Scene;
using Engine.UI.Controls;
using Engine.UI.Graphics;
using Engine.UI.Texts;
using Game.BaseSystem;

namespace GameScript.Base.Tests.Lists;

public sealed class StaticTabViewTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so neither the canvas nor the
    /// log carries over from one case to the next.
    /// </summary>
    private readonly ListsBed _bed = new();
    private readonly List<string> _log = [];

    public void Dispose() => _bed.Dispose();

    /// <summary>Three tabs side by side, 100 units apart, each a pair of 80x60 images; tab 1 locked. Built inactive, then activated.</summary>
    private StaticTabView MakeStatic(int defaultIndex = 0, Action<StaticTabView.StaticTabViewItem[]>? edit = null)
    {
        var root = SceneObject.CreateUI("static", _bed.Canvas);
        // Keeping the root inactive lets the tabs, the default index and the callbacks be assigned
        // before the view first becomes active.
        root.SetActive(false);
        var items = new StaticTabView.StaticTabViewItem[3];
        for (var i = 0; i < 3; i++)
        {
            // Both looks of a tab lie on the same spot, so a click there lands on whichever one is
            // active.
            items[i] = new StaticTabView.StaticTabViewItem { selectedGo = Look(root, $"on{i}", i), unselectedGo = Look(root, $"off{i}", i), Locked = i == 1 };
        }
        // Runs before the view receives the array, so an edit such as hiding a tab is in force
        // from the first activation.
        edit?.Invoke(items);
        var view = root.AddComponent<StaticTabView>();
        view.TabItems = items;
        view.defaultSelectIndex = defaultIndex;
        view.OnTabSelected = (i, _) => _log.Add("selected " + i);
        view.OnTabClicked = (i, _) => _log.Add("clicked " + i);
        root.SetActive(true);
        return view;
    }

    private static SceneObject Look(SceneObject root, string name, int column)
    {
        var look = SceneObject.CreateUI(name, root.Transform);
        look.RectTransform!.SizeDelta = new Vector2(80, 60);
        // Columns 0, 1 and 2 give x = -100, 0 and 100. At 80 units wide the looks leave a gap of
        // 20, so a click on one centre cannot touch a neighbour.
        look.RectTransform.AnchoredPosition = new Vector2((column - 1) * 100, 0);
        look.AddComponent<Image>();
        var label = SceneObject.CreateUI("label", look.Transform);
        label.AddComponent<RichTextLabel>();
        return look;
    }

    /// <summary>
    /// Repeats the offset used in Look, measured from the canvas centre; the two have to change
    /// together or clicks miss their tabs.
    /// </summary>
    private static Vector2 At(int column) => ListsBed.Centre + new Vector2((column - 1) * 100, 0);

    [Fact]
    public void A_click_reports_every_tab_and_selects_only_unlocked_ones()
    {
        var view = MakeStatic();
        Assert.Equal(0, view.selectedIndex);
        // The default selection is silent: index 0 is selected, yet no callback has run.
        Assert.Empty(_log);

        // Tab 1 is locked, so this click is reported without a selection. The first click on tab 2
        // gives a report and a selection, the second only a report because tab 2 is selected
        // already.
        _bed.Click(At(1));
        _bed.Click(At(2));
        _bed.Click(At(2));

        Assert.Equal(["clicked 1", "clicked 2", "selected 2", "clicked 2"], _log);
        Assert.Equal(2, view.selectedIndex);
        Assert.Equal([false, false, true], view.TabItems.Select(t => t.selectedGo!.ActiveSelf));
        Assert.Equal([true, true, false], view.TabItems.Select(t => t.unselectedGo!.ActiveSelf));
    }

    [Theory]
    [InlineData(0, 2)] // redirected to a later tab
    [InlineData(2, 0)] // redirected to an earlier tab
    public void A_selection_handler_that_selects_another_tab_leaves_that_tab_showing_the_selected_look(int clicked, int redirectedTo)
    {
        // Starting on tab 1 leaves tabs 0 and 2 unselected, so the click and the redirect are each
        // a real change in both cases.
        var view = MakeStatic(defaultIndex: 1);
        view.OnTabSelected = (i, _) =>
        {
            _log.Add("selected " + i);
            if (i == clicked)
            {
                // Runs inside the notification of the outer selection, which must not put its own
                // tab's look back once this call returns. The test on i stops the recursion, as
                // the nested notification carries redirectedTo.
                view.SetSelectIndex(redirectedTo, dispatchEvt: true);
            }
        };
        _bed.Click(At(clicked));

        Assert.Equal(["clicked " + clicked, "selected " + clicked, "selected " + redirectedTo], _log);
        Assert.Equal(redirectedTo, view.selectedIndex);
        Assert.Equal(Enumerable.Range(0, 3).Select(i => i == redirectedTo), view.TabItems.Select(t => t.selectedGo!.ActiveSelf));
        Assert.Equal(Enumerable.Range(0, 3).Select(i => i != redirectedTo), view.TabItems.Select(t => t.unselectedGo!.ActiveSelf));
    }

    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 1)]
    public void SetSelectIndex_notifies_only_when_asked_and_only_on_a_change(bool dispatch, int notifications)
    {
        // With nothing selected, the first call below is a change and the second is not; dispatch
        // therefore yields one notification, and no dispatch yields none.
        var view = MakeStatic(defaultIndex: -1);
        Assert.Equal(-1, view.selectedIndex);
        view.SetSelectIndex(2, dispatch);
        view.SetSelectIndex(2, dispatch);
        Assert.Equal(notifications, _log.Count(l => l == "selected 2"));
        Assert.Equal(2, view.selectedIndex);
    }

    [Fact]
    public void A_hidden_tab_keeps_both_looks_hidden_selected_or_not_and_SetIndexName_reaches_inactive_labels()
    {
        var view = MakeStatic(defaultIndex: 0, edit: items => items[2].Show = false);
        Assert.False(view.TabItems[2].selectedGo!.ActiveSelf || view.TabItems[2].unselectedGo!.ActiveSelf);
        // Selecting a hidden tab still moves the index, but must not switch on its selected look.
        view.SetSelectIndex(2);
        Assert.Equal(2, view.selectedIndex);
        Assert.False(view.TabItems[2].selectedGo!.ActiveSelf || view.TabItems[2].unselectedGo!.ActiveSelf);

        view.SetSelectIndex(0);
        Assert.False(view.TabItems[0].unselectedGo!.ActiveSelf);
        // Tab 0 is selected, so its unselected look is inactive at this point; the new name has to
        // reach that label too, and the query needs includeInactive to read it.
        view.SetIndexName(0, "装备");
        Assert.Equal(["装备", "装备"], new[] { view.TabItems[0].selectedGo!, view.TabItems[0].unselectedGo! }
            .Select(g => g.GetComponentInChildren<RichTextLabel>(includeInactive: true)!.Text));
    }

    [Fact]
    public void Button_tabs_select_through_their_buttons_and_drop_their_listeners_when_destroyed()
    {
        var root = SceneObject.CreateUI("buttons", _bed.Canvas);
        root.SetActive(false);
        var items = new StaticTabBtnView.StaticTabViewItem[2];
        for (var i = 0; i < 2; i++)
        {
            // Here the looks are Buttons rather than plain objects, and the view listens to both
            // buttons of a tab.
            items[i] = new StaticTabBtnView.StaticTabViewItem
            {
                selectedGo = Look(root, $"on{i}", i).AddComponent<Button>(),
                unselectedGo = Look(root, $"off{i}", i).AddComponent<Button>(),
            };
        }
        var view = root.AddComponent<StaticTabBtnView>();
        view.TabItems = items;
        view.defaultSelectIndex = 0;
        view.OnTabSelected = (i, _) => _log.Add("selected " + i);
        root.SetActive(true);

        _bed.Click(At(1));
        Assert.Equal(["selected 1"], _log);
        Assert.True(items[1].selectedGo!.SceneObject.ActiveSelf);

        root.Destroy();
        _bed.Step();
        // The array still holds the buttons after the root is destroyed. Listener counts cannot be
        // negative, so a sum of 0 shows that both buttons of a tab were released.
        Assert.All(items, t => Assert.Equal(0, t.selectedGo!.OnClick.ListenerCount + t.unselectedGo!.OnClick.ListenerCount));
    }
}
