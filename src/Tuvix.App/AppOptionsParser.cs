/*
 * Turns the command line into an AppOptions or a single error text; it starts nothing itself. The
 * static option fields each hold a name, help text, error text and, where plain text is not
 * enough, a reader method that converts the raw value and returns a value and error pair, with a
 * null error meaning success. A command built on first use gathers those fields and serves both
 * the help text and Parse. Parse lets that command read the arguments, then makes the checks that
 * need several options or game data, and last copies the values into the record.
 */
using System.CommandLine;
using System.Globalization;
using Tuvix.Cli;
using Tuvix.Engine.Storage;
using Tuvix.UI;

namespace Tuvix.App;

/// <summary>Parses the command line into <see cref="AppOptions"/>.</summary>
public static class AppOptionsParser
{
    public const string ProgramName = "Tuvix.App";

    /// <summary>
    /// The result of ReadLevel: Text is the value as typed, and just one of Number and File is set.
    /// "--level 12" gives ("12", 12, null); a level file gives its full path in File and a null
    /// Number.
    /// </summary>
    private sealed record LevelChoice(string Text, int? Number, string? File);

    private static readonly Option<bool> Version = Define.Flag("--version", "print the game's version and exit");
    private static readonly Option<int?> Frames = Define.Count("--frames", "N", "quit after N frames (N >= 1)", 1);
    private static readonly Option<string?> Screenshot = Define.Path("--screenshot", "PATH",
        "write a PNG of the last frame to PATH (a missing\nfolder is created)", "--screenshot needs a file path.");
    private static readonly Option<string?> DataDir = Define.Path("--data-dir", "DIR",
        "where saves, logs and screenshots go\n(default: the local application data folder + \"Tuvix\")", "--data-dir needs a folder.");
    private static readonly Option<LevelChoice?> Level = Define.Value<LevelChoice?>("--level", "FILE|N", "open this level file or level number",
        "--level needs a level file or a level number.", ReadLevel);
    private static readonly Option<string?> View = Define.Text("--view", "NAME",
        "open one view (a name such as UIGalleryPage, or an id)\nalone over an empty scene", "--view needs a view name or id.");
    private static readonly Option<string?> Open = Define.Text("--open", "WHAT",
        "with --level: once the level is open, show a screen for a\nlook: win, revive, fail, advert, interstitial, store, or a\nview name (UIAddPropItemPage:N for booster N of 1-3)",
        "--open needs a screen: win, revive, fail, advert, interstitial, store or a view name.");
    /// <summary>
    /// The type is nullable because 0 is a real value here (simplified Chinese): null means the
    /// option was not given.
    /// </summary>
    private static readonly Option<int?> Language = Define.Value<int?>("--language", "L", "show texts in zh-Hans, zh-Hant or en",
        "--language needs zh-Hans, zh-Hant or en.", ReadLanguage);
    private static readonly Option<(int Width, int Height)?> Window = Define.Value<(int Width, int Height)?>("--window", "WxH",
        "open the window at this size for the run (scripted runs\ntoo), such as 1280x720; the saved size is left alone",
        "--window needs a size such as 1280x720.", ReadWindow);
    private static readonly Option<bool> Autoplay = Define.Flag("--autoplay", "tap a group that can leave every 1.2 s by itself");
    private static readonly Option<bool> Log = Define.Flag("--log",
        "log everything, on the console too (default: warnings\nand errors to tuvix.log, errors also to the console)");
    private static readonly Option<bool> Uncapped = Define.Flag("--uncapped", "run without the 60 FPS cap and log the frame rate at exit");
    private static readonly Option<bool> UiDemo = Define.Flag("--ui-demo", "a canvas of sample controls over an empty scene (toolkit check)");
    private static readonly Option<string?> Report = Define.Path("--report", "FILE", "write a JSON summary of where the game stands at exit",
        "--report needs a file path.");
    private static readonly Option<bool> Gm = Define.Flag("--gm", "open the debug panel for this run (testers)");
    private static readonly Option<bool> Editor = Define.Flag("--editor", "open the level editor");
    private static readonly Option<string?> Verify = Define.Path("--verify", "FILE",
        "play the level file headless to its win with the level\nsolver, print one JSON line and exit (1 when not won);\nthe editor's verify button runs this", "--verify needs a level file.");
    /// <summary>
    /// ReadFile is called once, when this field is set up, and hands back the reader that runs on
    /// the value; the name passed in only serves the messages.
    /// </summary>
    private static readonly Option<string?> Replay = Define.Value<string?>("--replay", "FILE",
        "play a recorded level attempt (replays/ in the data folder)\nagain and say whether it ends as it did; 1 when not",
        "--replay needs a replay file.", ReadFile("--replay"));
    private static readonly Option<bool> Headless = Define.Flag("--headless", "with --replay: play it without a window and print one JSON line");
    private static readonly Option<bool> Showcase = Define.Flag("--showcase", "show the engine showcase instead of the game");
    private static readonly Option<bool> Benchmark = Define.Flag("--benchmark",
        "measure the uncapped frame rate of the largest board\n(18 x 24, three lanes, every slot in use, 16 people\nwalking) over --frames frames (default 600)");

    /// <summary>
    /// Built when Usage or Parse first asks for it, then shared by both.
    /// </summary>
    private static readonly Lazy<Command> Program = new(() =>
    {
        var program = Define.Program(ProgramName);
        // An option is recognised and listed in the help only when it stands in this array. A new
        // one needs its field, an entry here and an assignment at the end of Parse.
        foreach (var option in new Option[] { Version, Frames, Screenshot, DataDir, Level, View, Open, Language, Window, Autoplay, Log, Uncapped, UiDemo, Report, Gm, Editor, Verify, Replay, Headless, Showcase, Benchmark })
            program.Options.Add(option);
        return program;
    });

    /// <summary>The help text: every option with its value and meaning.</summary>
    public static string Usage => HelpText.For(Program.Value);

    /// <summary>The options, or an error message for an unknown option or a bad value.</summary>
    public static (AppOptions? Options, string? Error) Parse(IReadOnlyList<string> args, string? defaultDataDirectory = null)
    {
        // The folder is settled in order of strength: --data-dir, then the caller's default, then
        // the local application data folder.
        var o = new AppOptions { DataDirectory = defaultDataDirectory ?? AppOptions.DefaultDataDirectory };
        // A player's plain start has nothing to read: it skips building the parser.
        if (args.Count == 0) return (o, null);
        var parsed = ParsedCommandLine.Parse(Program.Value, args);
        // Errors come before help, so a command line with a reported error gives the error texts,
        // one per line, even if it also asks for help.
        if (parsed.Errors.Count > 0) return (null, string.Join('\n', parsed.Errors));
        // Help returns before the checks below and carries none of the other options given.
        if (parsed.HelpRequested) return (o with { Help = true }, null);

        var r = parsed.Result;
        // Null without --level. Number is also null for a level file, so the range check below
        // concerns level numbers only.
        var level = r.GetValue(Level);
        // The editor may open a number past the table to make a new level; a game run needs one that exists.
        if (level?.Number is int number && !r.GetValue(Editor) && LevelRange.Refusal(number) is { } refusal) return (null, refusal);
        if (r.GetValue(Screenshot) is { } shot)
        {
            // Asked before the game runs, so a path that cannot be written is refused now and not
            // after the last frame.
            if (SafeFile.WriteProblem(shot) is { } problem) return (null, $"--screenshot: {problem}.");
            // Case is ignored, so "a.PNG" passes; "shot" has an empty extension and is refused.
            if (!string.Equals(Path.GetExtension(shot), ".png", StringComparison.OrdinalIgnoreCase))
                return (null, $"--screenshot writes a PNG: '{shot}' needs a name ending in .png.");
        }
        if (r.GetValue(View) is { } view && !IsView(view))
            return (null, $"--view: there is no view '{view}'; the views are {string.Join(", ", UIConfig.Names)} (or their ids).");
        // Kept in a local because it sets two properties: a benchmark run is also uncapped,
        // whether or not --uncapped was given.
        bool benchmark = r.GetValue(Benchmark);
        var replay = r.GetValue(Replay);
        if (r.GetValue(Headless) && replay == null) return (null, "--headless goes with --replay.");
        return (o with
        {
            ShowVersion = r.GetValue(Version),
            Frames = r.GetValue(Frames),
            ScreenshotPath = r.GetValue(Screenshot),
            DataDirectory = r.GetValue(DataDir) ?? o.DataDirectory,
            Level = level?.Text,
            LevelNumber = level?.Number,
            LevelFile = level?.File,
            View = r.GetValue(View),
            Open = r.GetValue(Open),
            Language = r.GetValue(Language),
            Window = r.GetValue(Window),
            Autoplay = r.GetValue(Autoplay),
            Log = r.GetValue(Log),
            Uncapped = r.GetValue(Uncapped) || benchmark,
            UiDemo = r.GetValue(UiDemo),
            ReportPath = r.GetValue(Report),
            Gm = r.GetValue(Gm),
            Editor = r.GetValue(Editor),
            VerifyFile = r.GetValue(Verify),
            ReplayFile = replay,
            Headless = r.GetValue(Headless),
            Showcase = r.GetValue(Showcase),
            Benchmark = benchmark,
        }, null);
    }

    /// <summary>
    /// A value of digits only is compared with the id of each known view; anything else, "-3" or
    /// digits too large for an int included, is looked up as a name, where id 0 counts as not
    /// found.
    /// </summary>
    private static bool IsView(string view) =>
        int.TryParse(view, NumberStyles.None, CultureInfo.InvariantCulture, out var id)
            ? UIConfig.Names.Any(name => UIConfig.GetId(name) == id)
            : UIConfig.GetId(view) != 0;

    /// <summary>
    /// A number wins over a file of the same name: "12" is level 12, while "./12" is the file.
    /// </summary>
    private static (LevelChoice? Value, string? Error) ReadLevel(string v)
    {
        // The sign is allowed so that "-3" gets the message about numbers starting at 1. Digits
        // too large for an int fail to parse and are then tried as a file name.
        if (int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var level))
            return level < 1 ? (null, $"--level: level numbers start at 1, not {level}.") : (new LevelChoice(v, level, null), null);
        if (v.IndexOfAny(Path.GetInvalidPathChars()) >= 0 || !File.Exists(v)) return (null, $"--level: '{v}' is neither a level number nor an existing file.");
        if (SafeFile.KindOf(v) != FileKind.Regular) return (null, $"--level: '{v}' is not a regular file.");
        // The full path keeps pointing at the same file if the current directory changes later.
        return (new LevelChoice(v, null, Path.GetFullPath(v)), null);
    }

    /// <summary>
    /// Returns a reader bound to one option name. Unlike ReadLevel, it accepts no number and tells
    /// a missing file apart from one that is not regular.
    /// </summary>
    private static Func<string, (string? Value, string? Error)> ReadFile(string name) => v =>
    {
        if (v.IndexOfAny(Path.GetInvalidPathChars()) >= 0) return (null, $"{name}: '{v}' is not a valid path.");
        return SafeFile.KindOf(v) switch
        {
            FileKind.Regular => (Path.GetFullPath(v), null),
            FileKind.Missing => (null, $"{name}: '{v}' does not exist."),
            _ => (null, $"{name}: '{v}' is not a regular file."),
        };
    };

    private static ((int Width, int Height)? Value, string? Error) ReadWindow(string v)
    {
        // "1280x720" and "1280X720" both give two parts. "1280" gives one and "1x2x3" three, so
        // both are refused; signs and spaces fail in the number parsing, as does the empty part of
        // "x720".
        var parts = v.Split('x', 'X');
        if (parts.Length != 2
            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w)
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h))
            return (null, $"--window needs a size such as 1280x720, not '{v}'.");
        // The limits of a kept window size.
        if (w < 240 || h < 320 || w > 16384 || h > 16384)
            return (null, $"--window: {w}x{h} is outside 240x320 to 16384x16384.");
        // The bounds are inclusive and apply per side: 240x320 passes, but 320x240 fails because
        // its height is under 320.
        return ((w, h), null);
    }

    /// <summary>
    /// The match is exact and case-sensitive, so "EN" is refused. The numbers are the codes that
    /// AppOptions.Language documents.
    /// </summary>
    private static (int? Value, string? Error) ReadLanguage(string v) => v switch
    {
        "zh-Hans" or "zh" or "chs" => (0, null),
        "zh-Hant" or "cht" => (1, null),
        "en" or "eng" => (2, null),
        _ => (null, $"--language needs zh-Hans, zh-Hant or en, not '{v}'."),
    };
}
