using System.Diagnostics;
using Xunit;
using Xunit.Abstractions;

namespace Tuvix.ProcessTests.Window;

/// <summary>Runs src/Tuvix.App's own build output, in the configuration of this test assembly, as a child process.</summary>
internal static class AppProcess
{
    public static string AppDll()
    {
        var here = new DirectoryInfo(AppContext.BaseDirectory);
        var dir = here;
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Tuvix.slnx"))) dir = dir.Parent;
        Assert.True(dir != null, $"Repository root not found above {here}");
        var dll = Path.Combine(dir!.FullName, "src", "Tuvix.App", "bin", here.Parent!.Name, here.Name, "Tuvix.App.dll");
        Assert.True(File.Exists(dll), $"{dll} is missing: build the solution first");
        return dll;
    }

    /// <summary>Runs the app to its end (killed and failed after <paramref name="minutes"/>); DISPLAY is replaced when <paramref name="display"/> is given.</summary>
    public static (int Code, string Output) Run(ITestOutputHelper log, int minutes, string? display, params string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (display != null) psi.Environment["DISPLAY"] = display;
        psi.ArgumentList.Add(AppDll());
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromMinutes(minutes)))
        {
            p.Kill(true);
            Assert.Fail($"The app did not exit within {minutes} minutes.");
        }
        p.WaitForExit();
        var output = stdout.GetAwaiter().GetResult() + stderr.GetAwaiter().GetResult();
        log.WriteLine(output);
        return (p.ExitCode, output);
    }
}
