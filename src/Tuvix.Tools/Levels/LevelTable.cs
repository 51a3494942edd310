using System.Globalization;
using System.Text;
using System.Text.Json;
using Tuvix.Engine.Storage;
using Tuvix.Levels;

namespace Tuvix.Tools.Levels;

/// <summary>The level table file: one row per level with its reward and difficulty label, sorted by level.</summary>
internal static class LevelTable
{
    private const int MaxBytes = 16 << 20;

    /// <summary>Replaces the rows of the given levels (other rows stay) and writes the file in its committed layout.</summary>
    public static void Write(string path, IEnumerable<LevelDesign> designs)
    {
        // A pipe would block the read of the old rows, and is not written over either.
        if (SafeFile.WriteProblem(path) is { } problem) throw new FileWriteException(problem);
        var rows = new SortedDictionary<int, (int Reward, int Difficulty)>();
        if (File.Exists(path))
        {
            try
            {
                using var doc = JsonDocument.Parse(SafeFile.ReadAllBytes(path, MaxBytes));
                foreach (var row in doc.RootElement.GetProperty("game_level").EnumerateArray())
                    rows[row.GetProperty("id").GetInt32()] = (row.GetProperty("Level_Rewards").GetInt32(), row.GetProperty("Level_Difficulty").GetInt32());
            }
            catch (Exception ex) when (ex is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
            {
                throw new ToolException($"{path}: not a level table ({ex.Message})");
            }
        }
        foreach (var design in designs)
            rows[design.Id] = (design.Reward, design.Difficulty);
        var text = new StringBuilder("{\n  \"game_level\": [\n");
        int n = 0;
        foreach (var (id, (reward, difficulty)) in rows)
        {
            text.Append(CultureInfo.InvariantCulture, $"    {{\"id\": {id}, \"Level_Rewards\": {reward}, \"Level_Difficulty\": {difficulty}}}");
            text.Append(++n < rows.Count ? ",\n" : "\n");
        }
        text.Append("  ]\n}\n");
        SafeFile.WriteAllText(path, text.ToString());
    }
}
