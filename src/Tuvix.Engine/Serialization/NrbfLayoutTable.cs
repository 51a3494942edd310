using System.Reflection.Metadata;

namespace Tuvix.Engine.Serialization;

/// <summary>
/// The libraries and class layouts of one MS-NRBF payload, as a one-pass reader meets them. Layouts
/// are kept by their recorded bytes across payloads: files of one writer repeat them, so each is
/// decoded once and handed back as the same <see cref="NrbfLayout"/> object. Only members of primitive
/// Int32 or Boolean type and class members are taken; names are read strictly (no type is looked up).
/// </summary>
public sealed class NrbfLayoutTable
{
    private const int MaxMembers = 64;
    private const int MaxCachedLayouts = 512;

    private sealed record CachedLayout(byte[] Raw, NrbfLayout Layout, int[] Libraries);

    private readonly NrbfIdTable _ids;
    private readonly Dictionary<int, string> _libraries = new();
    private readonly List<NrbfLayout> _layouts = new();
    private readonly Dictionary<int, List<CachedLayout>> _cache = new();
    private int _cachedLayouts;
    private string? _acceptedLibrary;
    private byte[] _acceptedLibraryRaw = [];

    /// <param name="ids">The payload's record ids, which library ids share.</param>
    public NrbfLayoutTable(NrbfIdTable ids)
    {
        _ids = ids;
    }

    /// <summary>The layouts of this payload by index, in the order they were recorded.</summary>
    public NrbfLayout this[int index] => _layouts[index];

    /// <summary>Forgets the libraries and layouts of the last payload (the cache stays).</summary>
    public void Reset()
    {
        _libraries.Clear();
        _layouts.Clear();
    }

    /// <summary>A library record whose kind byte was read: a new id and a well-formed assembly name.</summary>
    public bool ReadLibrary(ref NrbfCursor r)
    {
        if (!r.Int32(out var id)) return false;
        int start = r.Position;
        var probe = r;
        if (!probe.SkipString()) return false;
        string name;
        if (_acceptedLibrary != null && probe.Since(start).SequenceEqual(_acceptedLibraryRaw))
        {
            r = probe;
            name = _acceptedLibrary;
        }
        else
        {
            if (!r.String(out name) || !AssemblyNameInfo.TryParse(name, out _)) return false;
            _acceptedLibrary = name;
            _acceptedLibraryRaw = probe.Since(start).ToArray();
        }
        return _ids.TryAdd(id, NrbfIdTable.NoObject) && _libraries.TryAdd(id, name);
    }

    /// <summary>
    /// The head of a one-dimensional array of a user class, after its kind byte: its id, its length
    /// and its element class name as recorded (UTF-8, not decoded).
    /// </summary>
    public bool ReadClassArrayHead(ref NrbfCursor r, out int id, out int length, out ReadOnlySpan<byte> elementName)
    {
        elementName = default;
        length = 0;
        if (!r.Int32(out id) || !r.Byte(out var shape) || shape != 0) return false;
        if (!r.Int32(out var rank) || rank != 1 || !r.Int32(out length) || length < 0) return false;
        if (!r.Byte(out var elementKind) || (NrbfMemberKind)elementKind != NrbfMemberKind.Class) return false;
        return r.StringBytes(out elementName) && r.Int32(out var library) && _libraries.ContainsKey(library);
    }

    /// <summary>A class layout after the record's id: its index in this table.</summary>
    public bool ReadLayout(ref NrbfCursor r, bool system, out int layout)
    {
        layout = -1;
        int start = r.Position;
        var probe = r;
        if (!SkipLayout(ref probe, system)) return false;
        var raw = probe.Since(start);
        var hash = new HashCode();
        hash.AddBytes(raw);
        int key = hash.ToHashCode();
        if (_cache.TryGetValue(key, out var candidates))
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
        if (!Decode(ref r, system, out layout, out var libraries)) return false;
        if (_cachedLayouts >= MaxCachedLayouts)
        {
            _cache.Clear();
            _cachedLayouts = 0;
        }
        if (!_cache.TryGetValue(key, out candidates))
        {
            candidates = new List<CachedLayout>(1);
            _cache[key] = candidates;
        }
        candidates.Add(new CachedLayout(raw.ToArray(), _layouts[layout], libraries));
        _cachedLayouts++;
        return true;
    }

    /// <summary>Steps over a layout's bytes without decoding its strings (false when they run out).</summary>
    private static bool SkipLayout(ref NrbfCursor r, bool system)
    {
        if (!r.SkipString() || !r.Int32(out var count) || count < 0 || count > MaxMembers) return false;
        for (int i = 0; i < count; i++)
        {
            if (!r.SkipString()) return false;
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
                    if (!r.SkipString()) return false;
                    break;
                case NrbfMemberKind.Class:
                    if (!r.SkipString() || !r.Int32(out _)) return false;
                    break;
                default:
                    return false;
            }
        }
        return system || r.Int32(out _);
    }

    private bool Decode(ref NrbfCursor r, bool system, out int layout, out int[] libraries)
    {
        layout = -1;
        libraries = [];
        var libs = new List<int>(4);
        if (!r.String(out var name) || !r.Int32(out var count) || count < 0 || count > MaxMembers) return false;
        var names = new string[count];
        for (int i = 0; i < count; i++)
        {
            if (!r.String(out names[i])) return false;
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
                    if (!r.String(out typeNames[i])) return false;
                    break;
                case NrbfMemberKind.Class:
                    if (!r.String(out typeNames[i]) || !r.Int32(out var lib) || !_libraries.ContainsKey(lib)) return false;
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
}
