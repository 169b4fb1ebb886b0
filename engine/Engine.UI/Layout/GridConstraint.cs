namespace Engine.UI.Layout;

/// <summary>How a <see cref="GridLayoutGroup"/> chooses its number of columns or rows.</summary>
public enum GridConstraint
{
    /// <summary>As many cells per row as fit the width.</summary>
    Flexible,
    FixedColumnCount,
    FixedRowCount,
}
