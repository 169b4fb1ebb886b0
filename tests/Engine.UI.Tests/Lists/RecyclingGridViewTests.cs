/*
 * Checks the recycling grid: how many cells go on a line, which cells have views, where they sit
 * and when the provider is asked for them. Start initializes the grid with a provider that logs
 * each index, row and column into _cells, and tests clear that log to see just the requests that
 * follow. The grid comes from a ListBed with a viewport 400 wide and 500 high, whose left edge is
 * at screen x 120.
 */
using System.Numerics;
using Engine.UI.Layout;
using Engine.UI.Lists;

namespace Engine.UI.Tests.Lists;

public sealed class RecyclingGridViewTests : IDisposable
{
    private readonly ListBed<RecyclingGridView> _bed = new();
    private readonly List<(int Index, int Row, int Column)> _cells = [];

    public void Dispose() => _bed.Dispose();

    private RecyclingGridView Grid => _bed.View;

    private void Start(int count) => Grid.Initialize(count, (grid, index, row, column) =>
    {
        _cells.Add((index, row, column));
        return grid.NewItemView();
    });

    /// <summary>
    /// A line holds as many cells as fit when the last one needs no gap: (400 + 10) / (100 + 10)
    /// gives 3 and (400 + 10) / (90 + 10) gives 4. Padding of 30 on both sides leaves 340, so 350 /
    /// 100 gives 3. A cell wider than the viewport still gets one column.
    /// </summary>
    [Theory]
    [InlineData(100f, 0f, 0f, 4)]
    [InlineData(100f, 10f, 0f, 3)]
    [InlineData(90f, 10f, 0f, 4)]
    [InlineData(90f, 10f, 30f, 3)]
    [InlineData(500f, 0f, 0f, 1)]
    public void Columns_come_from_the_viewport_width_cell_size_spacing_and_padding(float cell, float spacing, float sidePadding, int columns)
    {
        Grid.CellSize = new Vector2(cell, 100);
        Grid.Spacing = new Vector2(spacing, 0);
        Grid.Padding = new Vector4(sidePadding, 0, sidePadding, 0);
        Start(50);
        Assert.Equal(columns, Grid.CellsPerLine);
        Assert.All(_cells, c => Assert.Equal((c.Index / columns, c.Index % columns), (c.Row, c.Column)));
    }

    [Fact]
    public void Only_the_rows_in_view_and_one_more_at_each_end_have_cells_placed_by_row_and_column()
    {
        Grid.Spacing = new Vector2(0, 20);
        Start(10_000);
        // Rows of 120: rows 0..4 reach into the 500-unit viewport, row 5 is the margin.
        Assert.Equal(Enumerable.Range(0, 24), _bed.Shown);

        // The pointer stays down so that no glide moves the content between the reads below.
        _bed.Drag(new Vector2(0, 610), steps: 8, release: false);
        var offset = Grid.Content!.AnchoredPosition.Y;
        var firstRow = (int)(offset / 120) - 1;
        // The 0.01 keeps out a row that begins exactly at the viewport's bottom. At an offset of
        // 600 the rows in view are 5 to 9, so with the margins 4 to 10 are expected.
        var lastRow = (int)((offset + 500 - 0.01f) / 120) + 1;
        Assert.Equal(Enumerable.Range(firstRow * 4, (lastRow - firstRow + 1) * 4), _bed.Shown);
        foreach (var cell in Grid.ShownItems)
        {
            var bounds = RectTransformUtility.ScreenBounds(cell.Rect, null);
            Assert.Equal((120 + cell.Index % 4 * 100f, ListBed<RecyclingGridView>.VIEW_TOP - cell.Index / 4 * 120f + offset), (bounds.XMin, bounds.YMax));
        }
        // Up to six rows of 120 reach into 500 units, plus a margin row at each end.
        Assert.True(Grid.CreatedViewCount <= 4 * 8, $"created {Grid.CreatedViewCount} cells");
        // 10,000 cells make 2,500 rows, and the last row has no spacing after it.
        Assert.Equal(2500 * 120 - 20, Grid.Content.Size.Y, 1);
    }

    [Fact]
    public void A_horizontal_grid_fills_columns_top_down_with_rows_from_the_viewport_height()
    {
        using var bed = new ListBed<RecyclingGridView>(ListOrientation.Horizontal);
        var cells = new List<(int Index, int Row, int Column)>();
        bed.View.Initialize(1000, (grid, index, row, column) =>
        {
            cells.Add((index, row, column));
            return grid.NewItemView();
        });
        // 500 units tall: five rows; 400 wide: columns 0..3 in view, column 4 the margin.
        Assert.Equal(5, bed.View.CellsPerLine);
        Assert.Equal(Enumerable.Range(0, 25), bed.Shown);
        // Here a line is a column, so the roles swap: index 7 is row 2 of column 1.
        Assert.All(cells, c => Assert.Equal((c.Index % 5, c.Index / 5), (c.Row, c.Column)));
        foreach (var cell in bed.View.ShownItems)
        {
            var bounds = RectTransformUtility.ScreenBounds(cell.Rect, null);
            Assert.Equal((120 + cell.Index / 5 * 100f, ListBed<RecyclingGridView>.VIEW_TOP - cell.Index % 5 * 100f), (bounds.XMin, bounds.YMax));
        }

        bed.Drag(new Vector2(-300, 0), steps: 6, release: false);
        Assert.True(bed.View.ShownItems[0].Index >= 5, "dragging left should bring later columns in");
        Assert.Equal(200 * 100, bed.View.Content!.Size.X, 1);
    }

    [Fact]
    public void SetItemCount_goes_back_to_the_start_and_asks_for_the_cells_anew_only_for_a_changed_count()
    {
        Start(200);
        _bed.Drag(new Vector2(0, 400), steps: 5);
        Assert.NotEqual(0, Grid.ShownItems[0].Index);
        _cells.Clear();

        // No frame is run after this call: the provider must be asked and the content moved within
        // it.
        Grid.SetItemCount(6);

        Assert.Equal(6, Grid.ItemCount);
        Assert.Equal(0, Grid.Content!.AnchoredPosition.Y, 1);
        Assert.Equal([0, 1, 2, 3, 4, 5], _cells.Select(c => c.Index));
        _cells.Clear();
        Grid.RefreshItem(4);
        // Index 7 is past the six items, so it adds no request; the log is 4 from the first
        // refresh, then all six.
        Grid.RefreshItem(7);
        Grid.RefreshAllShownItems();
        Assert.Equal([4, 0, 1, 2, 3, 4, 5], _cells.Select(c => c.Index));

        _cells.Clear();
        Grid.SetItemCount(6);
        Assert.Empty(_cells);
    }
}
