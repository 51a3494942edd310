namespace Tuvix.Engine.UI;

/// <summary>Space inside a layout's rectangle around its children.</summary>
public readonly record struct LayoutPadding(float Left, float Right, float Top, float Bottom)
{
    public float Horizontal => Left + Right;

    public float Vertical => Top + Bottom;
}
