using System.Globalization;
using System.Text.Json;
using GameConfig;
using Tuvix.Engine.Assets;
using Tuvix.Engine.Storage;

namespace Tuvix.App;

/// <summary>The level numbers of the level table, for refusing a --level number the game has no level for.</summary>
internal static class LevelRange
{
    private const int MaxTableBytes = 4 << 20;

    /// <summary>Why the game cannot play level <paramref name="number"/>, or null when the table has it (or cannot be read: the start then says why).</summary>
    public static string? Refusal(int number)
    {
        var ids = ReadIds();
        if (ids == null || ids.Count == 0 || ids.Contains(number)) return null;
        return string.Create(CultureInfo.InvariantCulture,
            $"--level: there is no level {number}; the level table has levels {ids.Min} to {ids.Max}{(ids.Count == ids.Max - ids.Min + 1 ? "" : " (with gaps)")}.");
    }

    private static SortedSet<int>? ReadIds()
    {
        try
        {
            var bytes = SafeFile.ReadAllBytes(AssetCatalog.ResolvePath(Game_LevelCfgReader.Path), MaxTableBytes);
            using var doc = JsonDocument.Parse(bytes);
            var ids = new SortedSet<int>();
            if (doc.RootElement.ValueKind != JsonValueKind.Object
                || !doc.RootElement.TryGetProperty(Game_LevelCfgReader.Member, out var rows)
                || rows.ValueKind != JsonValueKind.Array)
                return null;
            foreach (var row in rows.EnumerateArray())
            {
                if (row.ValueKind == JsonValueKind.Object && row.TryGetProperty("id", out var id) && id.TryGetInt32(out var n))
                    ids.Add(n);
            }
            return ids;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or InvalidKeyException or JsonException or InvalidOperationException)
        {
            return null;
        }
    }
}
