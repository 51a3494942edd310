using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using Tuvix.Engine.Core;
using Tuvix.Engine.Storage;

namespace Tuvix.App;

/// <summary>What a crash report tells besides the fault; each part is null when it could not be found out.</summary>
internal sealed record CrashDetails(string? Version, string? Level, string? Window, string? Graphics, string? LevelInput);

/// <summary>
/// The text file a fault leaves in <c>crashes/</c> of the data folder (nothing is sent anywhere), and
/// the note beside it that tells the next start where the report of the last run is.
/// </summary>
internal static class CrashReport
{
    public const string FolderName = "crashes";

    /// <summary>Names the report of a run that ended unexpectedly until the next start has said so.</summary>
    public const string PendingName = "last-crash.txt";

    public const int LogLines = 200;

    private const int PendingMaxBytes = 4096;

    public static string Format(Fault fault, CrashDetails details, IReadOnlyList<LogLine> log)
    {
        var b = new StringBuilder();
        b.AppendLine("Tuvix crash report");
        b.AppendLine(CultureInfo.InvariantCulture, $"Time: {fault.UtcTime:yyyy-MM-dd HH:mm:ss} UTC");
        b.AppendLine($"Version: {details.Version ?? "unknown"}");
        b.AppendLine($"Fault: in {fault.Where} (thread: {fault.Thread})");
        b.AppendLine($"Level: {details.Level ?? "none open"}");
        b.AppendLine($"Window: {details.Window ?? "none"}");
        b.AppendLine($"OpenGL: {details.Graphics ?? "unknown"}");
        b.AppendLine($"System: {RuntimeInformation.OSDescription} ({RuntimeInformation.OSArchitecture}), {RuntimeInformation.FrameworkDescription}");
        b.AppendLine();
        b.AppendLine("Exception:");
        b.AppendLine(fault.Exception.ToString());
        b.AppendLine();
        b.AppendLine("Input of the level in progress:");
        b.AppendLine(string.IsNullOrEmpty(details.LevelInput) ? "(none)" : details.LevelInput.TrimEnd());
        b.AppendLine();
        int from = Math.Max(0, log.Count - LogLines);
        b.AppendLine(CultureInfo.InvariantCulture, $"Last {log.Count - from} log lines (oldest first):");
        for (int i = from; i < log.Count; i++)
            b.AppendLine(log[i].Level == LogLevel.Info ? log[i].Text : $"[{log[i].Level}] {log[i].Text}");
        return b.ToString();
    }

    /// <summary>
    /// Writes the report as <c>crashes/crash-DATE.txt</c> (a new file, never over another) and the
    /// note for the next start; returns the report's full path. Throws <see cref="IOException"/>
    /// (or <see cref="UnauthorizedAccessException"/>) when it cannot be written.
    /// </summary>
    public static string Write(string dataDirectory, Fault fault, CrashDetails details)
    {
        var lines = new List<LogLine>();
        Debug.Lines.CopyTo(lines);
        var text = Format(fault, details, lines);
        var folder = Path.Combine(dataDirectory, FolderName);
        if (SafeFile.KindOf(folder) is not (FileKind.Missing or FileKind.Directory))
            throw new FileWriteException($"'{folder}' is not a folder");
        Directory.CreateDirectory(folder);
        var stamp = fault.UtcTime.ToLocalTime().ToString("yyyyMMdd-HHmmss", CultureInfo.InvariantCulture);
        for (int n = 1; n < 100; n++)
        {
            var name = n == 1 ? $"crash-{stamp}.txt" : $"crash-{stamp}-{n}.txt";
            var path = Path.Combine(folder, name);
            if (!SafeFile.TryWriteNew(path, text)) continue;
            try
            {
                SafeFile.WriteAllText(Path.Combine(folder, PendingName), name + "\n");
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                Debug.LogWarning($"The next start will not mention the crash report: {ex.Message}");
            }
            return path;
        }
        throw new IOException($"no free name for a crash report in '{folder}'");
    }

    /// <summary>
    /// The full path of the report a run that ended unexpectedly left (its note is removed, so the next
    /// start says nothing more), or null. A note that is not a plain file naming a report is ignored.
    /// </summary>
    public static string? TakePending(string dataDirectory)
    {
        var folder = Path.Combine(dataDirectory, FolderName);
        var note = Path.Combine(folder, PendingName);
        if (SafeFile.KindOf(note) != FileKind.Regular) return null;
        string name;
        try
        {
            name = SafeFile.ReadAllText(note, PendingMaxBytes).Trim();
            File.Delete(note);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"The note of the last crash cannot be read: {ex.Message}");
            return null;
        }
        // Only a report of this folder is named.
        if (name.Length == 0 || name != Path.GetFileName(name)) return null;
        var report = Path.Combine(folder, name);
        return SafeFile.KindOf(report) == FileKind.Regular ? report : null;
    }
}
