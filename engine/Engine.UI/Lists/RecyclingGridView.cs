using System.Numerics;
using Engine.Core.Mathematics;
using Engine.Core.Scene;

namespace Engine.UI.Lists;

/// <summary>
/// A grid of fixed-size cells that keeps item views only for the rows (or columns) in the viewport and one
/// more at each end. A vertical grid fills rows left to right with as many columns as the viewport's width
/// holds; a horizontal grid fills columns top down with as many rows as its height holds.
/// </summary>
public sealed class RecyclingGridView : RecyclingScrollView
{
    /// <summary>Lines (rows, or columns) beyond each end of the viewport that keep their views.</summary>
    public const int MARGIN_LINES = 1;

    // A row that only touches the viewport's far edge is not in view.
    private const double EDGE = 0.001;

    private Func<RecyclingGridView, int, int, int, SceneObject?>? _provider;
    private int _perLine = 1;
    private Vector2 _cellSize = new(100, 100);
    private Vector2 _spacing;
    private Vector4 _padding;

    public Vector2 CellSize
    {
        get => _cellSize;
        set => _cellSize = SettingCheck.Finite(value, 1, Name, nameof(CellSize)) ? value : _cellSize;
    }

    /// <summary>Space between cells, horizontally and vertically.</summary>
    public Vector2 Spacing
    {
        get => _spacing;
        set => _spacing = SettingCheck.Finite(value, 0, Name, nameof(Spacing)) ? value : _spacing;
    }

    /// <summary>Space around the cells: left, top, right, bottom.</summary>
    public Vector4 Padding
    {
        get => _padding;
        set => _padding = SettingCheck.Finite(value, Name, nameof(Padding)) ? value : _padding;
    }

    /// <summary>Cells per row (vertical) or per column (horizontal), from the viewport's size at the latest layout.</summary>
    public int CellsPerLine => _perLine;

    /// <summary>Starts the grid; <paramref name="provider"/> gets (grid, index, row, column) and returns the cell's view (or null).</summary>
    public void Initialize(int count, Func<RecyclingGridView, int, int, int, SceneObject?> provider)
    {
        ArgumentNullException.ThrowIfNull(provider);
        _provider = provider;
        Setup();
        SetItemCount(count);
    }

    /// <summary>
    /// Sets the item count and goes back to the start. A changed count asks for every cell afresh; the same count
    /// keeps the cells still in view as they are (refresh them to show new data).
    /// </summary>
    public void SetItemCount(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        EnsureInitialized();
        if (count != ItemCount)
        {
            ItemCount = count;
            RecycleAll();
        }
        StopMovement();
        ViewBand(out var start, out _);
        ScrollBy(-start);
        Layout();
    }

    /// <summary>Asks the provider again for every shown cell.</summary>
    public void RefreshAllShownItems()
    {
        EnsureInitialized();
        ReshowAll();
        Layout();
    }

    /// <summary>Asks the provider again for the cell of <paramref name="index"/> if it is shown.</summary>
    public void RefreshItem(int index)
    {
        EnsureInitialized();
        Reshow(index);
        Layout();
    }

    private Vector2 Step => CellSize + Spacing;

    private protected override SceneObject? RequestView(int index)
    {
        var line = index / _perLine;
        var inLine = index % _perLine;
        return IsVertical ? _provider!(this, index, line, inLine) : _provider!(this, index, inLine, line);
    }

    private protected override bool OnItemShown(ShownItem item)
    {
        var rect = item.Rect;
        rect.AnchorMin = new Vector2(0, 1);
        rect.AnchorMax = new Vector2(0, 1);
        if (rect.Pivot != new Vector2(0, 1))
        {
            rect.Pivot = new Vector2(0, 1);
        }
        rect.SizeDelta = CellSize;
        return false;
    }

    private protected override void Layout()
    {
        ClearDirty();
        var step = Step;
        var lineStep = IsVertical ? step.Y : step.X;
        var leadPadding = IsVertical ? Padding.Y : Padding.X;
        var cross = CrossViewSize - (IsVertical ? Padding.X + Padding.Z : Padding.Y + Padding.W);
        var crossStep = IsVertical ? step.X : step.Y;
        var crossSpacing = IsVertical ? Spacing.X : Spacing.Y;
        var perLine = Math.Max(1, (int)MathF.Floor((cross + crossSpacing) / MathF.Max(1, crossStep)));
        if (perLine != _perLine)
        {
            // Every cell moves to another row and column: ask for them again.
            _perLine = perLine;
            RecycleAll();
        }
        var lines = (ItemCount + perLine - 1) / perLine;
        ViewBand(out var start, out var end);
        var firstLine = Math.Max(0, (int)Math.Floor((start - leadPadding) / lineStep) - MARGIN_LINES);
        var lastLine = Math.Min(lines - 1, (int)Math.Floor((end - leadPadding - EDGE) / lineStep) + MARGIN_LINES);
        FillRange(firstLine * perLine, Math.Min(ItemCount - 1, (lastLine + 1) * perLine - 1));
        var shown = ShownItems;
        for (var i = 0; i < shown.Count; i++)
        {
            var index = shown[i].Index;
            var line = index / perLine;
            var inLine = index % perLine;
            var (column, row) = IsVertical ? (inLine, line) : (line, inLine);
            shown[i].Rect.AnchoredPosition = new Vector2(Padding.X + column * step.X, -(Padding.Y + row * step.Y));
        }
        var trail = IsVertical ? Padding.W : Padding.Z;
        var lineSpacing = IsVertical ? Spacing.Y : Spacing.X;
        SetContentLength(lines == 0 ? leadPadding + trail : leadPadding + lines * lineStep - lineSpacing + trail);
        ViewBand(out _, out _);
    }

    private void EnsureInitialized()
    {
        if (!Initialized || _provider == null)
        {
            throw new InvalidOperationException($"{Name}: Initialize the grid before using it.");
        }
    }
}
