/*
 * Keeps the window's width and height as JSON in one file of the data directory. Load returns a
 * size only once it has passed the range check, and null otherwise, so its caller needs a fallback
 * size. File errors that either method catches end as a logged warning.
 */
using System.Text.Json;
using Tuvix.Engine.Core;
using Tuvix.Engine.Storage;

namespace Tuvix.Engine.Raylib;

/// <summary>The window size kept between runs in the data directory.</summary>
internal sealed record WindowSettings(int Width, int Height)
{
    public const string FileName = "window.json";
    public const int MinWidth = 240;
    public const int MinHeight = 320;
    private const int MaxBytes = 4096;

    public static WindowSettings? Load(string dataDirectory)
    {
        var path = Path.Combine(dataDirectory, FileName);
        if (SafeFile.KindOf(path) == FileKind.Missing) return null;
        try
        {
            var s = JsonSerializer.Deserialize<WindowSettings>(SafeFile.ReadAllBytes(path, MaxBytes));
            // The JSON text "null" gives a null record, and a missing property stays 0:
            // {"Width":800} leaves Height 0, below 320, so it is refused.
            if (s == null || s.Width < MinWidth || s.Height < MinHeight || s.Width > 16384 || s.Height > 16384)
            {
                Debug.LogWarning($"Ignoring the window size in '{path}': out of range.");
                return null;
            }
            return s;
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Debug.LogWarning($"Ignoring the window size in '{path}': {ex.Message}");
            return null;
        }
    }

    public void Save(string dataDirectory)
    {
        var path = Path.Combine(dataDirectory, FileName);
        try
        {
            // Does nothing when the folder exists; on a first run it must come before the write.
            Directory.CreateDirectory(dataDirectory);
            SafeFile.WriteAllText(path, JsonSerializer.Serialize(this));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"The window size could not be saved to '{path}': {ex.Message}");
        }
    }
}
