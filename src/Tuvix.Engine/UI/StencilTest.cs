namespace Tuvix.Engine.UI;

/// <summary>The stencil state of a draw: none, inside all enclosing masks, or outside them (holes).</summary>
public enum StencilTest
{
    None,
    InsideMasks,
    OutsideMasks,
}
