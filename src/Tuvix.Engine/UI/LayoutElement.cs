namespace Tuvix.Engine.UI;

/// <summary>
/// The size a layout group gives its object when the group controls its children's sizes but does
/// not spread them (a negative value: not set, the object's own size or its text's preferred size).
/// </summary>
public sealed class LayoutElement : UiComponent
{
    private float _w = -1f;
    private float _h = -1f;

    public float PreferredWidth
    {
        get => _w;
        set { _w = value; MarkCanvasDirty(); }
    }

    public float PreferredHeight
    {
        get => _h;
        set { _h = value; MarkCanvasDirty(); }
    }
}
