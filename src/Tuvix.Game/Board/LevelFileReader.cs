namespace Tuvix.Board;

/// <summary>
/// The reading pipeline of a level file: bytes or text to a repaired, converted and completed
/// <see cref="LevelData"/> (the board scene is built from it afterwards). Nothing outside the new
/// record is touched, so a failure leaves nothing half-built.
/// </summary>
public static class LevelFileReader
{
    public const string BinaryKeyPrefix = "Assets/Adr/LevelsCfgs/Bin/LevCfg_";
    public const string JsonKeyPrefix = "Assets/Adr/LevelsCfgs/Json/LevCfg_";

    /// <summary>Asset key of the binary form of a level: the id in decimal, no leading zeros.</summary>
    public static string BinaryKey(int levelId) => BinaryKeyPrefix + levelId.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".bytes";

    public static string JsonKey(int levelId) => JsonKeyPrefix + levelId.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".json";

    /// <summary>True when the bytes start like a binary record (the header record with root id and version 1.0).</summary>
    public static bool LooksBinary(ReadOnlySpan<byte> bytes) => System.Formats.Nrbf.NrbfDecoder.StartsWithPayloadHeader(bytes);

    /// <summary>Reads the binary form and converts it: <c>CheckNullData</c>, <c>TransformData(false)</c>, board completion.</summary>
    public static LevelData LoadBinary(ReadOnlyMemory<byte> bytes) => Complete(LevelBinaryFormat.Read(bytes), repair: true);

    /// <summary>Reads the JSON form and converts it: <c>TransformData(false)</c>, board completion.</summary>
    public static LevelData LoadJson(string text) => Complete(LevelJsonFormat.Read(text), repair: false);

    public static LevelData LoadJson(ReadOnlySpan<byte> utf8) => Complete(LevelJsonFormat.Read(utf8), repair: false);

    /// <summary>Reads either form, told apart by the binary header.</summary>
    public static LevelData Load(ReadOnlyMemory<byte> bytes) =>
        LooksBinary(bytes.Span) ? LoadBinary(bytes) : Complete(LevelJsonFormat.Read(bytes.Span), repair: false);

    /// <summary>Refuses a completed level with nothing to play (<see cref="LevelNotPlayableException"/>).</summary>
    public static void CheckPlayable(LevelData level)
    {
        if (level.EGridDataList.Count == 0)
            throw new LevelNotPlayableException("cells");
        if (level.CaculateTotalPeople() == 0)
            throw new LevelNotPlayableException("people");
        if (level.CaculateTotalCar() == 0)
            throw new LevelNotPlayableException("buses");
    }

    private static LevelData Complete(LevelData level, bool repair)
    {
        if (repair)
            level.CheckNullData();
        level.TransformData(false);
        var listed = new HashSet<PlaceMentData>(level.PlaceMentDatas.Values, ReferenceEqualityComparer.Instance);
        foreach (var cell in level.EGridDataList)
        {
            if (cell.PlaceMentData != null && !listed.Contains(cell.PlaceMentData))
                throw new LevelDataException($"cell {cell.GridPosition} refers to a placement that is not listed");
        }
        LevelGrid.CompleteTheGridData(level, out _, out _);
        return level;
    }
}
