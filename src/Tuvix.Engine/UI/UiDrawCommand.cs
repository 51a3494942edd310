namespace Tuvix.Engine.UI;

/// <summary>
/// A run of quads (4 vertices each; a triangle repeats its last vertex) with one render state.
/// <see cref="StencilDepth"/> is the number of stencil masks around the run; <see cref="Clip"/> is a
/// scissor rectangle in screen pixels (origin bottom-left) when <see cref="HasClip"/>.
/// </summary>
public readonly record struct UiDrawCommand(
    UiCommandKind Kind,
    int FirstVertex,
    int VertexCount,
    UiTexture? Texture,
    UiShader Shader,
    TextEffect Effect,
    bool HasClip,
    UiRect Clip,
    StencilTest Stencil,
    int StencilDepth,
    bool WriteColor = true)
{
    /// <summary>True when a following draw with these values can join this run.</summary>
    public bool SameState(in UiDrawCommand o) =>
        Kind == UiCommandKind.Draw && o.Kind == UiCommandKind.Draw && Texture == o.Texture && Shader == o.Shader &&
        Effect == o.Effect && HasClip == o.HasClip && (!HasClip || Clip == o.Clip) && Stencil == o.Stencil &&
        StencilDepth == o.StencilDepth;
}
