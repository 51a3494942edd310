namespace Tuvix.Board;

/// <summary>
/// The class names the binary level files record. They are part of the file format and stay as they
/// are whatever the code's own type names and namespaces become.
/// </summary>
public static class LevelRecordNames
{
    public const string LevelData = "LevelData";
    public const string EGridData = "EGridData";
    public const string PlaceMentData = "PlaceMentData";
    public const string ColorAndPeople = "ColorAndPeople";
    public const string CarData = "CarData";
    public const string SerializableVector3Int = "SerializableVector3Int";
    public const string SerializableVector2Int = "SerializableVector2Int";
    public const string RoadCount = "RoadCount";
    public const string RoadRotation = "RoadRotation";
    public const string PlaceMentType = "PlaceMentType";
    public const string TunnelDirention = "TunnelDirention";

    /// <summary>The colour enumeration is the one record named with its namespace.</summary>
    public const string ColorType = "Tuvix.ColorType";
}
