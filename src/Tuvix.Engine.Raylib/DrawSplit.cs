using System.Diagnostics;
using System.Globalization;

namespace Tuvix.Engine.Raylib;

/// <summary>Where the scene drawing spends its time, summed over frames (for the frame-rate log).</summary>
internal sealed class DrawSplit
{
    public static readonly string[] Names = { "collect", "batch", "meshes", "transparent", "lines+particles", "labels" };
    private readonly long[] _ticks = new long[Names.Length];
    private long _mark;

    public const int Collect = 0, Batch = 1, Meshes = 2, Transparent = 3, Effects = 4, Labels = 5;

    public void Start() => _mark = Stopwatch.GetTimestamp();

    /// <summary>Adds the time since the last mark to <paramref name="part"/> and moves the mark.</summary>
    public void Lap(int part)
    {
        var now = Stopwatch.GetTimestamp();
        _ticks[part] += now - _mark;
        _mark = now;
    }

    public void Reset() => Array.Clear(_ticks);

    public string Describe(int frames)
    {
        var n = Math.Max(1, frames);
        var parts = new string[Names.Length];
        for (int i = 0; i < Names.Length; i++)
            parts[i] = string.Create(CultureInfo.InvariantCulture, $"{Names[i]} {_ticks[i] * 1000.0 / Stopwatch.Frequency / n:0.00}");
        return string.Join(", ", parts) + " ms";
    }
}
