/*
 * Walks the argument list once, left to right, and builds an immutable options record by copying
 * it with one property changed per option. Each pass splits off an inline "=value", then a switch
 * picks the option; options that need a value fetch it through the local function Value, which may
 * move the loop index past the next argument. The first bad option or value ends the parse with a
 * null record and a message, so exactly one half of the returned pair is set. A repeated option
 * overwrites its earlier value.
 */
using System.Globalization;
using Tuvix.Engine.Storage;

namespace Tuvix.App;

/// <summary>Parses the command line into <see cref="AppOptions"/>.</summary>
public static class AppOptionsParser
{
    /// <summary>
    /// Kept by hand next to the switch in Parse: a new option needs its case there, a property in
    /// AppOptions and a line here. The switch also takes short forms that this text leaves out,
    /// such as -h, zh, chs, cht and eng.
    /// </summary>
    public const string Usage = """
        Usage: Tuvix.App [options]

          --help               print these options and exit
          --frames N           quit after N frames (N >= 1)
          --screenshot PATH    write a PNG of the last frame to PATH (a missing
                               folder is created)
          --data-dir DIR       where saves, logs and screenshots go
                               (default: the local application data folder + "Tuvix")
          --level FILE|N       open this level file or level number
          --view NAME          open one view (a name such as UIGalleryPage, or an id)
                               alone over an empty scene
          --open WHAT          with --level: once the level is open, show a screen for a
                               look: win, revive, fail, advert, store, or a view name
                               (UIAddPropItemPage:N for booster N of 1-3)
          --language L         show texts in zh-Hans, zh-Hant or en
          --autoplay           tap a group that can leave every 1.2 s by itself
          --log                log everything, on the console too (default: warnings
                               and errors to tuvix.log, errors also to the console)
          --uncapped           run without the 60 FPS cap and log the frame rate at exit
          --ui-demo            a canvas of sample controls over an empty scene (toolkit check)
          --report FILE        write a JSON summary of where the game stands at exit
          --gm                 open the debug panel for this run (testers)
          --editor             open the level editor
          --showcase           show the engine showcase instead of the game
          --benchmark          measure the uncapped frame rate of the largest board
                               (18 x 24, three lanes, every slot in use, 16 people
                               walking) over --frames frames (default 600)
        """;

    /// <summary>The options, or an error message for an unknown option or a bad value.</summary>
    public static (AppOptions? Options, string? Error) Parse(IReadOnlyList<string> args, string? defaultDataDirectory = null)
    {
        // DataDirectory is a required property, so it gets its default before any argument is
        // read; --data-dir replaces it later.
        var o = new AppOptions { DataDirectory = defaultDataDirectory ?? AppOptions.DefaultDataDirectory };
        for (int i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            string? inlineValue = null;
            var eq = arg.IndexOf('=');
            // Splits at the first '=' only, so "--report=a=b.json" gives the value "a=b.json". An
            // '=' at index 2 means an empty option name ("--=x"); that stays whole and ends as an
            // unknown option.
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                inlineValue = arg[(eq + 1)..];
                arg = arg[..eq];
            }

            // Call it at most once per option, and only for options that take a value, because it
            // can consume the next argument.
            string? Value()
            {
                // An inline value wins even when empty: "--frames=" yields "" and not the argument
                // after it.
                if (inlineValue != null) return inlineValue;
                // For "--frames 600" this moves i onto "600", and the loop's own i++ then steps
                // past it. A following argument that starts with "--" counts as the next option,
                // so the value is missing; such a value can only be given inline, as in
                // "--report=--x".
                if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal)) return args[++i];
                return null;
            }

            switch (arg)
            {
                case "--help":
                case "-h":
                    // Switches reject an inline value but never look at the next argument, so in
                    // "--log yes" the word "yes" is handled on the next pass and fails as an
                    // unknown option.
                    if (inlineValue != null) return (null, $"--help takes no value.");
                    // Parsing goes on after this, so a bad option later on still gives an error
                    // instead of the help flag.
                    o = o with { Help = true };
                    break;
                case "--uncapped":
                    if (inlineValue != null) return (null, $"--uncapped takes no value.");
                    o = o with { Uncapped = true };
                    break;
                case "--ui-demo":
                    if (inlineValue != null) return (null, $"--ui-demo takes no value.");
                    o = o with { UiDemo = true };
                    break;
                case "--autoplay":
                    if (inlineValue != null) return (null, $"--autoplay takes no value.");
                    o = o with { Autoplay = true };
                    break;
                case "--benchmark":
                    if (inlineValue != null) return (null, $"--benchmark takes no value.");
                    // A frame-rate cap would hide the figure being measured, so the benchmark
                    // implies Uncapped. Frames is left as it is, null if --frames was not given.
                    o = o with { Benchmark = true, Uncapped = true };
                    break;
                case "--showcase":
                    if (inlineValue != null) return (null, $"--showcase takes no value.");
                    o = o with { Showcase = true };
                    break;
                case "--log":
                    if (inlineValue != null) return (null, $"--log takes no value.");
                    o = o with { Log = true };
                    break;
                case "--editor":
                    if (inlineValue != null) return (null, $"--editor takes no value.");
                    o = o with { Editor = true };
                    break;
                case "--gm":
                    if (inlineValue != null) return (null, $"--gm takes no value.");
                    o = o with { Gm = true };
                    break;
                case "--report":
                    {
                        var v = Value();
                        // Covers both a missing value (null) and a blank one, so v is not null
                        // below.
                        if (string.IsNullOrWhiteSpace(v)) return (null, "--report needs a file path.");
                        // Checks the characters only; whether the file can be written is not
                        // tested here.
                        if (v.IndexOfAny(Path.GetInvalidPathChars()) >= 0) return (null, $"--report: '{v}' is not a valid path.");
                        o = o with { ReportPath = v };
                        break;
                    }
                case "--frames":
                    {
                        var v = Value();
                        if (v == null) return (null, "--frames needs a number.");
                        // NumberStyles.None allows digits alone, so "+5", "-1", " 5" and "1.5"
                        // fail, and so does a number too large for an int. "0" parses and is then
                        // caught by the lower bound.
                        if (!int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out var n) || n < 1)
                            return (null, $"--frames needs a whole number of at least 1, not '{v}'.");
                        o = o with { Frames = n };
                        break;
                    }
                case "--screenshot":
                    {
                        var v = Value();
                        if (string.IsNullOrWhiteSpace(v)) return (null, "--screenshot needs a file path.");
                        if (v.IndexOfAny(Path.GetInvalidPathChars()) >= 0) return (null, $"--screenshot: '{v}' is not a valid path.");
                        o = o with { ScreenshotPath = v };
                        break;
                    }
                case "--data-dir":
                    {
                        var v = Value();
                        if (string.IsNullOrWhiteSpace(v)) return (null, "--data-dir needs a folder.");
                        if (v.IndexOfAny(Path.GetInvalidPathChars()) >= 0) return (null, $"--data-dir: '{v}' is not a valid path.");
                        // Stored as given: a relative folder stays relative and is not created
                        // here.
                        o = o with { DataDirectory = v };
                        break;
                    }
                case "--level":
                    {
                        var v = Value();
                        if (string.IsNullOrWhiteSpace(v)) return (null, "--level needs a level file or a level number.");
                        // A number is tried before a file, so a file named "12" has to be given as
                        // "./12". The leading sign is allowed so that "-3" gets the message about
                        // level numbers instead of being looked up as a file.
                        if (int.TryParse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var level))
                        {
                            if (level < 1) return (null, $"--level: level numbers start at 1, not {level}.");
                            // LevelNumber and LevelFile exclude each other. Each branch clears the
                            // other one, so with two --level options the last wins completely.
                            o = o with { Level = v, LevelNumber = level, LevelFile = null };
                        }
                        else
                        {
                            // Digits that overflow an int land here too and are treated as a file
                            // name. File.Exists is false for a folder, so a folder gets this
                            // message.
                            if (v.IndexOfAny(Path.GetInvalidPathChars()) >= 0 || !File.Exists(v)) return (null, $"--level: '{v}' is neither a level number nor an existing file.");
                            // File.Exists can also be true for things such as a device or a pipe,
                            // which the kind check turns away.
                            if (SafeFile.KindOf(v) != FileKind.Regular) return (null, $"--level: '{v}' is not a regular file.");
                            // The full path is fixed now, so a later change of the current
                            // directory does not alter which file is meant. Level keeps the text
                            // as typed.
                            o = o with { Level = v, LevelNumber = null, LevelFile = Path.GetFullPath(v) };
                        }
                        break;
                    }
                case "--view":
                    {
                        var v = Value();
                        if (string.IsNullOrWhiteSpace(v)) return (null, "--view needs a view name or id.");
                        // Any non-blank text passes; the name or id is not looked up here.
                        o = o with { View = v.Trim() };
                        break;
                    }
                case "--open":
                    {
                        var v = Value();
                        if (string.IsNullOrWhiteSpace(v)) return (null, "--open needs a screen: win, revive, fail, advert, store or a view name.");
                        o = o with { Open = v.Trim() };
                        break;
                    }
                case "--language":
                    {
                        var v = Value();
                        // The match is exact and case-sensitive, so "EN" is refused. The numbers
                        // are the ids described at AppOptions.Language; a missing value also falls
                        // to null and so to the error below.
                        int? language = v switch
                        {
                            "zh-Hans" or "zh" or "chs" => 0,
                            "zh-Hant" or "cht" => 1,
                            "en" or "eng" => 2,
                            _ => null,
                        };
                        if (language == null) return (null, $"--language needs zh-Hans, zh-Hant or en, not '{v}'.");
                        o = o with { Language = language };
                        break;
                    }
                default:
                    // Uses args[i] rather than arg so that the message shows the argument as
                    // typed, with its "=value". Value has not run on this path, so i still points
                    // at it.
                    return (null, $"Unknown option '{args[i]}'.");
            }
        }
        return (o, null);
    }
}
