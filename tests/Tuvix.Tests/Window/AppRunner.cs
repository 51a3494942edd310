using System.Diagnostics;
using System.Runtime.InteropServices;
using Xunit;
using Xunit.Abstractions;

namespace Tuvix.Tests.Window;

/// <summary>Runs the built app as a process and collects what it prints.</summary>
internal static class AppRunner
{
    /// <summary>
    /// Runs the app with <paramref name="args"/> (on <paramref name="display"/> when given) and waits
    /// for it. On the current display the test holds a connection of its own meanwhile: a virtual
    /// display resets when its last client leaves and turns new clients away while it does.
    /// </summary>
    public static (int Code, string Output) Run(ITestOutputHelper log, string appDll, IEnumerable<string> args, string? display = null, int minutes = 3)
    {
        IntPtr held = display == null ? HoldDisplay() : IntPtr.Zero;
        try
        {
            return RunOnce(log, appDll, args, display, minutes);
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

    private static (int Code, string Output) RunOnce(ITestOutputHelper log, string appDll, IEnumerable<string> args, string? display, int minutes)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (display != null) psi.Environment["DISPLAY"] = display;
        psi.ArgumentList.Add(appDll);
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
