using System.Numerics;
using Tuvix.Engine.Core;

namespace Tuvix.Engine.Rendering;

/// <summary>Surface look of a renderer: a colour, an optional texture by asset key, and its offset.</summary>
public sealed class Material
{
    public Material(Color color) => Color = color;

    public Material()
        : this(Color.White)
    {
    }

    public Color Color { get; set; }

    /// <summary>Asset key of a texture, or null for a plain colour.</summary>
    public string? Texture { get; set; }

    public Vector2 TextureOffset { get; set; }

    public Vector2 TextureScale { get; set; } = Vector2.One;

    /// <summary>Drawn without light shading (flat colour).</summary>
    public bool Unlit { get; set; }

    public Material Clone() => new(Color) { Texture = Texture, TextureOffset = TextureOffset, TextureScale = TextureScale, Unlit = Unlit };
}
