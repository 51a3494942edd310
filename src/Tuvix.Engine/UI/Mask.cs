namespace Tuvix.Engine.UI;

/// <summary>
/// Clips the children to the shape of the graphic on this object (its sprite's opaque pixels; the
/// graphic's colour alpha does not matter) through the stencil; the pointer only reaches children
/// inside its rectangle. A graphic with
/// <see cref="Graphic.OutsideMask"/> inside draws only where the mask is not.
/// </summary>
public sealed class Mask : UiComponent
{
    private bool _showMaskGraphic = true;

    /// <summary>Whether the mask's own graphic is drawn too.</summary>
    public bool ShowMaskGraphic
    {
        get => _showMaskGraphic;
        set
        {
            if (_showMaskGraphic == value) return;
            _showMaskGraphic = value;
            MarkCanvasDirty();
        }
    }
}
