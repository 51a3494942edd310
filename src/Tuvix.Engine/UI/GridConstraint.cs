namespace Tuvix.Engine.UI;

public enum GridConstraint
{
    /// <summary>As many cells per row (or column) as fit.</summary>
    Flexible,
    FixedColumnCount,
    FixedRowCount,
}
