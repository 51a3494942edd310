/*
 * Checks that the font file copied next to the test assembly has a glyph for the characters the
 * shipped text files use. ReadCmap walks the font's table directory, finds the character map and
 * hands each usable subtable to ReadFormat12 or ReadFormat4, which add code points to one shared
 * set. The first test compares that set with the text files on disk, and the theory probes a few
 * characters by hand, so a broken parser shows up apart from a missing glyph.
 */
using System.Buffers.Binary;
using System.Text;
using Tuvix.Engine.Devices;
using Xunit;

namespace Tuvix.Tests.Assets;

/// <summary>The shipped font must draw every character of the shipped texts (else they show as "?").</summary>
public sealed class FontCoverageTests
{
    private const string FontKey = "Assets/Adr/Fonts/NotoSansSC-Bold-Subset.otf";
    private static readonly string[] TextExtensions = { ".json", ".txt", ".csv", ".xml" };

    [Fact]
    public void Every_character_of_the_shipped_texts_is_in_the_font()
    {
        var root = AppContext.BaseDirectory;
        var covered = ReadCmap(File.ReadAllBytes(Path.Combine(root, FontKey)));
        // Guards the parser as well as the font: a nearly empty set would otherwise give a very
        // long list of missing characters.
        Assert.True(covered.Count > 9000, $"the font covers only {covered.Count} characters");
        var missing = new SortedDictionary<int, string>();
        foreach (var file in Directory.EnumerateFiles(Path.Combine(root, "Assets", "Adr"), "*", SearchOption.AllDirectories))
        {
            if (!TextExtensions.Contains(Path.GetExtension(file).ToLowerInvariant())) continue;
            // Runes rather than chars, so a character outside the 16-bit range is looked up as one
            // code point and not as two surrogates.
            foreach (var r in File.ReadAllText(file, Encoding.UTF8).EnumerateRunes())
            {
                // Control characters such as line breaks and the byte order mark U+FEFF need no
                // glyph. TryAdd keeps the first file in which a character was met.
                if (r.Value >= 0x20 && r.Value != 0xFEFF && !covered.Contains(r.Value)) missing.TryAdd(r.Value, Path.GetRelativePath(root, file));
            }
        }
        Assert.True(missing.Count == 0,
            "Characters missing from the font (run Assets/Adr/Fonts/make_font.py): " +
            string.Join(", ", missing.Select(m => $"'{char.ConvertFromUtf32(m.Key)}' U+{m.Key:X4} in {m.Value}")));
    }

    [Theory]
    [InlineData('A')]
    [InlineData('?')]
    [InlineData('开')]
    [InlineData('開')]
    [InlineData('，')]
    [InlineData('的')]
    [InlineData('體')]
    public void Common_characters_are_covered(char c)
    {
        var covered = ReadCmap(File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, FontKey)));
        Assert.Contains((int)c, covered);
    }

    /// <summary>Code points with a glyph, from the font's Unicode cmap subtables (formats 4 and 12).</summary>
    private static HashSet<int> ReadCmap(byte[] font)
    {
        var span = font.AsSpan();
        int numTables = BinaryPrimitives.ReadUInt16BigEndian(span[4..]);
        int cmap = -1;
        for (int i = 0; i < numTables; i++)
        {
            // Table records follow the 12-byte header, 16 bytes each, with the tag at offset 0 and
            // the table's position in the file at offset 8.
            var rec = span.Slice(12 + i * 16, 16);
            if (Encoding.ASCII.GetString(rec[..4]) == "cmap") cmap = (int)BinaryPrimitives.ReadUInt32BigEndian(rec[8..]);
        }
        Assert.True(cmap >= 0, "the font has no cmap table");
        var result = new HashSet<int>();
        int subtables = BinaryPrimitives.ReadUInt16BigEndian(span[(cmap + 2)..]);
        for (int i = 0; i < subtables; i++)
        {
            var rec = span.Slice(cmap + 4 + i * 8, 8);
            int platform = BinaryPrimitives.ReadUInt16BigEndian(rec);
            int encoding = BinaryPrimitives.ReadUInt16BigEndian(rec[2..]);
            // Takes Unicode subtables only: platform 0, or Windows (3) with encoding 1 or 10.
            // Other encodings do not use Unicode code points as keys.
            if (!(platform == 0 || (platform == 3 && encoding is 1 or 10))) continue;
            var at = cmap + (int)BinaryPrimitives.ReadUInt32BigEndian(rec[4..]);
            int format = BinaryPrimitives.ReadUInt16BigEndian(span[at..]);
            if (format == 12) ReadFormat12(span[at..], result);
            else if (format == 4) ReadFormat4(span[at..], result);
        }
        return result;
    }

    private static void ReadFormat12(ReadOnlySpan<byte> t, HashSet<int> into)
    {
        var groups = (int)BinaryPrimitives.ReadUInt32BigEndian(t[12..]);
        for (int g = 0; g < groups; g++)
        {
            var rec = t.Slice(16 + g * 12, 12);
            var start = (int)BinaryPrimitives.ReadUInt32BigEndian(rec);
            var end = (int)BinaryPrimitives.ReadUInt32BigEndian(rec[4..]);
            var glyph = BinaryPrimitives.ReadUInt32BigEndian(rec[8..]);
            for (int c = start; c <= end; c++)
            {
                // Glyph 0 is the font's missing-glyph shape, so a character mapped to it does not
                // count as covered.
                if (glyph + (uint)(c - start) != 0) into.Add(c);
            }
        }
    }

    private static void ReadFormat4(ReadOnlySpan<byte> t, HashSet<int> into)
    {
        int segs = BinaryPrimitives.ReadUInt16BigEndian(t[6..]) / 2;
        // Byte offsets of four parallel arrays. The extra 2 skips a padding word after the end
        // codes: with 2 segments, ends is 14, starts 20, deltas 24 and ranges 28.
        int ends = 14, starts = ends + segs * 2 + 2, deltas = starts + segs * 2, ranges = deltas + segs * 2;
        for (int s = 0; s < segs; s++)
        {
            int end = BinaryPrimitives.ReadUInt16BigEndian(t[(ends + s * 2)..]);
            int start = BinaryPrimitives.ReadUInt16BigEndian(t[(starts + s * 2)..]);
            int delta = BinaryPrimitives.ReadInt16BigEndian(t[(deltas + s * 2)..]);
            int rangeAt = ranges + s * 2;
            int range = BinaryPrimitives.ReadUInt16BigEndian(t[rangeAt..]);
            // 0xFFFF is left out because the closing segment of this format uses it as an end
            // mark.
            for (int c = start; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                if (range == 0)
                {
                    glyph = (c + delta) & 0xFFFF;
                }
                else
                {
                    // A non-zero range offset counts in bytes from its own position in the table,
                    // which is why rangeAt is part of the sum.
                    int g = BinaryPrimitives.ReadUInt16BigEndian(t[(rangeAt + range + (c - start) * 2)..]);
                    glyph = g == 0 ? 0 : (g + delta) & 0xFFFF;
                }
                if (glyph != 0) into.Add(c);
            }
        }
    }
}
