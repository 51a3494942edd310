using System.Reflection.Metadata;
using Tuvix.Engine.Serialization;

namespace Tuvix.Board;

/// <summary>
/// Maps a level record straight from one pass over its bytes (<see cref="NrbfGraph"/>), for the
/// layouts our writer and the old serializer produce. It accepts only what the general decoder and
/// its mapping would read to the same content: any other layout, record kind, type, shared record,
/// cycle or malformed part makes it decline (null), and the caller reads the bytes the general way,
/// which reads or refuses them.
/// </summary>
internal sealed class LevelRecordFastReader
{
    private const string BackingField = "<PlaceMentData>k__BackingField";
    private static readonly TypeNameParseOptions NameOptions = new() { MaxNodes = 16 };

    [ThreadStatic]
    private static LevelRecordFastReader? _cached;

    private readonly Dictionary<string, string?> _listElements = new(StringComparer.Ordinal);
    private readonly List<Shape?> _shapes = new();
    private readonly Dictionary<NrbfLayout, Shape?> _recognised = new(ReferenceEqualityComparer.Instance);
    private object?[] _mapped = new object?[256];
    private bool[] _open = new bool[256];
    private NrbfGraph _g = null!;
    private int _items;

    /// <summary>The level, or null when these bytes must be read by the general decoder.</summary>
    public static LevelData? TryRead(ReadOnlySpan<byte> bytes)
    {
        var reader = _cached ??= new LevelRecordFastReader();
        return reader.Read(bytes);
    }

    private LevelData? Read(ReadOnlySpan<byte> bytes)
    {
        var g = NrbfGraph.ForThisThread();
        if (!g.TryParse(bytes, LevelFileLimits.MaxArrayLength, LevelFileLimits.MaxTotalItems)) return null;
        _g = g;
        int n = g.ObjectCount;
        if (_mapped.Length < n)
        {
            _mapped = new object?[Math.Max(n, _mapped.Length * 2)];
            _open = new bool[_mapped.Length];
        }
        _shapes.Clear();
        foreach (var layout in g.Layouts)
        {
            // The walk hands back the same layout object for the same recorded bytes.
            if (!_recognised.TryGetValue(layout, out var shape))
            {
                if (_recognised.Count > 512) _recognised.Clear();
                shape = Recognise(layout);
                _recognised[layout] = shape;
            }
            _shapes.Add(shape);
        }
        _items = 0;
        try
        {
            return Level(g.Root);
        }
        catch (DeclineException)
        {
            return null;
        }
        finally
        {
            Array.Clear(_mapped, 0, n);
            Array.Clear(_open, 0, n);
            _g = null!;
        }
    }

    // ---- layouts ----

    private enum Kind : byte
    {
        Level,
        Grid,
        Placement,
        QueueEntry,
        Car,
        Vector3,
        Vector2,
        ColorType,
        RoadCount,
        RoadRotation,
        PlaceMentType,
        Direction,
        List,
    }

    /// <summary>What a recognised layout is, where each expected member sits, and a list's element name.</summary>
    private sealed record Shape(Kind Kind, int[] Slots, string? Element);

    private enum Rule : byte
    {
        Int,
        Bool,
        Enum,
        Class,
        List,
        Items,
    }

    private readonly record struct Expected(string Name, Rule Rule, string? Type = null);

    private static readonly Expected[] LevelMembers =
    [
        new("WidthSize", Rule.Int), new("HeightSize", Rule.Int),
        new("EGridDataList", Rule.List, LevelRecordNames.EGridData), new("PlaceMentDataList", Rule.List, LevelRecordNames.PlaceMentData),
        new("roadCount", Rule.Enum, LevelRecordNames.RoadCount), new("roadRotation", Rule.Enum, LevelRecordNames.RoadRotation),
        new("roadCarListone", Rule.List, LevelRecordNames.CarData), new("roadCarListtwo", Rule.List, LevelRecordNames.CarData),
        new("roadCarListthree", Rule.List, LevelRecordNames.CarData),
    ];

    private static readonly Expected[] GridMembers =
    [
        new("GridPosition", Rule.Class, LevelRecordNames.SerializableVector3Int), new("IsOccupied", Rule.Bool), new("IsPlaceMent", Rule.Bool),
        new(BackingField, Rule.Class, LevelRecordNames.PlaceMentData), new("ColorType", Rule.Enum, LevelRecordNames.ColorType),
        new("IsExit", Rule.Bool), new("IsNoTWalkArea", Rule.Bool), new("GridLayer", Rule.Int),
    ];

    private static readonly Expected[] PlacementMembers =
    [
        new("PlaceMentType", Rule.Enum, LevelRecordNames.PlaceMentType), new("GridPosition", Rule.Class, LevelRecordNames.SerializableVector3Int),
        new("Size", Rule.Class, LevelRecordNames.SerializableVector2Int), new("Direction", Rule.Enum, LevelRecordNames.TunnelDirention),
        new("LessNumber", Rule.Int), new("ColorAndPeopleList", Rule.List, LevelRecordNames.ColorAndPeople),
    ];

    private static readonly Expected[] QueueEntryMembers =
        [new("ColorType", Rule.Enum, LevelRecordNames.ColorType), new("peopleCount", Rule.Int), new("GridLyaer", Rule.Int)];

    private static readonly Expected[] CarMembers =
        [new("ColorType", Rule.Enum, LevelRecordNames.ColorType), new("SeatCount", Rule.Int), new("Layer", Rule.Int)];

    private static readonly Expected[] Vector3Members = [new("x", Rule.Int), new("y", Rule.Int), new("z", Rule.Int)];
    private static readonly Expected[] Vector2Members = [new("x", Rule.Int), new("y", Rule.Int)];
    private static readonly Expected[] EnumMembers = [new("value__", Rule.Int)];
    private static readonly Expected[] ListMembers = [new("_items", Rule.Items), new("_size", Rule.Int), new("_version", Rule.Int)];

    private Shape? Recognise(NrbfLayout layout)
    {
        if (layout.IsSystemClass)
        {
            if (ListElement(layout.Name) is not { } element) return null;
            return Match(layout, Kind.List, ListMembers, element);
        }
        return layout.Name switch
        {
            LevelRecordNames.LevelData => Match(layout, Kind.Level, LevelMembers, null),
            LevelRecordNames.EGridData => Match(layout, Kind.Grid, GridMembers, null),
            LevelRecordNames.PlaceMentData => Match(layout, Kind.Placement, PlacementMembers, null),
            LevelRecordNames.ColorAndPeople => Match(layout, Kind.QueueEntry, QueueEntryMembers, null),
            LevelRecordNames.CarData => Match(layout, Kind.Car, CarMembers, null),
            LevelRecordNames.SerializableVector3Int => Match(layout, Kind.Vector3, Vector3Members, null),
            LevelRecordNames.SerializableVector2Int => Match(layout, Kind.Vector2, Vector2Members, null),
            LevelRecordNames.ColorType => Match(layout, Kind.ColorType, EnumMembers, null),
            LevelRecordNames.RoadCount => Match(layout, Kind.RoadCount, EnumMembers, null),
            LevelRecordNames.RoadRotation => Match(layout, Kind.RoadRotation, EnumMembers, null),
            LevelRecordNames.PlaceMentType => Match(layout, Kind.PlaceMentType, EnumMembers, null),
            LevelRecordNames.TunnelDirention => Match(layout, Kind.Direction, EnumMembers, null),
            _ => null,
        };
    }

    /// <summary>The layout has exactly the expected members (in any order), each recorded as its rule allows.</summary>
    private Shape? Match(NrbfLayout layout, Kind kind, Expected[] expected, string? element)
    {
        var names = layout.MemberNames;
        if (names.Length != expected.Length) return null;
        var slots = new int[expected.Length];
        for (int e = 0; e < expected.Length; e++)
        {
            int at = Array.IndexOf(names, expected[e].Name);
            if (at < 0 || Array.IndexOf(names, expected[e].Name, at + 1) >= 0) return null;
            var memberKind = layout.MemberKinds[at];
            var typeName = layout.TypeNames[at];
            bool ok = expected[e].Rule switch
            {
                Rule.Int => memberKind == NrbfMemberKind.Primitive && layout.Primitives[at] == NrbfPrimitiveType.Int32,
                Rule.Bool => memberKind == NrbfMemberKind.Primitive && layout.Primitives[at] == NrbfPrimitiveType.Boolean,
                Rule.Enum => (memberKind == NrbfMemberKind.Primitive && layout.Primitives[at] == NrbfPrimitiveType.Int32)
                    || (memberKind == NrbfMemberKind.Class && typeName == expected[e].Type),
                Rule.Class => memberKind == NrbfMemberKind.Class && typeName == expected[e].Type,
                Rule.List => memberKind == NrbfMemberKind.SystemClass && typeName != null && ListElement(typeName) == expected[e].Type,
                Rule.Items => memberKind == NrbfMemberKind.Class && typeName == element + "[]",
                _ => false,
            };
            if (!ok) return null;
            slots[e] = at;
        }
        return new Shape(kind, slots, element);
    }

    /// <summary>The element of a generic list type name, as the general mapping tells it; null when it is no list.</summary>
    private string? ListElement(string name)
    {
        if (_listElements.TryGetValue(name, out var element)) return element;
        element = null;
        if (TypeName.TryParse(name, out var parsed, NameOptions) && parsed.IsConstructedGenericType
            && parsed.GetGenericTypeDefinition().FullName == NrbfReading.GenericListName)
        {
            var arguments = parsed.GetGenericArguments();
            if (arguments.Length == 1) element = arguments[0].FullName;
        }
        if (_listElements.Count > 64) _listElements.Clear();
        _listElements[name] = element;
        return element;
    }

    // ---- mapping ----

    private sealed class DeclineException : Exception
    {
    }

    private static DeclineException Decline() => new();

    /// <summary>The class object at <paramref name="index"/> when it has the shape <paramref name="kind"/>.</summary>
    private Shape Class(int index, Kind kind, out ReadOnlySpan<NrbfValue> values)
    {
        if (index < 0) throw Decline();
        ref readonly var o = ref _g.Object(index);
        if (o.IsArray || _shapes[o.Layout] is not { } shape || shape.Kind != kind) throw Decline();
        values = _g.ValuesOf(index);
        return shape;
    }

    private int Resolve(NrbfValue value)
    {
        if (!_g.TryResolve(value, out var index)) throw Decline();
        return index;
    }

    private static int Int(ReadOnlySpan<NrbfValue> values, Shape shape, int member)
    {
        var v = values[shape.Slots[member]];
        return v.Kind == NrbfValueKind.Int32 ? v.Data : throw Decline();
    }

    private static bool Bool(ReadOnlySpan<NrbfValue> values, Shape shape, int member)
    {
        var v = values[shape.Slots[member]];
        return v.Kind == NrbfValueKind.Boolean ? v.Data != 0 : throw Decline();
    }

    private int Enum(ReadOnlySpan<NrbfValue> values, Shape shape, int member, Kind kind)
    {
        var v = values[shape.Slots[member]];
        if (v.Kind == NrbfValueKind.Int32) return v.Data;
        var enumShape = Class(Resolve(v), kind, out var enumValues);
        return Int(enumValues, enumShape, 0);
    }

    private void Enter(int index)
    {
        if (_open[index]) throw Decline();
        _open[index] = true;
    }

    private void Exit(int index) => _open[index] = false;

    private LevelData Level(int index)
    {
        var s = Class(index, Kind.Level, out var v);
        Enter(index);
        var level = new LevelData
        {
            WidthSize = Int(v, s, 0),
            HeightSize = Int(v, s, 1),
            EGridDataList = List(v[s.Slots[2]], LevelRecordNames.EGridData, Grid),
            PlaceMentDataList = List(v[s.Slots[3]], LevelRecordNames.PlaceMentData, Placement),
            roadCount = (RoadCount)Enum(v, s, 4, Kind.RoadCount),
            roadRotation = (RoadRotation)Enum(v, s, 5, Kind.RoadRotation),
            roadCarListone = List(v[s.Slots[6]], LevelRecordNames.CarData, Car),
            roadCarListtwo = List(v[s.Slots[7]], LevelRecordNames.CarData, Car),
            roadCarListthree = List(v[s.Slots[8]], LevelRecordNames.CarData, Car),
        };
        Exit(index);
        return level;
    }

    private List<T> List<T>(NrbfValue member, string element, Func<LevelRecordFastReader, int, T> map)
    {
        int index = Resolve(member);
        if (index < 0) return new List<T>();
        var s = Class(index, Kind.List, out var v);
        if (s.Element != element) throw Decline();
        Enter(index);
        int count = Int(v, s, 1);
        int array = Resolve(v[s.Slots[0]]);
        List<T> list;
        if (array < 0)
        {
            if (count != 0) throw Decline();
            list = new List<T>();
        }
        else
        {
            ref readonly var a = ref _g.Object(array);
            if (!a.IsArray || _g.ElementNameOf(array) != element) throw Decline();
            Enter(array);
            int length = a.ValueCount;
            if ((long)_items + length > LevelFileLimits.MaxTotalItems || count < 0 || count > length) throw Decline();
            _items += length;
            list = new List<T>(count);
            for (int i = 0; i < count; i++)
            {
                int item = Resolve(_g.ValuesOf(array)[i]);
                if (item < 0) throw Decline();
                list.Add(map(this, item));
            }
            Exit(array);
        }
        Exit(index);
        return list;
    }

    private static readonly Func<LevelRecordFastReader, int, EGridData> Grid = static (r, i) => r.Shared(i, Kind.Grid, static (r, i) => r.ReadGrid(i));
    private static readonly Func<LevelRecordFastReader, int, PlaceMentData> Placement = static (r, i) => r.Shared(i, Kind.Placement, static (r, i) => r.ReadPlacement(i));
    private static readonly Func<LevelRecordFastReader, int, ColorAndPeople> QueueEntry = static (r, i) => r.Shared(i, Kind.QueueEntry, static (r, i) => r.ReadQueueEntry(i));
    private static readonly Func<LevelRecordFastReader, int, CarData> Car = static (r, i) => r.ReadCar(i);

    /// <summary>A record that several references may share: mapped once, the same object after.</summary>
    private T Shared<T>(int index, Kind kind, Func<LevelRecordFastReader, int, T> map) where T : class
    {
        if (_mapped[index] is { } done) return done as T ?? throw Decline();
        Class(index, kind, out _);
        Enter(index);
        var value = map(this, index);
        Exit(index);
        _mapped[index] = value;
        return value;
    }

    private SerializableVector3Int Vector3(NrbfValue member)
    {
        var s = Class(Resolve(member), Kind.Vector3, out var v);
        return new SerializableVector3Int(Int(v, s, 0), Int(v, s, 1), Int(v, s, 2));
    }

    private EGridData ReadGrid(int index)
    {
        var s = Class(index, Kind.Grid, out var v);
        var grid = new EGridData
        {
            GridPosition = Vector3(v[s.Slots[0]]),
            IsOccupied = Bool(v, s, 1),
            IsPlaceMent = Bool(v, s, 2),
            ColorType = (ColorType)Enum(v, s, 4, Kind.ColorType),
            IsExit = Bool(v, s, 5),
            IsNoTWalkArea = Bool(v, s, 6),
            GridLayer = Int(v, s, 7),
        };
        int placement = Resolve(v[s.Slots[3]]);
        if (placement >= 0) grid.PlaceMentData = Placement(this, placement);
        return grid;
    }

    private PlaceMentData ReadPlacement(int index)
    {
        var s = Class(index, Kind.Placement, out var v);
        var sizeShape = Class(Resolve(v[s.Slots[2]]), Kind.Vector2, out var size);
        return new PlaceMentData
        {
            PlaceMentType = (PlaceMentType)Enum(v, s, 0, Kind.PlaceMentType),
            GridPosition = Vector3(v[s.Slots[1]]),
            Size = new SerializableVector2Int(Int(size, sizeShape, 0), Int(size, sizeShape, 1)),
            Direction = (TunnelDirention)Enum(v, s, 3, Kind.Direction),
            LessNumber = Int(v, s, 4),
            ColorAndPeopleList = List(v[s.Slots[5]], LevelRecordNames.ColorAndPeople, QueueEntry),
        };
    }

    private ColorAndPeople ReadQueueEntry(int index)
    {
        var s = Class(index, Kind.QueueEntry, out var v);
        return new ColorAndPeople
        {
            ColorType = (ColorType)Enum(v, s, 0, Kind.ColorType),
            peopleCount = Int(v, s, 1),
            GridLyaer = Int(v, s, 2),
        };
    }

    private CarData ReadCar(int index)
    {
        var s = Class(index, Kind.Car, out var v);
        return new CarData
        {
            ColorType = (ColorType)Enum(v, s, 0, Kind.ColorType),
            SeatCount = Int(v, s, 1),
            Layer = Int(v, s, 2),
        };
    }
}
