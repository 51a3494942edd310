namespace Tuvix.Engine.UI;

/// <summary>Children stacked from the top (see <see cref="LinearLayoutGroup"/>).</summary>
public sealed class VerticalLayoutGroup : LinearLayoutGroup
{
    private protected override bool Vertical => true;
}
