using System.Collections.Immutable;
using System.Reflection.Metadata;
using System.Text;
using Tuvix.Engine.Serialization;

namespace Tuvix.Board;

/// <summary>
/// Reads a level record in one pass over its bytes, for the layouts our writer and the old serializer
/// produce: each class record becomes its record as it is read (values and enumerations recorded in
/// place go straight into its fields), and only the references between records are kept, to be
/// linked from the root once every id is known. It accepts only what the general decoder and its
/// mapping would read to the same content: any other layout, record kind or type, a value given by
/// reference, a dangling or repeated id or a malformed part makes it decline (null), and the caller
/// reads the bytes the general way, which reads or refuses them. It never throws for the bytes it is given.
/// </summary>
internal sealed class LevelRecordFastReader
{
    private const string BackingField = "<PlaceMentData>k__BackingField";
    private const int MaxDepth = 16;

    /// <summary>Member slots per nesting depth: the widest record (a cell) takes 10.</summary>
    private const int SlotsPerRecord = 16;

    private static readonly TypeNameParseOptions NameOptions = new() { MaxNodes = 16 };

    [ThreadStatic]
    private static LevelRecordFastReader? _cached;

    private readonly NrbfIdTable _ids = new();
    private readonly NrbfLayoutTable _layouts;
    private readonly Dictionary<string, string?> _listElements = new(StringComparer.Ordinal);
    private readonly Dictionary<NrbfLayout, Shape?> _recognised = new(ReferenceEqualityComparer.Instance);

    /// <summary>The recognised shape of each layout of this payload, by layout index.</summary>
    private readonly List<Shape> _shapes = new();

    private readonly int[] _slots = new int[(MaxDepth + 2) * SlotsPerRecord];
    private Entry[] _entries = new Entry[512];
    private object?[] _objects = new object?[512];
    private int _entryCount;

    // Ids a level's lists or an array's elements refer to (0 for null), by position.
    private int[] _refs = new int[1024];
    private int _refCount;

    // Every id a member reference names, checked to exist once the payload has been read.
    private int[] _named = new int[512];
    private int _namedCount;

    private CarData[] _cars = new CarData[64];
    private int _carCount;
    private int _arrayItems;
    private int _items;

    private LevelRecordFastReader()
    {
        _layouts = new NrbfLayoutTable(_ids);
    }

    /// <summary>The level, or null when these bytes must be read by the general decoder.</summary>
    public static LevelData? TryRead(ReadOnlySpan<byte> bytes)
    {
        var reader = _cached ??= new LevelRecordFastReader();
        try
        {
            return reader.Read(bytes);
        }
        finally
        {
            reader.Release();
        }
    }

    private LevelData? Read(ReadOnlySpan<byte> bytes)
    {
        _ids.Reset(bytes.Length);
        _layouts.Reset();
        _shapes.Clear();
        _entryCount = 0;
        _refCount = 0;
        _namedCount = 0;
        _carCount = 0;
        _arrayItems = 0;
        _items = 0;

        var r = new NrbfCursor(bytes);
        if (!r.Header(out var rootId)) return null;
        while (true)
        {
            if (!r.Byte(out var kind)) return null;
            if (kind == NrbfRecordKind.MessageEnd) break;
            if (kind == NrbfRecordKind.BinaryLibrary)
            {
                if (!_layouts.ReadLibrary(ref r)) return null;
                continue;
            }
            if (!Record(ref r, kind, 0, out _)) return null;
        }
        for (int i = 0; i < _namedCount; i++)
        {
            if (_ids.Find(_named[i]) < 0) return null;
        }
        int root = _ids.Find(rootId);
        if (root < 0 || _entries[root].Kind != Kind.Level) return null;
        return LinkLevel(root);
    }

    /// <summary>Drops the references to this payload's records, so they do not outlive the call.</summary>
    private void Release() => Array.Clear(_objects, 0, _entryCount);

    // ---- layouts ----

    private enum Kind : byte
    {
        None,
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
        Array,
    }

    private enum Rule : byte
    {
        Int,
        Bool,

        /// <summary>An enumeration: a primitive Int32, or its class record in place.</summary>
        Enum,

        /// <summary>A value class (a vector) recorded in place.</summary>
        Value,

        /// <summary>A class member that refers to another record.</summary>
        Reference,

        /// <summary>A generic list of the expected element, referred to.</summary>
        List,

        /// <summary>A list's item array (of the list's element type), referred to.</summary>
        Items,
    }

    /// <summary>How one member's value is read, and the slot it goes to.</summary>
    private enum ReadAs : byte
    {
        Int32,
        Boolean,
        InPlace,
        Reference,
    }

    private readonly record struct Op(ReadAs Read, byte Slot, Kind Expect);

    /// <summary>What a recognised layout is, how its members are read in stream order, and a list's element.</summary>
    private sealed record Shape(Kind Kind, Op[] Ops, Kind Element);

    /// <summary>An expected member: its name, rule, recorded type name, the kind it holds and its slot.</summary>
    private readonly record struct Expected(string Name, Rule Rule, byte Slot, string? Type = null, Kind Holds = Kind.None);

    private static readonly ImmutableArray<Expected> LevelMembers =
    [
        new("WidthSize", Rule.Int, 0), new("HeightSize", Rule.Int, 1),
        new("EGridDataList", Rule.List, 2, LevelRecordNames.EGridData), new("PlaceMentDataList", Rule.List, 3, LevelRecordNames.PlaceMentData),
        new("roadCount", Rule.Enum, 4, LevelRecordNames.RoadCount, Kind.RoadCount),
        new("roadRotation", Rule.Enum, 5, LevelRecordNames.RoadRotation, Kind.RoadRotation),
        new("roadCarListone", Rule.List, 6, LevelRecordNames.CarData), new("roadCarListtwo", Rule.List, 7, LevelRecordNames.CarData),
        new("roadCarListthree", Rule.List, 8, LevelRecordNames.CarData),
    ];

    private static readonly ImmutableArray<Expected> GridMembers =
    [
        new("GridPosition", Rule.Value, 0, LevelRecordNames.SerializableVector3Int, Kind.Vector3),
        new("IsOccupied", Rule.Bool, 3), new("IsPlaceMent", Rule.Bool, 4),
        new(BackingField, Rule.Reference, 5, LevelRecordNames.PlaceMentData),
        new("ColorType", Rule.Enum, 6, LevelRecordNames.ColorType, Kind.ColorType),
        new("IsExit", Rule.Bool, 7), new("IsNoTWalkArea", Rule.Bool, 8), new("GridLayer", Rule.Int, 9),
    ];

    private static readonly ImmutableArray<Expected> PlacementMembers =
    [
        new("PlaceMentType", Rule.Enum, 0, LevelRecordNames.PlaceMentType, Kind.PlaceMentType),
        new("GridPosition", Rule.Value, 1, LevelRecordNames.SerializableVector3Int, Kind.Vector3),
        new("Size", Rule.Value, 4, LevelRecordNames.SerializableVector2Int, Kind.Vector2),
        new("Direction", Rule.Enum, 6, LevelRecordNames.TunnelDirention, Kind.Direction),
        new("LessNumber", Rule.Int, 7), new("ColorAndPeopleList", Rule.List, 8, LevelRecordNames.ColorAndPeople),
    ];

    private static readonly ImmutableArray<Expected> QueueEntryMembers =
    [
        new("ColorType", Rule.Enum, 0, LevelRecordNames.ColorType, Kind.ColorType),
        new("peopleCount", Rule.Int, 1), new("GridLyaer", Rule.Int, 2),
    ];

    private static readonly ImmutableArray<Expected> CarMembers =
    [
        new("ColorType", Rule.Enum, 0, LevelRecordNames.ColorType, Kind.ColorType),
        new("SeatCount", Rule.Int, 1), new("Layer", Rule.Int, 2),
    ];

    private static readonly ImmutableArray<Expected> Vector3Members = [new("x", Rule.Int, 0), new("y", Rule.Int, 1), new("z", Rule.Int, 2)];
    private static readonly ImmutableArray<Expected> Vector2Members = [new("x", Rule.Int, 0), new("y", Rule.Int, 1)];
    private static readonly ImmutableArray<Expected> EnumMembers = [new("value__", Rule.Int, 0)];
    private static readonly ImmutableArray<Expected> ListMembers = [new("_items", Rule.Items, 0), new("_size", Rule.Int, 1), new("_version", Rule.Int, 2)];

    private static readonly ImmutableArray<(byte[] Name, Kind Kind)> Elements =
    [
        (Encoding.UTF8.GetBytes(LevelRecordNames.EGridData), Kind.Grid),
        (Encoding.UTF8.GetBytes(LevelRecordNames.PlaceMentData), Kind.Placement),
        (Encoding.UTF8.GetBytes(LevelRecordNames.ColorAndPeople), Kind.QueueEntry),
        (Encoding.UTF8.GetBytes(LevelRecordNames.CarData), Kind.Car),
    ];

    private static Kind ElementKind(string? name) => name switch
    {
        LevelRecordNames.EGridData => Kind.Grid,
        LevelRecordNames.PlaceMentData => Kind.Placement,
        LevelRecordNames.ColorAndPeople => Kind.QueueEntry,
        LevelRecordNames.CarData => Kind.Car,
        _ => Kind.None,
    };

    private static Kind ElementKind(ReadOnlySpan<byte> name)
    {
        foreach (var (bytes, kind) in Elements)
        {
            if (name.SequenceEqual(bytes)) return kind;
        }
        return Kind.None;
    }

    /// <summary>The shape of the layout just read as <paramref name="layout"/>; false when it is none of ours.</summary>
    private bool ShapeOf(int layout)
    {
        if (layout < _shapes.Count) return true;
        var recorded = _layouts[layout];
        // The table hands back the same layout object for the same recorded bytes.
        if (!_recognised.TryGetValue(recorded, out var shape))
        {
            if (_recognised.Count > 512) _recognised.Clear();
            shape = Recognise(recorded);
            _recognised[recorded] = shape;
        }
        if (shape == null) return false;
        _shapes.Add(shape);
        return true;
    }

    private Shape? Recognise(NrbfLayout layout)
    {
        if (layout.IsSystemClass)
        {
            if (ListElement(layout.Name) is not { } element) return null;
            var kind = ElementKind(element);
            return kind == Kind.None ? null : Match(layout, Kind.List, ListMembers, element, kind);
        }
        return layout.Name switch
        {
            LevelRecordNames.LevelData => Match(layout, Kind.Level, LevelMembers),
            LevelRecordNames.EGridData => Match(layout, Kind.Grid, GridMembers),
            LevelRecordNames.PlaceMentData => Match(layout, Kind.Placement, PlacementMembers),
            LevelRecordNames.ColorAndPeople => Match(layout, Kind.QueueEntry, QueueEntryMembers),
            LevelRecordNames.CarData => Match(layout, Kind.Car, CarMembers),
            LevelRecordNames.SerializableVector3Int => Match(layout, Kind.Vector3, Vector3Members),
            LevelRecordNames.SerializableVector2Int => Match(layout, Kind.Vector2, Vector2Members),
            LevelRecordNames.ColorType => Match(layout, Kind.ColorType, EnumMembers),
            LevelRecordNames.RoadCount => Match(layout, Kind.RoadCount, EnumMembers),
            LevelRecordNames.RoadRotation => Match(layout, Kind.RoadRotation, EnumMembers),
            LevelRecordNames.PlaceMentType => Match(layout, Kind.PlaceMentType, EnumMembers),
            LevelRecordNames.TunnelDirention => Match(layout, Kind.Direction, EnumMembers),
            _ => null,
        };
    }

    /// <summary>
    /// The layout has exactly the expected members (in any order), each recorded as its rule allows;
    /// the reading plan follows the recorded order.
    /// </summary>
    private Shape? Match(NrbfLayout layout, Kind kind, ImmutableArray<Expected> expected, string? element = null, Kind elementKind = Kind.None)
    {
        var names = layout.MemberNames;
        if (names.Length != expected.Length) return null;
        var ops = new Op[names.Length];
        foreach (var e in expected)
        {
            int at = Array.IndexOf(names, e.Name);
            if (at < 0 || Array.IndexOf(names, e.Name, at + 1) >= 0) return null;
            var memberKind = layout.MemberKinds[at];
            var typeName = layout.TypeNames[at];
            bool primitiveInt = memberKind == NrbfMemberKind.Primitive && layout.Primitives[at] == NrbfPrimitiveType.Int32;
            Op? op = e.Rule switch
            {
                Rule.Int when primitiveInt => new Op(ReadAs.Int32, e.Slot, Kind.None),
                Rule.Bool when memberKind == NrbfMemberKind.Primitive && layout.Primitives[at] == NrbfPrimitiveType.Boolean
                    => new Op(ReadAs.Boolean, e.Slot, Kind.None),
                Rule.Enum when primitiveInt => new Op(ReadAs.Int32, e.Slot, Kind.None),
                Rule.Enum or Rule.Value when memberKind == NrbfMemberKind.Class && typeName == e.Type => new Op(ReadAs.InPlace, e.Slot, e.Holds),
                Rule.Reference when memberKind == NrbfMemberKind.Class && typeName == e.Type => new Op(ReadAs.Reference, e.Slot, Kind.None),
                Rule.List when memberKind == NrbfMemberKind.SystemClass && typeName != null && ListElement(typeName) == e.Type
                    => new Op(ReadAs.Reference, e.Slot, Kind.None),
                Rule.Items when memberKind == NrbfMemberKind.Class && typeName == element + "[]" => new Op(ReadAs.Reference, e.Slot, Kind.None),
                _ => null,
            };
            if (op == null) return null;
            ops[at] = op.Value;
        }
        return new Shape(kind, ops, elementKind);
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

    // ---- the pass ----

    /// <summary>
    /// One record as read: its id, its layout (-1 for an array), its kind, and two numbers:
    /// a cell's placement id, a placement's list id, a list's array id and size, an array's first
    /// element in the reference table and its length, a level's first list in the reference table,
    /// a car's index. <see cref="State"/> marks a cell or placement linked.
    /// </summary>
    private struct Entry
    {
        public int Id;
        public int Layout;
        public int A;
        public int B;
        public Kind Kind;
        public Kind Element;
        public byte State;
    }

    private bool AddEntry(int id, int layout, Kind kind, out int index)
    {
        index = _entryCount;
        if (!_ids.TryAdd(id, index)) return false;
        if (index == _entries.Length)
        {
            Array.Resize(ref _entries, index * 2);
            Array.Resize(ref _objects, index * 2);
        }
        _entries[index] = new Entry { Id = id, Layout = layout, Kind = kind };
        _entryCount++;
        return true;
    }

    /// <summary>A class or array record whose kind byte was read; its entry in <paramref name="index"/>.</summary>
    private bool Record(ref NrbfCursor r, byte kind, int depth, out int index)
    {
        index = -1;
        if (depth > MaxDepth) return false;
        switch (kind)
        {
            case NrbfRecordKind.ClassWithId:
                {
                    if (!r.Int32(out var id) || !r.Int32(out var metadataId)) return false;
                    int shared = _ids.Find(metadataId);
                    if (shared < 0 || _entries[shared].Layout < 0) return false;
                    return Class(ref r, id, _entries[shared].Layout, depth, out index);
                }
            case NrbfRecordKind.SystemClassWithMembersAndTypes:
            case NrbfRecordKind.ClassWithMembersAndTypes:
                {
                    bool system = kind == NrbfRecordKind.SystemClassWithMembersAndTypes;
                    if (!r.Int32(out var id) || !_layouts.ReadLayout(ref r, system, out var layout) || !ShapeOf(layout)) return false;
                    return Class(ref r, id, layout, depth, out index);
                }
            case NrbfRecordKind.BinaryArray:
                // Writers record arrays on their own; the general decoder refuses one in place of a class value.
                return depth == 0 && ArrayRecord(ref r, depth, out index);
            default:
                return false;
        }
    }

    /// <summary>Reads a class record's members into the slots at <paramref name="at"/>, in the order they are recorded.</summary>
    private bool Members(ref NrbfCursor r, Op[] ops, int depth, int at)
    {
        var slots = _slots;
        foreach (var op in ops)
        {
            switch (op.Read)
            {
                case ReadAs.Int32:
                    if (!r.Int32(out slots[at + op.Slot])) return false;
                    break;
                case ReadAs.Boolean:
                    if (!r.Byte(out var b) || b > 1) return false;
                    slots[at + op.Slot] = b;
                    break;
                case ReadAs.InPlace:
                    if (!InPlace(ref r, op.Expect, depth, at + op.Slot)) return false;
                    break;
                default:
                    if (!Reference(ref r, depth, out slots[at + op.Slot])) return false;
                    break;
            }
        }
        return true;
    }

    /// <summary>A vector or enumeration recorded in place: its numbers go to the slots at <paramref name="at"/>.</summary>
    private bool InPlace(ref NrbfCursor r, Kind expect, int depth, int at)
    {
        while (true)
        {
            if (!r.Byte(out var kind)) return false;
            int id, layout;
            switch (kind)
            {
                case NrbfRecordKind.BinaryLibrary:
                    if (!_layouts.ReadLibrary(ref r)) return false;
                    continue;
                case NrbfRecordKind.ClassWithId:
                    {
                        if (!r.Int32(out id) || !r.Int32(out var metadataId)) return false;
                        int shared = _ids.Find(metadataId);
                        if (shared < 0 || _entries[shared].Layout < 0) return false;
                        layout = _entries[shared].Layout;
                        break;
                    }
                case NrbfRecordKind.ClassWithMembersAndTypes:
                    if (!r.Int32(out id) || !_layouts.ReadLayout(ref r, false, out layout) || !ShapeOf(layout)) return false;
                    break;
                default:
                    // A reference, a null or another record kind in place of a value is left to the general reading.
                    return false;
            }
            var shape = _shapes[layout];
            // Values hold only Int32 members, so they nest no further.
            return shape.Kind == expect && depth < MaxDepth && AddEntry(id, layout, expect, out _) && Members(ref r, shape.Ops, depth + 1, at);
        }
    }

    /// <summary>
    /// A member that refers to a record: the id it names (0 for null). A record written in place is
    /// read here and its own id returned.
    /// </summary>
    private bool Reference(ref NrbfCursor r, int depth, out int id)
    {
        id = 0;
        while (true)
        {
            if (!r.Byte(out var kind)) return false;
            switch (kind)
            {
                case NrbfRecordKind.BinaryLibrary:
                    if (!_layouts.ReadLibrary(ref r)) return false;
                    continue;
                case NrbfRecordKind.MemberReference:
                    if (!r.Int32(out id) || id == 0) return false;
                    if (_namedCount == _named.Length) Array.Resize(ref _named, _namedCount * 2);
                    _named[_namedCount++] = id;
                    return true;
                case NrbfRecordKind.ObjectNull:
                    return true;
                case NrbfRecordKind.ObjectNullMultiple256:
                case NrbfRecordKind.ObjectNullMultiple:
                    return false;
                default:
                    if (!Record(ref r, kind, depth + 1, out var index)) return false;
                    id = _entries[index].Id;
                    return true;
            }
        }
    }

    private bool Class(ref NrbfCursor r, int id, int layout, int depth, out int index)
    {
        var shape = _shapes[layout];
        if (!AddEntry(id, layout, shape.Kind, out index)) return false;
        int at = (depth + 1) * SlotsPerRecord;
        if (!Members(ref r, shape.Ops, depth, at)) return false;
        var s = _slots;
        ref var entry = ref _entries[index];
        switch (shape.Kind)
        {
            case Kind.Level:
                {
                    _objects[index] = new LevelData
                    {
                        WidthSize = s[at],
                        HeightSize = s[at + 1],
                        roadCount = (RoadCount)s[at + 4],
                        roadRotation = (RoadRotation)s[at + 5],
                    };
                    entry.A = ReserveRefs(5);
                    _refs[entry.A] = s[at + 2];
                    _refs[entry.A + 1] = s[at + 3];
                    _refs[entry.A + 2] = s[at + 6];
                    _refs[entry.A + 3] = s[at + 7];
                    _refs[entry.A + 4] = s[at + 8];
                    break;
                }
            case Kind.Grid:
                _objects[index] = new EGridData
                {
                    GridPosition = new SerializableVector3Int(s[at], s[at + 1], s[at + 2]),
                    IsOccupied = s[at + 3] != 0,
                    IsPlaceMent = s[at + 4] != 0,
                    ColorType = (ColorType)s[at + 6],
                    IsExit = s[at + 7] != 0,
                    IsNoTWalkArea = s[at + 8] != 0,
                    GridLayer = s[at + 9],
                };
                entry.A = s[at + 5];
                break;
            case Kind.Placement:
                _objects[index] = new PlaceMentData
                {
                    PlaceMentType = (PlaceMentType)s[at],
                    GridPosition = new SerializableVector3Int(s[at + 1], s[at + 2], s[at + 3]),
                    Size = new SerializableVector2Int(s[at + 4], s[at + 5]),
                    Direction = (TunnelDirention)s[at + 6],
                    LessNumber = s[at + 7],
                };
                entry.A = s[at + 8];
                break;
            case Kind.QueueEntry:
                _objects[index] = new ColorAndPeople((ColorType)s[at], s[at + 1], s[at + 2]);
                break;
            case Kind.Car:
                if (_carCount == _cars.Length) Array.Resize(ref _cars, _carCount * 2);
                _cars[_carCount] = new CarData { ColorType = (ColorType)s[at], SeatCount = s[at + 1], Layer = s[at + 2] };
                entry.A = _carCount++;
                break;
            case Kind.List:
                entry.A = s[at];
                entry.B = s[at + 1];
                entry.Element = shape.Element;
                break;
        }
        // Vectors and enumerations on their own hold nothing a level reads.
        return true;
    }

    private bool ArrayRecord(ref NrbfCursor r, int depth, out int index)
    {
        index = -1;
        if (!_layouts.ReadClassArrayHead(ref r, out var id, out var length, out var elementName)) return false;
        if (length > LevelFileLimits.MaxArrayLength || (long)_arrayItems + length > LevelFileLimits.MaxTotalItems) return false;
        _arrayItems += length;
        var element = ElementKind(elementName);
        if (element == Kind.None || !AddEntry(id, -1, Kind.Array, out index)) return false;
        int first = ReserveRefs(length);
        ref var entry = ref _entries[index];
        entry.A = first;
        entry.B = length;
        entry.Element = element;
        for (int i = 0; i < length;)
        {
            if (!Element(ref r, depth, out var item, out var nulls) || nulls > length - i) return false;
            if (nulls == 1)
            {
                _refs[first + i++] = item;
            }
            else
            {
                System.Array.Clear(_refs, first + i, nulls);
                i += nulls;
            }
        }
        return true;
    }

    /// <summary>One array element: the id it names (0 for null), or a run of <paramref name="nulls"/> nulls.</summary>
    private bool Element(ref NrbfCursor r, int depth, out int id, out int nulls)
    {
        id = 0;
        nulls = 1;
        while (true)
        {
            if (!r.Byte(out var kind)) return false;
            switch (kind)
            {
                case NrbfRecordKind.BinaryLibrary:
                    if (!_layouts.ReadLibrary(ref r)) return false;
                    continue;
                case NrbfRecordKind.ObjectNullMultiple256:
                    if (!r.Byte(out var small) || small == 0) return false;
                    nulls = small;
                    return true;
                case NrbfRecordKind.ObjectNullMultiple:
                    return r.Int32(out nulls) && nulls > 0;
                case NrbfRecordKind.MemberReference:
                    if (!r.Int32(out id) || id == 0) return false;
                    if (_namedCount == _named.Length) System.Array.Resize(ref _named, _namedCount * 2);
                    _named[_namedCount++] = id;
                    return true;
                case NrbfRecordKind.ObjectNull:
                    return true;
                default:
                    if (!Record(ref r, kind, depth + 1, out var index)) return false;
                    id = _entries[index].Id;
                    return true;
            }
        }
    }

    private int ReserveRefs(int count)
    {
        int first = _refCount;
        int needed = first + count;
        if (needed > _refs.Length) System.Array.Resize(ref _refs, Math.Max(needed, _refs.Length * 2));
        _refCount = needed;
        return first;
    }

    // ---- linking ----

    private const byte Linked = 1;

    /// <summary>The entry of a record a reference names (every named id exists by now).</summary>
    private int EntryOf(int id) => _ids.Find(id);

    private LevelData? LinkLevel(int root)
    {
        var level = (LevelData)_objects[root]!;
        int lists = _entries[root].A;
        if (!TakeList(_refs[lists], Kind.Grid, out var cells, out var cellCount)
            || !TakeList(_refs[lists + 1], Kind.Placement, out var placements, out var placementCount))
        {
            return null;
        }
        var grid = new List<EGridData>(cellCount);
        for (int i = 0; i < cellCount; i++)
        {
            int e = EntryOf(_refs[cells + i]);
            if (e < 0 || !LinkGrid(e)) return null;
            grid.Add((EGridData)_objects[e]!);
        }
        var placementList = new List<PlaceMentData>(placementCount);
        for (int i = 0; i < placementCount; i++)
        {
            int e = EntryOf(_refs[placements + i]);
            if (e < 0 || !LinkPlacement(e)) return null;
            placementList.Add((PlaceMentData)_objects[e]!);
        }
        if (Cars(_refs[lists + 2]) is not { } one || Cars(_refs[lists + 3]) is not { } two || Cars(_refs[lists + 4]) is not { } three)
            return null;
        level.EGridDataList = grid;
        level.PlaceMentDataList = placementList;
        level.roadCarListone = one;
        level.roadCarListtwo = two;
        level.roadCarListthree = three;
        return level;
    }

    /// <summary>
    /// A list of <paramref name="element"/> records: where its item ids start in the reference table
    /// and how many it holds. A null list is empty. Lists and item arrays may be shared (the old
    /// serializer writes one empty array for all empty lists); each owner gets a list of its own,
    /// and each use counts the array's length against the item limit, as the general mapping does.
    /// </summary>
    private bool TakeList(int id, Kind element, out int first, out int count)
    {
        first = 0;
        count = 0;
        if (id == 0) return true;
        int e = EntryOf(id);
        if (e < 0) return false;
        ref readonly var list = ref _entries[e];
        if (list.Kind != Kind.List || list.Element != element) return false;
        count = list.B;
        if (list.A == 0) return count == 0;
        int a = EntryOf(list.A);
        if (a < 0) return false;
        ref readonly var array = ref _entries[a];
        if (array.Kind != Kind.Array || array.Element != element) return false;
        int length = array.B;
        if ((long)_items + length > LevelFileLimits.MaxTotalItems || count < 0 || count > length) return false;
        _items += length;
        first = array.A;
        return true;
    }

    private bool LinkGrid(int e)
    {
        ref var cell = ref _entries[e];
        if (cell.Kind != Kind.Grid) return false;
        if (cell.State == Linked || cell.A == 0) return true;
        cell.State = Linked;
        int p = EntryOf(cell.A);
        if (p < 0 || !LinkPlacement(p)) return false;
        ((EGridData)_objects[e]!).PlaceMentData = (PlaceMentData)_objects[p]!;
        return true;
    }

    private bool LinkPlacement(int e)
    {
        ref var placement = ref _entries[e];
        if (placement.Kind != Kind.Placement) return false;
        if (placement.State == Linked) return true;
        placement.State = Linked;
        if (!TakeList(placement.A, Kind.QueueEntry, out var first, out var count)) return false;
        var queue = new List<ColorAndPeople>(count);
        for (int i = 0; i < count; i++)
        {
            int q = EntryOf(_refs[first + i]);
            if (q < 0 || _entries[q].Kind != Kind.QueueEntry) return false;
            queue.Add((ColorAndPeople)_objects[q]!);
        }
        ((PlaceMentData)_objects[e]!).ColorAndPeopleList = queue;
        return true;
    }

    private List<CarData>? Cars(int id)
    {
        if (!TakeList(id, Kind.Car, out var first, out var count)) return null;
        var cars = new List<CarData>(count);
        for (int i = 0; i < count; i++)
        {
            int c = EntryOf(_refs[first + i]);
            if (c < 0 || _entries[c].Kind != Kind.Car) return null;
            cars.Add(_cars[_entries[c].A]);
        }
        return cars;
    }
}
