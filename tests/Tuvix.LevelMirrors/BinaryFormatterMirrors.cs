// Mirror classes of the level records for the framework's old binary serializer. They carry the
// recorded names (global namespace, as the level files name them) and only the persisted members.
#pragma warning disable CA1050, IDE0130, SA1649
using System.Reflection.Metadata;
using System.Runtime.Serialization;

/// <summary>
/// The serializer matches fields by name, so renaming one here breaks reading of recorded levels.
/// </summary>
[Serializable]
public struct SerializableVector3Int
{
    public int x;
    public int y;
    public int z;
}

[Serializable]
public struct SerializableVector2Int
{
    public int x;
    public int y;
}

// Recorded as "Tuvix.ColorType" through MirrorBinder.
[Serializable]
public enum ColorType
{
    None = 0,
    红 = 1,
    橙 = 2,
    黄 = 3,
    绿 = 4,
    蓝 = 5,
    粉 = 6,
    紫 = 7,
    浅蓝 = 8,
}

/// <summary>
/// Enumerations are stored as numbers, so the values must stay while the member names do not reach
/// the stream. Counting starts at 1, so a zeroed field matches no member.
/// </summary>
[Serializable]
public enum RoadCount
{
    一条路 = 1,
    两条路 = 2,
    三条路 = 3,
}

[Serializable]
public enum RoadRotation
{
    横 = 0,
    竖 = 1,
}

[Serializable]
public enum PlaceMentType
{
    Wooden = 0,
    Tunnel = 1,
    Ice = 2,
    WenHao = 3,
}

/// <summary>
/// The spelling is part of the recorded name and also a key in MirrorBinder, so it must stay as it
/// is.
/// </summary>
[Serializable]
public enum TunnelDirention
{
    up = 0,
    down = 1,
    left = 2,
    right = 3,
}

[Serializable]
public struct CarData
{
    public ColorType ColorType;
    public int SeatCount;
    public int Layer;
}

[Serializable]
public sealed class ColorAndPeople
{
    public ColorType ColorType;
    public int peopleCount;
    public int GridLyaer;
}

[Serializable]
public sealed class PlaceMentData
{
    public PlaceMentType PlaceMentType;
    public SerializableVector3Int GridPosition;
    public SerializableVector2Int Size;
    public TunnelDirention Direction;
    public int LessNumber;
    public List<ColorAndPeople> ColorAndPeopleList = new();
}

[Serializable]
public sealed class EGridData
{
    public SerializableVector3Int GridPosition;
    public bool IsOccupied;
    public bool IsPlaceMent;

    /// <summary>
    /// The serializer stores fields, so this property is recorded under the name of its hidden
    /// backing field. Turning it into a plain field would change that name and stop matching the
    /// level files.
    /// </summary>
    public PlaceMentData? PlaceMentData { get; set; }

    public ColorType ColorType;
    public bool IsExit;
    public bool IsNoTWalkArea;
    public int GridLayer;
}

/// <summary>
/// The initializers serve code that creates a level with new. The binary serializer builds objects
/// without running constructors, so on reading, the fields hold what the stream supplies.
/// </summary>
[Serializable]
public sealed class LevelData
{
    public int WidthSize;
    public int HeightSize;
    public List<EGridData> EGridDataList = new();
    public List<PlaceMentData> PlaceMentDataList = new();
    public RoadCount roadCount = RoadCount.一条路;
    public RoadRotation roadRotation = RoadRotation.横;
    public List<CarData> roadCarListone = new();
    public List<CarData> roadCarListtwo = new();
    public List<CarData> roadCarListthree = new();
}

/// <summary>Maps the recorded names to the mirrors, whatever library they name, and names the colour enumeration with its namespace.</summary>
public sealed class MirrorBinder : SerializationBinder
{
    /// <summary>
    /// Written as the library name for ColorType; reading ignores library names altogether.
    /// </summary>
    public const string MirrorLibrary = "Mirror.Levels, Version=0.0.0.0, Culture=neutral, PublicKeyToken=null";

    private static readonly Dictionary<string, Type> Types = new()
    {
        ["LevelData"] = typeof(LevelData),
        ["EGridData"] = typeof(EGridData),
        ["PlaceMentData"] = typeof(PlaceMentData),
        ["ColorAndPeople"] = typeof(ColorAndPeople),
        ["CarData"] = typeof(CarData),
        ["SerializableVector3Int"] = typeof(SerializableVector3Int),
        ["SerializableVector2Int"] = typeof(SerializableVector2Int),
        ["Tuvix.ColorType"] = typeof(ColorType),
        ["RoadCount"] = typeof(RoadCount),
        ["RoadRotation"] = typeof(RoadRotation),
        ["PlaceMentType"] = typeof(PlaceMentType),
        ["TunnelDirention"] = typeof(TunnelDirention),
    };

    /// <summary>
    /// A null result leaves the type to the serializer's own lookup. TypeName.Parse throws on a
    /// malformed name.
    /// </summary>
    public override Type? BindToType(string assemblyName, string typeName) => Resolve(TypeName.Parse(typeName));

    /// <summary>
    /// Works from the outside in: an array or list is resolved through its element, and an unknown
    /// element makes the whole result null. CarData[] thus finds CarData in Types and wraps it
    /// again.
    /// </summary>
    private static Type? Resolve(TypeName name)
    {
        if (name.IsArray)
            return Resolve(name.GetElementType())?.MakeArrayType();
        // A list's name carries its element's library, which may not exist here, so the list is
        // rebuilt around the mirror: a recorded list of CarData becomes List of the CarData above.
        // A list of int gives null.
        if (name.IsConstructedGenericType && name.GetGenericTypeDefinition().FullName == "System.Collections.Generic.List`1")
            return Resolve(name.GetGenericArguments()[0]) is { } element ? typeof(List<>).MakeGenericType(element) : null;
        // Keys are full names, so the colour enumeration is found as Tuvix.ColorType and not as
        // plain ColorType.
        return Types.GetValueOrDefault(name.FullName);
    }

    /// <summary>
    /// Two nulls tell the serializer to write its default names. Only ColorType needs another,
    /// because the mirror sits in the global namespace while the level files name it inside Tuvix;
    /// BindToType maps that name back.
    /// </summary>
    public override void BindToName(Type serializedType, out string? assemblyName, out string? typeName)
    {
        assemblyName = null;
        typeName = null;
        if (serializedType == typeof(ColorType))
        {
            assemblyName = MirrorLibrary;
            typeName = "Tuvix.ColorType";
        }
    }
}
