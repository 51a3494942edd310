/*
 * Converts a level to and from an NRBF byte stream. Writing walks the object graph breadth first
 * from the level: records refer to one another by id, and an object met for the first time is
 * queued, so a placement shared by several cells is stored once. Reading tries the one-pass reader
 * first; if that declines the bytes, the general decoder builds records and RecordReader maps
 * them, checking type names, cycles and item totals. Both ways end in LevelFileLimits.Validate.
 * The writer's layouts and the reader's member names describe the same format and must change
 * together.
 */
using System.Formats.Nrbf;
using Tuvix.Engine.Serialization;

namespace Tuvix.Board;

/// <summary>
/// The binary level form: one MS-NRBF record whose root is the <see cref="LevelData"/>, with the
/// persisted members only. Reading maps the known records and never instantiates a type by name;
/// the recorded library name is ignored. The layouts our writer and the old serializer produce are
/// read in one pass over the bytes; anything else goes through the general decoder.
/// </summary>
public static class LevelBinaryFormat
{
    /// <summary>The library name recorded with every class this writer emits.</summary>
    public const string LibraryName = "Tuvix.Levels";

    internal const string ColorTypeName = LevelRecordNames.ColorType;
    /// <summary>
    /// The header names this id as the root, so WriteLevel registers the level under it by hand.
    /// </summary>
    private const int RootId = 1;
    /// <summary>
    /// Library and object records share one run of ids, which is why object ids start after this
    /// one.
    /// </summary>
    private const int LibraryId = 2;
    /// <summary>
    /// The stored member name of the auto-property EGridData.PlaceMentData. Writer and reader share
    /// this constant, because the reader finds a cell's placement by exactly this text.
    /// </summary>
    private const string BackingField = "<PlaceMentData>k__BackingField";

    /// <summary>
    /// Gives the full name of a list type, with the element and its library in double brackets:
    /// GenericListName[[element, Tuvix.Levels]].
    /// </summary>
    private static string ListOf(string element) => $"{NrbfReading.GenericListName}[[{element}, {LibraryName}]]";

    /// <summary>
    /// The format stores an enumeration as a class with the single integer member value__, which
    /// ReadEnum looks up by that name.
    /// </summary>
    private static NrbfClassLayout EnumLayout(string name) =>
        new(name, LibraryId, NrbfMember.Of("value__", NrbfPrimitiveType.Int32));

    /// <summary>
    /// Describes List&lt;T&gt; by its three private fields, in the order in which WriteList emits
    /// them. Library id 0 marks the list itself as a system type, while its item array is of a
    /// class from the level library.
    /// </summary>
    private static NrbfClassLayout ListLayout(string element) =>
        new(ListOf(element), 0,
            NrbfMember.Class("_items", element + "[]", LibraryId),
            NrbfMember.Of("_size", NrbfPrimitiveType.Int32),
            NrbfMember.Of("_version", NrbfPrimitiveType.Int32));

    // ---- writing ----

    /// <summary>Writes the persisted members of a level (call <see cref="LevelData.TransformData"/> first).</summary>
    public static byte[] Write(LevelData level)
    {
        using var stream = new MemoryStream();
        Write(level, stream);
        return stream.ToArray();
    }

    public static void Write(LevelData level, Stream stream)
    {
        // The caller keeps ownership of the stream: the writer leaves it open and is flushed, so
        // that the bytes have arrived when this returns.
        using var writer = new NrbfWriter(stream, leaveOpen: true);
        new RecordWriter(writer).WriteLevel(level);
        writer.Flush();
    }

    /// <summary>
    /// Holds the state of a single write, the ids given out and the records still owed, so each
    /// level needs a new instance. Objects and lists get positive ids and their own queued records;
    /// enumerations, vectors and cars are written in place inside their owner.
    /// </summary>
    private sealed class RecordWriter
    {
        private readonly NrbfClassLayout _level;
        private readonly NrbfClassLayout _grid;
        private readonly NrbfClassLayout _placement;
        private readonly NrbfClassLayout _queueEntry;
        private readonly NrbfClassLayout _car;
        private readonly NrbfClassLayout _vector3;
        private readonly NrbfClassLayout _vector2;
        private readonly NrbfClassLayout _colorType = EnumLayout(ColorTypeName);
        private readonly NrbfClassLayout _roadCount = EnumLayout(LevelRecordNames.RoadCount);
        private readonly NrbfClassLayout _roadRotation = EnumLayout(LevelRecordNames.RoadRotation);
        private readonly NrbfClassLayout _placementType = EnumLayout(LevelRecordNames.PlaceMentType);
        private readonly NrbfClassLayout _direction = EnumLayout(LevelRecordNames.TunnelDirention);
        private readonly NrbfClassLayout _gridList = ListLayout(LevelRecordNames.EGridData);
        private readonly NrbfClassLayout _placementList = ListLayout(LevelRecordNames.PlaceMentData);
        private readonly NrbfClassLayout _queueList = ListLayout(LevelRecordNames.ColorAndPeople);
        private readonly NrbfClassLayout _carList = ListLayout(LevelRecordNames.CarData);

        private readonly NrbfWriter _w;
        /// <summary>
        /// Compares keys by reference, since an id stands for one particular object. ListRecord and
        /// ItemsRecord are records with value equality, so the default comparer could take two
        /// equal ones for the same object.
        /// </summary>
        private readonly Dictionary<object, int> _ids = new(ReferenceEqualityComparer.Instance);
        /// <summary>
        /// Objects that have an id, and may already be referred to, but whose record is not written
        /// yet.
        /// </summary>
        private readonly Queue<object> _pending = new();
        /// <summary>
        /// Starts at 3, after the root (1) and the library (2).
        /// </summary>
        private int _nextId = LibraryId + 1;
        /// <summary>
        /// Ids for values written in place. They count down from −1, so they cannot meet the
        /// positive ids, and no reference is made to them.
        /// </summary>
        private int _nextValueId = -1;

        /// <summary>
        /// Builds the layouts of the classes with several members. Values are written without
        /// names, so the member order here must match the order of the calls in the Write method
        /// for that class; swapping two members of the same type would still write a file, but with
        /// the values exchanged.
        /// </summary>
        public RecordWriter(NrbfWriter writer)
        {
            _w = writer;
            var v3 = NrbfMember.Class("GridPosition", LevelRecordNames.SerializableVector3Int, LibraryId);
            _vector3 = new(LevelRecordNames.SerializableVector3Int, LibraryId,
                NrbfMember.Of("x", NrbfPrimitiveType.Int32), NrbfMember.Of("y", NrbfPrimitiveType.Int32), NrbfMember.Of("z", NrbfPrimitiveType.Int32));
            _vector2 = new(LevelRecordNames.SerializableVector2Int, LibraryId,
                NrbfMember.Of("x", NrbfPrimitiveType.Int32), NrbfMember.Of("y", NrbfPrimitiveType.Int32));
            var color = NrbfMember.Class("ColorType", ColorTypeName, LibraryId);
            _level = new(LevelRecordNames.LevelData, LibraryId,
                NrbfMember.Of("WidthSize", NrbfPrimitiveType.Int32),
                NrbfMember.Of("HeightSize", NrbfPrimitiveType.Int32),
                NrbfMember.SystemClass("EGridDataList", ListOf(LevelRecordNames.EGridData)),
                NrbfMember.SystemClass("PlaceMentDataList", ListOf(LevelRecordNames.PlaceMentData)),
                NrbfMember.Class("roadCount", LevelRecordNames.RoadCount, LibraryId),
                NrbfMember.Class("roadRotation", LevelRecordNames.RoadRotation, LibraryId),
                NrbfMember.SystemClass("roadCarListone", ListOf(LevelRecordNames.CarData)),
                NrbfMember.SystemClass("roadCarListtwo", ListOf(LevelRecordNames.CarData)),
                NrbfMember.SystemClass("roadCarListthree", ListOf(LevelRecordNames.CarData)));
            _grid = new(LevelRecordNames.EGridData, LibraryId,
                v3,
                NrbfMember.Of("IsOccupied", NrbfPrimitiveType.Boolean),
                NrbfMember.Of("IsPlaceMent", NrbfPrimitiveType.Boolean),
                NrbfMember.Class(BackingField, LevelRecordNames.PlaceMentData, LibraryId),
                color,
                NrbfMember.Of("IsExit", NrbfPrimitiveType.Boolean),
                NrbfMember.Of("IsNoTWalkArea", NrbfPrimitiveType.Boolean),
                NrbfMember.Of("GridLayer", NrbfPrimitiveType.Int32));
            _placement = new(LevelRecordNames.PlaceMentData, LibraryId,
                NrbfMember.Class("PlaceMentType", LevelRecordNames.PlaceMentType, LibraryId),
                v3,
                NrbfMember.Class("Size", LevelRecordNames.SerializableVector2Int, LibraryId),
                NrbfMember.Class("Direction", LevelRecordNames.TunnelDirention, LibraryId),
                NrbfMember.Of("LessNumber", NrbfPrimitiveType.Int32),
                NrbfMember.SystemClass("ColorAndPeopleList", ListOf(LevelRecordNames.ColorAndPeople)));
            _queueEntry = new(LevelRecordNames.ColorAndPeople, LibraryId,
                color,
                NrbfMember.Of("peopleCount", NrbfPrimitiveType.Int32),
                NrbfMember.Of("GridLyaer", NrbfPrimitiveType.Int32));
            _car = new(LevelRecordNames.CarData, LibraryId,
                color,
                NrbfMember.Of("SeatCount", NrbfPrimitiveType.Int32),
                NrbfMember.Of("Layer", NrbfPrimitiveType.Int32));
        }

        /// <summary>
        /// Writes the header, the library, then records in the order in which their objects were
        /// first met. The level is entered by hand instead of through Ref, because its id must be
        /// the one the header announces.
        /// </summary>
        public void WriteLevel(LevelData level)
        {
            _w.WriteHeader(RootId);
            _w.WriteLibrary(LibraryId, LibraryName);
            _ids.Add(level, RootId);
            _pending.Enqueue(level);
            // Writing a record can queue more objects, so the loop runs until none is left. An
            // object is queued only when it gets its id, hence it is written once, and the end
            // mark follows after every promised record.
            while (_pending.Count > 0)
            {
                object next = _pending.Dequeue();
                int id = _ids[next];
                switch (next)
                {
                    case LevelData l: WriteLevelRecord(id, l); break;
                    case EGridData g: WriteGrid(id, g); break;
                    case PlaceMentData p: WritePlacement(id, p); break;
                    case ColorAndPeople c: WriteQueueEntry(id, c); break;
                    case ListRecord list: WriteList(id, list); break;
                    case ItemsRecord items: WriteItems(id, items); break;
                }
            }
            _w.WriteEnd();
        }

        /// <summary>
        /// Returns the object's id, and on first sight assigns one and queues the object. A
        /// placement covering four cells is thus queued by the first cell, while the other three
        /// only repeat the same id.
        /// </summary>
        private int Ref(object value)
        {
            if (!_ids.TryGetValue(value, out int id))
            {
                id = _nextId++;
                _ids.Add(value, id);
                _pending.Enqueue(value);
            }
            return id;
        }

        private void WriteRef(object? value)
        {
            if (value == null)
                _w.WriteNull();
            else
                _w.WriteMemberReference(Ref(value));
        }

        /// <summary>
        /// Refers to a list, which is queued as a ListRecord because the queue's switch cannot
        /// match an open generic type. Count and capacity are taken here but the items are read
        /// later, so the list must not change during the write.
        /// </summary>
        private void WriteListRef<T>(List<T>? list, NrbfClassLayout layout, string element)
        {
            if (list == null)
            {
                _w.WriteNull();
                return;
            }
            if (!_ids.TryGetValue(list, out int id))
            {
                var record = new ListRecord(list, list.Count, list.Capacity, layout, element);
                id = _nextId++;
                // One id under two keys: the list, so that a second reference to it finds the id,
                // and the record, so that WriteLevel finds it after dequeuing.
                _ids.Add(list, id);
                _ids.Add(record, id);
                _pending.Enqueue(record);
            }
            _w.WriteMemberReference(id);
        }

        /// <summary>
        /// Writes the value as a nested class record in place, with the number as its only member.
        /// </summary>
        private void WriteEnum(NrbfClassLayout layout, int value)
        {
            _w.WriteClass(_nextValueId--, layout);
            _w.WriteInt32(value);
        }

        private void WriteVector3(SerializableVector3Int v)
        {
            _w.WriteClass(_nextValueId--, _vector3);
            _w.WriteInt32(v.x);
            _w.WriteInt32(v.y);
            _w.WriteInt32(v.z);
        }

        /// <summary>
        /// Emits the members in the order of _level; the lists are only referred to here and follow
        /// as records of their own.
        /// </summary>
        private void WriteLevelRecord(int id, LevelData level)
        {
            _w.WriteClass(id, _level);
            _w.WriteInt32(level.WidthSize);
            _w.WriteInt32(level.HeightSize);
            WriteListRef(level.EGridDataList, _gridList, LevelRecordNames.EGridData);
            WriteListRef(level.PlaceMentDataList, _placementList, LevelRecordNames.PlaceMentData);
            WriteEnum(_roadCount, (int)level.roadCount);
            WriteEnum(_roadRotation, (int)level.roadRotation);
            WriteListRef(level.roadCarListone, _carList, LevelRecordNames.CarData);
            WriteListRef(level.roadCarListtwo, _carList, LevelRecordNames.CarData);
            WriteListRef(level.roadCarListthree, _carList, LevelRecordNames.CarData);
        }

        /// <summary>
        /// Follows the order of _grid. The placement is a reference, or null for an uncovered cell,
        /// which keeps cells under one placement tied to a single record.
        /// </summary>
        private void WriteGrid(int id, EGridData grid)
        {
            _w.WriteClass(id, _grid);
            WriteVector3(grid.GridPosition);
            _w.WriteBoolean(grid.IsOccupied);
            _w.WriteBoolean(grid.IsPlaceMent);
            WriteRef(grid.PlaceMentData);
            WriteEnum(_colorType, (int)grid.ColorType);
            _w.WriteBoolean(grid.IsExit);
            _w.WriteBoolean(grid.IsNoTWalkArea);
            _w.WriteInt32(grid.GridLayer);
        }

        private void WritePlacement(int id, PlaceMentData placement)
        {
            _w.WriteClass(id, _placement);
            WriteEnum(_placementType, (int)placement.PlaceMentType);
            WriteVector3(placement.GridPosition);
            // Size is a value like the position, so it too is written in place under a negative
            // id.
            _w.WriteClass(_nextValueId--, _vector2);
            _w.WriteInt32(placement.Size.x);
            _w.WriteInt32(placement.Size.y);
            WriteEnum(_direction, (int)placement.Direction);
            _w.WriteInt32(placement.LessNumber);
            WriteListRef(placement.ColorAndPeopleList, _queueList, LevelRecordNames.ColorAndPeople);
        }

        private void WriteQueueEntry(int id, ColorAndPeople entry)
        {
            _w.WriteClass(id, _queueEntry);
            WriteEnum(_colorType, (int)entry.ColorType);
            _w.WriteInt32(entry.peopleCount);
            _w.WriteInt32(entry.GridLyaer);
        }

        /// <summary>
        /// Cars are values without identity: each is written whole inside its array and does not
        /// pass through Ref or the queue.
        /// </summary>
        private void WriteCar(CarData car)
        {
            _w.WriteClass(_nextValueId--, _car);
            WriteEnum(_colorType, (int)car.ColorType);
            _w.WriteInt32(car.SeatCount);
            _w.WriteInt32(car.Layer);
        }

        /// <summary>
        /// Writes the list's own fields. The new ItemsRecord gives the item array an id of its own
        /// and queues it; this happens once per list, since a list is dequeued once.
        /// </summary>
        private void WriteList(int id, ListRecord list)
        {
            _w.WriteClass(id, list.Layout);
            _w.WriteMemberReference(Ref(new ItemsRecord(list)));
            _w.WriteInt32(list.Count);
            // The _version field only counts changes to a list in memory, so zero serves for a
            // stored one.
            _w.WriteInt32(0);
        }

        /// <summary>
        /// Writes the backing array at the list's full capacity, as List&lt;T&gt; holds it, and the
        /// slots past the count are padded. Five cells in a list of capacity 8 give five references
        /// and three nulls; _size, written by WriteList, tells how many are real.
        /// </summary>
        private void WriteItems(int id, ItemsRecord items)
        {
            var list = items.List;
            _w.WriteClassArray(id, list.Element, LibraryId, list.Capacity);
            // Car slots hold values and cannot be null, so the unused ones are filled with default
            // cars.
            if (list.Items is List<CarData> cars)
            {
                foreach (var car in cars)
                    WriteCar(car);
                for (int i = cars.Count; i < list.Capacity; i++)
                    WriteCar(default);
                return;
            }
            // ListRecord keeps the list as a plain object, so the items are reached through the
            // non-generic interface.
            foreach (object? item in (System.Collections.IList)list.Items)
                WriteRef(item);
            _w.WriteNulls(list.Capacity - list.Count);
        }
    }

    /// <summary>
    /// Carries a list of any element type through the queue, along with the layout and element name
    /// that WriteList and WriteItems need.
    /// </summary>
    private sealed record ListRecord(object Items, int Count, int Capacity, NrbfClassLayout Layout, string Element);

    /// <summary>
    /// Stands for a list's item array, which the format stores as a separate object with its own
    /// id.
    /// </summary>
    private sealed record ItemsRecord(ListRecord List);

    // ---- reading ----

    /// <summary>
    /// Reads a level record. Only the persisted members are filled; call
    /// <see cref="LevelData.CheckNullData"/> and <see cref="LevelData.TransformData"/>(false) next.
    /// Every failure is a <see cref="LevelDataException"/>.
    /// </summary>
    public static LevelData Read(ReadOnlyMemory<byte> bytes)
    {
        CheckSize(bytes.Length);
        // A null result means the bytes hold a layout the one-pass reader does not take, not that
        // the file is bad; the general decoder then decides.
        if (LevelRecordFastReader.TryRead(bytes.Span) is { } level)
        {
            LevelFileLimits.Validate(level);
            return level;
        }
        return ReadWithDecoder(bytes);
    }

    /// <summary>
    /// The one-pass reader alone: the level as <see cref="Read(ReadOnlyMemory{byte})"/> gives it, or
    /// null when the bytes hold a layout or record it leaves to the general decoder.
    /// </summary>
    internal static LevelData? TryReadFast(ReadOnlyMemory<byte> bytes)
    {
        CheckSize(bytes.Length);
        var level = LevelRecordFastReader.TryRead(bytes.Span);
        if (level != null)
            LevelFileLimits.Validate(level);
        return level;
    }

    /// <summary>The general decoder and its mapping, which take every record kind of the format.</summary>
    internal static LevelData ReadWithDecoder(ReadOnlyMemory<byte> bytes)
    {
        // Repeated here because this method can be called without going through Read, and the size
        // must be checked before decoding starts.
        CheckSize(bytes.Length);
        SerializationRecord root;
        try
        {
            root = NrbfReading.Decode(bytes);
        }
        catch (NrbfFormatException ex)
        {
            throw new LevelDataException("unreadable binary level file: " + ex.Message, ex);
        }
        return Read(root);
    }

    /// <summary>
    /// Rejects oversized input before any parsing. A file of exactly MaxFileBytes is still
    /// accepted.
    /// </summary>
    private static void CheckSize(int length)
    {
        if (length > LevelFileLimits.MaxFileBytes)
            throw new LevelDataException($"level file of {length} bytes exceeds the limit");
    }

    /// <summary>Maps an already decoded root record, as <see cref="Read(ReadOnlyMemory{byte})"/> does after decoding.</summary>
    public static LevelData Read(SerializationRecord root)
    {
        LevelData level;
        try
        {
            // Each call gets a new RecordReader, because its caches and counters belong to one
            // file.
            level = NrbfReading.Guard(() => new RecordReader().ReadLevel(root));
        }
        catch (NrbfFormatException ex)
        {
            throw new LevelDataException("unreadable binary level file: " + ex.Message, ex);
        }
        // Runs outside the try block, so an exception from the validation reaches the caller
        // unwrapped.
        LevelFileLimits.Validate(level);
        return level;
    }

    /// <summary>
    /// Maps decoded records to level objects. It asks for members by name, so unlike the writer it
    /// does not depend on their order. A failure leaves the cycle guard partly entered, which is
    /// harmless only because the instance is dropped after one read.
    /// </summary>
    private sealed class RecordReader
    {
        /// <summary>
        /// Tracks the records on the path from the root down to the current one: each is entered
        /// before its members are read and left afterwards.
        /// </summary>
        private readonly RecordCycleGuard _cycles = new();
        /// <summary>
        /// Finished objects by record id. Cells that refer to the same placement record get the
        /// same PlaceMentData object, and PlaceMentDataList gets it too.
        /// </summary>
        private readonly Dictionary<SerializationRecordId, object> _mapped = new();
        /// <summary>
        /// The mapping delegates are built once in the constructor and reused, instead of being
        /// created for every list or cell.
        /// </summary>
        private readonly Func<ClassRecord, EGridData> _grid;
        private readonly Func<ClassRecord, PlaceMentData> _placement;
        private readonly Func<ClassRecord, ColorAndPeople> _queueEntry;
        private readonly Func<ClassRecord, CarData> _car;
        /// <summary>
        /// NameCheck is a struct that changes when it accepts a type, so these fields must not be
        /// readonly and are passed by ref; a copy would lose what it remembered.
        /// </summary>
        private NameCheck _levelName = new(LevelRecordNames.LevelData);
        private NameCheck _gridName = new(LevelRecordNames.EGridData);
        private NameCheck _placementName = new(LevelRecordNames.PlaceMentData);
        private NameCheck _queueEntryName = new(LevelRecordNames.ColorAndPeople);
        private NameCheck _carName = new(LevelRecordNames.CarData);
        private NameCheck _vector3Name = new(LevelRecordNames.SerializableVector3Int);
        private NameCheck _vector2Name = new(LevelRecordNames.SerializableVector2Int);
        private NameCheck _colorName = new(ColorTypeName);
        private NameCheck _roadCountName = new(LevelRecordNames.RoadCount);
        private NameCheck _roadRotationName = new(LevelRecordNames.RoadRotation);
        private NameCheck _placementTypeName = new(LevelRecordNames.PlaceMentType);
        private NameCheck _directionName = new(LevelRecordNames.TunnelDirention);
        /// <summary>
        /// Sum of the item array lengths read so far, over all lists of the file, held against
        /// MaxTotalItems.
        /// </summary>
        private int _items;

        public RecordReader()
        {
            // Cells, placements and queue entries have identity and go through Reference; cars are
            // values, so they are mapped afresh each time.
            _grid = r => Reference(r, ref _gridName, ReadGrid);
            _placement = r => Reference(r, ref _placementName, ReadPlacement);
            _queueEntry = r => Reference(r, ref _queueEntryName, ReadQueueEntry);
            _car = ReadCar;
        }

        public LevelData ReadLevel(SerializationRecord root)
        {
            if (root is not ClassRecord record || !_levelName.Matches(record))
                throw new NrbfFormatException("the root object is not a LevelData");
            _cycles.Enter(record);
            // The initialisers run from top to bottom, so placements are usually mapped while the
            // cells are read, and the placement list then finds them in _mapped.
            var level = new LevelData
            {
                WidthSize = record.GetInt32("WidthSize"),
                HeightSize = record.GetInt32("HeightSize"),
                EGridDataList = ReadList(record, "EGridDataList", LevelRecordNames.EGridData, _grid),
                PlaceMentDataList = ReadList(record, "PlaceMentDataList", LevelRecordNames.PlaceMentData, _placement),
                roadCount = (RoadCount)ReadEnum(record, "roadCount", ref _roadCountName),
                roadRotation = (RoadRotation)ReadEnum(record, "roadRotation", ref _roadRotationName),
                roadCarListone = ReadList(record, "roadCarListone", LevelRecordNames.CarData, _car),
                roadCarListtwo = ReadList(record, "roadCarListtwo", LevelRecordNames.CarData, _car),
                roadCarListthree = ReadList(record, "roadCarListthree", LevelRecordNames.CarData, _car),
            };
            _cycles.Exit(record);
            return level;
        }

        /// <summary>
        /// Maps a record once and returns the same object for each later reference to it. The type
        /// name is checked only on the first visit; after that the cast does the job, so a record
        /// first read as a cell cannot be taken for a placement.
        /// </summary>
        private T Reference<T>(ClassRecord record, ref NameCheck name, Func<ClassRecord, T> map) where T : class
        {
            var id = record.Id;
            if (_mapped.TryGetValue(id, out var done))
                return done as T ?? throw new NrbfFormatException($"record {name.Name} shared with another type");
            name.Expect(record);
            _cycles.Enter(id);
            var value = map(record);
            _cycles.Exit(id);
            // Added only after the mapping is complete. A record that leads back to itself is
            // therefore not found in _mapped and reaches the cycle guard a second time.
            _mapped.Add(id, value);
            return value;
        }

        /// <summary>
        /// Reads a list member; a null one yields a new empty list, so the result is not null.
        /// Lists are not kept in _mapped: two members referring to one list get separate lists,
        /// though items with identity remain shared.
        /// </summary>
        private List<T> ReadList<T>(ClassRecord owner, string member, string element, Func<ClassRecord, T> map)
        {
            if (owner.GetSerializationRecord(member) is not ClassRecord record)
                return new List<T>();
            if (NrbfReading.ListElementName(record) != element)
                throw new NrbfFormatException($"{member}: list of {element} expected, found {record.TypeName.FullName}");
            _cycles.Enter(record);
            int count = record.GetInt32("_size");
            var array = record.GetArrayRecord("_items");
            List<T> list;
            if (array == null)
            {
                // A list without an array is accepted only if it claims to be empty.
                if (count != 0)
                    throw new NrbfFormatException($"{member}: {count} items without an item array");
                list = new List<T>();
            }
            else
            {
                _cycles.Enter(array);
                // Checked before the items are fetched, so the total is bounded before that work
                // is done. The sum is taken as long because two int lengths could overflow. The
                // whole array counts, padding included: a _size of 5 in an array of 8 adds 8.
                if (array.Lengths.Length == 1 && (long)_items + array.Lengths[0] > LevelFileLimits.MaxTotalItems)
                    throw new NrbfFormatException("too many list items in the level file");
                var items = NrbfReading.GetRecords(array, count, LevelFileLimits.MaxArrayLength);
                _items += array.Lengths[0];
                list = new List<T>(items.Length);
                foreach (var item in items)
                {
                    // Padding lies past _size, so a null among the counted items is an error and
                    // not an empty slot.
                    if (item is not ClassRecord itemRecord)
                        throw new NrbfFormatException($"{member}: missing or foreign item");
                    list.Add(map(itemRecord));
                }
                _cycles.Exit(array);
            }
            _cycles.Exit(record);
            return list;
        }

        /// <summary>
        /// Accepts both forms a value can take: a bare integer, or a class record holding value__,
        /// which is what WriteEnum emits. Null or anything else is an error.
        /// </summary>
        private static int ReadEnum(ClassRecord owner, string member, ref NameCheck name)
        {
            switch (owner.GetRawValue(member))
            {
                case int raw:
                    return raw;
                case ClassRecord record:
                    name.Expect(record);
                    return record.GetInt32("value__");
                default:
                    throw new NrbfFormatException($"{member}: {name.Name} value missing");
            }
        }

        /// <summary>
        /// Serves cells and placements alike, since both store their position under the same member
        /// name.
        /// </summary>
        private SerializableVector3Int ReadVector3(ClassRecord owner)
        {
            var record = owner.GetClassRecord("GridPosition") ?? throw new NrbfFormatException("GridPosition missing");
            _vector3Name.Expect(record);
            return new SerializableVector3Int(record.GetInt32("x"), record.GetInt32("y"), record.GetInt32("z"));
        }

        private EGridData ReadGrid(ClassRecord record)
        {
            var grid = new EGridData
            {
                GridPosition = ReadVector3(record),
                IsOccupied = record.GetBoolean("IsOccupied"),
                IsPlaceMent = record.GetBoolean("IsPlaceMent"),
                ColorType = (ColorType)ReadEnum(record, "ColorType", ref _colorName),
                IsExit = record.GetBoolean("IsExit"),
                IsNoTWalkArea = record.GetBoolean("IsNoTWalkArea"),
                GridLayer = record.GetInt32("GridLayer"),
            };
            if (record.GetSerializationRecord(BackingField) is { } placement)
            {
                if (placement is not ClassRecord placementRecord)
                    throw new NrbfFormatException("cell placement is not a PlaceMentData");
                // Goes through the delegate and not straight to ReadPlacement, so that cells under
                // one placement share its object.
                grid.PlaceMentData = _placement(placementRecord);
            }
            return grid;
        }

        /// <summary>
        /// Position and size are required and a missing one fails the read, whereas a missing queue
        /// becomes an empty list.
        /// </summary>
        private PlaceMentData ReadPlacement(ClassRecord record)
        {
            var size = record.GetClassRecord("Size") ?? throw new NrbfFormatException("Size missing");
            _vector2Name.Expect(size);
            return new PlaceMentData
            {
                PlaceMentType = (PlaceMentType)ReadEnum(record, "PlaceMentType", ref _placementTypeName),
                GridPosition = ReadVector3(record),
                Size = new SerializableVector2Int(size.GetInt32("x"), size.GetInt32("y")),
                Direction = (TunnelDirention)ReadEnum(record, "Direction", ref _directionName),
                LessNumber = record.GetInt32("LessNumber"),
                ColorAndPeopleList = ReadList(record, "ColorAndPeopleList", LevelRecordNames.ColorAndPeople, _queueEntry),
            };
        }

        /// <summary>
        /// GridLyaer is the spelling in the stored format and must stay the same as in the writer's
        /// layout.
        /// </summary>
        private ColorAndPeople ReadQueueEntry(ClassRecord record) => new()
        {
            ColorType = (ColorType)ReadEnum(record, "ColorType", ref _colorName),
            peopleCount = record.GetInt32("peopleCount"),
            GridLyaer = record.GetInt32("GridLyaer"),
        };

        private CarData ReadCar(ClassRecord record)
        {
            // Cars bypass Reference, which checks the name for the other classes, so the check is
            // made here.
            _carName.Expect(record);
            return new CarData
            {
                ColorType = (ColorType)ReadEnum(record, "ColorType", ref _colorName),
                SeatCount = record.GetInt32("SeatCount"),
                Layer = record.GetInt32("Layer"),
            };
        }
    }

    /// <summary>
    /// The type check of one expected class. Records that share class metadata share one type name
    /// object, so a run of such records is checked by reference after the first.
    /// </summary>
    private struct NameCheck(string name)
    {
        /// <summary>
        /// The type name object accepted last, or null before the first match.
        /// </summary>
        private System.Reflection.Metadata.TypeName? _accepted;

        public readonly string Name => name;

        /// <summary>
        /// Compares by reference first and by name only when the object differs. A mismatch leaves
        /// the remembered one in place, so a failed check does not slow down the records after it.
        /// </summary>
        public bool Matches(SerializationRecord record)
        {
            var typeName = record.TypeName;
            if (ReferenceEquals(typeName, _accepted))
                return true;
            if (!NrbfReading.IsNamed(record, name))
                return false;
            _accepted = typeName;
            return true;
        }

        /// <summary>
        /// The throwing form of Matches, for places where another type makes the file unreadable;
        /// ReadLevel uses Matches itself to give its own message.
        /// </summary>
        public void Expect(SerializationRecord record)
        {
            if (!Matches(record))
                throw new NrbfFormatException($"{name} expected, found {record.TypeName.FullName}");
        }
    }
}
