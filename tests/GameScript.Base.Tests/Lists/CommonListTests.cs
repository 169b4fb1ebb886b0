/*
 * Checks how CommonList turns an array of data into rows cloned from a template: in batches, with
 * a pool of views, and with clicks and failures reported by index. The constructor builds the list
 * with callbacks that record skins made, updates, clicks and InitFinish calls. SetData shows a
 * first batch at once, and the tests then step the bed to run the delayed batches. Expected
 * results are read from showingSkins and from the container's children.
 */
using System.Numerics;
using Engine.Core.Diagnostics;
using Engine.Core.Scene;
using Engine.UI.Graphics;
using Game.BaseSystem;
using TestSupport;

namespace GameScript.Base.Tests.Lists;

public sealed class CommonListTests : IDisposable
{
    private readonly ListsBed _bed = new();
    private readonly Transform _container;
    private readonly SceneObject _template;
    private readonly List<(int Index, string Data)> _clicks = [];
    private readonly List<string> _updates = [];
    /// <summary>
    /// Counts factory calls, which tells a row taken from the pool from a newly made one.
    /// </summary>
    private int _skinsMade;
    private int _initFinished;
    /// <summary>
    /// The data whose update throws. It is cleared just before the throw, so the failure happens
    /// once and a later SetData can fill the list.
    /// </summary>
    private string? _failOn;

    public CommonListTests()
    {
        _container = _bed.Area<EmptyGraphic>().Transform;
        _template = ListsBed.Row(_container, "template");
        List = new CommonList<RowSkin, string>(_container, _template,
            go =>
            {
                _skinsMade++;
                return new RowSkin(go);
            },
            (skin, data) =>
            {
                _updates.Add(data);
                if (data == _failOn)
                {
                    _failOn = null;
                    throw new InvalidOperationException("broken item " + data);
                }
                skin.Label.Text = data;
            },
            onItemClick: (i, d) => _clicks.Add((i, d)));
        List.InitFinish = () => _initFinished++;
    }

    private CommonList<RowSkin, string> List { get; }

    public void Dispose() => _bed.Dispose();

    private static string[] Items(int n, string prefix = "item") => [.. Enumerable.Range(0, n).Select(i => prefix + i)];

    /// <summary>
    /// Reads the data the list bound to the skins, not the label text, so it also shows which index
    /// got which item.
    /// </summary>
    private string[] ShownData => [.. List.showingSkins.Select(s => (string)s.Data!)];

    [Theory]
    [InlineData(1, 10, 1, 10)] // one at once, one per step, InitFinish on the step after the one that showed item 9
    [InlineData(5, 3, 3, -1)] // all at once: no delayed step, no InitFinish
    [InlineData(5, 5, 5, 1)] // exactly the maximum at once: InitFinish on the next step
    [InlineData(4, 10, 4, 2)] // the last step shows fewer than the maximum and finishes at once
    public void SetData_shows_a_batch_at_once_then_one_batch_per_step_and_calls_InitFinish_as_the_steps_end(int max, int count, int atOnce, int initFinishStep)
    {
        List.MAX_INSTANTIATE_NUM_PER_FRAME = max;
        List.SetData(Items(count));
        Assert.Equal(atOnce, List.showingSkins.Count);

        var finishedAt = -1;
        // Twelve steps run past the latest expected finish, step 10, so a second InitFinish call
        // would show in the count below.
        for (var step = 1; step <= 12; step++)
        {
            _bed.Step();
            // With a maximum of 4 and 10 items, 4 show at once, 8 after step 1, and 10 after step
            // 2, where Min caps 4 + 2 * 4 = 12.
            Assert.Equal(Math.Min(count, atOnce + step * max), List.showingSkins.Count);
            if (_initFinished == 1 && finishedAt < 0)
            {
                finishedAt = step;
            }
        }
        Assert.Equal(initFinishStep, finishedAt);
        Assert.True(_initFinished <= 1);
        Assert.Equal(Items(count), ShownData);
        // The index given to a skin must match its place in the data, since callbacks report that
        // index.
        Assert.Equal(Enumerable.Range(0, count), List.showingSkins.Select(s => s.Index));
        // In data order among the container's children, after the template.
        Assert.Equal(Enumerable.Range(0, count), List.showingSkins.Select(s => s.viewObject.Transform.GetSiblingIndex() - 1));
    }

    [Fact]
    public void The_same_count_refills_in_place_and_a_new_count_reuses_pooled_views_in_pool_order()
    {
        List.MAX_INSTANTIATE_NUM_PER_FRAME = 10;
        List.SetData(Items(6));
        _bed.Step();
        var views = List.showingSkins.Select(s => s.viewObject).ToArray();
        _initFinished = 0;

        List.SetData(Items(6, "new"));
        Assert.Equal(views, List.showingSkins.Select(s => s.viewObject));
        Assert.Equal(Items(6, "new"), ShownData);
        _bed.Step();
        Assert.Equal(0, _initFinished);

        // Rows 0 to 3 stay in use while 4 and 5 wait in the pool, inactive. This sets up the queue
        // order checked at the end.
        List.SetData(Items(4, "four"));
        Assert.Equal(views[..4], List.showingSkins.Select(s => s.viewObject));
        Assert.Equal(6, _skinsMade);
        Assert.All(views[4..], v => Assert.False(v.ActiveSelf));

        List.SetData(null);
        Assert.Empty(List.showingSkins);
        Assert.All(views, v => Assert.False(v.ActiveSelf));
        // Pooled views are neither destroyed nor moved away: they stay under the container and are
        // just inactive.
        Assert.All(views, v => Assert.True(v.IsAlive && v.Transform.Parent == _container));
        List.SetData(Items(6, "again"));
        _bed.Step();
        Assert.Equal(6, _skinsMade);
        // The pool is a queue: the four recycled last time come out after the two pooled before them.
        Assert.Equal([views[4], views[5], views[0], views[1], views[2], views[3]], List.showingSkins.Select(s => s.viewObject));
    }

    [Fact]
    public void A_click_on_the_third_item_reports_index_2_and_its_data()
    {
        List.MAX_INSTANTIATE_NUM_PER_FRAME = 5;
        List.SetData(Items(5));
        // Rows share the container's centre: lay them out so the third has its own spot.
        for (var i = 0; i < 5; i++)
        {
            // Rows are 100 high and sit at 200, 100, 0, -100 and -200 from the centre, so they
            // touch without overlapping and the click hits just one.
            List.showingSkins[i].viewObject.RectTransform!.AnchoredPosition = new Vector2(0, 200 - i * 100);
        }
        _bed.Click(ListsBed.CentreOf(List.showingSkins[2].viewObject));
        Assert.Equal([(2, "item2")], _clicks);
    }

    [Fact]
    public void UpdateSingleItem_refills_one_item_in_range_only_and_corners_answer_only_shown_items()
    {
        List.MAX_INSTANTIATE_NUM_PER_FRAME = 3;
        List.SetData(Items(3));
        _updates.Clear();

        // Indices -1 and 3 lie just outside the three items and are ignored without an exception
        // or an update.
        List.UpdateSingleItem(-1);
        List.UpdateSingleItem(3);
        List.UpdateSingleItem(1);
        Assert.Equal(["item1"], _updates);

        var corners = new Vector3[4];
        Assert.False(List.GetItemWorldCorners(-1, corners));
        Assert.False(List.GetItemWorldCorners(3, corners));
        Assert.True(List.GetItemWorldCorners(0, corners));
        // The row is 400x100 around (320, 568): bottom left is 320 - 200 and 568 - 50, top right
        // is 320 + 200 and 568 + 50.
        Assert.Equal(new Vector3(120, 518, 0), corners[0]);
        Assert.Equal(new Vector3(520, 618, 0), corners[2]);
    }

    [Fact]
    public void Dispose_during_a_delayed_instantiation_stops_it_and_disposes_every_skin_once()
    {
        List.MAX_INSTANTIATE_NUM_PER_FRAME = 2;
        List.SetData(Items(3));
        // Replaces the data while the first fill still has a step to run. Two rows show at once
        // and the next step brings four, well short of ten when Dispose comes.
        List.SetData(Items(10));
        _bed.Step();
        // Copied first, because Dispose empties showingSkins.
        var skins = List.showingSkins.ToArray();

        List.Dispose();
        _bed.Frames(10);

        Assert.Empty(List.showingSkins);
        Assert.Equal(0, _initFinished);
        Assert.All(skins, s => Assert.Equal(1, s.Disposed));
        // The four rows stay active in the container after Dispose, and ten more frames add none,
        // so the delayed fill has stopped.
        Assert.Equal(4, _container.Children.Count(c => c.SceneObject.ActiveSelf));
    }

    [Fact]
    public void A_new_SetData_while_instantiating_restarts_the_items_and_the_running_step_goes_on_to_the_new_count()
    {
        // The batch size is left at its default, which shows one item at once and one per step.
        // After item0 and item1, the new data starts again at b0, two frames add b1 and b2, and
        // the next step finds nothing left and calls InitFinish once.
        List.SetData(Items(5));
        _bed.Step();
        List.SetData(Items(3, "b"));
        Assert.Equal(["b0"], ShownData);
        _bed.Frames(2);
        Assert.Equal(Items(3, "b"), ShownData);
        _bed.Step();
        Assert.Equal(1, _initFinished);
    }

    [Theory]
    [InlineData("item0")] // in the batch SetData shows at once
    [InlineData("item3")] // in a delayed step
    public void An_item_whose_update_throws_ends_the_instantiation_logged_with_its_index_and_the_next_SetData_fills_the_list(string failing)
    {
        using var log = new LogCapture();
        _failOn = failing;
        List.SetData(Items(6));
        _bed.Frames(8);
        // Takes the index from the last character, so the failing item must have a single digit.
        var index = failing[^1] - '0';
        Assert.Equal(Items(index), ShownData);
        // Neither the failed row nor the template is active: for item0 the count is zero.
        Assert.Equal(index, _container.Children.Count(c => c.SceneObject.ActiveSelf));
        var error = Assert.Single(log.Entries, e => e.Level == LogLevel.Error);
        Assert.Contains($"item {index} failed", error.Message, StringComparison.Ordinal);
        Assert.Contains("broken item " + failing, error.Message, StringComparison.Ordinal);
        Assert.Equal(0, _initFinished);

        List.SetData(Items(5, "next"));
        // One row at once, four in the next four frames, and InitFinish in the fifth, so six
        // frames are enough.
        _bed.Frames(6);
        Assert.Equal(Items(5, "next"), ShownData);
        Assert.Equal(1, _initFinished);
    }
}
