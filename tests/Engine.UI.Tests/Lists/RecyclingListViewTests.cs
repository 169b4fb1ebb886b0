/*
 * Checks the recycling list: which items have views, where they sit, how views are pooled, and how
 * scrolling, dragging and changes of the item count behave. Start initializes the list with a
 * provider that logs each requested index, takes a view from the list and gives it a height. Tests
 * then scroll, drag or refresh through the ListBed and compare the shown indices and screen edges.
 * The viewport is 500 high with its top at screen y 818, so five items of 100 fill it.
 */
using System.Numerics;
using Engine.Core.Diagnostics;
using Engine.Core.Scene;
using Engine.UI.Layout;
using Engine.UI.Lists;

namespace Engine.UI.Tests.Lists;

public sealed class RecyclingListViewTests : IDisposable
{
    private readonly ListBed<RecyclingListView> _bed = new(ListOrientation.Vertical, "row", "header");

    public void Dispose() => _bed.Dispose();

    private RecyclingListView List => _bed.View;

    /// <summary>Every item a "row" of 100 units, or the height <paramref name="height"/> gives it.</summary>
    private void Start(int count, Func<int, float>? height = null, Func<int, string>? template = null)
    {
        // The height is set on every request, because a view from the pool may still have the
        // height of the item it showed before. Axis 1 is the vertical one.
        List.Initialize(count, (list, index) =>
        {
            _bed.Requests.Add(index);
            var view = list.NewItemView(template?.Invoke(index) ?? "row");
            view.RectTransform!.SetSizeWithCurrentAnchors(1, height?.Invoke(index) ?? 100);
            return view;
        });
    }

    [Fact]
    public void Only_items_in_the_viewport_and_one_more_at_each_end_have_views_while_a_long_list_is_dragged()
    {
        Start(10_000);
        // Items 0 to 4 fill the viewport and 5 is the margin; at the start there is no item above
        // to act as the other margin.
        Assert.Equal([0, 1, 2, 3, 4, 5], _bed.Shown);

        var peak = 0;
        for (var drag = 0; drag < 5; drag++)
        {
            _bed.Drag(new Vector2(0, 300), steps: 6, release: false);
            // Read while the pointer is still down, so the count covers the drags themselves and
            // not just the end state.
            peak = Math.Max(peak, List.CreatedViewCount);
            _bed.Release();
        }
        _bed.Frames(120);

        var offset = List.Content!.AnchoredPosition.Y;
        Assert.True(offset > 1000, $"five drags of 300 and a glide should have scrolled far, got {offset}");
        var first = (int)(offset / 100);
        // An item that begins exactly at the viewport's bottom does not count as visible. At an
        // offset of 1250, items 12 to 17 are visible and 11 to 18 have views; at 1200 it is 12 to
        // 16 and 11 to 17.
        var lastVisible = (int)Math.Ceiling((offset + 500) / 100) - 1;
        Assert.Equal(Enumerable.Range(first - 1, lastVisible - first + 3), _bed.Shown);
        // Six rows can be partly visible at once, plus a margin row at each end.
        Assert.True(List.CreatedViewCount <= 8 && peak <= 8, $"created {List.CreatedViewCount} views (peak {peak})");
        Assert.All(List.ShownItems, s => Assert.True(s.View.ActiveSelf));
    }

    [Fact]
    public void Items_of_different_sizes_follow_each_other_with_padding_and_spacing_and_the_content_fits_them()
    {
        List.PaddingStart = 20;
        List.PaddingEnd = 30;
        List.Spacing = 10;
        // The heights repeat as 40, 70, 100.
        Start(40, height: i => 40 + i % 3 * 30);

        // The gaps are checked twice, at the start of the list and again at its end.
        foreach (var end in new[] { false, true })
        {
            if (end)
            {
                List.ScrollToItem(39);
            }
            var shown = List.ShownItems;
            for (var i = 1; i < shown.Count; i++)
            {
                var above = RectTransformUtility.ScreenBounds(shown[i - 1].Rect, null);
                Assert.Equal(above.YMin - 10, _bed.ScreenStart(shown[i].Index), 2);
            }
        }
        // Items not measured yet count at the template's size: measure them all, then the content fits exactly.
        for (var i = 0; i < 40; i += 4)
        {
            // Four items with their gaps are less than 500 high, so windows four items apart
            // overlap and no item is left unmeasured.
            List.ScrollToItem(i);
        }
        List.ScrollToItem(39);
        // 20 + 2770 + 390 + 30 = 3210; there is one gap fewer than there are items.
        var total = 20 + Enumerable.Range(0, 40).Sum(i => 40 + i % 3 * 30) + 39 * 10 + 30;
        Assert.Equal(total, List.Content!.Size.Y, 1);
        // The end is clamped: the last item's bottom sits on the viewport's bottom, above the end padding.
        var last = RectTransformUtility.ScreenBounds(List.ShownItems[^1].Rect, null);
        Assert.Equal(39, List.ShownItems[^1].Index);
        Assert.Equal(ListBed<RecyclingListView>.VIEW_TOP - 500 + 30, last.YMin, 1);
    }

    [Fact]
    public void An_item_above_the_viewport_that_grows_pushes_the_content_so_the_visible_items_stay_put()
    {
        var heights = new Dictionary<int, float>();
        // The provider looks heights up at each request, so a later entry in the dictionary takes
        // effect when that item is asked for again.
        Start(100, height: i => heights.GetValueOrDefault(i, 100));
        List.ScrollToItem(50);
        Assert.Equal(ListBed<RecyclingListView>.VIEW_TOP, _bed.ScreenStart(50), 1);
        // Item 49 must have a view as the margin row, or refreshing it would change nothing.
        Assert.Contains(49, _bed.Shown);

        heights[49] = 260;
        List.RefreshItem(49);

        Assert.Equal(ListBed<RecyclingListView>.VIEW_TOP, _bed.ScreenStart(50), 1);
        // The item's bottom still touches the top of item 50, so all of its growth of 160 goes
        // upwards.
        Assert.Equal(ListBed<RecyclingListView>.VIEW_TOP + 260, _bed.ScreenStart(49), 1);
    }

    /// <summary>
    /// An offset of 50 puts the item 50 below the viewport's top, 818 - 50 = 768. The content of
    /// 10,000 can scroll by 9,500 at most, so item 97, which starts at 9,700, ends up 200 below the
    /// top at 618, and item 99 at 418.
    /// </summary>
    [Theory]
    [InlineData(0, 0f, 818f)]
    [InlineData(20, 0f, 818f)]
    [InlineData(20, 50f, 768f)]
    [InlineData(97, 0f, 618f)] // clamped: items 95..99 fill the viewport, item 97 is third
    [InlineData(500, 0f, 418f)] // past the end: the last item
    public void ScrollToItem_puts_the_item_at_the_viewport_start_shifted_by_the_offset_within_the_ends(int index, float offset, float expectedTop)
    {
        Start(100);
        List.ScrollToItem(index, offset);
        Assert.Equal(expectedTop, _bed.ScreenStart(Math.Min(index, 99)), 1);
    }

    [Fact]
    public void Drag_slots_see_the_begin_and_every_step_and_the_list_springs_back_at_its_ends()
    {
        // Three items are shorter than the viewport, so any drag pulls the list past its end.
        Start(3);
        var log = new List<string>();
        List.DragBegan = () => log.Add("begin");
        List.DragStep = () => log.Add("step:" + string.Join(",", _bed.Shown));

        _bed.Drag(new Vector2(0, -200), steps: 4, release: false);
        // DragBegan comes once and before the first step, and DragStep once for each of the four
        // moves; the shown items are read inside the callback, so they must be valid at that
        // moment.
        Assert.Equal(["begin", "step:0,1,2", "step:0,1,2", "step:0,1,2", "step:0,1,2"], log);
        var pulled = List.Content!.AnchoredPosition.Y;
        Assert.True(pulled < -20, $"pulling past the top should move the content down, got {pulled}");
        _bed.Release();
        // The content springs back over several frames, not at the release itself.
        _bed.Frames(60);
        Assert.Equal(0, List.Content.AnchoredPosition.Y, 1);
    }

    [Fact]
    public void A_released_drag_keeps_gliding_and_the_wheel_scrolls()
    {
        Start(1000);
        _bed.Drag(new Vector2(0, 200), steps: 4);
        var atRelease = List.Content!.AnchoredPosition.Y;
        _bed.Frames(30);
        Assert.True(List.Content.AnchoredPosition.Y > atRelease + 50, "inertia should carry the content on after the release");
        Assert.Contains((int)(List.Content.AnchoredPosition.Y / 100), _bed.Shown);

        // The glide has to die out first, or it would add to the distance measured for the wheel.
        _bed.Frames(300);
        var before = List.Content.AnchoredPosition.Y;
        // Three notches down move the content on by 60, which is 20 a notch. The delta is set back
        // to zero after one frame because the input state is static.
        Engine.Core.Inputs.Input.SetScrollDelta(new Vector2(0, -3));
        _bed.Frame();
        Engine.Core.Inputs.Input.SetScrollDelta(Vector2.Zero);
        Assert.Equal(before + 60, List.Content.AnchoredPosition.Y, 1);
        Assert.Contains((int)(List.Content.AnchoredPosition.Y / 100), _bed.Shown);
    }

    [Fact]
    public void Hidden_views_are_reused_only_for_their_own_template_and_an_unknown_template_is_an_error()
    {
        // Every tenth item is a header, so the first window has one header and five rows.
        Start(200, template: i => i % 10 == 0 ? "header" : "row");
        var headers = List.ShownItems.Where(s => s.TemplateName == "header").Select(s => s.View).ToHashSet();
        var created = List.CreatedViewCount;

        List.ScrollToItem(100);
        List.ScrollToItem(0);

        Assert.All(List.ShownItems, s => Assert.Equal(s.Index % 10 == 0 ? "header" : "row", s.TemplateName));
        Assert.Contains(List.ShownItems.Single(s => s.Index == 0).View, headers);
        // The window at 100 has a margin row at both ends, 99 to 105, so it needs seven views
        // where the first needed six; that is the one extra view allowed.
        Assert.True(List.CreatedViewCount <= created + 1, $"views were made again instead of reused: {created} then {List.CreatedViewCount}");
        var e = Assert.Throws<ArgumentException>(() => List.NewItemView("footer"));
        Assert.Contains("footer", e.Message);
    }

    [Fact]
    public void Refreshing_asks_the_provider_again_and_a_changed_count_keeps_the_position_unless_reset()
    {
        Start(100);
        List.ScrollToItem(30);
        _bed.Requests.Clear();

        List.RefreshItem(31);
        List.RefreshItem(90);
        // Item 31 is shown and asked for again; item 90 has no view, so refreshing it asks for
        // nothing.
        Assert.Equal([31], _bed.Requests);

        _bed.Requests.Clear();
        List.RefreshAllShownItems();
        Assert.Equal(_bed.Shown, _bed.Requests);

        List.SetItemCount(200, resetPosition: false);
        // Growing the list without a reset leaves item 30 at the viewport's top.
        Assert.Equal(ListBed<RecyclingListView>.VIEW_TOP, _bed.ScreenStart(30), 1);
        List.SetItemCount(10, resetPosition: true);
        Assert.Equal([0, 1, 2, 3, 4, 5], _bed.Shown);
        Assert.True(List.IsFirstItemShown);
        Assert.False(List.IsLastItemShown);

        List.SetItemCount(0, resetPosition: false);
        Assert.Empty(_bed.Shown);
        // An empty list counts as being at both its ends.
        Assert.True(List.IsFirstItemShown && List.IsLastItemShown);
        // The first two children of the content are the templates; the rest are pooled views,
        // which must be hidden.
        Assert.All(List.Content!.Children.Skip(2), c => Assert.False(c.SceneObject.ActiveSelf));
    }

    [Fact]
    public void A_list_shortened_while_scrolled_to_its_end_shows_its_new_last_items_in_the_same_frame()
    {
        Start(100);
        List.ScrollToItem(99);
        List.SetItemCount(50, resetPosition: false);
        // Fifty items allow an offset of 4,500 at most, so 45 to 49 are in view and 44 is the
        // margin. No frame is run before this check.
        Assert.Equal([44, 45, 46, 47, 48, 49], _bed.Shown);
        Assert.Equal(ListBed<RecyclingListView>.VIEW_TOP - 400, _bed.ScreenStart(49));
        _bed.Frames(30);
        // Later frames must not move the content again, as a spring back from beyond the end
        // would.
        Assert.Equal(ListBed<RecyclingListView>.VIEW_TOP - 400, _bed.ScreenStart(49));
    }

    [Fact]
    public void At_a_million_rows_items_sit_exactly_100_apart_the_last_ends_on_the_viewport_bottom_and_a_1_pixel_drag_moves_1_unit()
    {
        // The rows span 100,000,000 units, where neighbouring floats are 8 apart. Positions
        // computed straight from such numbers would fail the comparisons below, which allow no
        // tolerance.
        Start(1_000_000);
        foreach (var index in new[] { 999_990, 400_000, 999_999 })
        {
            List.ScrollToItem(index);
            var shown = _bed.Shown;
            Assert.All(shown.Skip(1), i => Assert.Equal(100f, _bed.ScreenStart(i - 1) - _bed.ScreenStart(i)));
        }
        Assert.Equal(ListBed<RecyclingListView>.VIEW_TOP - 400, _bed.ScreenStart(999_999));
        _bed.Frames(30);
        Assert.Equal(ListBed<RecyclingListView>.VIEW_TOP - 400, _bed.ScreenStart(999_999));

        List.ScrollToItem(999_000);
        // A first drag of 20 gets the scrolling under way, so the single pixel moves below are
        // measured from a drag already in progress.
        _bed.Drag(new Vector2(0, 20), steps: 2, release: false);
        var top = _bed.ScreenStart(999_001);
        for (var px = 1; px <= 5; px++)
        {
            _bed.MoveHeld(new Vector2(0, 20 + px));
            Assert.Equal(top + px, _bed.ScreenStart(999_001));
        }
        _bed.Release();
    }

    [Fact]
    public void Measured_sizes_survive_shrinking_and_growing_the_count()
    {
        // The heights repeat as 100, 110, 120, so a forgotten size, counted as 100, shows up in
        // the sums.
        static float Height(int i) => 100 + i % 3 * 10;
        Start(50, Height);
        for (var i = 0; i < 50; i += 4)
        {
            List.ScrollToItem(i);
        }
        // Shrinking drops the sizes from item 37 on, and growing again must not bring them back.
        List.SetItemCount(37, resetPosition: false);
        List.SetItemCount(1000, resetPosition: false);
        List.ScrollToItem(36);
        var start36 = Enumerable.Range(0, 36).Sum(Height);
        // The item's position is the negative sum of the sizes before it: twelve groups of 330
        // make 3,960.
        Assert.Equal(-start36, List.ShownItems.Single(s => s.Index == 36).Rect.AnchoredPosition.Y);
        List.ScrollToItem(60);
        // Items from 37 lost their sizes with the shorter count; 37..41 were measured again around item 36, and 59
        // is the margin row before 60. The rest count as the template's 100.
        var start60 = Enumerable.Range(0, 60).Sum(i => i < 42 || i == 59 ? Height(i) : 100);
        // 14 groups of 330, 17 items counted as 100 and 120 for item 59 put item 60 at 6,440.
        Assert.Equal(-start60, List.ShownItems.Single(s => s.Index == 60).Rect.AnchoredPosition.Y);
    }

    [Fact]
    public void RefreshShownItemsFrom_shows_the_list_again_from_that_item()
    {
        Start(100);
        List.RefreshShownItemsFrom(60);
        Assert.Equal(ListBed<RecyclingListView>.VIEW_TOP, _bed.ScreenStart(60), 1);
        // Item 60 leads the viewport, with 59 and 65 as the margins.
        Assert.Equal([59, 60, 61, 62, 63, 64, 65], _bed.Shown);
    }

    [Fact]
    public void A_provider_that_answers_null_leaves_a_gap_and_one_that_keeps_a_view_gives_it_back()
    {
        var log = new MemoryLogSink();
        Log.AddSink(log);
        try
        {
            List.Initialize(10, (list, index) =>
            {
                var view = list.NewItemView("row");
                // For items 2 and 3 a view is taken from the list but not returned: 2 answers null
                // and 3 an object the list did not make.
                return index == 2 ? null : index == 3 ? new SceneObject("stranger", true) : view;
            });
            Assert.Equal([0, 1, 4, 5], _bed.Shown);
            // The view handed out for 2 and 3 went back to the pool and showed 4.
            Assert.Equal(4, List.CreatedViewCount);
            // The view taken but not used must not stay active among the content's children.
            Assert.Equal(4, List.Content!.Children.Count(c => c.SceneObject.ActiveSelf));
            Assert.Contains(log.Entries, e => e.Message.Contains("stranger"));
        }
        finally
        {
            // The sink is registered statically, so it is removed even when an assertion fails.
            Log.RemoveSink(log);
        }
    }

    [Fact]
    public void A_horizontal_list_lays_items_out_from_the_left()
    {
        using var bed = new ListBed<RecyclingListView>(ListOrientation.Horizontal);
        bed.View.Spacing = 20;
        bed.View.Initialize(50, (list, _) => list.NewItemView("row"));
        // Items start 120 apart, so 0 to 3 begin within the 400 wide viewport and 4, at 480, is
        // the margin.
        Assert.Equal([0, 1, 2, 3, 4], bed.Shown);
        Assert.Equal([120f, 240f, 360f], new[] { 0, 1, 2 }.Select(bed.ScreenStart));

        bed.Drag(new Vector2(-360, 0), steps: 6, release: false);
        var x = bed.View.Content!.AnchoredPosition.X;
        Assert.True(x < -290, $"dragging left should move the content left, got {x}");
        // Scrolling forward makes x negative. At -350 the first visible item is 2, so the margin
        // before it is 1.
        Assert.Equal((int)(-x / 120) - 1, bed.View.ShownItems[0].Index);
        Assert.All(bed.View.ShownItems, s => Assert.Equal(120 + s.Index * 120 + x, bed.ScreenStart(s.Index), 1));
    }
}
