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
    private const int MaxDepth = 16;

    private static readonly UTF8Encoding StrictUtf8 = new(false, true);

    [ThreadStatic]
    private static NrbfGraph? _cached;

    private readonly NrbfIdTable _ids = new();
    private readonly NrbfLayoutTable _layouts;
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

    public NrbfGraph()
    {
        _layouts = new NrbfLayoutTable(_ids);
    }

    /// <summary>A graph of this thread, reused from call to call (its tables keep their capacity).</summary>
    public static NrbfGraph ForThisThread() => _cached ??= new NrbfGraph();

    /// <summary>Index of the root object (valid after a successful parse).</summary>
    public int Root { get; private set; }

    public int ObjectCount => _objectCount;

    /// <summary>Class layouts in the order they were recorded; objects refer to them by index.</summary>
    public IReadOnlyList<NrbfLayout> Layouts => _layouts.Layouts;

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
                index = _ids.Find(value.Data);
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
        _maxArrayLength = maxArrayLength;
        _maxArrayItems = maxArrayItems;
        Reset(data.Length);
        var r = new NrbfCursor(data);
        if (!r.Header(out var rootId)) return false;
        while (true)
        {
            if (!r.Byte(out var kind)) return false;
            if (kind == NrbfRecordKind.MessageEnd) break;
            if (kind == NrbfRecordKind.BinaryLibrary)
            {
                if (!_layouts.ReadLibrary(ref r)) return false;
                continue;
            }
            if (!Record(ref r, kind, 0, out _)) return false;
        }
        int root = _ids.Find(rootId);
        if (root < 0) return false;
        Root = root;
        // References may point forward: check them all once every id is known.
        for (int i = 0; i < _referenceCount; i++)
        {
            if (_ids.Find(_references[i]) < 0) return false;
        }
        return true;
    }

    private void Reset(int payloadLength)
    {
        _ids.Reset(payloadLength);
        _arrayElements.Clear();
        _layouts.Reset();
        _objectCount = 0;
        _valueCount = 0;
        _referenceCount = 0;
        _arrayItems = 0;
        Root = -1;
    }

    /// <summary>A class or array record whose kind byte was read; its index in <paramref name="index"/>.</summary>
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
                    if (shared < 0 || _objects[shared].Layout < 0) return false;
                    return ClassValues(ref r, id, _objects[shared].Layout, depth, out index);
                }
            case NrbfRecordKind.SystemClassWithMembersAndTypes:
            case NrbfRecordKind.ClassWithMembersAndTypes:
                {
                    bool system = kind == NrbfRecordKind.SystemClassWithMembersAndTypes;
                    if (!r.Int32(out var id) || !_layouts.ReadLayout(ref r, system, out var layout)) return false;
                    return ClassValues(ref r, id, layout, depth, out index);
                }
            case NrbfRecordKind.BinaryArray:
                // Writers record arrays on their own; the general decoder refuses one in place of a class value.
                return depth == 0 && Array(ref r, depth, out index);
            default:
                return false;
        }
    }

    private bool ClassValues(ref NrbfCursor r, int id, int layout, int depth, out int index)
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
    private bool ValueRecord(ref NrbfCursor r, int depth, out NrbfValue value, out int nulls)
    {
        value = default;
        nulls = 1;
        while (true)
        {
            if (!r.Byte(out var kind)) return false;
            switch (kind)
            {
                case NrbfRecordKind.BinaryLibrary:
                    if (!_layouts.ReadLibrary(ref r)) return false;
                    continue;
                case NrbfRecordKind.MemberReference:
                    if (!r.Int32(out var id)) return false;
                    value = new NrbfValue(NrbfValueKind.Reference, id);
                    if (_referenceCount == _references.Length) System.Array.Resize(ref _references, _references.Length * 2);
                    _references[_referenceCount++] = id;
                    return true;
                case NrbfRecordKind.ObjectNull:
                    value = new NrbfValue(NrbfValueKind.Null, 0);
                    return true;
                case NrbfRecordKind.ObjectNullMultiple256:
                    if (!r.Byte(out var small) || small == 0) return false;
                    value = new NrbfValue(NrbfValueKind.Null, 0);
                    nulls = small;
                    return true;
                case NrbfRecordKind.ObjectNullMultiple:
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

    private bool Array(ref NrbfCursor r, int depth, out int index)
    {
        index = -1;
        if (!_layouts.ReadClassArrayHead(ref r, out var id, out var length, out var rawName)) return false;
        if (length > _maxArrayLength || (long)_arrayItems + length > _maxArrayItems) return false;
        _arrayItems += length;
        string elementName;
        try
        {
            elementName = StrictUtf8.GetString(rawName);
        }
        catch (DecoderFallbackException)
        {
            return false;
        }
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

    private bool AddObject(int id, int layout, out int index)
    {
        index = _objectCount;
        if (!_ids.TryAdd(id, index)) return false;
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
}
