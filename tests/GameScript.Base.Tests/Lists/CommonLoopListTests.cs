/*
 * Checks CommonLoopList on top of a RecyclingListView, which shows a long list with a few reused
 * views. The constructor passes callbacks that record skins made, updates, clicks and the two drag
 * refreshes. Tests set data, then scroll through the list or drag with the mouse, and compare the
 * skins' state with the control's ShownItems. The area is 500 high and rows are 100 high, so five
 * rows fill the viewport.
 */
using System.Numerics;
using Engine.UI.Lists;
using Engine.UI.Texts;
using Game.BaseSystem;

namespace GameScript.Base.Tests.Lists;

public sealed class CommonLoopListTests : IDisposable
{
    private readonly ListsBed _bed = new();
    private readonly RecyclingListView _control;
    private readonly List<string> _log = [];
    private readonly List<(RowSkin Skin, int Index)> _updates = [];
    /// <summary>
    /// One entry per factory call, so its count can be compared with the number of views the
    /// control created.
    /// </summary>
    private readonly Dictionary<RowSkin, int> _skinsMade = [];

    public CommonLoopListTests()
    {
        _control = _bed.Area<RecyclingListView>();
        List = new CommonLoopList<RowSkin, Item>(_control,
            go =>
            {
                var skin = new RowSkin(go);
                _skinsMade[skin] = _skinsMade.Count;
                return skin;
            },
            (skin, index, item) =>
            {
                _updates.Add((skin, index));
                // The item is null for an index past the data, and the dash makes such a row
                // visible to the test.
                skin.Label.Text = item?.Name ?? "-";
            },
            onItemClick: (i, d) => _log.Add($"click {i} {d.Name}"),
            onDragEndRefresh: () => _log.Add("end"),
            onDragFirstRefresh: () => _log.Add("first"));
    }

    private CommonLoopList<RowSkin, Item> List { get; }

    public void Dispose() => _bed.Dispose();

    public sealed record Item(string Name);

    private static Item[] Items(int n) => [.. Enumerable.Range(0, n).Select(i => new Item("item" + i))];

    [Fact]
    public void A_view_reused_for_another_index_keeps_its_one_skin_and_a_click_on_it_reports_the_new_index_and_data()
    {
        var items = Items(100);
        List.SetData(items);
        var view3 = _control.ShownItems.Single(s => s.Index == 3).View;
        var skin3 = _updates.Last(u => u.Index == 3).Skin;

        // Scroll until the view that showed 3 shows something else.
        _bed.DragHeld(new Vector2(0, 400), steps: 8);
        // DragHeld leaves the button down, so it is released here to end the drag before the list
        // is moved by index.
        _bed.Mouse(Engine.Core.Inputs.Input.MousePosition, false);
        List.MovePanelToItemIndex(40);
        var reused = _control.ShownItems.Single(s => s.View == view3);
        Assert.NotEqual(3, reused.Index);

        // The skin belongs to the view, not to the index: the skin that showed item 3 must be the
        // one updated for the new index, with Index and Data replaced.
        Assert.Equal(skin3, _updates.Last(u => u.Index == reused.Index).Skin);
        Assert.Equal(reused.Index, skin3.Index);
        Assert.Equal(items[reused.Index], skin3.Data);
        Assert.Equal(_control.CreatedViewCount, _skinsMade.Count);

        // Removes whatever the drag may have logged, leaving just the click to compare.
        _log.Clear();
        _bed.Click(ListsBed.CentreOf(view3));
        Assert.Equal([$"click {reused.Index} item{reused.Index}"], _log);
    }

    [Fact]
    public void SetData_null_empties_the_control_without_asking_for_items_and_indices_past_the_data_show_no_item()
    {
        List.SetData(Items(10));
        _updates.Clear();
        List.SetData(null);
        Assert.Empty(_control.ShownItems);
        Assert.Equal(0, _control.ItemCount);
        Assert.Empty(_updates);
        // With no data even index 0 is out of range, so no update is made.
        List.UpdateSingleItem(0);
        Assert.Empty(_updates);

        // A count larger than the data (the control asks beyond it): those skins carry no item.
        List.SetData(Items(2));
        // Sets the count on the control directly, past the list, so the control asks for indices 2
        // and 3 while the data ends at 1.
        _control.SetItemCount(4, resetPosition: false);
        _control.RefreshAllShownItems();
        Assert.Equal(["item0", "item1", "-", "-"], _control.ShownItems.Select(s => s.View.Transform.Find("Label")!.SceneObject.GetComponent<Text>()!.Text));
    }

    [Fact]
    public void Pull_to_refresh_fires_once_per_drag_that_reaches_the_end_and_again_on_a_new_drag()
    {
        List.SetData(Items(12));
        List.MovePanelToItemIndex(4);
        Assert.False(_control.IsLastItemShown);
        _log.Clear();

        // Items 4..8 fill the viewport: dragging up by 300 brings the last item into the shown range.
        _bed.DragHeld(new Vector2(0, 300), steps: 10);
        // The button is still down from the previous call, so this continues the same drag: the
        // pointer returns to the centre and moves up again, and "end" must not fire a second time.
        _bed.DragHeld(new Vector2(0, 400), steps: 5);
        Assert.Equal(["end"], _log);
        _bed.Mouse(Engine.Core.Inputs.Input.MousePosition, false);
        // About one second of frames lets the list settle after the release before a new drag
        // starts.
        _bed.Frames(60);

        _bed.DragHeld(new Vector2(0, 100), steps: 5);
        Assert.Equal(["end", "end"], _log);
        _bed.Mouse(Engine.Core.Inputs.Input.MousePosition, false);
    }

    [Fact]
    public void A_short_list_fires_both_refresh_callbacks_on_the_first_drag_step()
    {
        // Three rows take 300 of the 500 units, so the first and the last item are in view
        // together and one drag step meets both conditions, "end" being reported before "first".
        List.SetData(Items(3));
        _bed.Mouse(ListsBed.Centre, true);
        _bed.Mouse(ListsBed.Centre + new Vector2(0, 30), true);
        Assert.Equal(["end", "first"], _log);
        _bed.Mouse(ListsBed.Centre + new Vector2(0, 60), true);
        Assert.Equal(["end", "first"], _log);
        _bed.Mouse(ListsBed.Centre + new Vector2(0, 60), false);
    }

    [Fact]
    public void GetVisibleAreaMaxIndex_counts_the_shown_items_whose_top_left_corner_is_in_the_viewport()
    {
        List.SetData(Items(100));
        // Item 5 starts 50 units inside the viewport: 4 is cut at the top, 9 at the bottom, 3 and 10 are the margin.
        // Items 5..9 have their top-left corner inside.
        List.MovePanelToItemIndex(5, 50);
        Assert.Equal(Enumerable.Range(3, 8), _control.ShownItems.Select(s => s.Index));
        // The result is one past the last counted index, not a count of rows: items 5 to 9 give
        // 10. An empty list gives 0.
        Assert.Equal(10, List.GetVisibleAreaMaxIndex());
        List.SetData(null);
        Assert.Equal(0, List.GetVisibleAreaMaxIndex());
    }

    [Theory]
    [InlineData(1, 0, 1)]     // fully visible, flush with the viewport's top edge
    [InlineData(6, 0, 5)]     // item 5 starts on the viewport's bottom edge: not in view
    [InlineData(100, 3, 8)]   // items 3..7 exactly fill the viewport
    public void GetVisibleAreaMaxIndex_counts_an_item_flush_with_the_viewport_top_and_not_one_on_its_bottom_edge(int count, int scrolledTo, int expected)
    {
        List.SetData(Items(count));
        // Scrolled to item 3, the viewport holds items 3 to 7, so the result is 7 + 1 = 8.
        List.MovePanelToItemIndex(scrolledTo);
        Assert.Equal(expected, List.GetVisibleAreaMaxIndex());
    }

    [Fact]
    public void RefreshAllShownItemWithFirstIndex_and_Dispose_reach_the_control()
    {
        List.SetData(Items(100));
        List.RefreshAllShownItemWithFirstIndex(30);
        // The first shown item is 29 because the control keeps one margin item above the requested
        // index.
        Assert.Equal(29, _control.ShownItems[0].Index);
        var skins = _skinsMade.Keys.ToArray();

        List.Dispose();
        // Dispose clears DragStep but leaves a DragBegan handler set. It disposes each skin once
        // and leaves the control's views alive.
        Assert.Null(_control.DragStep);
        Assert.NotNull(_control.DragBegan);
        Assert.All(skins, s => Assert.Equal(1, s.Disposed));
        Assert.All(_control.ShownItems, s => Assert.True(s.View.IsAlive));
    }
}
