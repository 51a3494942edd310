/*
 * Turns the bytes of a font into a lookup from code point to advance width. Parse hands over to
 * ParseCore, which indexes the table directory, reads the global metrics and the advance array,
 * and then has ReadCmap fill the code point map. After that the object only answers queries:
 * Advance goes from code point to glyph index to advance, all in font units, which a caller scales
 * by size / UnitsPerEm.
 */
using System.Buffers.Binary;

namespace Tuvix.Engine.UI;

/// <summary>
/// Horizontal metrics of an OpenType or TrueType font read from its tables (head, hhea, maxp, hmtx,
/// cmap formats 4 and 12): units per em, ascender, descender, line gap and the advance of each code
/// point, so text can be measured without a window.
/// </summary>
public sealed class OpenTypeMetrics
{
    /// <summary>
    /// Code point to glyph index. Only indices from 1 up to the glyph count are stored, so
    /// characters mapped to glyph 0, the missing glyph, count as absent.
    /// </summary>
    private readonly Dictionary<int, int> _glyphOf = new();
    private readonly ushort[] _advances;

    private OpenTypeMetrics(int unitsPerEm, int ascender, int descender, int lineGap, ushort[] advances)
    {
        UnitsPerEm = unitsPerEm;
        Ascender = ascender;
        Descender = descender;
        LineGap = lineGap;
        _advances = advances;
    }

    public int UnitsPerEm { get; }

    /// <summary>Height above the baseline in font units.</summary>
    public int Ascender { get; }

    /// <summary>Depth below the baseline in font units (negative).</summary>
    public int Descender { get; }

    public int LineGap { get; }

    /// <summary>
    /// Counts mapped characters, not glyphs; several code points may share one glyph.
    /// </summary>
    public int CodePointCount => _glyphOf.Count;

    public IEnumerable<int> CodePoints => _glyphOf.Keys;

    public bool Has(int codePoint) => _glyphOf.ContainsKey(codePoint);

    /// <summary>Advance in font units, or -1 when the font has no glyph for the code point.</summary>
    public int Advance(int codePoint)
    {
        if (!_glyphOf.TryGetValue(codePoint, out var g)) return -1;
        // Glyphs past the end of the array share its last advance, as hmtx allows: with 3 entries,
        // glyph 7 uses entry 2. ParseCore rejects a font with no entries, so the index is never
        // -1.
        return _advances[Math.Min(g, _advances.Length - 1)];
    }

    /// <exception cref="FormatException">The bytes are not a font with the tables needed.</exception>
    public static OpenTypeMetrics Parse(byte[] data)
    {
        // The readers mostly rely on span bounds checks instead of testing each length; a read
        // past the end throws, and the catch below gives callers the one exception type they
        // expect.
        try
        {
            return ParseCore(data);
        }
        catch (Exception ex) when (ex is ArgumentOutOfRangeException or IndexOutOfRangeException or OverflowException)
        {
            throw new FormatException("The font's tables are cut short or malformed.");
        }
    }

    private static OpenTypeMetrics ParseCore(byte[] data)
    {
        var d = data.AsSpan();
        if (d.Length < 12) throw new FormatException("Too short for a font.");
        var tag = BinaryPrimitives.ReadUInt32BigEndian(d);
        // Accepts the three single-font signatures; a font collection, which starts with ttcf, is
        // refused.
        if (tag != 0x00010000 && tag != 0x4F54544F && tag != 0x74727565) throw new FormatException("Not an OpenType or TrueType font.");
        int numTables = U16(d, 4);
        var tables = new Dictionary<string, (int Offset, int Length)>();
        for (int i = 0; i < numTables; i++)
        {
            // Directory records follow the 12-byte header, 16 bytes each: tag, checksum (not
            // read), offset, length.
            var rec = 12 + i * 16;
            var name = System.Text.Encoding.ASCII.GetString(d.Slice(rec, 4));
            var off = (int)BinaryPrimitives.ReadUInt32BigEndian(d[(rec + 8)..]);
            var len = (int)BinaryPrimitives.ReadUInt32BigEndian(d[(rec + 12)..]);
            if (off < 0 || len < 0 || off + len > d.Length) throw new FormatException($"Table '{name}' lies outside the file.");
            // If a tag is repeated, the last record wins.
            tables[name] = (off, len);
        }
        Span<byte> Table(Span<byte> all, string name) =>
            tables.TryGetValue(name, out var t) ? all.Slice(t.Offset, t.Length) : throw new FormatException($"The font has no '{name}' table.");

        var head = Table(d, "head");
        int upem = U16(head, 18);
        if (upem < 16 || upem > 16384) throw new FormatException("Bad units per em.");
        var hhea = Table(d, "hhea");
        int asc = S16(hhea, 4), desc = S16(hhea, 6), gap = S16(hhea, 8), nh = U16(hhea, 34);
        var maxp = Table(d, "maxp");
        int numGlyphs = U16(maxp, 4);
        var hmtx = Table(d, "hmtx");
        // Each full hmtx record takes 4 bytes, an advance and then a side bearing; only the
        // advance is kept.
        if (nh == 0 || nh * 4 > hmtx.Length) throw new FormatException("The horizontal metrics are cut short.");
        var adv = new ushort[Math.Max(nh, 1)];
        for (int i = 0; i < nh; i++) adv[i] = (ushort)U16(hmtx, i * 4);
        var m = new OpenTypeMetrics(upem, asc, desc, gap, adv);
        ReadCmap(Table(d, "cmap"), m._glyphOf, numGlyphs);
        return m;
    }

    private static void ReadCmap(Span<byte> cmap, Dictionary<int, int> map, int numGlyphs)
    {
        int n = U16(cmap, 2);
        int best = -1, bestScore = -1;
        for (int i = 0; i < n; i++)
        {
            int platform = U16(cmap, 4 + i * 8), encoding = U16(cmap, 6 + i * 8);
            int off = (int)BinaryPrimitives.ReadUInt32BigEndian(cmap[(8 + i * 8)..]);
            // An entry pointing past the table is skipped, so another usable map can still be
            // chosen.
            if (off >= cmap.Length) continue;
            int format = U16(cmap, off);
            // Full-range format 12 maps outrank format 4, which stops at 0xFFFF. Other
            // combinations score -1 and can't be picked; on a tie the first entry stays.
            int score = (platform, encoding, format) switch
            {
                (3, 10, 12) => 4,
                (0, _, 12) => 3,
                (3, 1, 4) => 2,
                (0, _, 4) => 1,
                _ => -1,
            };
            if (score > bestScore)
            {
                bestScore = score;
                best = off;
            }
        }
        if (best < 0) throw new FormatException("The font has no Unicode character map.");
        var t = cmap[best..];
        if (U16(t, 0) == 12)
        {
            var groups = (int)BinaryPrimitives.ReadUInt32BigEndian(t[12..]);
            for (int g = 0; g < groups; g++)
            {
                var r = 16 + g * 12;
                var start = (int)BinaryPrimitives.ReadUInt32BigEndian(t[r..]);
                var end = (int)BinaryPrimitives.ReadUInt32BigEndian(t[(r + 4)..]);
                var glyph = (int)BinaryPrimitives.ReadUInt32BigEndian(t[(r + 8)..]);
                // Limits the work one group can cause, and a bad group rejects the whole font.
                if (end < start || end > 0x10FFFF || end - start > 0x20000) throw new FormatException("Bad character map group.");
                for (int c = start; c <= end; c++)
                {
                    // Glyphs run in step with the code points: start 65 with glyph 36 gives 67 the
                    // glyph 38.
                    var gid = glyph + (c - start);
                    if (gid > 0 && gid < numGlyphs) map[c] = gid;
                }
            }
            return;
        }
        int segX2 = U16(t, 6), seg = segX2 / 2;
        // Four parallel arrays follow the 14-byte header: ends, starts, deltas and range offsets,
        // with 2 padding bytes after the ends. For segX2 = 8 they begin at 14, 24, 32 and 40.
        int endOff = 14, startOff = 16 + segX2, deltaOff = startOff + segX2, rangeOff = deltaOff + segX2;
        for (int s = 0; s < seg; s++)
        {
            int end = U16(t, endOff + s * 2), start = U16(t, startOff + s * 2);
            int delta = S16(t, deltaOff + s * 2), range = U16(t, rangeOff + s * 2);
            // A segment starting at 0xFFFF is the closing marker, not real characters.
            if (start == 0xFFFF) break;
            for (int c = start; c <= end; c++)
            {
                int gid;
                if (range == 0)
                {
                    // The sum wraps modulo 65536, so a negative delta works: 65 with delta -29
                    // gives glyph 36.
                    gid = (c + delta) & 0xFFFF;
                }
                else
                {
                    // The range offset counts bytes from its own slot in the array: with rangeOff
                    // 40, segment 1, range 4 and the third character, the glyph is read at 40 + 2
                    // + 4 + 4 = 50.
                    var at = rangeOff + s * 2 + range + (c - start) * 2;
                    gid = U16(t, at);
                    // A stored 0 means no glyph, so the delta must not turn it into a real index.
                    if (gid != 0) gid = (gid + delta) & 0xFFFF;
                }
                if (gid > 0 && gid < numGlyphs) map[c] = gid;
            }
        }
    }

    private static int U16(Span<byte> d, int at) => BinaryPrimitives.ReadUInt16BigEndian(d[at..]);

    private static int S16(Span<byte> d, int at) => BinaryPrimitives.ReadInt16BigEndian(d[at..]);
}
