/*
 * Checks that raylib's own log lines arrive in the engine log, and that the graphics device is
 * picked out of its start-up lines. The first test routes the log, loads a broken image through
 * TextureCache and reads the captured warnings; the second feeds lines straight to the parser.
 */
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
        // Unrouted first, so that no raylib line is still being passed on when the capture goes.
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
        // These eight bytes are not a PNG signature, so decoding fails despite the file's
        // extension.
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

    [Fact]
    public void The_graphics_device_is_read_from_raylibs_start_up_lines()
    {
        Assert.False(RaylibLog.ReadDeviceLine("GL: OpenGL device information:"));
        Assert.True(RaylibLog.ReadDeviceLine("    > Vendor:   Mesa"));
        Assert.True(RaylibLog.ReadDeviceLine("    > Renderer: llvmpipe (LLVM 15.0.6, 256 bits)"));
        Assert.True(RaylibLog.ReadDeviceLine("    > Version:  4.5 (Core Profile) Mesa 22.3.6"));
        Assert.False(RaylibLog.ReadDeviceLine("    > GLSL:     4.50"));
        // The description is put together as renderer, version, vendor, although the vendor line
        // came first.
        Assert.Equal("llvmpipe (LLVM 15.0.6, 256 bits), 4.5 (Core Profile) Mesa 22.3.6, Mesa", RaylibLog.DeviceDescription);
    }
}
