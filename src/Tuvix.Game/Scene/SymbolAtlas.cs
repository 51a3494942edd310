using System.Numerics;
using Tuvix.Engine.Rendering;
using Tuvix.Scene;

namespace Tuvix.Scene;

/// <summary>
/// The colour symbols as one texture: each symbol's outline (the shapes of <see cref="SymbolMeshes"/>)
/// rasterised white on transparent into a cell of a 4 x 2 atlas. A symbol is drawn as one flat
/// plane showing its cell, tinted with the symbol colour.
/// </summary>
public static class SymbolAtlas
{
    public const string Key = "Tuvix/SymbolAtlas";
    private const int Columns = 4;
    private const int Rows = 2;
    private const int CellPixels = 64;
    private const int Samples = 4;
    // The atlas is drawn from code alone: registered once for the process.
    private static readonly Lazy<bool> Registered = new(static () =>
    {
        ProceduralTextures.Register(Key, Columns * CellPixels, Rows * CellPixels, Draw());
        return true;
    });

    /// <summary>Shows <paramref name="symbol"/> in <paramref name="color"/> on a renderer (a plane facing up, one unit across).</summary>
    public static void Apply(MeshRenderer renderer, ColorSymbol symbol, Engine.Core.Color color)
    {
        EnsureRegistered();
        renderer.CustomMesh = null;
        renderer.Primitive = PrimitiveType.Plane;
        renderer.Material = new Material(color)
        {
            Unlit = true,
            Texture = Key,
            TextureScale = new Vector2(1f / Columns, 1f / Rows),
            TextureOffset = CellOffset(symbol),
        };
    }

    /// <summary>Where the cell of <paramref name="symbol"/> starts in the atlas, in texture coordinates.</summary>
    public static Vector2 CellOffset(ColorSymbol symbol)
    {
        int i = Math.Max(0, (int)symbol - 1);
        return new Vector2((float)(i % Columns) / Columns, (float)(i / Columns) / Rows);
    }

    /// <summary>Makes the atlas texture once per process.</summary>
    public static void EnsureRegistered()
    {
        _ = Registered.Value;
    }

    /// <summary>The atlas pixels (RGBA, rows from the top): white, with the coverage of the symbol as alpha.</summary>
    public static byte[] Draw()
    {
        int width = Columns * CellPixels;
        var rgba = new byte[width * Rows * CellPixels * 4];
        for (int k = 0; k < rgba.Length; k += 4)
        {
            rgba[k] = rgba[k + 1] = rgba[k + 2] = 255;
        }
        int n = CellPixels * Samples;
        var covered = new bool[n * n];
        foreach (var symbol in Enum.GetValues<ColorSymbol>())
        {
            if (symbol == ColorSymbol.None) continue;
            Array.Clear(covered);
            var mesh = SymbolMeshes.Get(symbol);
            var v = mesh.Vertices;
            var t = mesh.Triangles;
            for (int j = 0; j + 2 < t.Length; j += 3)
                Fill(covered, n, Flat(v[t[j]]), Flat(v[t[j + 1]]), Flat(v[t[j + 2]]));
            int i = (int)symbol - 1;
            int x0 = i % Columns * CellPixels, y0 = i / Columns * CellPixels;
            for (int py = 0; py < CellPixels; py++)
            {
                for (int px = 0; px < CellPixels; px++)
                {
                    int hits = 0;
                    for (int sy = 0; sy < Samples; sy++)
                    {
                        for (int sx = 0; sx < Samples; sx++)
                            hits += covered[(py * Samples + sy) * n + px * Samples + sx] ? 1 : 0;
                    }
                    rgba[((y0 + py) * width + x0 + px) * 4 + 3] = (byte)(hits * 255 / (Samples * Samples));
                }
            }
        }
        return rgba;
    }

    // The plane shows texture u = x + 0.5 and v = 0.5 - z of its local position; a symbol lies at (x, 0, z).
    private static Vector2 Flat(Vector3 p) => new(p.X + 0.5f, 0.5f - p.Z);

    /// <summary>Marks the samples (n x n over the unit square, rows from the top) inside one triangle.</summary>
    private static void Fill(bool[] covered, int n, Vector2 a, Vector2 b, Vector2 c)
    {
        int minX = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, MathF.Min(b.X, c.X)) * n));
        int maxX = Math.Min(n - 1, (int)MathF.Ceiling(MathF.Max(a.X, MathF.Max(b.X, c.X)) * n));
        int minY = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, MathF.Min(b.Y, c.Y)) * n));
        int maxY = Math.Min(n - 1, (int)MathF.Ceiling(MathF.Max(a.Y, MathF.Max(b.Y, c.Y)) * n));
        float area = Cross(b - a, c - a);
        if (MathF.Abs(area) < 1e-9f) return;
        for (int y = minY; y <= maxY; y++)
        {
            for (int x = minX; x <= maxX; x++)
            {
                var p = new Vector2((x + 0.5f) / n, (y + 0.5f) / n);
                float w0 = Cross(b - a, p - a) / area, w1 = Cross(c - b, p - b) / area, w2 = Cross(a - c, p - c) / area;
                if (w0 >= 0f && w1 >= 0f && w2 >= 0f) covered[y * n + x] = true;
            }
        }
    }

    private static float Cross(Vector2 u, Vector2 v) => u.X * v.Y - u.Y * v.X;
}
