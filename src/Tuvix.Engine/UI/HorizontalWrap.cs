namespace Tuvix.Engine.UI;

public enum HorizontalWrap
{
    /// <summary>Lines break at the rectangle's width (between words, or between CJK characters).</summary>
    Wrap,

    /// <summary>Lines run past the rectangle.</summary>
    Overflow,
}
