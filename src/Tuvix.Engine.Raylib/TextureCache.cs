/*
 * Loads a texture on first request and keeps it on the GPU until Dispose. Get answers from its
 * dictionary and otherwise calls Load, which tries the procedural textures first and then a file
 * that Resolve accepts. Both routes end with mipmaps and trilinear filtering. The cache owns the
 * textures, so callers must not unload what Get returns.
 */
using Tuvix.Engine.Core;
using Tuvix.Engine.Rendering;

using Rl = Raylib_cs;

namespace Tuvix.Engine.Raylib;

/// <summary>Textures by asset key, read through .NET file I/O and handed to raylib from memory.</summary>
internal sealed unsafe class TextureCache : IDisposable
{
    private readonly string _assetsRoot;
    /// <summary>
    /// A null value records a failed load, so the same key is neither read nor warned about again.
    /// </summary>
    private readonly Dictionary<string, Rl.Texture2D?> _byKey = new(StringComparer.Ordinal);

    public TextureCache(string assetsRoot) => _assetsRoot = assetsRoot;

    /// <summary>The file of an asset key ("Assets/..."), or null when the key leads outside the Assets folder.</summary>
    public static string? Resolve(string assetsRoot, string key)
    {
        var root = Path.GetFullPath(assetsRoot);
        // The trailing separator keeps a sibling such as "AssetsOld" from matching the prefix.
        var folder = Path.Combine(root, "Assets").TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar;
        // The ".." parts are resolved before the test, so "Assets/../x.png" becomes x.png under
        // the root and gives null. A rooted key replaces the root in Combine and meets the same
        // test.
        var path = Path.GetFullPath(Path.Combine(root, key));
        return path.StartsWith(folder, StringComparison.Ordinal) ? path : null;
    }

    public Rl.Texture2D? Get(string key)
    {
        if (_byKey.TryGetValue(key, out var t)) return t;
        t = Load(key);
        _byKey[key] = t;
        return t;
    }

    private Rl.Texture2D? Load(string key)
    {
        if (ProceduralTextures.TryGet(key, out var made)) return FromPixels(made);
        if (Resolve(_assetsRoot, key) is not { } path)
        {
            Debug.LogWarning($"Texture key '{key}' leaves the assets folder; ignored.");
            return null;
        }
        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"Texture '{key}' could not be read: {ex.Message}");
            return null;
        }
        // raylib picks its decoder by this extension, so ".Png" must arrive as ".png".
        var ext = Path.GetExtension(path).ToLowerInvariant();
        var image = Rl.Raylib.LoadImageFromMemory(ext, data);
        if (image.Width <= 0 || image.Height <= 0)
        {
            Debug.LogWarning($"Texture '{key}' is not an image raylib can read.");
            return null;
        }
        var tex = Rl.Raylib.LoadTextureFromImage(image);
        Rl.Raylib.UnloadImage(image);
        // Mipmaps come first: this call updates the count in tex, and raylib falls back to
        // bilinear when a texture has no mipmaps.
        Rl.Raylib.GenTextureMipmaps(ref tex);
        Rl.Raylib.SetTextureFilter(tex, Rl.TextureFilter.Trilinear);
        return tex;
    }

    /// <summary>
    /// The image only borrows the managed array, which stays pinned during the upload, so
    /// UnloadImage must not be called on it. Rgba needs four bytes per pixel, 16 for a 2 by 2
    /// texture.
    /// </summary>
    private static Rl.Texture2D FromPixels(ProceduralTexture made)
    {
        Rl.Texture2D tex;
        fixed (byte* pixels = made.Rgba)
        {
            var image = new Rl.Image
            {
                Data = pixels,
                Width = made.Width,
                Height = made.Height,
                Mipmaps = 1,
                Format = Rl.PixelFormat.UncompressedR8G8B8A8,
            };
            tex = Rl.Raylib.LoadTextureFromImage(image);
        }
        Rl.Raylib.GenTextureMipmaps(ref tex);
        Rl.Raylib.SetTextureFilter(tex, Rl.TextureFilter.Trilinear);
        return tex;
    }

    public void Dispose()
    {
        foreach (var t in _byKey.Values)
        {
            if (t is { } tex) Rl.Raylib.UnloadTexture(tex);
        }
        _byKey.Clear();
    }
}
