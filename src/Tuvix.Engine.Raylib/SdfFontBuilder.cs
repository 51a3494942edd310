using System.Numerics;
using Tuvix.Engine.UI;
using Rl = Raylib_cs;

namespace Tuvix.Engine.Raylib;

/// <summary>
/// Renders the distance-field atlas of a <see cref="UiFont"/>: glyphs are rasterised at twice the
/// atlas size, turned into signed distances (exact Euclidean transform of the coverage), and
/// averaged down into one byte per pixel (128 on the edge, <see cref="UiFont.StandardDistanceRange"/>
/// atlas pixels from fully outside to fully inside). Needs no window.
/// </summary>
internal static class SdfFontBuilder
{
    private const int Oversample = 2;
    private const int AtlasWidth = 2048;

    // Glyph cells already made for a font: a later build only renders the characters that are new.
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<UiFont, Dictionary<int, Cell>> Made = new();

    private sealed record Cell(int Cp, byte[] Pixels, int W, int H, Vector4 Box);

    /// <summary>A packed atlas not yet given to its font.</summary>
    internal sealed record Packed(UiFont Font, int Height, byte[] Pixels, Dictionary<int, GlyphBox> Boxes, float PerEm, float Range);

    public static void Build(UiFont font, IEnumerable<int> codePoints)
    {
        if (Render(font, codePoints) is { } packed) Apply(packed);
    }

    /// <summary>
    /// Renders and packs the glyphs without touching the font, so it may run on a worker; one
    /// render at a time per font.
    /// </summary>
    public static unsafe Packed? Render(UiFont font, IEnumerable<int> codePoints)
    {
        if (font.FileData == null) return null;
        var made = Made.GetOrCreateValue(font);
        var wanted = Wanted(font, codePoints);
        var cps = wanted.Where(c => !made.ContainsKey(c)).ToArray();
        var m = font.Metrics;
        float perEm = UiFont.StandardPixelsPerEm, range = UiFont.StandardDistanceRange;
        if (cps.Length > 0)
        {
            // raylib sizes fonts by ascent-to-descent height.
            var heightEm = (m.Ascender - m.Descender) / (float)m.UnitsPerEm;
            var rasterSize = (int)MathF.Round(perEm * Oversample * heightEm);
            var rasterPerEm = rasterSize / heightEm;
            var ascentPx = m.Ascender / (float)m.UnitsPerEm * rasterPerEm;
            int pad = (int)(range / 2) * Oversample;
            Rl.GlyphInfo* glyphs;
            fixed (byte* data = font.FileData)
            fixed (int* cp = cps)
            {
                glyphs = Rl.Raylib.LoadFontData(data, font.FileData.Length, rasterSize, cp, cps.Length, Rl.FontType.Default);
            }
            if (glyphs == null) return null;
            try
            {
                // Copy the coverage out first; the distance transforms then run in parallel.
                var jobs = new (int Cp, byte[] Coverage, int W, int H, Vector4 Box)[cps.Length];
                for (int i = 0; i < cps.Length; i++)
                {
                    var g = glyphs[i];
                    int gw = g.Image.Width, gh = g.Image.Height;
                    int rw = gw + 2 * pad, rh = gh + 2 * pad;
                    rw += rw % Oversample;
                    rh += rh % Oversample;
                    var coverage = new byte[rw * rh];
                    if (gw > 0 && gh > 0 && g.Image.Data != null)
                    {
                        var src = (byte*)g.Image.Data;
                        for (int y = 0; y < gh; y++)
                        {
                            for (int x = 0; x < gw; x++) coverage[(y + pad) * rw + x + pad] = src[y * gw + x];
                        }
                    }
                    float left = g.OffsetX - pad, top = ascentPx - g.OffsetY + pad;
                    var box = new Vector4(left / rasterPerEm, (top - rh) / rasterPerEm, (left + rw) / rasterPerEm, top / rasterPerEm);
                    jobs[i] = (cps[i], coverage, rw, rh, box);
                }
                var cells = new Cell[jobs.Length];
                Parallel.For(0, jobs.Length, i =>
                {
                    var j = jobs[i];
                    cells[i] = new Cell(j.Cp, DistanceField(j.Coverage, j.W, j.H, Oversample, range), j.W / Oversample, j.H / Oversample, j.Box);
                });
                foreach (var c in cells) made[c.Cp] = c;
            }
            finally
            {
                Rl.Raylib.UnloadFontData(glyphs, cps.Length);
            }
        }
        return Pack(font, wanted.Where(made.ContainsKey).Select(c => made[c]).ToList(), perEm, range);
    }

    private static int[] Wanted(UiFont font, IEnumerable<int> codePoints) =>
        codePoints.Where(c => c >= 0x20 && font.HasCharacter(c)).Append('?').Distinct().OrderBy(c => c).ToArray();

    /// <summary>What the glyphs' pixels depend on besides the font and the characters.</summary>
    private static string Settings => string.Create(System.Globalization.CultureInfo.InvariantCulture,
        $"sdf {Oversample} {AtlasWidth} {UiFont.StandardPixelsPerEm} {UiFont.StandardDistanceRange} raylib {Rl.Raylib.RAYLIB_VERSION}");

    /// <summary>
    /// As <see cref="Render"/>, reading the glyphs from the first of <paramref name="readFolders"/>
    /// that holds this font's with these characters; else rendering them and writing them into
    /// <paramref name="writeFolder"/> (when given) for the next start.
    /// </summary>
    public static Packed? RenderCached(UiFont font, IEnumerable<int> codePoints, IReadOnlyList<string> readFolders, string? writeFolder, out bool fromCache)
    {
        fromCache = false;
        if (font.FileData == null) return null;
        var wanted = Wanted(font, codePoints);
        var made = Made.GetOrCreateValue(font);
        foreach (var folder in readFolders)
        {
            if (GlyphCache.Read(GlyphCache.PathFor(folder, font.FileData, wanted, Settings)) is not { } glyphs) continue;
            foreach (var g in glyphs) made.TryAdd(g.Cp, new Cell(g.Cp, g.Pixels, g.W, g.H, g.Box));
            if (!wanted.All(made.ContainsKey)) continue;
            fromCache = true;
            return Pack(font, wanted.Select(c => made[c]).ToList(), UiFont.StandardPixelsPerEm, UiFont.StandardDistanceRange);
        }
        var packed = Render(font, wanted);
        if (writeFolder != null && packed != null)
        {
            GlyphCache.Write(GlyphCache.PathFor(writeFolder, font.FileData, wanted, Settings),
                wanted.Where(made.ContainsKey).Select(c => made[c]).Select(c => new GlyphCache.Glyph(c.Cp, c.Pixels, c.W, c.H, c.Box)).ToList());
        }
        return packed;
    }

    private static Packed Pack(UiFont font, List<Cell> cells, float perEm, float range)
    {
        int x = 1, y = 1, rowH = 0;
        var placed = new (int X, int Y)[cells.Count];
        for (int i = 0; i < cells.Count; i++)
        {
            var c = cells[i];
            if (x + c.W + 1 > AtlasWidth)
            {
                x = 1;
                y += rowH + 1;
                rowH = 0;
            }
            placed[i] = (x, y);
            x += c.W + 1;
            rowH = Math.Max(rowH, c.H);
        }
        int height = y + rowH + 1;
        height = (height + 3) / 4 * 4;
        var atlas = new byte[AtlasWidth * height];
        var boxes = new Dictionary<int, GlyphBox>();
        for (int i = 0; i < cells.Count; i++)
        {
            var c = cells[i];
            var (px, py) = placed[i];
            for (int r = 0; r < c.H; r++) Array.Copy(c.Pixels, r * c.W, atlas, (py + r) * AtlasWidth + px, c.W);
            var uvMin = new Vector2((float)px / AtlasWidth, (float)(py + c.H) / height);
            var uvMax = new Vector2((float)(px + c.W) / AtlasWidth, (float)py / height);
            boxes[c.Cp] = new GlyphBox(c.Box.X, c.Box.Y, c.Box.Z, c.Box.W, uvMin, uvMax);
        }
        return new Packed(font, height, atlas, boxes, perEm, range);
    }

    /// <summary>Gives a packed atlas to its font (main thread).</summary>
    public static void Apply(Packed packed)
    {
        var font = packed.Font;
        var tex = font.Atlas;
        if (tex == null) tex = UiTexture.FromAlpha(font.Name + " glyphs", AtlasWidth, packed.Height, packed.Pixels);
        else tex.SetPixels(AtlasWidth, packed.Height, packed.Pixels, true);
        font.SetAtlas(tex, packed.PerEm, packed.Range, packed.Boxes);
    }

    /// <summary>Signed distances of a coverage image, averaged down by <paramref name="factor"/>, as bytes.</summary>
    internal static byte[] DistanceField(byte[] coverage, int w, int h, int factor, float range)
    {
        var inside = new float[w * h];
        var outside = new float[w * h];
        for (int i = 0; i < coverage.Length; i++)
        {
            bool isIn = coverage[i] >= 128;
            inside[i] = isIn ? 0f : 1e20f;
            outside[i] = isIn ? 1e20f : 0f;
        }
        Edt(inside, w, h);
        Edt(outside, w, h);
        int ow = w / factor, oh = h / factor;
        var result = new byte[ow * oh];
        float k = 1f / (factor * factor);
        for (int y = 0; y < oh; y++)
        {
            for (int x = 0; x < ow; x++)
            {
                float sum = 0;
                for (int dy = 0; dy < factor; dy++)
                {
                    for (int dx = 0; dx < factor; dx++)
                    {
                        var i = (y * factor + dy) * w + x * factor + dx;
                        // Positive inside: distance to the nearest outside pixel, minus half a pixel at the edge.
                        sum += MathF.Sqrt(outside[i]) - MathF.Sqrt(inside[i]);
                    }
                }
                var d = sum * k / factor;
                result[y * ow + x] = (byte)Math.Clamp((int)MathF.Round(255f * (0.5f + d / range)), 0, 255);
            }
        }
        return result;
    }

    /// <summary>Squared Euclidean distance transform in place (Felzenszwalb and Huttenlocher), rows then columns.</summary>
    private static void Edt(float[] f, int w, int h)
    {
        int n = Math.Max(w, h);
        var line = new float[n];
        var outLine = new float[n];
        var v = new int[n];
        var z = new float[n + 1];
        for (int x = 0; x < w; x++)
        {
            for (int y = 0; y < h; y++) line[y] = f[y * w + x];
            Edt1(line, h, outLine, v, z);
            for (int y = 0; y < h; y++) f[y * w + x] = outLine[y];
        }
        for (int y = 0; y < h; y++)
        {
            Array.Copy(f, y * w, line, 0, w);
            Edt1(line, w, outLine, v, z);
            Array.Copy(outLine, 0, f, y * w, w);
        }
    }

    private static void Edt1(float[] f, int n, float[] d, int[] v, float[] z)
    {
        int k = 0;
        v[0] = 0;
        z[0] = float.NegativeInfinity;
        z[1] = float.PositiveInfinity;
        for (int q = 1; q < n; q++)
        {
            float s = ((f[q] + q * q) - (f[v[k]] + v[k] * v[k])) / (2 * q - 2 * v[k]);
            while (s <= z[k])
            {
                k--;
                s = ((f[q] + q * q) - (f[v[k]] + v[k] * v[k])) / (2 * q - 2 * v[k]);
            }
            k++;
            v[k] = q;
            z[k] = s;
            z[k + 1] = float.PositiveInfinity;
        }
        k = 0;
        for (int q = 0; q < n; q++)
        {
            while (z[k + 1] < q) k++;
            d[q] = (q - v[k]) * (q - v[k]) + f[v[k]];
        }
    }
}
