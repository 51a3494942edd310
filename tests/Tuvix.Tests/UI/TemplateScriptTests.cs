/*
 * Runs each make_*.py script of the source tree into a temporary directory and compares the result
 * with the committed templates. The set of files is checked first, against the entries that
 * ViewRegistry gives to that script, and then each file's text line by line. PythonTheoryAttribute
 * finds the interpreter and skips the theory when there is none, so RunPython can rely on having a
 * path. xUnit creates a new instance of the class for each case, which gives every script its own
 * output directory, removed in Dispose.
 */
using System.Diagnostics;
using Tuvix.UI;
using Xunit;

namespace Tuvix.Tests.UI;

/// <summary>Every committed view template is what its script writes now, and every script writes exactly the templates the list gives it.</summary>
public sealed class TemplateScriptTests : IDisposable
{
    private readonly string _out = Path.Combine(Path.GetTempPath(), "tuvix-views-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // The directory is missing if the test was skipped or failed before creating it, and
        // Delete would then throw.
        if (Directory.Exists(_out))
            Directory.Delete(_out, recursive: true);
    }

    internal static string ViewsSource()
    {
        // Climbs from the test binaries to the folder that holds Tuvix.slnx, so the source files
        // are compared and not the copies in the output. Past the drive's root dir becomes null
        // and the assert fails.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Tuvix.slnx")))
            dir = dir.Parent;
        Assert.NotNull(dir);
        return Path.Combine(dir!.FullName, "Assets", "Adr", "UI", "Views");
    }

    public static TheoryData<string> Scripts()
    {
        var data = new TheoryData<string>();
        foreach (string f in Directory.EnumerateFiles(ViewsSource(), "make_*.py").Order(StringComparer.Ordinal))
            data.Add(Path.GetFileName(f));
        return data;
    }

    [PythonTheory]
    [MemberData(nameof(Scripts))]
    public async Task The_committed_templates_equal_what_the_script_writes(string script)
    {
        string views = ViewsSource();
        Directory.CreateDirectory(_out);
        var (code, error) = await RunPython(Path.Combine(views, script), _out);
        Assert.True(code == 0, $"{script} failed with exit code {code}: {error}");

        var written = Directory.EnumerateFiles(_out, "*", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(_out, f).Replace('\\', '/'))
            .Order(StringComparer.Ordinal)
            .ToList();
        // For make_x.py the module is "make_x", and entries whose Make starts with "make_x."
        // belong to it. The dot keeps out a script with a longer name, such as make_xy.
        string module = Path.GetFileNameWithoutExtension(script);
        var listed = ViewRegistry.Entries
            .Where(e => e.Make.StartsWith(module + ".", StringComparison.Ordinal))
            .Select(e => e.Template + UIConfig.TemplateExtension)
            .Order(StringComparer.Ordinal)
            .ToList();
        // Both lists are sorted the same way, so the comparison in sequence finds a file that is
        // missing, extra or listed twice.
        Assert.True(listed.SequenceEqual(written, StringComparer.Ordinal),
            $"{script} wrote [{string.Join(", ", written)}]; {ViewRegistry.FileName} gives it [{string.Join(", ", listed)}]");

        foreach (string file in written)
        {
            string committed = Path.Combine(views, file);
            Assert.True(File.Exists(committed), $"{script} writes {file}, which is not committed");
            string? difference = FirstDifference(File.ReadAllText(committed), File.ReadAllText(Path.Combine(_out, file)));
            Assert.True(difference == null,
                $"{file} differs from what {script} writes ({difference}); run /usr/bin/python3 Assets/Adr/UI/Views/{script} and commit the result");
        }
    }

    /// <summary>The first line that differs (line endings aside), or null when the texts are the same.</summary>
    private static string? FirstDifference(string committed, string made)
    {
        string[] a = committed.ReplaceLineEndings("\n").Split('\n');
        string[] b = made.ReplaceLineEndings("\n").Split('\n');
        // Runs to the longer of the two, with null standing for a line past the end. As null
        // differs from an empty line, a missing final newline is found: "a\n" has two lines here
        // and "a" only one.
        for (int i = 0; i < Math.Max(a.Length, b.Length); i++)
        {
            string? left = i < a.Length ? a[i] : null;
            string? right = i < b.Length ? b[i] : null;
            if (left != right)
                return $"line {i + 1}: committed {Show(left)}, script {Show(right)}";
        }
        return null;
    }

    private static string Show(string? line) => line == null ? "(end of file)" : "'" + line.Trim() + "'";

    private static async Task<(int Code, string Error)> RunPython(string script, string outDir)
    {
        var start = new ProcessStartInfo(PythonTheoryAttribute.Python!)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        // The scripts lie in the source tree, and importing shared modules would leave __pycache__
        // folders there. The variable set below passes the same ban on to any Python process a
        // script starts.
        start.ArgumentList.Add("-B");
        start.ArgumentList.Add(script);
        start.ArgumentList.Add(outDir);
        start.Environment["PYTHONDONTWRITEBYTECODE"] = "1";
        using var p = Process.Start(start)!;
        // Both pipes are read from before the wait. A script that filled an unread pipe would
        // block on writing and never exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(120));
        try
        {
            await p.WaitForExitAsync(timeout.Token);
        }
        catch (OperationCanceledException)
        {
            // Takes down child processes too. The code of -1 makes the caller's exit code check
            // fail with this message.
            p.Kill(entireProcessTree: true);
            return (-1, "no exit within 120 s");
        }
        return (p.ExitCode, await stderr + await stdout);
    }
}

/// <summary>A theory that needs python3 (/usr/bin/python3, else the first on PATH); skipped, with the reason, when there is none.</summary>
public sealed class PythonTheoryAttribute : TheoryAttribute
{
    public static readonly string? Python = Find();

    public PythonTheoryAttribute()
    {
        // Setting Skip makes xUnit report the theory as skipped, with this text as the reason.
        if (Python == null)
            Skip = "No python3: neither /usr/bin/python3 nor python3 on PATH exists, so the template scripts cannot run.";
    }

    private static string? Find()
    {
        if (File.Exists("/usr/bin/python3"))
            return "/usr/bin/python3";
        // An unset PATH counts as empty and yields no directories. Both names are tried in one
        // directory before the next, so the order of PATH decides.
        foreach (string dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            foreach (string name in new[] { "python3", "python3.exe" })
            {
                string path = Path.Combine(dir, name);
                if (File.Exists(path))
                    return path;
            }
        }
        return null;
    }
}
