using BenchmarkDotNet.Running;

namespace Tuvix.Benchmarks;

internal static class Program
{
    // Every benchmark class of this assembly is offered; pick with --filter, for example
    // dotnet run -c Release -- --filter '*LevelFile*' --job short
    // "--quick traffic [frames]" and "--quick session [dt]" give fast in-process figures instead.
    private static int Main(string[] args)
    {
        if (args.Length > 0 && args[0] == "--quick") return QuickRun.Run(args[1..]);
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
        return 0;
    }
}
