namespace Tuvix.Engine.UI;

public enum UiCommandKind
{
    /// <summary>Draw the quads of the range with the command's texture, shader, clip and stencil state.</summary>
    Draw,

    /// <summary>Add one to the stencil where the range's quads cover (alpha above zero) inside the current masks.</summary>
    StencilPush,

    /// <summary>Take the range's quads back out of the stencil.</summary>
    StencilPop,
}
