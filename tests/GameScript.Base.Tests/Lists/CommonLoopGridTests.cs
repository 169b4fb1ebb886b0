/*
 * Checks when CommonLoopGrid refills the cells of a RecyclingGridView. The update callback records
 * each item it is given, so the tests can count refills after SetData and UpdateSingleItem and
 * compare them with the cells the control shows.
 */
using Engine.UI.Lists;
using Game.BaseSystem;

namespace GameScript.Base.Tests.Lists;

public sealed class CommonLoopGridTests : IDisposable
{
    private readonly ListsBed _bed = new();
    private readonly RecyclingGridView _control;
    private readonly List<string?> _updates = [];

    public CommonLoopGridTests()
    {
        _control = _bed.Area<RecyclingGridView>();
        Grid = new CommonLoopGrid<RowSkin, string>(_control, go => new RowSkin(go), (_, item) => _updates.Add(item));
    }

    private CommonLoopGrid<RowSkin, string> Grid { get; }

    public void Dispose() => _bed.Dispose();

    [Theory]
    [InlineData(8, 8, 8)] // same count: the grid keeps its cells and the list refreshes them, once each
    [InlineData(8, 12, 12)] // new count: the grid asks for its cells anew, once each
    public void SetData_refreshes_all_shown_cells_only_when_the_count_is_unchanged(int before, int after, int requests)
    {
        Grid.SetData([.. Enumerable.Range(0, before).Select(i => "a" + i)]);
        // Drops the updates of the first fill, so the count covers the second SetData alone. The
        // "b" prefix then proves that no cell was filled from the old data.
        _updates.Clear();
        Grid.SetData([.. Enumerable.Range(0, after).Select(i => "b" + i)]);
        Assert.Equal(requests, _updates.Count);
        Assert.All(_updates, u => Assert.StartsWith("b", u));
        Assert.Equal(after, _control.ShownItems.Count);
    }

    [Fact]
    public void SetData_null_empties_the_grid_and_UpdateSingleItem_then_does_nothing()
    {
        Grid.SetData(["a", "b", "c"]);
        Grid.UpdateSingleItem(1);
        Assert.Equal("b", _updates[^1]);
        Grid.SetData(null);
        // Cleared after the null data, so the check below covers just the single update, whose
        // index 1 no longer exists.
        _updates.Clear();
        Grid.UpdateSingleItem(1);
        Assert.Empty(_control.ShownItems);
        Assert.Empty(_updates);
    }
}
