using System.Runtime.CompilerServices;

namespace Tuvix.Fuzz;

/// <summary>
/// Coverage-guided fuzzing: <c>FORM SECONDS [--out DIR] [--seed N]</c> with FORM one of binary,
/// json, table (the level and table readers), play (a board built and played from a level file) or
/// records (the save records read from the store's rows). The readers' assemblies are instrumented in the build
/// output on first use; nothing from them may be touched before that.
/// </summary>
public static class Program
{
    private const string Usage = "usage: Tuvix.Fuzz binary|json|table|play|records SECONDS [--out DIR] [--seed N]";

    public static int Main(string[] args)
    {
        if (args.Length < 2 || !int.TryParse(args[1], out int seconds) || seconds <= 0)
        {
            Console.Error.WriteLine(Usage);
            return 2;
        }
        string form = args[0];
        if (form is not ("binary" or "json" or "table" or "play" or "records"))
        {
            Console.Error.WriteLine(Usage);
            return 2;
        }
        string output = Path.Combine("fuzz-out", form);
        ulong seed = (ulong)Environment.ProcessId * 0x9E3779B97F4A7C15UL;
        for (int i = 2; i < args.Length; i++)
        {
            if (args[i] == "--out" && i + 1 < args.Length)
                output = args[++i];
            else if (args[i] == "--seed" && i + 1 < args.Length && ulong.TryParse(args[i + 1], out seed))
                i++;
            else
            {
                Console.Error.WriteLine(Usage);
                return 2;
            }
        }
        Instrumentation.Ensure(AppContext.BaseDirectory, "Tuvix.Game.dll", "Tuvix.Engine.dll", "System.Formats.Nrbf.dll");
        return Start(form, seconds, output, seed);
    }

    // Kept apart so the instrumented assemblies load only after the rewrite.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static int Start(string form, int seconds, string output, ulong seed) =>
        new Campaign(Target.For(form), TimeSpan.FromSeconds(seconds), output, seed).Run();
}
