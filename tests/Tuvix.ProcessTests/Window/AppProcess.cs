using System.Diagnostics;
using System.Runtime.InteropServices;
using Xunit;
using Xunit.Abstractions;

namespace Tuvix.ProcessTests.Window;

/// <summary>Runs src/Tuvix.App's own build output, in the configuration of this test assembly, as a child process.</summary>
internal static class AppProcess
{
    public static string AppDll() => BuiltDll("Tuvix.App");

    /// <summary>src/Tuvix.Tools's own build output: the game does not carry the tools.</summary>
    public static string ToolsDll() => BuiltDll("Tuvix.Tools");

    private static string BuiltDll(string project)
    {
        var here = new DirectoryInfo(AppContext.BaseDirectory);
        var dir = here;
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Tuvix.slnx"))) dir = dir.Parent;
        Assert.True(dir != null, $"Repository root not found above {here}");
        var dll = Path.Combine(dir!.FullName, "src", project, "bin", here.Parent!.Name, here.Name, project + ".dll");
        Assert.True(File.Exists(dll), $"{dll} is missing: build the solution first");
        return dll;
    }

    /// <summary>
    /// Runs the app to its end (killed and failed after <paramref name="minutes"/>); DISPLAY is replaced
    /// when <paramref name="display"/> is given. On the current display the test holds a connection of
    /// its own meanwhile: a virtual display resets when its last client leaves and turns new clients away while it does.
    /// </summary>
    public static (int Code, string Output) Run(ITestOutputHelper log, int minutes, string? display, params string[] args) =>
        RunWith(log, minutes, display, null, args);

    /// <summary>As <see cref="Run"/>, with these environment variables set for the app.</summary>
    public static (int Code, string Output) RunWith(ITestOutputHelper log, int minutes, string? display, IReadOnlyDictionary<string, string>? environment, params string[] args)
    {
        IntPtr held = display == null ? HoldDisplay() : IntPtr.Zero;
        try
        {
            return RunOnce(log, minutes, display, environment, args);
        }
        finally
        {
            if (held != IntPtr.Zero) XCloseDisplay(held);
        }
    }

    private static IntPtr HoldDisplay()
    {
        if (!OperatingSystem.IsLinux()) return IntPtr.Zero;
        for (int i = 0; i < 50; i++)
        {
            try
            {
                IntPtr d = XOpenDisplay(IntPtr.Zero);
                if (d != IntPtr.Zero) return d;
            }
            catch (DllNotFoundException)
            {
                return IntPtr.Zero;
            }
            Thread.Sleep(100);
        }
        return IntPtr.Zero;
    }

    [DllImport("libX11.so.6")]
    private static extern IntPtr XOpenDisplay(IntPtr name);

    [DllImport("libX11.so.6")]
    private static extern int XCloseDisplay(IntPtr display);

    private static (int Code, string Output) RunOnce(ITestOutputHelper log, int minutes, string? display, IReadOnlyDictionary<string, string>? environment, string[] args)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (display != null) psi.Environment["DISPLAY"] = display;
        foreach (var (name, value) in environment ?? new Dictionary<string, string>()) psi.Environment[name] = value;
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
