using System.Diagnostics;
using System.Reflection;

namespace Tuvix.Levels;

/// <summary>
/// Starting a program again with other arguments: the game or a tool, named by its entry assembly (a
/// test host runs them in its own process). The game's world is process-wide, so a headless play
/// beside a running game, or several at once, each runs in a process of its own.
/// </summary>
internal static class SelfProcess
{
    /// <summary>Whether the program can be started from here: this process is the dotnet host or the program's own executable.</summary>
    public static bool Available(Assembly program) => Command(program) != null;

    /// <summary>The executable and the arguments before the program's own: the host and the assembly, or the executable alone.</summary>
    public static (string Program, string[] Prefix)? Command(Assembly program) => Command(program.Location, Environment.ProcessPath);

    /// <summary>
    /// How to start the program of <paramref name="assembly"/> from a process running <paramref name="process"/>:
    /// the dotnet host gets the assembly first; the program's own executable (named as the assembly,
    /// "Tuvix.App" or "Tuvix.App.exe") needs nothing before the arguments; any other process cannot.
    /// </summary>
    public static (string Program, string[] Prefix)? Command(string assembly, string? process)
    {
        if (string.IsNullOrEmpty(assembly) || string.IsNullOrEmpty(process))
            return null;
        // Not GetFileNameWithoutExtension: "Tuvix.App" has no extension to drop.
        string name = Path.GetFileName(process);
        if (name.EndsWith(".exe", StringComparison.OrdinalIgnoreCase))
            name = name[..^4];
        if (name.Equals("dotnet", StringComparison.OrdinalIgnoreCase))
            return (process, [assembly]);
        if (name.Equals(Path.GetFileNameWithoutExtension(assembly), StringComparison.OrdinalIgnoreCase))
            return (process, []);
        return null;
    }

    /// <summary>A start of the program with these arguments, its output and errors redirected; null when it cannot start itself.</summary>
    public static ProcessStartInfo? StartInfo(Assembly program, IEnumerable<string> args)
    {
        if (Command(program) is not var (executable, prefix))
            return null;
        var start = new ProcessStartInfo(executable)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string a in prefix)
            start.ArgumentList.Add(a);
        foreach (string a in args)
            start.ArgumentList.Add(a);
        return start;
    }
}
