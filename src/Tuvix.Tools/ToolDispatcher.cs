/*
 * Takes one command line through to its exit code. Run silences the game's debug output, Dispatch
 * compares the arguments with the verbs of the commands found by reflection, and the chosen
 * command gets what follows its verb. When nothing matches, the usage text goes to the error
 * writer and the result is 2.
 */
using System.Reflection;
using Tuvix.Engine.Core;

namespace Tuvix.Tools;

/// <summary>Picks the command whose verb matches the leading arguments (the longest match wins).</summary>
internal static class ToolDispatcher
{
    public const int UsageExitCode = 2;
    public const int FailureExitCode = 1;

    /// <summary>
    /// The reflection scan runs on first use, and later calls in the process get the same command
    /// objects.
    /// </summary>
    private static readonly Lazy<IReadOnlyList<IToolCommand>> Discovered = new(Discover);

    public static IReadOnlyList<IToolCommand> Commands => Discovered.Value;

    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        // Diagnostics of the game code would mix with the command's output.
        bool logging = Tuvix.Engine.Core.Debug.Enabled;
        Tuvix.Engine.Core.Debug.Enabled = false;
        try
        {
            return Dispatch(args, output, error);
        }
        finally
        {
            Tuvix.Engine.Core.Debug.Enabled = logging;
        }
    }

    private static int Dispatch(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        IToolCommand? chosen = null;
        int chosenWords = 0;
        foreach (var command in Commands)
        {
            var words = command.Verb.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            // Skipping verbs no longer than the best so far lets the longer one win in any list
            // order: with verbs "a" and "a b", the arguments a b c pick the second and pass on c.
            if (words.Length <= chosenWords || words.Length > args.Count)
                continue;
            bool match = true;
            for (int i = 0; i < words.Length && match; i++)
                match = string.Equals(words[i], args[i], StringComparison.Ordinal);
            if (match)
            {
                chosen = command;
                chosenWords = words.Length;
            }
        }
        if (chosen == null)
        {
            PrintUsage(error);
            return UsageExitCode;
        }
        return chosen.Run(args.Skip(chosenWords).ToList(), output, error);
    }

    public static void PrintUsage(TextWriter writer)
    {
        writer.WriteLine("usage: Tuvix.Tools <verb> [arguments]");
        foreach (var command in Commands)
            writer.WriteLine($"  {command.Verb} {command.Arguments}".TrimEnd().PadRight(34) + " " + command.Summary);
    }

    /// <summary>
    /// A new command needs no registration, but it must be concrete and have a constructor without
    /// parameters, public or not; otherwise it is left out silently. Sorting by verb fixes the
    /// usage order.
    /// </summary>
    private static IReadOnlyList<IToolCommand> Discover() =>
        typeof(ToolDispatcher).Assembly.GetTypes()
            .Where(t => typeof(IToolCommand).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false }
                        && t.GetConstructor(BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance, Type.EmptyTypes) != null)
            .Select(t => (IToolCommand)Activator.CreateInstance(t, nonPublic: true)!)
            .OrderBy(c => c.Verb, StringComparer.Ordinal)
            .ToList();
}
