using BenchmarkDotNet.Attributes;
using Tuvix.Authoring;
using Tuvix.Board;
using Tuvix.Engine.Tweening;

namespace Tuvix.Benchmarks.Session;

/// <summary>
/// The full 18 x 24 sample level run through the level session and the tap path for a fixed stretch of
/// simulated play (greedy taps), at the frame times a verifier would use.
/// </summary>
[SimpleJob(warmupCount: 1, iterationCount: 5, invocationCount: 1)]
public class SessionPlayBenchmark
{
    private byte[] _level = [];

    [Params(1f / 60f, 1f / 30f)]
    public float Dt;

    [GlobalSetup]
    public void Setup() => _level = LevelBinaryFormat.Write(SampleLevel.Create());

    /// <summary>Sixty simulated seconds of play.</summary>
    [Benchmark]
    public SessionPlay.Result SixtySeconds() => SessionPlay.Play(_level, Dt, (int)(60f / Dt));
}
