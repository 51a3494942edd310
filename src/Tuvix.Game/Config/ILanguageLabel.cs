namespace Tuvix.Config;

/// <summary>A text label whose text follows the language: the seam to the UI toolkit's text component.</summary>
public interface ILanguageLabel
{
    string Text { get; set; }

    /// <summary>True once the label's component was destroyed; destroyed labels are dropped at the next switch.</summary>
    bool IsDestroyed { get; }
}
