using System.Numerics;

namespace Tuvix.Engine.UI;

/// <summary>
/// A named rectangle of an atlas texture (pixels, origin top-left as the sprite table has it) with
/// 9-slice borders (left, top, right, bottom pixels; zeros when not sliced).
/// </summary>
public sealed class Sprite
{
    public Sprite(string name, UiTexture texture, int x, int y, int width, int height, Vector4 border = default)
    {
        Name = name;
        Texture = texture;
        X = x;
        Y = y;
        Width = width;
        Height = height;
        Border = border;
    }

    public string Name { get; }

    public UiTexture Texture { get; }

    public int X { get; }

    public int Y { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Left, top, right, bottom border in pixels.</summary>
    public Vector4 Border { get; }

    public bool HasBorder => Border != Vector4.Zero;

    public Vector2 Size => new(Width, Height);

    /// <summary>Texture coordinates of the lower-left corner (v grows downward in the image).</summary>
    public Vector2 UvMin => new((float)X / Texture.Width, (float)(Y + Height) / Texture.Height);

    /// <summary>Texture coordinates of the upper-right corner.</summary>
    public Vector2 UvMax => new((float)(X + Width) / Texture.Width, (float)Y / Texture.Height);

    public override string ToString() => $"{Name} {X},{Y} {Width}x{Height}";
}
