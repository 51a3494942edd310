/*
 * Feeds argument arrays to AppOptionsParser.Parse and checks the pair it returns: filled options
 * with a null error, or null options with a message. The second argument is the data folder that
 * applies when --data-dir is absent, so the tests pass a fixed "/data" and compare against that.
 * The tests share no state, and only the level file test creates something on disk. Messages are
 * matched by fragments, so the wording around a fragment may change while the fragment itself is
 * fixed here.
 */
using Tuvix.App;
using Tuvix.Tests.Engine;
using Xunit;

namespace Tuvix.Tests.App;

public sealed class AppOptionsParserTests
{
    [Fact]
    public void No_arguments_give_the_defaults()
    {
        var (o, error) = AppOptionsParser.Parse(Array.Empty<string>(), "/data");
        Assert.Null(error);
        // Both sides are compared as whole values, so an option whose parsed default differs from
        // the one in AppOptions fails here without being named.
        Assert.Equal(new AppOptions { DataDirectory = "/data" }, o);
        Assert.EndsWith("Tuvix", AppOptions.DefaultDataDirectory);
    }

    [Fact]
    public void Every_option_is_read_in_both_spellings()
    {
        // The array is already split, as a shell would pass it, so "d i r" has to arrive as one
        // value with its spaces kept. One call mixes both spellings to show that reading a joined
        // value doesn't shift the arguments after it.
        var (o, error) = AppOptionsParser.Parse(new[] { "--frames", "120", "--screenshot=shot.png", "--data-dir", "d i r", "--level", "7", "--uncapped" }, "/data");
        Assert.Null(error);
        Assert.Equal(120, o!.Frames);
        Assert.Equal("shot.png", o.ScreenshotPath);
        Assert.Equal("d i r", o.DataDirectory);
        // A numeric --level fills two properties, the raw text and the parsed number, and leaves
        // LevelFile null.
        Assert.Equal("7", o.Level);
        Assert.Equal(7, o.LevelNumber);
        Assert.Null(o.LevelFile);
        Assert.True(o.Uncapped);
        Assert.False(o.Help);
        Assert.True(AppOptionsParser.Parse(new[] { "--help" }).Options!.Help);
    }

    [Theory]
    [InlineData("--frames", "120")]
    [InlineData("--screenshot", "shot.png")]
    [InlineData("--data-dir", "d i r")]
    [InlineData("--level", "7")]
    [InlineData("--view", "UIGalleryPage")]
    [InlineData("--open", "interstitial")]
    [InlineData("--open", "UIAddPropItemPage:2")]
    [InlineData("--language", "zh-Hant")]
    [InlineData("--report", "out/run.json")]
    public void A_value_reads_the_same_after_a_space_or_an_equals_sign(string option, string value)
    {
        var spaced = AppOptionsParser.Parse([option, value], "/data");
        var joined = AppOptionsParser.Parse([option + "=" + value], "/data");
        Assert.Null(spaced.Error);
        Assert.Null(joined.Error);
        Assert.Equal(spaced.Options, joined.Options);
        // Without this check the test would also pass if both spellings were ignored, since two
        // default results are equal. A new row therefore needs a value that differs from the
        // option's default.
        Assert.NotEqual(AppOptionsParser.Parse([], "/data").Options, spaced.Options);
    }

    [Fact]
    public void The_help_names_every_screen_open_can_show()
    {
        // Cuts the --open entry out of the help: it skips lines up to the one with "--open WHAT",
        // takes those before the next mention of --language and joins them. The order of the two
        // entries matters, and if the heading is reworded the row is empty and the first screen
        // name fails.
        var row = string.Concat(AppOptionsParser.Usage.Split('\n').SkipWhile(l => !l.Contains("--open WHAT")).TakeWhile(l => !l.Contains("--language")));
        Assert.All(new[] { "win", "revive", "fail", "advert", "interstitial", "store" }, screen => Assert.Contains(screen, row));
        // With no value, --open is refused by a message that also names the screens.
        Assert.Contains("interstitial", AppOptionsParser.Parse(["--open"]).Error);
    }

    [Fact]
    public void The_tester_switches_and_the_report_are_read()
    {
        var (o, error) = AppOptionsParser.Parse(new[] { "--gm", "--log", "--showcase", "--report", "out/run.json" }, "/data");
        Assert.Null(error);
        Assert.Equal((true, true, true, "out/run.json"), (o!.Gm, o.Log, o.Showcase, o.ReportPath));
        var plain = AppOptionsParser.Parse(Array.Empty<string>(), "/data").Options!;
        Assert.Equal((false, false, false, null), (plain.Gm, plain.Log, plain.Showcase, plain.ReportPath));
        Assert.Contains("--report needs a file path", AppOptionsParser.Parse(new[] { "--report" }).Error);
        // A switch refuses a joined value even when it looks like "on", so --gm=1 is an error and
        // not another way to write --gm.
        Assert.Contains("takes no value", AppOptionsParser.Parse(new[] { "--gm=1" }).Error);
    }

    [Fact]
    public void The_editor_switch_opens_the_editor_scene_with_a_level()
    {
        var (o, error) = AppOptionsParser.Parse(new[] { "--editor", "--level", "12" }, "/data");
        Assert.Null(error);
        Assert.True(o!.Editor);
        // The switch takes nothing from the argument after it, so --level 12 is still read as its
        // own option.
        Assert.Equal(12, o.LevelNumber);
        Assert.False(AppOptionsParser.Parse(Array.Empty<string>(), "/data").Options!.Editor);
        Assert.Contains("--editor", AppOptionsParser.Usage, StringComparison.Ordinal);
    }

    [Fact]
    public void The_benchmark_runs_uncapped()
    {
        var (o, error) = AppOptionsParser.Parse(new[] { "--benchmark", "--frames", "300" }, "/data");
        Assert.Null(error);
        Assert.True(o!.Benchmark);
        // --uncapped isn't among the arguments: --benchmark sets it as well.
        Assert.True(o.Uncapped);
        Assert.Equal(300, o.Frames);
        Assert.False(AppOptionsParser.Parse(Array.Empty<string>(), "/data").Options!.Benchmark);
    }

    [Fact]
    public void A_level_file_is_kept_with_its_full_path()
    {
        // GetTempFileName creates an empty file, and that is enough: the parser wants an existing
        // file here and doesn't judge what is in it. The path is no number, so it ends up in
        // LevelFile and LevelNumber stays null.
        var file = Path.GetTempFileName();
        try
        {
            var (o, error) = AppOptionsParser.Parse(new[] { "--level", file }, "/data");
            Assert.Null(error);
            Assert.Null(o!.LevelNumber);
            Assert.Equal(Path.GetFullPath(file), o.LevelFile);
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Theory]
    [InlineData("zh-Hans", 0)]
    [InlineData("zh-Hant", 1)]
    [InlineData("en", 2)]
    public void A_view_opens_alone_in_a_chosen_language(string language, int id)
    {
        var (o, error) = AppOptionsParser.Parse(new[] { "--view", "UIGalleryPage", "--language=" + language, "--screenshot", "g.png" }, "/data");
        Assert.Null(error);
        Assert.Equal("UIGalleryPage", o!.View);
        // The option is given as a code but kept as a number: zh-Hans is 0, zh-Hant is 1 and en is
        // 2.
        Assert.Equal(id, o.Language);
        Assert.Null(AppOptionsParser.Parse(Array.Empty<string>(), "/data").Options!.View);
    }

    /// <summary>
    /// The first string of each row is a fragment of the expected message, the rest are the
    /// arguments. "--frames --help" shows that a following option isn't swallowed as a value, and
    /// "--frames=x --help" that asking for help doesn't excuse a bad value. 99999999999 exceeds the
    /// int maximum of 2147483647 and gets the same answer as 12x. Level 101 is refused because the
    /// table ends at 100. The /dev and /tmp rows rely on paths of a Unix system.
    /// </summary>
    [Theory]
    [InlineData("Unknown option", "--bogus")]
    [InlineData("Unknown option", "shot.png")]
    [InlineData("--frames needs a number", "--frames")]
    [InlineData("--frames needs a number", "--frames", "--help")]
    [InlineData("at least 1", "--frames", "0")]
    [InlineData("at least 1", "--frames", "-5")]
    [InlineData("at least 1", "--frames", "12x")]
    [InlineData("at least 1", "--frames", "99999999999")]
    [InlineData("--screenshot needs", "--screenshot")]
    [InlineData("--data-dir needs", "--data-dir", "")]
    [InlineData("--level needs", "--level")]
    [InlineData("start at 1", "--level", "0")]
    [InlineData("neither a level number nor an existing file", "--level", "/no/such/level.bytes")]
    [InlineData("there is no level 99999; the level table has levels 1 to 100.", "--level", "99999")]
    [InlineData("there is no level 101;", "--level=101", "--frames", "5")]
    [InlineData("takes no value", "--help=yes")]
    [InlineData("takes no value", "--benchmark=fast")]
    [InlineData("takes no value", "--editor=on")]
    [InlineData("--view needs", "--view")]
    [InlineData("--view needs", "--view", " ")]
    [InlineData("--language needs", "--language", "fr")]
    [InlineData("--language needs", "--language")]
    [InlineData("takes no value", "--autoplay=1")]
    [InlineData("--window needs a size such as 1280x720, not '1280'", "--window", "1280")]
    [InlineData("--window needs a size such as 1280x720, not '-5x9'", "--window=-5x9")]
    [InlineData("--window needs a size such as 1280x720, not '12x7x3'", "--window", "12x7x3")]
    [InlineData("outside 240x320", "--window", "200x1280")]
    [InlineData("outside 240x320", "--window", "720x20000")]
    [InlineData("not a regular file", "--level", "/dev/zero")]
    [InlineData("--frames needs a number", "--frames=")]
    [InlineData("--frames is given more than once", "--frames", "1", "--frames=2")]
    [InlineData("at least 1", "--frames=x", "--help")]
    [InlineData("there is no view 'Nope'; the views are UI", "--view", "Nope")]
    [InlineData("there is no view '999999'", "--view", "999999")]
    [InlineData("--screenshot writes a PNG: 'x.jpg' needs a name ending in .png.", "--screenshot", "x.jpg")]
    [InlineData("--screenshot writes a PNG", "--screenshot", "shot")]
    [InlineData("--screenshot: '/dev/null' is not a regular file", "--screenshot", "/dev/null")]
    [InlineData("--screenshot: '/tmp' is a folder", "--screenshot", "/tmp")]
    public void Bad_options_and_values_are_refused_with_a_reason(string reason, params string[] args)
    {
        var (o, error) = AppOptionsParser.Parse(args, "/data");
        // A refusal gives no partial options, so a caller can't go on with the values read before
        // the bad one.
        Assert.Null(o);
        Assert.Contains(reason, error);
    }

    /// <summary>
    /// 240x320 is the smallest size accepted, so the lower limits are inclusive; 200x1280 is
    /// refused in the test of bad values. The separator may be x or X, and width may exceed height.
    /// </summary>
    [Theory]
    [InlineData("2560x1080", 2560, 1080)]
    [InlineData("720X1280", 720, 1280)]
    [InlineData("240x320", 240, 320)]
    public void A_window_size_is_read_for_the_run(string size, int width, int height)
    {
        var (o, error) = AppOptionsParser.Parse(new[] { "--level", "1", "--window", size, "--screenshot", "s.png" }, "/data");
        Assert.Null(error);
        Assert.Equal((width, height), o!.Window);
        // No --window leaves the property null, which keeps "not asked for" apart from a real
        // size.
        Assert.Null(AppOptionsParser.Parse(new[] { "--frames", "1" }, "/data").Options!.Window);
    }

    /// <summary>
    /// The upper limit depends on the mode. Level 100 is the last that can be played, and 101
    /// passes only together with --editor, where a number without a table entry can be a new level.
    /// </summary>
    [Theory]
    [InlineData(100, "--level", "100")]
    [InlineData(101, "--editor", "--level", "101")]
    public void The_last_level_of_the_table_plays_and_the_editor_may_open_a_new_number_past_it(int level, params string[] args)
    {
        var (o, error) = AppOptionsParser.Parse(args, "/data");
        Assert.Null(error);
        Assert.Equal(level, o!.LevelNumber);
    }

    [Fact]
    public void Frames_alone_does_not_play_and_autoplay_and_log_are_explicit()
    {
        // Setting a number of frames must not switch on autoplay or the log as a side effect; both
        // need their own switch.
        var (plain, _) = AppOptionsParser.Parse(new[] { "--frames", "60" }, "/data");
        Assert.False(plain!.Autoplay);
        Assert.False(plain.Log);
        var (o, error) = AppOptionsParser.Parse(new[] { "--frames", "60", "--autoplay", "--log" }, "/data");
        Assert.Null(error);
        Assert.True(o!.Autoplay);
        Assert.True(o.Log);
        Assert.Contains("--autoplay", AppOptionsParser.Usage);
    }
}
