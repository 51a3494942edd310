using Tuvix.Engine.Assets;

namespace Tuvix.Tests.Engine;

/// <summary>A throw-away folder holding an "Assets" tree, installed as the catalogue's base for one test.</summary>
internal sealed class TempAssets : IDisposable
{
    private readonly string _previous = AssetCatalog.BaseDirectory;
    private readonly TempDir _dir = new();

    public TempAssets() => AssetCatalog.BaseDirectory = _dir.Path;

    public string BasePath => _dir.Path;

    /// <summary>Writes a file under its key ("Assets/...") and returns the key.</summary>
    public string Add(string key, byte[] bytes)
    {
        var path = Path.Combine(_dir.Path, key);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
        return key;
    }

    public string Add(string key, string text) => Add(key, System.Text.Encoding.UTF8.GetBytes(text));

    public void Dispose()
    {
        AssetCatalog.BaseDirectory = _previous;
        _dir.Dispose();
    }
}
