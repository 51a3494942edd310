using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Tuvix.App;

namespace Tuvix.Benchmarks;

/// <summary>
/// The game's command line read once in a fresh process, as at its start, with the parser's code still to be
/// compiled: <c>dotnet run -c Release -- --filter '*CommandLine*'</c>. A plain start reads nothing.
/// </summary>
[SimpleJob(RunStrategy.ColdStart, launchCount: 15, warmupCount: 0, iterationCount: 1)]
public class CommandLineBenchmarks
{
    private static readonly string[] Scripted = ["--frames", "120", "--screenshot", "shot.png", "--data-dir", "/tmp/tuvix-bench", "--level", "3", "--report=run.json", "--log"];

    [Benchmark(Baseline = true)]
    public AppOptions? PlainStart() => AppOptionsParser.Parse([], "/data").Options;

    [Benchmark]
    public AppOptions? ScriptedStart() => AppOptionsParser.Parse(Scripted, "/data").Options;

    [Benchmark]
    public string? RefusedStart() => AppOptionsParser.Parse(["--frames=0"], "/data").Error;
}
