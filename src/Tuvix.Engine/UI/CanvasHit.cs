using System.Numerics;

namespace Tuvix.Engine.UI;

/// <summary>A raycast target as drawn last: how to test a screen point against it.</summary>
internal struct CanvasHit
{
    public Graphic Graphic;
    public Matrix4x4 Inverse;
    public UiRect Rect;
    public bool HasClip;
    public UiRect Clip;
    public int Mask;
    public bool Outside;
}

/// <summary>A stencil mask's shape for hit tests, chained to the mask around it.</summary>
internal struct MaskShape
{
    public Matrix4x4 Inverse;
    public UiRect Rect;
    public int Parent;
}
