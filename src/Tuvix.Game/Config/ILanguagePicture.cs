namespace Tuvix.Config;

/// <summary>An image whose picture follows the language: the seam to the UI toolkit's image component.</summary>
public interface ILanguagePicture
{
    /// <summary>Asset key of the picture shown.</summary>
    string Sprite { get; set; }

    /// <summary>Resizes the image to its picture's native size.</summary>
    void SetNativeSize();

    bool IsDestroyed { get; }
}
