using Tuvix.Board;
using Tuvix.Engine.Storage;

namespace Tuvix.Levels;

/// <summary>Level files on disk, their form told by the file ending.</summary>
internal static class LevelFiles
{
    public enum Form
    {
        Binary,
        Json,
    }

    public static Form FormOf(string path) => Path.GetExtension(path).ToLowerInvariant() switch
    {
        ".bytes" => Form.Binary,
        ".json" => Form.Json,
        _ => throw new ToolException($"{path}: not a level file (expected .bytes or .json)"),
    };

    /// <summary>Reads and converts a level file; the board is completed to its full grid.</summary>
    public static LevelData Load(string path, out Form form)
    {
        var bytes = ReadBounded(path);
        form = FormOf(path);
        try
        {
            var level = form == Form.Binary
                ? LevelFileReader.LoadBinary(bytes)
                : LevelFileReader.LoadJson(bytes);
            LevelFileReader.CheckPlayable(level);
            return level;
        }
        catch (LevelDataException ex)
        {
            throw new ToolException($"{path}: {ex.Message}");
        }
    }

    /// <summary>
    /// The bytes of a level file: a regular file of at most <see cref="LevelFileLimits.MaxFileBytes"/>,
    /// read with that bound whatever length the file reports; anything else is a <see cref="ToolException"/>.
    /// </summary>
    public static byte[] ReadBounded(string path)
    {
        try
        {
            return SafeFile.ReadAllBytes(path, LevelFileLimits.MaxFileBytes);
        }
        catch (FileReadException ex)
        {
            throw new ToolException(ex.Message);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new ToolException($"{path}: {ex.Message}");
        }
    }

    /// <summary>Writes the persisted form of a level; the old file is replaced only once the new one is complete.</summary>
    public static void Save(LevelData level, string path)
    {
        var form = FormOf(path);
        level.TransformData(true);
        byte[] content = form == Form.Binary
            ? LevelBinaryFormat.Write(level)
            : System.Text.Encoding.UTF8.GetBytes(LevelJsonFormat.Write(level));
        try
        {
            SafeFile.WriteAllBytes(path, content);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new ToolException($"{path}: {ex.Message}");
        }
    }
}
