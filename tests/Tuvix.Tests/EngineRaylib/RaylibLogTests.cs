using Tuvix.Engine.Raylib;
using Tuvix.Tests.Core;
using Tuvix.Tests.Engine;
using Xunit;

namespace Tuvix.Tests.EngineRaylib;

[Collection(ProcessWide.Name)]
public sealed class RaylibLogTests : IDisposable
{
    private readonly LogCapture _log = new();
    private readonly TempDir _dir = new();

    public void Dispose()
    {
        RaylibLog.Unroute();
        _log.Dispose();
        _dir.Dispose();
    }

    [Fact]
    public void A_raylib_warning_reaches_the_engine_log_as_a_warning()
    {
        if (!OperatingSystem.IsLinux()) return;
        var assets = Path.Combine(_dir.Path, "Assets");
        Directory.CreateDirectory(assets);
        File.WriteAllBytes(Path.Combine(assets, "broken.png"), [1, 2, 3, 4, 5, 6, 7, 8]);
        RaylibLog.Route();

        using var cache = new TextureCache(_dir.Path);
        Assert.Null(cache.Get("Assets/broken.png"));

        // Raylib's own line about the image, then ours.
        Assert.Equal(2, _log.Warnings.Count);
        Assert.StartsWith(RaylibLog.Prefix + "IMAGE:", _log.Warnings[0]);
        Assert.Equal("Texture 'Assets/broken.png' is not an image raylib can read.", _log.Warnings[1]);
        Assert.Empty(_log.Errors);
    }
}
