namespace Tuvix.UI;

/// <summary>Modes of the UI effect components.</summary>
public enum UIFxMode
{
    /// <summary>The effect is off.</summary>
    None = 0,

    /// <summary>The effect runs.</summary>
    Normal = 1,
}
