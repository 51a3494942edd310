namespace Tuvix.Scene;

/// <summary>The shape that stands for a colour, so that nothing depends on telling colours apart.</summary>
public enum ColorSymbol
{
    None = 0,
    Circle,
    Square,
    Triangle,
    Star,
    Diamond,
    Cross,
    Heart,
    Ring,
}
