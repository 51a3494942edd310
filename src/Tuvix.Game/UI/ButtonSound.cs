namespace Tuvix.UI;

/// <summary>Click sound of a button or toggle; anything but <see cref="Empty"/> plays the click sound.</summary>
public enum ButtonSound
{
    Empty = 0,
    Open = 1,
    Close = 2,
}
