namespace Tuvix.Engine.UI;

/// <summary>Keeps its object out of the parent's layout group (placed by its own rectangle values).</summary>
public sealed class LayoutIgnore : UiComponent
{
}
