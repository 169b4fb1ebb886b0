using System.Numerics;
using Engine.Core.Scene;

namespace Engine.UI.Layout;

/// <summary>
/// Children in cells of one size, filled row by row (or column by column), as many columns as fit the width
/// unless a column or row count is fixed. The block of cells sits in the group by its child alignment.
/// </summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    private Vector2 _cellSize = new(100, 100);
    private Vector2 _spacing;
    private GridAxis _startAxis;
    private GridConstraint _constraint;
    private int _constraintCount = 2;

    public Vector2 CellSize
    {
        get => _cellSize;
        set => Set(ref _cellSize, value);
    }

    public Vector2 Spacing
    {
        get => _spacing;
        set => Set(ref _spacing, value);
    }

    public GridAxis StartAxis
    {
        get => _startAxis;
        set => Set(ref _startAxis, value);
    }

    public GridConstraint Constraint
    {
        get => _constraint;
        set => Set(ref _constraint, value);
    }

    /// <summary>The fixed number of columns or rows; at least 1.</summary>
    public int ConstraintCount
    {
        get => _constraintCount;
        set => Set(ref _constraintCount, Math.Max(1, value));
    }

    public override float GetMinSize(int axis) => axis == 0 && _constraint == GridConstraint.Flexible ? PaddingTotal(0) + _cellSize.X : GetPreferredSize(axis);

    public override float GetPreferredSize(int axis)
    {
        var (columns, rows) = Shape(CountChildren());
        return axis == 0 ? Extent(0, columns) : Extent(1, rows);
    }

    protected override void SetChildren(RectTransform rect, int axis)
    {
        var count = CountChildren();
        var (columns, rows) = Shape(count);
        var lines = axis == 0 ? columns : rows;
        var inner = (axis == 0 ? rect.Size.X : rect.Size.Y) - PaddingTotal(axis);
        var block = Extent(axis, lines) - PaddingTotal(axis);
        var start = PaddingStart(axis) + (inner - block) * AlignmentFraction(axis);
        var cell = axis == 0 ? _cellSize.X : _cellSize.Y;
        var gap = axis == 0 ? _spacing.X : _spacing.Y;
        var children = rect.Children;
        var index = 0;
        for (var i = 0; i < children.Count; i++)
        {
            if (!LayoutUtility.TakesPart(children[i]))
            {
                continue;
            }
            var (column, row) = _startAxis == GridAxis.Horizontal ? (index % columns, index / columns) : (index / rows, index % rows);
            Place((RectTransform)children[i], axis, start + (axis == 0 ? column : row) * (cell + gap), cell);
            index++;
        }
    }

    /// <summary>Columns and rows for <paramref name="count"/> cells (each at least 1).</summary>
    private (int Columns, int Rows) Shape(int count)
    {
        var cells = Math.Max(1, count);
        switch (_constraint)
        {
            case GridConstraint.FixedColumnCount:
                return (_constraintCount, DivideUp(cells, _constraintCount));
            case GridConstraint.FixedRowCount:
                return (DivideUp(cells, _constraintCount), _constraintCount);
            default:
                var width = Rect is { } rect ? rect.Size.X - PaddingTotal(0) : 0;
                // A little slack so a width that fits exactly is not lost to rounding.
                var fit = (int)MathF.Floor((width + _spacing.X + 0.001f) / (_cellSize.X + _spacing.X));
                var columns = Math.Clamp(fit, 1, cells);
                return (columns, DivideUp(cells, columns));
        }
    }

    private float Extent(int axis, int lines)
    {
        var cell = axis == 0 ? _cellSize.X : _cellSize.Y;
        var gap = axis == 0 ? _spacing.X : _spacing.Y;
        return PaddingTotal(axis) + lines * cell + Math.Max(0, lines - 1) * gap;
    }

    private int CountChildren()
    {
        var count = 0;
        if (Rect is { } rect)
        {
            var children = rect.Children;
            for (var i = 0; i < children.Count; i++)
            {
                count += LayoutUtility.TakesPart(children[i]) ? 1 : 0;
            }
        }
        return count;
    }

    private static int DivideUp(int a, int b) => (a + b - 1) / b;
}
