/*
 * Turns each value of ColorSymbol into a triangle mesh during static initialisation, so that Get
 * is only a lookup. Build chooses the shape: circle, square, triangle, diamond, star and heart are
 * 2D outlines filled by Fan, while Ring and Bars put their own triangles together. All triangles
 * pass through AddBothSides, so an index list holds six entries per visible triangle. SymbolAtlas
 * rasterises these meshes into the cells of its texture.
 */
using System.Collections.Frozen;
using System.Numerics;
using Tuvix.Engine.Core;
using Tuvix.Engine.Rendering;
using Tuvix.Scene;

namespace Tuvix.Scene;

/// <summary>
/// Flat meshes of the colour symbols, lying in the XZ plane (facing up), about one unit across and
/// centred on the origin. Built once and shared.
/// </summary>
public static class SymbolMeshes
{
    // Pure functions of the symbol, made once for the process and never changed.
    private static readonly FrozenDictionary<ColorSymbol, Mesh> Meshes = Enum.GetValues<ColorSymbol>().ToFrozenDictionary(s => s, Make);

    /// <summary>
    /// None is a key as well and gives a mesh without triangles; only a value outside the enum
    /// throws.
    /// </summary>
    public static Mesh Get(ColorSymbol symbol) =>
        Meshes.TryGetValue(symbol, out var mesh) ? mesh : throw new ArgumentOutOfRangeException(nameof(symbol), symbol, null);

    private static Mesh Make(ColorSymbol symbol)
    {
        var mesh = new Mesh();
        var (v, t) = Build(symbol);
        mesh.Set(v, t);
        return mesh;
    }

    /// <summary>
    /// Runs for each enum value while the table is built, so a ColorSymbol added without an arm
    /// here makes every Get fail, not just the one for the new symbol. Radii run from centre to
    /// corner: the square's 0.62 at 45 degrees puts its corners at about 0.44 on each axis, a side
    /// of about 0.88.
    /// </summary>
    private static (Vector3[] Vertices, int[] Triangles) Build(ColorSymbol symbol) => symbol switch
    {
        ColorSymbol.None => (Array.Empty<Vector3>(), Array.Empty<int>()),
        ColorSymbol.Circle => Fan(Polygon(24, 0.5f, 0f)),
        ColorSymbol.Square => Fan(Polygon(4, 0.62f, 45f)),
        ColorSymbol.Triangle => Fan(Polygon(3, 0.56f, 90f), new Vector2(0f, -0.06f)),
        ColorSymbol.Diamond => Fan(new[] { new Vector2(0, 0.55f), new Vector2(-0.36f, 0), new Vector2(0, -0.55f), new Vector2(0.36f, 0) }),
        ColorSymbol.Star => Fan(Star(5, 0.55f, 0.23f)),
        ColorSymbol.Heart => Fan(Heart(40), new Vector2(0f, 0.02f)),
        ColorSymbol.Cross => Bars(45f),
        ColorSymbol.Ring => Ring(24, 0.5f, 0.3f),
        _ => throw new ArgumentOutOfRangeException(nameof(symbol), symbol, null),
    };

    private static Vector2[] Polygon(int n, float r, float startDeg)
    {
        var p = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            // Equal steps, counter-clockwise in (x, y): n = 4 from 45 gives 45, 135, 225 and 315
            // degrees. The first corner is not repeated, because Fan closes the outline.
            float a = (startDeg + 360f * i / n) * Mathx.Deg2Rad;
            p[i] = new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        return p;
    }

    private static Vector2[] Star(int points, float outer, float inner)
    {
        var p = new Vector2[points * 2];
        for (int i = 0; i < p.Length; i++)
        {
            // Tips and notches alternate, 36 degrees apart for five points: i = 0 is a tip at 90,
            // i = 1 a notch at 126, i = 2 the next tip at 162.
            float a = (90f + 180f * i / points) * Mathx.Deg2Rad;
            float r = i % 2 == 0 ? outer : inner;
            p[i] = new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
        }
        return p;
    }

    private static Vector2[] Heart(int n)
    {
        var p = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            float t = MathF.PI * 2f * i / n;
            float s = MathF.Sin(t);
            float x = 16f * s * s * s;
            float y = 13f * MathF.Cos(t) - 5f * MathF.Cos(2f * t) - 2f * MathF.Cos(3f * t) - MathF.Cos(4f * t);
            // The raw curve runs from -16 to 16 in x, so dividing by 32 makes it one unit wide.
            // The 2.5 centres it in height: the top notch, raw y 5, lands at 0.23 and the bottom
            // tip, raw y -17, at -0.45.
            p[i] = new Vector2(x, y + 2.5f) / 32f;
        }
        return p;
    }

    // 2D (x, y) maps to (x, 0, y): seen from above, +y points away from the viewer.
    private static Vector3 To3(Vector2 p) => new(p.X, 0f, p.Y);

    /// <summary>
    /// Joins the centre to each outline edge, so every edge must be in plain view of the centre or
    /// triangles would cover area outside the shape. The heart's centre at y = 0.02 meets this by
    /// lying below its notch.
    /// </summary>
    private static (Vector3[], int[]) Fan(Vector2[] outline, Vector2 centre = default)
    {
        var v = new Vector3[outline.Length + 1];
        v[0] = To3(centre);
        for (int i = 0; i < outline.Length; i++) v[i + 1] = To3(outline[i]);
        var t = new List<int>();
        for (int i = 0; i < outline.Length; i++)
        {
            // Index 0 is the centre, so outline corner i sits at i + 1. The modulo closes the
            // shape: with four corners, i = 3 gives a = 4 and b = 1.
            int a = i + 1, b = (i + 1) % outline.Length + 1;
            AddBothSides(t, 0, a, b);
        }
        return (v, t.ToArray());
    }

    private static (Vector3[], int[]) Ring(int n, float outer, float inner)
    {
        var v = new Vector3[n * 2];
        var t = new List<int>();
        for (int i = 0; i < n; i++)
        {
            float a = MathF.PI * 2f * i / n;
            var d = new Vector2(MathF.Cos(a), MathF.Sin(a));
            v[i * 2] = To3(d * outer);
            v[i * 2 + 1] = To3(d * inner);
        }
        for (int i = 0; i < n; i++)
        {
            // Outer corners have even indices and inner ones odd. The last segment wraps to the
            // first pair: for n = 24, i = 23 joins 46 and 47 to 0 and 1.
            int o0 = i * 2, i0 = i * 2 + 1, o1 = (i + 1) % n * 2, i1 = o1 + 1;
            AddBothSides(t, o0, o1, i0);
            AddBothSides(t, i0, o1, i1);
        }
        return (v, t.ToArray());
    }

    private static (Vector3[], int[]) Bars(float angleDeg)
    {
        var v = new List<Vector3>();
        var t = new List<int>();
        foreach (var deg in new[] { angleDeg, angleDeg + 90f })
        {
            float a = deg * Mathx.Deg2Rad;
            var along = new Vector2(MathF.Cos(a), MathF.Sin(a)) * 0.55f;
            var across = new Vector2(-MathF.Sin(a), MathF.Cos(a)) * 0.13f;
            // Indices are relative to this bar's first vertex, 0 for the first bar and 4 for the
            // second. The bars share no vertices and simply overlap in the middle.
            int b = v.Count;
            v.Add(To3(-along - across));
            v.Add(To3(along - across));
            v.Add(To3(along + across));
            v.Add(To3(-along + across));
            AddBothSides(t, b, b + 1, b + 2);
            AddBothSides(t, b, b + 2, b + 3);
        }
        return (v.ToArray(), t.ToArray());
    }

    // Both windings, so the symbol shows whichever way the backend culls.
    private static void AddBothSides(List<int> t, int a, int b, int c)
    {
        t.Add(a); t.Add(b); t.Add(c);
        t.Add(a); t.Add(c); t.Add(b);
    }
}
