using Tuvix.Engine.Core;

namespace Tuvix.Engine.Rendering;

/// <summary>Draws a primitive (or a mesh made in code) with one or more materials.</summary>
public sealed class MeshRenderer : Renderer
{
    public MeshRenderer() => Register();

    public PrimitiveType Primitive { get; set; } = PrimitiveType.Box;

    /// <summary>When set, drawn instead of <see cref="Primitive"/>.</summary>
    public Mesh? CustomMesh { get; set; }

    public Material[] Materials { get; set; } = { new() };

    public Material Material
    {
        get => Materials[0];
        set => Materials[0] = value;
    }

    public Color Color
    {
        get => Materials[0].Color;
        set => Materials[0].Color = value;
    }
}
