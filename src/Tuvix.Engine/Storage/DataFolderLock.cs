namespace Tuvix.Engine.Storage;

/// <summary>
/// An exclusive lock on <see cref="FileName"/> in a data folder, held for the life of the process so
/// that two games never keep their own copies of the same records. The operating system releases it
/// when the process ends, however it ends.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "tuvix.lock";

    private readonly FileStream _stream;

    private DataFolderLock(FileStream stream) => _stream = stream;

    /// <summary>
    /// Takes the lock, or returns null with the reason; <paramref name="heldElsewhere"/> tells another
    /// running game apart from a folder where no lock can be made at all.
    /// </summary>
    public static DataFolderLock? TryAcquire(string dataDirectory, out string? error, out bool heldElsewhere)
    {
        heldElsewhere = false;
        var path = Path.Combine(dataDirectory, FileName);
        string? setAside = null;
        try
        {
            // A pipe would block the open, a device or a folder cannot hold the lock: moved out of the way.
            if (SafeFile.KindOf(path) is FileKind.Directory or FileKind.Special or FileKind.DanglingLink)
                setAside = SetAside(path);
            // FileShare.None takes an exclusive advisory lock (flock) on Unix and a share lock on Windows.
            var stream = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            stream.SetLength(0);
            var pid = System.Text.Encoding.ASCII.GetBytes(Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture) + "\n");
            stream.Write(pid);
            stream.Flush();
            error = setAside == null ? null : $"'{path}' was not a regular file; it was moved to '{setAside}'.";
            return new DataFolderLock(stream);
        }
        catch (IOException ex) when (IsHeldElsewhere(ex))
        {
            heldElsewhere = true;
            error = $"Another Tuvix is already running on the data folder '{dataDirectory}'; close it first or use another --data-dir.";
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            error = $"The data folder '{dataDirectory}' cannot be locked: {ex.Message}";
            return null;
        }
    }

    private static string SetAside(string path)
    {
        for (int n = 0; ; n++)
        {
            var aside = path + ".unusable" + (n == 0 ? "" : n.ToString(System.Globalization.CultureInfo.InvariantCulture));
            if (SafeFile.KindOf(aside) != FileKind.Missing) continue;
            if (Directory.Exists(path) && SafeFile.KindOf(path) == FileKind.Directory && new FileInfo(path).LinkTarget == null)
                Directory.Move(path, aside);
            else
                File.Move(path, aside);
            return aside;
        }
    }

    // EWOULDBLOCK on Linux (11) and macOS (35); sharing and lock violations on Windows.
    private static bool IsHeldElsewhere(IOException ex) =>
        ex.HResult is 11 or 35 or unchecked((int)0x80070020) or unchecked((int)0x80070021);

    public void Dispose() => _stream.Dispose();
}
