using System.Diagnostics;

namespace Tuvix.Tests.Engine;

/// <summary>
/// A filesystem of a few KB of its own (a tmpfs mounted on a temporary folder) that a test fills up
/// and frees again. Mounting needs root on Linux: <see cref="TryMount"/> returns null elsewhere.
/// </summary>
internal sealed class SmallDisk : IDisposable
{
    private SmallDisk(string path) => Path = path;

    public string Path { get; }

    private string Filler => System.IO.Path.Combine(Path, "filler");

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public static SmallDisk? TryMount(int kilobytes = 128)
    {
        if (!OperatingSystem.IsLinux() || Environment.UserName != "root") return null;
        var path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "tuvix-small-disk-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(path);
        if (Run("mount", "-t", "tmpfs", "-o", $"size={kilobytes}k", "tmpfs", path) != 0)
        {
            Directory.Delete(path);
            return null;
        }
        return new SmallDisk(path);
    }

    /// <summary>Takes every free block.</summary>
    public void Fill()
    {
        // Unbuffered: a refused write leaves nothing behind to fail again on close.
        using var stream = new FileStream(Filler, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, 0);
        var block = new byte[4096];
        for (int size = block.Length; size > 0; size /= 2)
        {
            try
            {
                while (true) stream.Write(block.AsSpan(0, size));
            }
            catch (IOException)
            {
                // Full at this size: the smaller writes take what is left.
            }
        }
    }

    public void Free() => System.IO.File.Delete(Filler);

    public void Dispose()
    {
        Run("umount", "-l", Path);
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private static int Run(string file, params string[] args)
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo(file, args) { RedirectStandardError = true, RedirectStandardOutput = true })!;
            p.WaitForExit();
            return p.ExitCode;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return -1;
        }
    }
}
