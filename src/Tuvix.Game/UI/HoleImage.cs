using Tuvix.Engine.UI;

namespace Tuvix.UI;

/// <summary>An image inside masks that shows only outside the enclosing mask shapes: it punches a hole through a masked panel.</summary>
public sealed class HoleImage : Image
{
    public HoleImage() => OutsideMask = true;
}
