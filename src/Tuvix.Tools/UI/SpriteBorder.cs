namespace Tuvix.Tools.UI;

/// <summary>The 9-slice border of a sprite in pixels; all zeros for a sprite that is not sliced.</summary>
internal readonly record struct SpriteBorder(int Left, int Top, int Right, int Bottom)
{
    public static readonly SpriteBorder None = new(0, 0, 0, 0);
}
