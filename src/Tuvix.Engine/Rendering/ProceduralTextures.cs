using System.Collections.Concurrent;
namespace Tuvix.Engine.Rendering;

/// <summary>
/// Textures made in code, by key: a material whose <see cref="Material.Texture"/> names a key
/// registered here is drawn with these pixels instead of an asset file. Main thread only.
/// </summary>
public static class ProceduralTextures
{
    // Made from code, for the whole process.
    private static readonly ConcurrentDictionary<string, ProceduralTexture> ByKey = new(StringComparer.Ordinal);

    /// <summary>Registers (or replaces) the pixels of <paramref name="key"/>: rows from the top, 4 bytes (RGBA) a pixel.</summary>
    public static void Register(string key, int width, int height, byte[] rgba)
    {
        ArgumentException.ThrowIfNullOrEmpty(key);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        if (rgba.Length != (long)width * height * 4)
            throw new ArgumentException($"{width}x{height} RGBA needs {width * height * 4} bytes, not {rgba.Length}", nameof(rgba));
        ByKey[key] = new ProceduralTexture(width, height, rgba);
    }

    public static bool TryGet(string key, out ProceduralTexture texture) => ByKey.TryGetValue(key, out texture!);
}

/// <summary>The pixels of a code-made texture: rows from the top, RGBA.</summary>
public sealed record ProceduralTexture(int Width, int Height, byte[] Rgba);
