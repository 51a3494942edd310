namespace Tuvix.Engine.UI;

/// <summary>
/// A texture the canvas draws with. It comes from an asset key (a PNG the backend loads), from
/// pixels made in code (RGBA, or one byte per pixel for the font's distance field), or from the
/// backend itself (a screen capture). The backend keeps its own GPU copy and reloads it when
/// <see cref="Version"/> changes.
/// </summary>
public sealed class UiTexture
{
    private UiTexture(string name, int width, int height)
    {
        Name = name;
        Width = width;
        Height = height;
    }

    public string Name { get; }

    public int Width { get; private set; }

    public int Height { get; private set; }

    /// <summary>Asset key of the image file, when it comes from one.</summary>
    public string? AssetKey { get; private init; }

    /// <summary>Pixels made in code: RGBA bytes, or one byte per pixel when <see cref="SingleChannel"/>.</summary>
    public byte[]? Pixels { get; private set; }

    public bool SingleChannel { get; private set; }

    /// <summary>Set by the backend for textures it made itself.</summary>
    public object? Native { get; set; }

    public int Version { get; private set; }

    /// <summary>True for a backend texture known to be opaque everywhere (a screen capture).</summary>
    public bool Opaque { get; private init; }

    public static UiTexture FromAsset(string assetKey, int width, int height) => new(assetKey, width, height) { AssetKey = assetKey };

    public static UiTexture FromRgba(string name, int width, int height, byte[] rgba)
    {
        if (rgba.Length != width * height * 4) throw new ArgumentException("The pixels do not match the size.", nameof(rgba));
        return new UiTexture(name, width, height) { Pixels = rgba };
    }

    public static UiTexture FromAlpha(string name, int width, int height, byte[] alpha)
    {
        if (alpha.Length != width * height) throw new ArgumentException("The pixels do not match the size.", nameof(alpha));
        return new UiTexture(name, width, height) { Pixels = alpha, SingleChannel = true };
    }

    /// <summary>A texture owned by the backend (render results).</summary>
    public static UiTexture FromNative(string name, int width, int height, object native, bool opaque = false) =>
        new(name, width, height) { Native = native, Opaque = opaque };

    /// <summary>Replaces code-made pixels (the font atlas growing).</summary>
    public void SetPixels(int width, int height, byte[] pixels, bool singleChannel)
    {
        Width = width;
        Height = height;
        Pixels = pixels;
        SingleChannel = singleChannel;
        Version++;
    }

    public override string ToString() => $"{Name} ({Width}x{Height})";
}
