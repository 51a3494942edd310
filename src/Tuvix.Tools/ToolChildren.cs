using System.Diagnostics;

namespace Tuvix.Tools;

/// <summary>
/// Child processes of this tool. The game's world is process-wide, so work on several levels at once
/// runs in separate processes.
/// </summary>
internal static class ToolChildren
{
    /// <summary>Whether the tool knows how to start itself: run by the dotnet host or as its own executable.</summary>
    public static bool Available => SelfProcess.Available(typeof(ToolChildren).Assembly);

    /// <summary>
    /// Runs the tool once per argument list, as many at once as there are jobs, the biggest work first;
    /// returns the last line each one printed, in the order given. Throws when one of them prints none.
    /// </summary>
    public static List<string> Run(List<string[]> runs, List<long> work, int jobs)
    {
        if (!Available)
            throw new ToolException("the tool cannot start itself here");
        var lines = new string?[runs.Count];
        string? failure = null;
        int next = -1;
        // Bigger files first, so that no big level is left to run alone at the end.
        var order = Enumerable.Range(0, runs.Count).OrderByDescending(i => work[i]).ThenBy(i => i).ToArray();
        void Work()
        {
            int k;
            while ((k = Interlocked.Increment(ref next)) < runs.Count && Volatile.Read(ref failure) == null)
            {
                int i = order[k];
                try
                {
                    lines[i] = RunOne(runs[i]);
                }
                catch (Exception ex) when (ex is ToolException or IOException or InvalidOperationException or System.ComponentModel.Win32Exception)
                {
                    Interlocked.CompareExchange(ref failure, $"{string.Join(' ', runs[i])}: {ex.Message}", null);
                    return;
                }
            }
        }
        var workers = Enumerable.Range(0, Math.Min(jobs, runs.Count)).Select(_ => new Thread(Work) { IsBackground = true }).ToList();
        workers.ForEach(w => w.Start());
        workers.ForEach(w => w.Join());
        if (failure != null)
            throw new ToolException(failure);
        return lines.Select(l => l!).ToList();
    }

    private static string RunOne(string[] args)
    {
        var start = SelfProcess.StartInfo(typeof(ToolChildren).Assembly, args) ?? throw new ToolException("the tool cannot start itself here");
        using var process = Process.Start(start) ?? throw new ToolException("could not start the tool again");
        var errors = process.StandardError.ReadToEndAsync();
        string text = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        string line = text.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).LastOrDefault() ?? "";
        if (!line.StartsWith('{'))
            throw new ToolException($"the process failed (exit {process.ExitCode}): {errors.GetAwaiter().GetResult().Trim()}");
        return line;
    }
}
