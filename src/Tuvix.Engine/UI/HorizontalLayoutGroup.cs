namespace Tuvix.Engine.UI;

/// <summary>Children side by side from the left (see <see cref="LinearLayoutGroup"/>).</summary>
public sealed class HorizontalLayoutGroup : LinearLayoutGroup
{
    private protected override bool Vertical => false;
}
