namespace Tuvix.Engine.UI;

/// <summary>Clips the children to this rectangle (its screen bounds): drawing by scissor, and hits outside it are ignored.</summary>
public sealed class RectMask : UiComponent
{
}
