/*
 * Defines the options and arguments shared by several commands in one place, so that their names,
 * limits and messages agree.
 */
using System.CommandLine;
using System.Globalization;
using Tuvix.Cli;
using Tuvix.Levels;
using Tuvix.Tools.Levels;

namespace Tuvix.Tools;

/// <summary>Options that more than one command takes.</summary>
internal static class ToolOptions
{
    /// <summary>
    /// These limits feed the check as well as the help and error texts, so changing one here
    /// updates all of them.
    /// </summary>
    public const float MinDt = 0.001f;
    public const float MaxDt = 0.25f;
    public const int MaxJobs = 256;

    /// <summary>
    /// Both limits are accepted. Parsing is culture-invariant, so "0.02" works on every machine
    /// while "0,02" is refused; NaN fails the range test.
    /// </summary>
    public static Option<float?> Dt() => Define.Value<float?>("--dt", "SECONDS",
        string.Create(CultureInfo.InvariantCulture, $"simulated seconds a frame ({MinDt} to {MaxDt}; default {LevelReplay.DefaultDt})"),
        "--dt needs a number of seconds.",
        text => float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float dt) && dt is >= MinDt and <= MaxDt
            ? (dt, null)
            : (null, string.Create(CultureInfo.InvariantCulture, $"--dt needs a number of seconds from {MinDt} to {MaxDt}, not '{text}'.")));

    public static Option<int?> Jobs(string byDefault) =>
        Define.Count("--jobs", "N", $"levels worked on at once, each in a process of its own (1-{MaxJobs}; default {byDefault})", 1, MaxJobs);

    public static Argument<string[]> LevelFiles() => Define.Arguments("FILE", "level files (.bytes or .json)");
}
