/*
 * Makes save records from their class names through one fixed table that pairs each name with its
 * type and a constructor call. FindType and Create read the same table, so a name missing from it
 * is unknown to both.
 */
using System.Collections.Frozen;
using Tuvix.Core;

namespace Tuvix.Player;

/// <summary>Makes records with their defaults by class name.</summary>
public static class SaveDataFactory
{
    private static readonly FrozenDictionary<string, (Type Type, Func<BaseData> Make)> Records = new Dictionary<string, (Type Type, Func<BaseData> Make)>(StringComparer.Ordinal)
    {
        [nameof(PlayerSaveData)] = (typeof(PlayerSaveData), () => new PlayerSaveData()),
        [nameof(ShopSaveData)] = (typeof(ShopSaveData), () => new ShopSaveData()),
        [nameof(DailySiginSaveData)] = (typeof(DailySiginSaveData), () => new DailySiginSaveData()),
        [nameof(BaseData)] = (typeof(BaseData), () => new BaseData()),
    }.ToFrozenDictionary(StringComparer.Ordinal);

    /// <summary>The record class of a name, or null when there is none.</summary>
    public static Type? FindType(string name) => Records.TryGetValue(name, out var entry) ? entry.Type : null;

    /// <summary>
    /// The match is exact and case-sensitive. An unknown or null name is logged and yields a plain
    /// BaseData, so a caller expecting a certain record must check the type it gets.
    /// </summary>
    public static BaseData Create(string name)
    {
        try
        {
            if (!Records.TryGetValue(name, out var entry))
                throw new TypeLoadException($"Could not load type '{name}'.");
            return entry.Make();
        }
        catch (Exception ex)
        {
            LogManager.LogError(string.Format("无对应类型：{0},{1}", name, ex.Message));
            return new BaseData();
        }
    }
}
