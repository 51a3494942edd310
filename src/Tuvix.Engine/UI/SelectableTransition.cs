namespace Tuvix.Engine.UI;

public enum SelectableTransition
{
    None,

    /// <summary>The target graphic is tinted by the state colours.</summary>
    ColorTint,
}
