namespace Tuvix.Engine.UI;

/// <summary>
/// The commands a direct child of the canvas root draws (the root's own graphic is a layer too):
/// <see cref="Signature"/> changes only when what they draw does, so a backend can keep a layer's
/// picture while the layer stays the same and draw it again only when it changed.
/// </summary>
/// <param name="Key">The node the layer comes from (the same node keeps its key across rebuilds).</param>
/// <param name="FirstCommand">Index of the layer's first command in <see cref="UiDrawList.Commands"/>.</param>
/// <param name="CommandCount">Commands of the layer.</param>
/// <param name="Signature">Hash of the layer's commands, vertices and texture versions.</param>
/// <param name="UsesStencil">True when the layer has stencil masks or draws inside or outside them.</param>
public readonly record struct UiLayer(object Key, int FirstCommand, int CommandCount, int Signature, bool UsesStencil);
