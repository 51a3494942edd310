/*
 * Checks that a window size survives a save and a load, and that a missing, malformed or
 * out-of-range file loads as null. xUnit creates a new instance for each test case, so each gets
 * its own temporary folder.
 */
using Tuvix.Engine.Raylib;
using Xunit;

namespace Tuvix.Tests.EngineRaylib;

public sealed class WindowSettingsTests : IDisposable
{
    /// <summary>
    /// Only a name: the folder is not created here, so Save has to cope with a missing one.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tuvix-window-" + Guid.NewGuid().ToString("N"));

    [Fact]
    public void The_size_is_kept_between_runs()
    {
        new WindowSettings(800, 1200).Save(_dir);
        Assert.Equal(new WindowSettings(800, 1200), WindowSettings.Load(_dir));
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("{\"Width\": 10, \"Height\": 10}")]
    [InlineData("{\"Width\": 800, \"Height\": 999999}")]
    [InlineData("null")]
    public void A_broken_or_absurd_file_is_ignored(string content)
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(Path.Combine(_dir, WindowSettings.FileName), content);
        Assert.Null(WindowSettings.Load(_dir));
    }

    [Fact]
    public void No_file_means_the_default_size()
    {
        Assert.Null(WindowSettings.Load(_dir));
    }

    public void Dispose()
    {
        // Directory.Delete throws on a missing folder, and not every test creates one.
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }
}
