namespace Tuvix.Engine.UI;

public enum VerticalOverflow
{
    /// <summary>Lines run past the rectangle.</summary>
    Overflow,

    /// <summary>Lines that do not fit in the rectangle are left out.</summary>
    Truncate,
}
