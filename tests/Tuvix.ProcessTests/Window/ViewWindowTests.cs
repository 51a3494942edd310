/*
 * Opens one view with --view and checks its screenshot and its log. Run starts the app, insists on
 * exit code 0 and hands back the log, so the screenshot is read after the app has ended. The
 * gallery test samples pixels at fixed places, while the settings test compares the number of
 * frames run with the number drawn.
 */
using Xunit;
using Xunit.Abstractions;

namespace Tuvix.ProcessTests.Window;

/// <summary>The real app showing one view alone with --view.</summary>
public sealed class ViewWindowTests : IDisposable
{
    private readonly ITestOutputHelper _output;
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tuvix-view-window-" + Guid.NewGuid().ToString("N"));

    public ViewWindowTests(ITestOutputHelper output) => _output = output;

    /// <summary>
    /// The data directory is added here, so callers leave it out. They pass --frames to make the
    /// app end and --log for the lines they search.
    /// </summary>
    private string Run(params string[] args)
    {
        var (code, output) = AppProcess.Run(_output, 3, null, [.. args, "--data-dir", _dir]);
        Assert.True(code == 0, $"exit code {code}: {output}");
        return File.ReadAllText(Path.Combine(_dir, "tuvix.log"));
    }

    [DisplayFact]
    public void The_gallery_opens_alone_and_is_drawn()
    {
        var shot = Path.Combine(_dir, "gallery.png");
        var log = Run("--view", "UIGalleryPage", "--language", "en", "--log", "--frames", "60", "--screenshot", shot);
        Assert.Contains("open = UIGalleryPage", log);
        Assert.DoesNotContain("[Error]", log);
        var png = PngImage.Decode(File.ReadAllBytes(shot));
        // The size comes first because the pixel positions below hold for a 720x1280 picture.
        Assert.Equal((720, 1280), (png.Width, png.Height));
        Assert.True(png.DistinctColours() > 500, $"the screenshot has only {png.DistinctColours()} colours");
        // The header band is blue, the panel body white, the backdrop green.
        var (r, g, b) = png.RgbAt(212, 40);
        // Thresholds leave room for shading: a header pixel of 90,170,240 passes, a white one
        // fails on its red.
        Assert.True(b > 200 && r < 140, $"header at (212, 40) is {r},{g},{b}");
        (r, g, b) = png.RgbAt(360, 1240);
        // All three channels must be above 240, so 240 itself is already too dark.
        Assert.True(r > 240 && g > 240 && b > 240, $"panel at (360, 1240) is {r},{g},{b}");
        (r, g, b) = png.RgbAt(4, 640);
        // Green needs only to be the strongest channel, whatever its brightness.
        Assert.True(g > r && g > b, $"backdrop at (4, 640) is {r},{g},{b}");
    }

    [DisplayFact]
    public void A_dialog_at_rest_keeps_its_picture_and_the_last_frame_is_still_captured()
    {
        var shot = Path.Combine(_dir, "settings.png");
        var log = Run("--view", "UISettingPage", "--language", "en", "--log", "--frames", "240", "--screenshot", shot);
        // "240 frames in 4.0 s (12 drawn;" gives 240 frames and 12 drawn.
        var m = System.Text.RegularExpressions.Regex.Match(log, @"(\d+) frames in [0-9.]+ s \((\d+) drawn;");
        Assert.True(m.Success, "no frame-rate line in the log");
        int frames = int.Parse(m.Groups[1].Value), drawn = int.Parse(m.Groups[2].Value);
        // Frames that were not drawn count too, so saving on drawing must not shorten the run.
        Assert.Equal(240, frames);
        // The opening animation, a refresh a second and the captured last frame; not one a frame.
        Assert.True(drawn < 60, $"{drawn} of {frames} frames drawn");
        // At rest the last frame would normally be skipped, so a picture with many colours shows
        // that the capture forced a real drawing.
        Assert.True(PngImage.Decode(File.ReadAllBytes(shot)).DistinctColours() > 50, "the last frame was not drawn for the screenshot");
    }

    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }
}
