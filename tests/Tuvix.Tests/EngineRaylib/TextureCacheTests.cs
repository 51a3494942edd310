/*
 * Checks that TextureCache.Resolve joins a root and a key into a normalized path only when the
 * result lies under the root's Assets folder, and gives null otherwise.
 */
using Tuvix.Engine.Raylib;
using Xunit;

namespace Tuvix.Tests.EngineRaylib;

public sealed class TextureCacheTests
{
    [Theory]
    [InlineData("/app/", "Assets/Adr/Icons/coin.png", "/app/Assets/Adr/Icons/coin.png")]
    [InlineData("/app", "Assets/Adr/../Adr/a.png", "/app/Assets/Adr/a.png")]
    [InlineData("/app/", "Assets/../secret.png", null)]
    [InlineData("/app/", "../etc/passwd", null)]
    [InlineData("/app/", "/etc/passwd", null)]
    [InlineData("/app/", "Tuvix.App.dll", null)]
    [InlineData("/app/", "AssetsX/a.png", null)]
    public void Texture_keys_stay_inside_the_assets_folder(string root, string key, string? expected)
    {
        // The expected paths are in Unix form; on other systems the test passes without checking.
        if (!OperatingSystem.IsLinux()) return;
        Assert.Equal(expected, TextureCache.Resolve(root, key));
    }
}
