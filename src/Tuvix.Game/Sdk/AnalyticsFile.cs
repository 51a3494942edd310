using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Nodes;
using Tuvix.Core;
using Tuvix.Engine.Core;
using Tuvix.Engine.Storage;

namespace Tuvix.Sdk;

/// <summary>
/// Appends analytics calls as JSON lines ({"time", "op", "event", "level", "properties"}) to a file
/// in the data directory. Write errors are logged once until a write succeeds again; nothing is thrown.
/// </summary>
public sealed class AnalyticsFile
{
    public const string FileName = "analytics.jsonl";

    /// <summary>A file grown beyond this is moved aside (one previous file is kept) before the first write of a run.</summary>
    public const long MaxBytes = 4 * 1024 * 1024;

    private static readonly JsonWriterOptions WriterOptions = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
    private static readonly UTF8Encoding Utf8 = new(false);

    private readonly Func<string?> path;
    private readonly long maxBytes;
    private string? checkedFile;
    private bool warned;

    /// <param name="path">The file to append to, asked on every write; null = <see cref="FileName"/> in <see cref="GameDataPaths.DataDirectory"/>.</param>
    public AnalyticsFile(Func<string?>? path = null, long maxBytes = MaxBytes)
    {
        this.path = path ?? (() => GameDataPaths.File(FileName));
        this.maxBytes = maxBytes;
    }

    /// <summary>Where a grown file is moved to.</summary>
    public static string PreviousFile(string file) => Path.ChangeExtension(file, ".old" + Path.GetExtension(file));

    /// <summary>The line written for one call; <paramref name="properties"/> is JSON text (kept as text when it is not JSON).</summary>
    public static string Line(string op, string? eventName, string? level, string? properties)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, WriterOptions))
        {
            w.WriteStartObject();
            w.WriteString("time", Clock.UtcNow.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
            w.WriteString("op", op);
            if (eventName != null)
                w.WriteString("event", eventName);
            if (level != null)
                w.WriteString("level", level);
            if (properties != null)
            {
                JsonNode? node = null;
                var parsed = false;
                try
                {
                    node = JsonNode.Parse(properties);
                    parsed = true;
                }
                catch (JsonException ex)
                {
                    LogManager.LogWarning($"Analytics {op} {eventName}: properties are not JSON ({ex.Message}); kept as text");
                }
                w.WritePropertyName(parsed ? "properties" : "properties_text");
                if (!parsed)
                    w.WriteStringValue(properties);
                else if (node == null)
                    w.WriteNullValue();
                else
                    node.WriteTo(w);
            }
            w.WriteEndObject();
        }
        return Utf8.GetString(buffer.ToArray());
    }

    public void Write(string op, string? eventName, string? level, string? properties)
    {
        var file = path();
        if (file == null)
        {
            WarnOnce("Analytics lines are not written: no data directory is set.");
            return;
        }
        try
        {
            var line = Line(op, eventName, level, properties);
            var dir = Path.GetDirectoryName(Path.GetFullPath(file));
            if (!string.IsNullOrEmpty(dir))
                Directory.CreateDirectory(dir);
            // Appending to a pipe would wait for a reader; a device would swallow the lines.
            var kind = SafeFile.KindOf(file);
            if (kind is not (FileKind.Regular or FileKind.Missing))
            {
                WarnOnce($"Analytics lines cannot be written to {file}: it is {(kind == FileKind.Directory ? "a folder" : "not a regular file")}.");
                return;
            }
            if (checkedFile != file)
            {
                checkedFile = file;
                var info = new FileInfo(file);
                if (info.Exists && info.Length > maxBytes)
                    File.Move(file, PreviousFile(file), overwrite: true);
            }
            File.AppendAllText(file, line + "\n", Utf8);
            warned = false;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            WarnOnce($"Analytics lines cannot be written to {file}: {ex.Message}");
        }
    }

    private void WarnOnce(string message)
    {
        if (warned)
            return;
        warned = true;
        LogManager.LogWarning(message);
    }
}
