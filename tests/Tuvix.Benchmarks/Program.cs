using BenchmarkDotNet.Running;

namespace Tuvix.Benchmarks;

internal static class Program
{
    // Every benchmark class of this assembly is offered; pick with --filter, for example
    // dotnet run -c Release -- --filter '*LevelFile*' --job short
    private static void Main(string[] args) => BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
}
