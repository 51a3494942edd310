/*
 * Keeps the window size as a small JSON file, where Load answers null for anything missing,
 * unreadable or out of range and Save only warns on failure, so neither file trouble nor a bad
 * size stops the program.
 */
using System.Text.Json;
using Tuvix.Engine.Core;

namespace Tuvix.Engine.Raylib;

/// <summary>The window size kept between runs in the data directory.</summary>
internal sealed record WindowSettings(int Width, int Height)
{
    public const string FileName = "window.json";
    public const int MinWidth = 240;
    public const int MinHeight = 320;

    public static WindowSettings? Load(string dataDirectory)
    {
        var path = Path.Combine(dataDirectory, FileName);
        if (!File.Exists(path)) return null;
        try
        {
            var s = JsonSerializer.Deserialize<WindowSettings>(File.ReadAllText(path));
            // The limits themselves are accepted: 240 by 320 passes, a width of 239 does not. A
            // property missing from the JSON arrives as 0 and fails here too.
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
            Directory.CreateDirectory(dataDirectory);
            // Written beside the target and then moved over it, so an interrupted write leaves the
            // previous file whole.
            var tmp = path + ".tmp";
            File.WriteAllText(tmp, JsonSerializer.Serialize(this));
            File.Move(tmp, path, true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"The window size could not be saved to '{path}': {ex.Message}");
        }
    }
}
