using System.Text;
using Tuvix.Engine.Scene;
using Tuvix.Engine.Storage;

namespace Tuvix.Engine.Core;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>The engine log: console and an optional file, behind one on/off switch.</summary>
public static class Debug
{
    // Held by the host: a world reset keeps them.
    private sealed class HostState
    {
        public bool Enabled = true;
        public bool Capture;
        public List<(LogLevel Level, string Message)> Captured = new();
        public Action<LogLevel, string>? Sink;
        public bool WriteToConsole = true;
        public bool Verbose = true;
        public long MaxLogFileBytes = 4L << 20;
        public LogBuffer Lines = new();
        public StreamWriter? _file;
        public string? _filePath;
        public long DroppedLines;
        public bool DropSaid;
        public long RetryAt;
        public TimeSpan RetryInterval = TimeSpan.FromSeconds(5);
        public bool ConsoleBroken;
    }

    private static HostState H => WorldState.Host.Get<HostState>();

    private static readonly object Gate = new();
    private static StreamWriter? _file { get => H._file; set => H._file = value; }
    private static string? _filePath { get => H._filePath; set => H._filePath = value; }

    /// <summary>When false, Log/LogWarning/LogError write nothing.</summary>
    public static bool Enabled { get => H.Enabled; set => H.Enabled = value; }

    /// <summary>When true, every line is also kept in <see cref="Captured"/> (tests).</summary>
    public static bool Capture { get => H.Capture; set => H.Capture = value; }

    public static List<(LogLevel Level, string Message)> Captured { get => H.Captured; }

    /// <summary>Extra receiver of every written line.</summary>
    public static Action<LogLevel, string>? Sink { get => H.Sink; set => H.Sink = value; }

    public static bool WriteToConsole { get => H.WriteToConsole; set => H.WriteToConsole = value; }

    /// <summary>
    /// The log switch. Off: information lines are dropped, warnings reach only the log file (and
    /// <see cref="Sink"/>, <see cref="Captured"/>), errors also the console.
    /// </summary>
    public static bool Verbose { get => H.Verbose; set => H.Verbose = value; }

    /// <summary>The log file is moved to *.old.log and started anew when it grows past this size.</summary>
    public static long MaxLogFileBytes { get => H.MaxLogFileBytes; set => H.MaxLogFileBytes = value; }

    /// <summary>Lines the log file could not take (a full disk, a failing device): they are dropped, never thrown.</summary>
    public static long DroppedLines { get { lock (Gate) return H.DroppedLines; } }

    /// <summary>How long after a failed write the log file is tried again.</summary>
    public static TimeSpan RetryInterval { get => H.RetryInterval; set => H.RetryInterval = value; }

    /// <summary>The latest written lines, for an on-screen viewer.</summary>
    public static LogBuffer Lines { get => H.Lines; }

    public static void Log(object? message) => Write(LogLevel.Info, message);
    public static void LogWarning(object? message) => Write(LogLevel.Warning, message);
    public static void LogError(object? message) => Write(LogLevel.Error, message);

    /// <summary>Errors the engine itself catches (a faulty behaviour) are written even when the log is off.</summary>
    internal static void LogEngineError(string message)
    {
        if (Enabled) Write(LogLevel.Error, message);
        else Emit(LogLevel.Error, message);
    }

    public static void Write(LogLevel level, object? message)
    {
        if (!Enabled) return;
        if (!Verbose && level == LogLevel.Info) return;
        Emit(level, message?.ToString() ?? "Null");
    }

    private static void Emit(LogLevel level, string text)
    {
        lock (Gate)
        {
            if (Capture) Captured.Add((level, text));
            Lines.Add(level, text);
            Sink?.Invoke(level, text);
            if (WriteToConsole && (Verbose || level == LogLevel.Error) && !H.ConsoleBroken)
            {
#pragma warning disable RS0030 // The engine log is the one writer that may use the console.
                var w = level == LogLevel.Error ? Console.Error : Console.Out;
#pragma warning restore RS0030
                try
                {
                    w.WriteLine(level == LogLevel.Info ? text : $"[{level}] {text}");
                }
                catch (IOException)
                {
                    // A console that is gone (a closed pipe) is not written to again.
                    H.ConsoleBroken = true;
                }
            }
            WriteFile(level, text);
        }
    }

    private static void WriteFile(LogLevel level, string text)
    {
        if (_file == null)
        {
            if (_filePath == null || Environment.TickCount64 < H.RetryAt) return;
            try
            {
                _file = OpenLog(_filePath);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Dropped(ex);
                return;
            }
        }
        try
        {
            _file.WriteLine($"{Clock.UtcNow:yyyy-MM-dd HH:mm:ss.fff} [{level}] {text}");
            _file.Flush();
            if (_file.BaseStream.Length > MaxLogFileBytes) RotateFile();
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ObjectDisposedException)
        {
            var broken = _file;
            _file = null;
            try
            {
                broken?.Dispose();
            }
            catch (IOException)
            {
                // Its unwritten buffer goes with it.
            }
            Dropped(ex);
        }
    }

    // A line the file did not take: counted, said once on the console, and the file tried again a little later.
    private static void Dropped(Exception ex)
    {
        H.DroppedLines++;
        H.RetryAt = Environment.TickCount64 + (long)H.RetryInterval.TotalMilliseconds;
        if (H.DropSaid) return;
        H.DropSaid = true;
        var text = $"The log file '{_filePath}' cannot be written ({ex.Message}); log lines are dropped until it can.";
        if (Capture) Captured.Add((LogLevel.Warning, text));
        Lines.Add(LogLevel.Warning, text);
        if (!WriteToConsole || H.ConsoleBroken) return;
        try
        {
#pragma warning disable RS0030 // The engine log is the one writer that may use the console.
            Console.Error.WriteLine("[Warning] " + text);
#pragma warning restore RS0030
        }
        catch (IOException)
        {
            H.ConsoleBroken = true;
        }
    }

    /// <summary>
    /// Starts appending to a log file (directories are created; one over the size limit is rotated
    /// first); null stops it. A path that names a folder, a device or a pipe is refused
    /// (<see cref="FileWriteException"/>): the log then reaches the console only.
    /// </summary>
    public static void SetLogFile(string? path)
    {
        lock (Gate)
        {
            try
            {
                _file?.Dispose();
            }
            catch (IOException)
            {
                // A full disk keeps the last buffered lines.
            }
            _file = null;
            _filePath = null;
            H.DropSaid = false;
            H.RetryAt = 0;
            if (path == null) return;
            path = Path.GetFullPath(path);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            // Opening a pipe for writing waits for a reader; a device takes lines without keeping them.
            var kind = SafeFile.KindOf(path);
            if (kind is FileKind.Directory or FileKind.Special or FileKind.DanglingLink)
                throw new FileWriteException($"'{path}' is {(kind == FileKind.Directory ? "a folder" : kind == FileKind.Special ? "not a regular file (a device, pipe or socket)" : "a link to a file that does not exist")}: the log is not written there");
            var info = new FileInfo(path);
            if (info.Exists && info.Length > MaxLogFileBytes) File.Move(path, OldLogPath(path), true);
            _file = OpenLog(path);
            _filePath = path;
        }
    }

    /// <summary>The previous log kept by the size rotation.</summary>
    public static string OldLogPath(string path) => Path.ChangeExtension(path, ".old.log");

    private static StreamWriter OpenLog(string path) =>
        new(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite), new UTF8Encoding(false));

    private static void RotateFile()
    {
        _file!.Dispose();
        _file = null;
        try
        {
            File.Move(_filePath!, OldLogPath(_filePath!), true);
            _file = OpenLog(_filePath!);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // The log stops rather than the game.
            _filePath = null;
        }
    }

    public static void ClearCaptured()
    {
        lock (Gate) Captured.Clear();
    }
}
