using System.Buffers.Binary;
using System.Reflection.Metadata;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;

namespace Tuvix.Engine.Serialization;

/// <summary>
/// One pass over an MS-NRBF payload held in a span, for the plain record kinds a class graph of
/// primitives, classes and one-dimensional class arrays is written with: the header, libraries,
/// class records with member types (by value or sharing an earlier layout), class arrays, member
/// references, nulls and null runs, and the end record. It keeps the objects and their member values
/// in flat tables for a typed mapping to walk; it never looks a type up.
/// <see cref="TryParse"/> declines (returns false) on anything else — another record kind or
/// primitive, a malformed, truncated or oversized stream, a duplicate or dangling id — so the caller
/// can hand the payload to the general decoder, which reads or refuses it.
/// </summary>
public sealed class NrbfGraph
{
    private const byte SerializedStreamHeader = 0;
    private const byte ClassWithId = 1;
    private const byte SystemClassWithMembersAndTypes = 4;
    private const byte ClassWithMembersAndTypes = 5;
    private const byte BinaryArray = 7;
    private const byte MemberReference = 9;
    private const byte ObjectNull = 10;
    private const byte MessageEnd = 11;
    private const byte BinaryLibrary = 12;
    private const byte ObjectNullMultiple256 = 13;
    private const byte ObjectNullMultiple = 14;
    private const int MaxDepth = 16;
    private const int MaxStringBytes = 4096;
    private const int MaxMembers = 64;

    private static readonly UTF8Encoding StrictUtf8 = new(false, true);

    [ThreadStatic]
    private static NrbfGraph? _cached;

    // Ids are looked up in two direct tables (positive and negative ids, index + 1; 0 is free) while
    // they stay within the payload's size, as every writer's do; other ids go to a dictionary.
    private readonly Dictionary<int, int> _objectById = new();
    private int[] _positive = new int[1024];
    private int[] _negative = new int[1024];
    private int _idLimit;
    private readonly Dictionary<int, string> _libraries = new();
    private readonly List<NrbfLayout> _layouts = new();
    private NrbfObject[] _objects = new NrbfObject[256];
    private NrbfValue[] _values = new NrbfValue[1024];
    private int _objectCount;
    private int[] _references = new int[512];
    private readonly Dictionary<int, string> _arrayElements = new();
    private int _referenceCount;
    private int _valueCount;
    private int _arrayItems;
    private int _maxArrayLength;
    private int _maxArrayItems;
    private string? _acceptedLibrary;
    private byte[] _acceptedLibraryRaw = System.Array.Empty<byte>();

    /// <summary>A graph of this thread, reused from call to call (its tables keep their capacity).</summary>
    public static NrbfGraph ForThisThread() => _cached ??= new NrbfGraph();

    /// <summary>Index of the root object (valid after a successful parse).</summary>
    public int Root { get; private set; }

    public int ObjectCount => _objectCount;

    /// <summary>Class layouts in the order they were recorded; objects refer to them by index.</summary>
    public IReadOnlyList<NrbfLayout> Layouts => _layouts;

    public ref readonly NrbfObject Object(int index) => ref _objects[index];

    /// <summary>The recorded element class name of the array at <paramref name="index"/> (null for a class object).</summary>
    public string? ElementNameOf(int index) => _arrayElements.GetValueOrDefault(index);

    /// <summary>The member values of a class object, or the elements of an array.</summary>
    public ReadOnlySpan<NrbfValue> ValuesOf(int index)
    {
        ref readonly var o = ref _objects[index];
        return _values.AsSpan(o.FirstValue, o.ValueCount);
    }

    /// <summary>The object a value stands for: its index, -1 for null; false when the value is a primitive.</summary>
    public bool TryResolve(NrbfValue value, out int index)
    {
        switch (value.Kind)
        {
            case NrbfValueKind.Null:
                index = -1;
                return true;
            case NrbfValueKind.Object:
                index = value.Data;
                return true;
            case NrbfValueKind.Reference:
                // Every id was checked to exist when the parse ended.
                index = Find(value.Data);
                return true;
            default:
                index = -1;
                return false;
        }
    }

    /// <summary>
    /// Reads the whole payload; false when it holds anything this reader does not take, with arrays
    /// longer than <paramref name="maxArrayLength"/> or more than <paramref name="maxArrayItems"/>
    /// array elements in all counted as such.
    /// </summary>
    public bool TryParse(ReadOnlySpan<byte> data, int maxArrayLength, int maxArrayItems)
    {
        Reset(data.Length);
        _maxArrayLength = maxArrayLength;
        _maxArrayItems = maxArrayItems;
        var r = new SpanCursor(data);
        if (!r.Byte(out var kind) || kind != SerializedStreamHeader) return false;
        if (!r.Int32(out var rootId) || !r.Int32(out _) || !r.Int32(out var major) || !r.Int32(out var minor)) return false;
        if (major != 1 || minor != 0) return false;
        while (true)
        {
            if (!r.Byte(out kind)) return false;
            if (kind == MessageEnd) break;
            if (kind == BinaryLibrary)
            {
                if (!Library(ref r)) return false;
                continue;
            }
            if (!Record(ref r, kind, 0, out _)) return false;
        }
        int root = Find(rootId);
        if (root < 0) return false;
        Root = root;
        // References may point forward: check them all once every id is known.
        for (int i = 0; i < _referenceCount; i++)
        {
            if (Find(_references[i]) < 0) return false;
        }
        return true;
    }

    private void Reset(int payloadLength)
    {
        for (int i = 0; i < _objectCount; i++)
        {
            int id = _objects[i].Id;
            if (id > 0 && id < _positive.Length) _positive[id] = 0;
            else if (id < 0 && -(long)id < _negative.Length) _negative[-id] = 0;
        }
        _idLimit = Math.Min(payloadLength, 1 << 16);
        if (_positive.Length <= _idLimit)
        {
            _positive = new int[_idLimit + 1];
            _negative = new int[_idLimit + 1];
        }
        _objectById.Clear();
        _arrayElements.Clear();
        _libraries.Clear();
        _layouts.Clear();
        _objectCount = 0;
        _valueCount = 0;
        _referenceCount = 0;
        _arrayItems = 0;
        Root = -1;
    }

    private bool Library(ref SpanCursor r)
    {
        if (!r.Int32(out var id)) return false;
        int start = r.Position;
        var probe = r;
        if (!SkipString(ref probe)) return false;
        string name;
        if (_acceptedLibrary != null && probe.Since(start).SequenceEqual(_acceptedLibraryRaw))
        {
            r = probe;
            name = _acceptedLibrary;
        }
        else
        {
            if (!String(ref r, out name) || !AssemblyNameInfo.TryParse(name, out _)) return false;
            _acceptedLibrary = name;
            _acceptedLibraryRaw = probe.Since(start).ToArray();
        }
        return _libraries.TryAdd(id, name);
    }

    /// <summary>A class or array record whose kind byte was read; its index in <paramref name="index"/>.</summary>
    private bool Record(ref SpanCursor r, byte kind, int depth, out int index)
    {
        index = -1;
        if (depth > MaxDepth) return false;
        switch (kind)
        {
            case ClassWithId:
                {
                    if (!r.Int32(out var id) || !r.Int32(out var metadataId)) return false;
                    int shared = Find(metadataId);
                    if (shared < 0 || _objects[shared].Layout < 0) return false;
                    return ClassValues(ref r, id, _objects[shared].Layout, depth, out index);
                }
            case SystemClassWithMembersAndTypes:
            case ClassWithMembersAndTypes:
                {
                    if (!r.Int32(out var id) || !Layout(ref r, kind == SystemClassWithMembersAndTypes, out var layout)) return false;
                    return ClassValues(ref r, id, layout, depth, out index);
                }
            case BinaryArray:
                return Array(ref r, depth, out index);
            default:
                return false;
        }
    }

    /// <summary>Layouts met before, by their recorded bytes: files of one writer repeat them, so they are read once.</summary>
    private readonly Dictionary<int, List<CachedLayout>> _layoutCache = new();
    private int _cachedLayouts;
    private const int MaxCachedLayouts = 512;

    private sealed record CachedLayout(byte[] Raw, NrbfLayout Layout, int[] Libraries);

    private bool Layout(ref SpanCursor r, bool system, out int layout)
    {
        layout = -1;
        int start = r.Position;
        var probe = r;
        if (!SkipLayout(ref probe, system)) return false;
        var raw = probe.Since(start);
        var hash = new HashCode();
        hash.AddBytes(raw);
        int key = hash.ToHashCode();
        if (_layoutCache.TryGetValue(key, out var candidates))
        {
            foreach (var c in candidates)
            {
                if (!raw.SequenceEqual(c.Raw)) continue;
                foreach (var lib in c.Libraries)
                {
                    if (!_libraries.ContainsKey(lib)) return false;
                }
                r = probe;
                _layouts.Add(c.Layout);
                layout = _layouts.Count - 1;
                return true;
            }
        }
        if (!ReadLayout(ref r, system, out layout, out var libraries)) return false;
        if (_cachedLayouts >= MaxCachedLayouts)
        {
            _layoutCache.Clear();
            _cachedLayouts = 0;
        }
        if (!_layoutCache.TryGetValue(key, out candidates))
        {
            candidates = new List<CachedLayout>(1);
            _layoutCache[key] = candidates;
        }
        candidates.Add(new CachedLayout(raw.ToArray(), _layouts[layout], libraries));
        _cachedLayouts++;
        return true;
    }

    /// <summary>Steps over a layout's bytes without reading its strings (false when they run out).</summary>
    private static bool SkipLayout(ref SpanCursor r, bool system)
    {
        if (!SkipString(ref r) || !r.Int32(out var count) || count < 0 || count > MaxMembers) return false;
        for (int i = 0; i < count; i++)
        {
            if (!SkipString(ref r)) return false;
        }
        if (!r.Bytes(count, out var kinds)) return false;
        foreach (var k in kinds)
        {
            switch ((NrbfMemberKind)k)
            {
                case NrbfMemberKind.Primitive:
                    if (!r.Byte(out _)) return false;
                    break;
                case NrbfMemberKind.SystemClass:
                    if (!SkipString(ref r)) return false;
                    break;
                case NrbfMemberKind.Class:
                    if (!SkipString(ref r) || !r.Int32(out _)) return false;
                    break;
                default:
                    return false;
            }
        }
        return system || r.Int32(out _);
    }

    private static bool SkipString(ref SpanCursor r) => StringLength(ref r, out var length) && r.Bytes(length, out _);

    private static bool StringLength(ref SpanCursor r, out int length)
    {
        length = 0;
        for (int shift = 0; ; shift += 7)
        {
            if (shift > 28 || !r.Byte(out var b)) return false;
            length |= (b & 0x7F) << shift;
            if ((b & 0x80) == 0) break;
        }
        return length >= 0 && length <= MaxStringBytes;
    }

    private bool ReadLayout(ref SpanCursor r, bool system, out int layout, out int[] libraries)
    {
        layout = -1;
        libraries = System.Array.Empty<int>();
        var libs = new List<int>(4);
        if (!String(ref r, out var name) || !r.Int32(out var count) || count < 0 || count > MaxMembers) return false;
        var names = new string[count];
        for (int i = 0; i < count; i++)
        {
            if (!String(ref r, out names[i])) return false;
        }
        var kinds = new NrbfMemberKind[count];
        for (int i = 0; i < count; i++)
        {
            if (!r.Byte(out var k) || k > (byte)NrbfMemberKind.PrimitiveArray) return false;
            kinds[i] = (NrbfMemberKind)k;
        }
        var primitives = new NrbfPrimitiveType[count];
        var typeNames = new string?[count];
        for (int i = 0; i < count; i++)
        {
            switch (kinds[i])
            {
                case NrbfMemberKind.Primitive:
                    if (!r.Byte(out var p) || (NrbfPrimitiveType)p is not (NrbfPrimitiveType.Int32 or NrbfPrimitiveType.Boolean)) return false;
                    primitives[i] = (NrbfPrimitiveType)p;
                    break;
                case NrbfMemberKind.SystemClass:
                    if (!String(ref r, out typeNames[i])) return false;
                    break;
                case NrbfMemberKind.Class:
                    if (!String(ref r, out typeNames[i]) || !r.Int32(out var lib) || !_libraries.ContainsKey(lib)) return false;
                    libs.Add(lib);
                    break;
                default:
                    // Strings, objects and arrays of primitives or strings are not read here.
                    return false;
            }
        }
        if (!system)
        {
            if (!r.Int32(out var library) || !_libraries.ContainsKey(library)) return false;
            libs.Add(library);
        }
        _layouts.Add(new NrbfLayout(name, system, names, kinds, primitives, typeNames));
        layout = _layouts.Count - 1;
        libraries = libs.ToArray();
        return true;
    }

    private bool ClassValues(ref SpanCursor r, int id, int layout, int depth, out int index)
    {
        index = -1;
        var plan = _layouts[layout].Plan;
        int count = plan.Length;
        if (!AddObject(id, layout, out index)) return false;
        int first = ReserveValues(count);
        for (int i = 0; i < count; i++)
        {
            NrbfValue value;
            switch (plan[i])
            {
                case NrbfLayout.ReadInt32:
                    if (!r.Int32(out var v)) return false;
                    value = new NrbfValue(NrbfValueKind.Int32, v);
                    break;
                case NrbfLayout.ReadBoolean:
                    if (!r.Byte(out var b) || b > 1) return false;
                    value = new NrbfValue(NrbfValueKind.Boolean, b);
                    break;
                default:
                    if (!ValueRecord(ref r, depth, out value, out var nulls) || nulls > 1) return false;
                    break;
            }
            _values[first + i] = value;
        }
        _objects[index] = new NrbfObject(id, layout, first, count);
        return true;
    }

    /// <summary>
    /// The record standing for one member or element: a reference, a null (or a run of
    /// <paramref name="nulls"/> of them), or a nested class or array.
    /// </summary>
    private bool ValueRecord(ref SpanCursor r, int depth, out NrbfValue value, out int nulls)
    {
        value = default;
        nulls = 1;
        while (true)
        {
            if (!r.Byte(out var kind)) return false;
            switch (kind)
            {
                case BinaryLibrary:
                    if (!Library(ref r)) return false;
                    continue;
                case MemberReference:
                    if (!r.Int32(out var id)) return false;
                    value = new NrbfValue(NrbfValueKind.Reference, id);
                    if (_referenceCount == _references.Length) System.Array.Resize(ref _references, _references.Length * 2);
                    _references[_referenceCount++] = id;
                    return true;
                case ObjectNull:
                    value = new NrbfValue(NrbfValueKind.Null, 0);
                    return true;
                case ObjectNullMultiple256:
                    if (!r.Byte(out var small) || small == 0) return false;
                    value = new NrbfValue(NrbfValueKind.Null, 0);
                    nulls = small;
                    return true;
                case ObjectNullMultiple:
                    if (!r.Int32(out var run) || run <= 0) return false;
                    value = new NrbfValue(NrbfValueKind.Null, 0);
                    nulls = run;
                    return true;
                default:
                    if (!Record(ref r, kind, depth + 1, out var index)) return false;
                    value = new NrbfValue(NrbfValueKind.Object, index);
                    return true;
            }
        }
    }

    private bool Array(ref SpanCursor r, int depth, out int index)
    {
        index = -1;
        if (!r.Int32(out var id) || !r.Byte(out var shape) || shape != 0) return false;
        if (!r.Int32(out var rank) || rank != 1 || !r.Int32(out var length)) return false;
        if (length < 0 || length > _maxArrayLength || (long)_arrayItems + length > _maxArrayItems) return false;
        _arrayItems += length;
        if (!r.Byte(out var elementKind) || (NrbfMemberKind)elementKind != NrbfMemberKind.Class) return false;
        if (!String(ref r, out var elementName) || !r.Int32(out var library) || !_libraries.ContainsKey(library)) return false;
        if (!AddObject(id, -1, out index)) return false;
        int first = ReserveValues(length);
        for (int i = 0; i < length;)
        {
            if (!ValueRecord(ref r, depth, out var value, out var nulls) || nulls > length - i) return false;
            for (int n = 0; n < nulls; n++) _values[first + i++] = value;
        }
        _objects[index] = new NrbfObject(id, -1, first, length);
        _arrayElements[index] = elementName;
        return true;
    }

    private int Find(int id)
    {
        if (id > 0 && id <= _idLimit) return _positive[id] - 1;
        if (id < 0 && id >= -_idLimit) return _negative[-id] - 1;
        return _objectById.TryGetValue(id, out var index) ? index : -1;
    }

    private bool AddObject(int id, int layout, out int index)
    {
        index = _objectCount;
        if (id == 0 || Find(id) >= 0) return false;
        if (id > 0 && id <= _idLimit) _positive[id] = index + 1;
        else if (id < 0 && id >= -_idLimit) _negative[-id] = index + 1;
        else _objectById.Add(id, index);
        if (_objectCount == _objects.Length) System.Array.Resize(ref _objects, _objects.Length * 2);
        _objects[_objectCount++] = new NrbfObject(id, layout, 0, 0);
        return true;
    }

    private int ReserveValues(int count)
    {
        int first = _valueCount;
        int needed = first + count;
        if (needed > _values.Length) System.Array.Resize(ref _values, Math.Max(needed, _values.Length * 2));
        _valueCount = needed;
        return first;
    }

    private static bool String(ref SpanCursor r, out string value)
    {
        value = "";
        if (!StringLength(ref r, out var length) || !r.Bytes(length, out var bytes)) return false;
        try
        {
            value = StrictUtf8.GetString(bytes);
            return true;
        }
        catch (DecoderFallbackException)
        {
            return false;
        }
    }

    private ref struct SpanCursor(ReadOnlySpan<byte> data)
    {
        private readonly ReadOnlySpan<byte> _data = data;
        private int _at;

        public readonly int Position => _at;

        public readonly ReadOnlySpan<byte> Since(int start) => _data[start.._at];

        public bool Byte(out byte value)
        {
            if ((uint)_at >= (uint)_data.Length)
            {
                value = 0;
                return false;
            }
            value = Unsafe.Add(ref MemoryMarshal.GetReference(_data), _at++);
            return true;
        }

        public bool Int32(out int value)
        {
            if (_data.Length - _at < 4)
            {
                value = 0;
                return false;
            }
            value = Unsafe.ReadUnaligned<int>(ref Unsafe.Add(ref MemoryMarshal.GetReference(_data), _at));
            if (!BitConverter.IsLittleEndian) value = BinaryPrimitives.ReverseEndianness(value);
            _at += 4;
            return true;
        }

        public bool Bytes(int count, out ReadOnlySpan<byte> value)
        {
            if (_data.Length - _at < count)
            {
                value = default;
                return false;
            }
            value = _data.Slice(_at, count);
            _at += count;
            return true;
        }
    }
}
