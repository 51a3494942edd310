using System.Diagnostics;
using System.Runtime.Versioning;

namespace Tuvix.Tests.Engine;

/// <summary>
/// Makes a folder and the files in it unwritable until disposed: by their modes for a plain user, by
/// the immutable attribute for root (whom modes do not stop). The constructor checks that a write fails.
/// </summary>
[UnsupportedOSPlatform("windows")]
internal sealed class ReadOnlyFolder : IDisposable
{
    private readonly List<string> _locked = new();
    private readonly bool _root = Environment.UserName == "root";

    public ReadOnlyFolder(string path)
    {
        foreach (var file in Directory.GetFiles(path))
            Lock(file);
        Lock(path);
        try
        {
            File.WriteAllText(Path.Combine(path, "probe"), "x");
            File.Delete(Path.Combine(path, "probe"));
            throw new InvalidOperationException($"'{path}' could not be made read-only on this machine.");
        }
        catch (Exception ex) when (ex is UnauthorizedAccessException or IOException)
        {
        }
    }

    private void Lock(string path)
    {
        if (_root)
            Run("chattr", "+i", path);
        else
            File.SetUnixFileMode(path, File.GetUnixFileMode(path) & ~(UnixFileMode.UserWrite | UnixFileMode.GroupWrite | UnixFileMode.OtherWrite));
        _locked.Add(path);
    }

    private static void Run(string program, params string[] args)
    {
        using var p = Process.Start(new ProcessStartInfo(program, args) { RedirectStandardError = true })!;
        p.WaitForExit();
        if (p.ExitCode != 0)
            throw new InvalidOperationException($"{program} {string.Join(' ', args)}: {p.StandardError.ReadToEnd()}");
    }

    public void Dispose()
    {
        for (int i = _locked.Count - 1; i >= 0; i--)
        {
            if (_root)
                Run("chattr", "-i", _locked[i]);
            else
                File.SetUnixFileMode(_locked[i], File.GetUnixFileMode(_locked[i]) | UnixFileMode.UserWrite);
        }
    }
}
