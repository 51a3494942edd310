using Tuvix.Engine.Rendering;
using Tuvix.Engine.UI;

namespace Tuvix.UI;

/// <summary>The outline settings of a world-space text label on the same object.</summary>
public sealed class DynamicOutline3D : DynamicOutline
{
    protected override bool FindText() => GetComponent<TextLabel>() != null;

    protected override void Apply(TextEffect effect)
    {
        if (GetComponent<TextLabel>() is { } label)
        {
            label.OutlineColor = effect.OutlineColor;
            // A label's outline is a fraction of its size; 0.2 of the distance range reads as its usual 0.08.
            label.OutlineWidth = effect.OutlineWidth * 0.4f;
        }
    }
}
