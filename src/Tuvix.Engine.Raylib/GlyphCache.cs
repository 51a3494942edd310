using System.Numerics;
using System.Security.Cryptography;
using Tuvix.Engine.Core;
using Tuvix.Engine.Storage;

namespace Tuvix.Engine.Raylib;

/// <summary>
/// The rendered distance-field glyphs of a start kept in the data folder: one file named by a hash
/// of the font file, the characters and the rendering settings, so a start with the same font and
/// texts reads its glyphs instead of rendering them. A file that does not read back whole is
/// rendered again and replaced; files of other fonts or texts are removed when a new one is written.
/// </summary>
internal static class GlyphCache
{
    private const int Format = 1;
    private const string Prefix = "glyphs-";
    private const int MaxBytes = 64 * 1024 * 1024;
    private static ReadOnlySpan<byte> Magic => "TVXGLYPH"u8;

    /// <summary>A glyph as rendered: its code point, distance bytes (rows from the top), size and box in em units.</summary>
    internal readonly record struct Glyph(int Cp, byte[] Pixels, int W, int H, Vector4 Box);

    /// <summary>The cache file of these characters of a font rendered with these settings.</summary>
    public static string PathFor(string folder, byte[] fontFile, IReadOnlyList<int> codePoints, string settings)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        hash.AppendData(BitConverter.GetBytes(Format));
        hash.AppendData(System.Text.Encoding.UTF8.GetBytes(settings));
        hash.AppendData(SHA256.HashData(fontFile));
        foreach (var cp in codePoints) hash.AppendData(BitConverter.GetBytes(cp));
        return Path.Combine(folder, Prefix + Convert.ToHexString(hash.GetHashAndReset(), 0, 16).ToLowerInvariant() + ".bin");
    }

    /// <summary>The glyphs of a cache file, or null when there is none or it does not read back whole.</summary>
    public static List<Glyph>? Read(string path)
    {
        if (SafeFile.KindOf(path) != FileKind.Regular) return null;
        try
        {
            var bytes = SafeFile.ReadAllBytes(path, MaxBytes);
            var r = new Reader(bytes);
            if (!r.Bytes(Magic.Length).SequenceEqual(Magic) || r.Int() != Format) return null;
            int count = r.Int();
            if (count < 0 || count > 1 << 20) return null;
            var glyphs = new List<Glyph>(count);
            for (int i = 0; i < count; i++)
            {
                int cp = r.Int(), w = r.Int(), h = r.Int();
                var box = new Vector4(r.Float(), r.Float(), r.Float(), r.Float());
                if (w < 0 || h < 0 || (long)w * h > bytes.Length) return null;
                glyphs.Add(new Glyph(cp, r.Bytes(w * h).ToArray(), w, h, box));
            }
            return r.AtEnd ? glyphs : null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or FileReadException or ArgumentOutOfRangeException)
        {
            Debug.LogWarning($"The glyph cache '{path}' could not be read ({ex.Message}); the glyphs are rendered again.");
            return null;
        }
    }

    /// <summary>Writes the glyphs to <paramref name="path"/> and removes the folder's other glyph files; a failure is only logged.</summary>
    public static void Write(string path, IReadOnlyList<Glyph> glyphs)
    {
        try
        {
            var folder = Path.GetDirectoryName(Path.GetFullPath(path))!;
            Directory.CreateDirectory(folder);
            using var stream = new MemoryStream();
            using (var w = new BinaryWriter(stream))
            {
                w.Write(Magic);
                w.Write(Format);
                w.Write(glyphs.Count);
                foreach (var g in glyphs)
                {
                    w.Write(g.Cp);
                    w.Write(g.W);
                    w.Write(g.H);
                    w.Write(g.Box.X);
                    w.Write(g.Box.Y);
                    w.Write(g.Box.Z);
                    w.Write(g.Box.W);
                    w.Write(g.Pixels, 0, g.W * g.H);
                }
            }
            SafeFile.WriteAllBytes(path, stream.ToArray());
            foreach (var old in Directory.EnumerateFiles(folder, Prefix + "*.bin"))
            {
                if (!string.Equals(Path.GetFullPath(old), Path.GetFullPath(path), StringComparison.Ordinal)) File.Delete(old);
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or FileWriteException)
        {
            Debug.LogWarning($"The glyph cache '{path}' could not be written: {ex.Message}");
        }
    }

    private ref struct Reader(byte[] bytes)
    {
        private readonly byte[] _bytes = bytes;
        private int _at;

        public readonly bool AtEnd => _at == _bytes.Length;

        public ReadOnlySpan<byte> Bytes(int n)
        {
            var span = _bytes.AsSpan(_at, n);
            _at += n;
            return span;
        }

        public int Int() => BitConverter.ToInt32(Bytes(4));

        public float Float() => BitConverter.ToSingle(Bytes(4));
    }
}
