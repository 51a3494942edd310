using System.Globalization;
using System.Runtime.InteropServices;

namespace Tuvix.Engine.Storage;

/// <summary>What a path names, told without opening it (opening a FIFO would block).</summary>
public enum FileKind
{
    Missing,
    Regular,
    Directory,
    /// <summary>A symbolic link whose target does not exist.</summary>
    DanglingLink,
    /// <summary>A FIFO, a device or a socket.</summary>
    Special,
}

/// <summary>A file that is not there, not a regular file or too large to read.</summary>
public sealed class FileReadException(string message) : IOException(message);

/// <summary>A path that names something a file may not be written over (a folder, a device, a pipe).</summary>
public sealed class FileWriteException(string message) : IOException(message);

/// <summary>
/// Reads of files named from outside: regular files only, never more than a given number of bytes;
/// and writes that never go into anything but a regular file.
/// </summary>
public static class SafeFile
{
    private const int TypeMask = 0xF000, Fifo = 0x1000, CharDevice = 0x2000, Dir = 0x4000, BlockDevice = 0x6000, Regular = 0x8000;

    public static FileKind KindOf(string path)
    {
        if (!OperatingSystem.IsWindows())
        {
            if (Native.Stat(path, out var status) == 0)
            {
                return (status.Mode & TypeMask) switch
                {
                    Regular => FileKind.Regular,
                    Dir => FileKind.Directory,
                    Fifo or CharDevice or BlockDevice => FileKind.Special,
                    _ => FileKind.Special,
                };
            }
            return new FileInfo(path).LinkTarget != null ? FileKind.DanglingLink : FileKind.Missing;
        }
        if (Directory.Exists(path))
            return FileKind.Directory;
        if (File.Exists(path))
            return FileKind.Regular;
        return new FileInfo(path).LinkTarget != null ? FileKind.DanglingLink : FileKind.Missing;
    }

    /// <summary>The whole file, when it is a regular file of at most <paramref name="maxBytes"/>; else a <see cref="FileReadException"/>.</summary>
    public static byte[] ReadAllBytes(string path, int maxBytes)
    {
        switch (KindOf(path))
        {
            case FileKind.Missing:
                throw new FileReadException($"'{path}' does not exist");
            case FileKind.DanglingLink:
                throw new FileReadException($"'{path}' is a link to a file that does not exist");
            case FileKind.Directory:
                throw new FileReadException($"'{path}' is a folder, not a file");
            case FileKind.Special:
                throw new FileReadException($"'{path}' is not a regular file (a device, pipe or socket)");
        }
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1, FileOptions.SequentialScan);
        // The reported length is only a hint: the read stops one byte past the limit whatever it says.
        var buffer = new byte[(int)Math.Min(maxBytes + 1L, Math.Max(4096L, Math.Min(stream.Length + 1, maxBytes + 1L)))];
        int filled = 0;
        while (true)
        {
            if (filled == buffer.Length)
            {
                if (buffer.Length > maxBytes)
                    break;
                Array.Resize(ref buffer, (int)Math.Min(maxBytes + 1L, buffer.Length * 2L));
            }
            int read = stream.Read(buffer, filled, buffer.Length - filled);
            if (read == 0)
                break;
            filled += read;
        }
        if (filled > maxBytes)
            throw new FileReadException($"'{path}' is larger than the limit of {Describe(maxBytes)}");
        Array.Resize(ref buffer, filled);
        return buffer;
    }

    /// <summary>As <see cref="ReadAllBytes"/>, decoded as UTF-8 (a byte order mark is skipped).</summary>
    public static string ReadAllText(string path, int maxBytes)
    {
        var bytes = ReadAllBytes(path, maxBytes);
        var span = bytes.AsSpan();
        if (span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]))
            span = span[3..];
        return System.Text.Encoding.UTF8.GetString(span);
    }

    /// <summary>
    /// Replaces the file with <paramref name="bytes"/>: the path must name a regular file (or a link to
    /// one) or nothing, else a <see cref="FileWriteException"/>; the old contents stay until the new
    /// ones are all written (a temporary file beside it is moved over it). The folder must exist.
    /// </summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes)
    {
        RefuseNonRegular(path);
        var full = Path.GetFullPath(path);
        var temp = Path.Combine(Path.GetDirectoryName(full)!, "." + Path.GetFileName(full) + "." + Guid.NewGuid().ToString("N")[..8] + ".tmp");
        try
        {
            using (var stream = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(true);
            }
            File.Move(temp, full, true);
        }
        catch
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>As <see cref="WriteAllBytes"/> with the text in UTF-8 (no byte order mark).</summary>
    public static void WriteAllText(string path, string text) => WriteAllBytes(path, System.Text.Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// Writes a file that must not exist yet (whatever is at the path, a file or not, is never opened):
    /// false when the name is taken.
    /// </summary>
    public static bool TryWriteNew(string path, string text)
    {
        FileStream stream;
        try
        {
            stream = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None);
        }
        catch (IOException) when (KindOf(path) != FileKind.Missing)
        {
            return false;
        }
        using (stream)
        {
            stream.Write(System.Text.Encoding.UTF8.GetBytes(text));
            stream.Flush(true);
        }
        return true;
    }

    /// <summary>Why <see cref="WriteAllBytes"/> would refuse the path (it names a folder, a device, a pipe), or null.</summary>
    public static string? WriteProblem(string path)
    {
        var what = KindOf(path) switch
        {
            FileKind.Directory => "a folder",
            FileKind.DanglingLink => "a link to a file that does not exist",
            FileKind.Special => "not a regular file (a device, pipe or socket)",
            _ => null,
        };
        return what == null ? null : $"'{path}' is {what}: it is not written over";
    }

    private static void RefuseNonRegular(string path)
    {
        if (WriteProblem(path) is { } problem) throw new FileWriteException(problem);
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
        }
    }

    public static string Describe(long bytes) =>
        bytes % (1 << 20) == 0
            ? (bytes >> 20).ToString(CultureInfo.InvariantCulture) + " MiB"
            : bytes.ToString(CultureInfo.InvariantCulture) + " bytes";

    private static class Native
    {
        // The runtime's own portable stat: the same layout on every Unix it runs on.
        [StructLayout(LayoutKind.Sequential, Size = 256)]
        public struct FileStatus
        {
            public int Flags;
            public int Mode;
        }

        [DllImport("libSystem.Native", EntryPoint = "SystemNative_Stat")]
        public static extern int Stat([MarshalAs(UnmanagedType.LPUTF8Str)] string path, out FileStatus output);
    }
}
