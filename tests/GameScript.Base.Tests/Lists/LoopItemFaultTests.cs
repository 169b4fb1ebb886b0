using System.Numerics;
using Engine.Core.Diagnostics;
using Engine.UI.Lists;
using Engine.UI.Texts;
using Game.BaseSystem;
using TestSupport;

namespace GameScript.Base.Tests.Lists;

/// <summary>A loop list and a loop grid of 20 items whose update callback throws for item 2 until it is mended.</summary>
public sealed class LoopItemFaultTests : IDisposable
{
    private const string FAILING = "item2";

    private readonly ListsBed _bed = new();
    private bool _broken = true;

    public void Dispose() => _bed.Dispose();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void An_item_whose_update_throws_is_skipped_and_logged_with_its_index_the_others_lay_out_and_the_next_SetData_shows_it(bool grid)
    {
        using var log = new LogCapture();
        RecyclingScrollView control;
        Action<string[]> setData;
        if (grid)
        {
            var view = _bed.Area<RecyclingGridView>();
            var loop = new CommonLoopGrid<RowSkin, string>(view, go => new RowSkin(go), (skin, item) => Fill(skin, item));
            (control, setData) = (view, items => loop.SetData(items));
        }
        else
        {
            var view = _bed.Area<RecyclingListView>();
            var loop = new CommonLoopList<RowSkin, string>(view, go => new RowSkin(go), (skin, _, item) => Fill(skin, item));
            (control, setData) = (view, items => loop.SetData(items));
        }
        var items = Enumerable.Range(0, 20).Select(i => "item" + i).ToArray();

        setData(items);
        _bed.Frames(3);

        // The viewport and one more row: rows 0-5 of the list; rows 0-4 of the four-column grid, all 20 cells.
        int[] expected = [.. Enumerable.Range(0, grid ? 20 : 6).Where(i => i != 2)];
        Assert.Equal(expected, control.ShownItems.Select(s => s.Index));
        foreach (var item in control.ShownItems)
        {
            var at = grid ? new Vector2(item.Index % 4 * 100, -(item.Index / 4) * 100) : new Vector2(0, -item.Index * 100);
            Assert.Equal(at, item.Rect.AnchoredPosition);
        }
        Assert.Equal(grid ? 500 : 2000, control.Content!.Size.Y);
        // No view is left active besides the shown ones.
        Assert.Equal(expected.Length, control.Content.Children.Count(c => c.SceneObject.ActiveSelf));
        // Asked once by the layout (and, for the list, once more by the refresh that follows a new count), not per frame.
        var errors = log.Entries.Where(e => e.Level == LogLevel.Error).ToArray();
        Assert.InRange(errors.Length, 1, grid ? 1 : 2);
        Assert.All(errors, e => Assert.Contains("item 2: System.InvalidOperationException: broken " + FAILING, e.Message, StringComparison.Ordinal));

        _broken = false;
        setData(items);
        Assert.Equal(expected.Length + 1, control.ShownItems.Count);
        Assert.Equal(FAILING, Label(control, 2));
    }

    private void Fill(RowSkin skin, string? item)
    {
        if (item == FAILING && _broken)
        {
            throw new InvalidOperationException("broken " + item);
        }
        skin.Label.Text = item ?? "";
    }

    private static string Label(RecyclingScrollView control, int index) =>
        control.ShownItems.Single(s => s.Index == index).View.Transform.Find("Label")!.SceneObject.GetComponent<Text>()!.Text;
}
