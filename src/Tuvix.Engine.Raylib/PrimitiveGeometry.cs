using System.Numerics;
using Tuvix.Engine.Rendering;

namespace Tuvix.Engine.Raylib;

/// <summary>
/// The built-in meshes, each fitting a unit box centred on the origin: box, sphere (diameter 1),
/// cylinder and cone (diameter 1, height 1, along Y), capsule (diameter 0.5, height 1), plane (XZ,
/// facing +Y) and quad (XY, facing the engine's -Z, i.e. a camera in front of it).
/// All of them are symmetric in z, so raylib's mirrored space needs no change of their shape.
/// </summary>
internal static class PrimitiveGeometry
{
    /// <summary>Levels of detail of the round shapes: 0 full, 1 coarse, 2 coarsest, 3 a few pixels.</summary>
    public const int Levels = 4;

    /// <summary>The level for an object this many pixels tall on screen.</summary>
    public static int LevelFor(float pixels) => pixels >= 80f ? 0 : pixels >= 32f ? 1 : pixels >= 16f ? 2 : 3;

    /// <summary>Builds a primitive; higher <paramref name="level"/>s give coarser round shapes for small objects.</summary>
    public static Geometry Build(PrimitiveType type, int level = 0)
    {
        var d = level switch
        {
            <= 0 => new Detail(14, 8),
            1 => new Detail(9, 6),
            _ => new Detail(6, 4),
        };
        // Small round pieces (only ever merged into batches, untextured) share their pole and seam
        // vertices: the same outline with about half the vertices and no degenerate triangles.
        // Below 32 pixels the facets are a pixel or two wide, and the light smooths them: a head of
        // 10 to 24 triangles and a limb of 8 to 24 look as round as finer ones there.
        if (level >= 2 && type is PrimitiveType.Sphere or PrimitiveType.Capsule)
        {
            if (type == PrimitiveType.Sphere) return level == 2 ? CompactSphere(6, 3) : CompactSphere(5, 2);
            return level == 2 ? CompactCapsule(6, 1) : Prism(3);
        }
        return type switch
        {
            PrimitiveType.Box => Box(),
            PrimitiveType.Sphere => Sphere(d),
            PrimitiveType.Cylinder => Cylinder(d),
            PrimitiveType.Capsule => Capsule(d),
            PrimitiveType.Plane => Plane(),
            PrimitiveType.Quad => Quad(),
            PrimitiveType.Cone => Cone(d),
            _ => Box(),
        };
    }

    private readonly record struct Detail(int Slices, int Stacks);

    /// <summary>The box's faces in their order: +X, -X, +Y, -Y, +Z, -Z (bit i of a face mask is face i).</summary>
    public static readonly Vector3[] BoxNormals = { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };

    /// <summary>All six faces.</summary>
    public const int AllFaces = 0b111111;

    /// <summary>A box with only the faces of <paramref name="faces"/> (bit i: <see cref="BoxNormals"/>[i]), for one seen from one side.</summary>
    public static Geometry Box(int faces = AllFaces)
    {
        var g = new Geometry { FlatQuads = true };
        int index = 0;
        void Face(Vector3 n, Vector3 u, Vector3 v)
        {
            if ((faces & (1 << index++)) == 0) return;
            // u x v = n, so a, b, c, d run counter-clockwise seen from outside.
            var c = n * 0.5f;
            var a = g.Add(c - u * 0.5f - v * 0.5f, n, new Vector2(0, 1));
            var b = g.Add(c + u * 0.5f - v * 0.5f, n, new Vector2(1, 1));
            var cc = g.Add(c + u * 0.5f + v * 0.5f, n, new Vector2(1, 0));
            var d = g.Add(c - u * 0.5f + v * 0.5f, n, new Vector2(0, 0));
            g.QuadFace(a, b, cc, d);
        }
        Face(Vector3.UnitX, -Vector3.UnitZ, Vector3.UnitY);
        Face(-Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
        Face(Vector3.UnitY, Vector3.UnitX, -Vector3.UnitZ);
        Face(-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        Face(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        Face(-Vector3.UnitZ, -Vector3.UnitX, Vector3.UnitY);
        return g;
    }

    private static Geometry Sphere(Detail d)
    {
        var g = new Geometry();
        AddSphereBand(g, d, 0.5f, 0f, 0f, MathF.PI, d.Stacks);
        return g;
    }

    /// <summary>Latitude band of a sphere of <paramref name="radius"/> from polar angle t0 to t1, shifted by yOffset.</summary>
    private static void AddSphereBand(Geometry g, Detail d, float radius, float yOffset, float t0, float t1, int stacks)
    {
        int start = g.Positions.Count;
        for (int i = 0; i <= stacks; i++)
        {
            var theta = t0 + (t1 - t0) * i / stacks;
            var y = MathF.Cos(theta);
            var r = MathF.Sin(theta);
            for (int j = 0; j <= d.Slices; j++)
            {
                var phi = 2f * MathF.PI * j / d.Slices;
                var n = new Vector3(r * MathF.Sin(phi), y, r * MathF.Cos(phi));
                g.Add(n * radius + new Vector3(0, yOffset, 0), n, new Vector2((float)j / d.Slices, (float)i / stacks));
            }
        }
        int row = d.Slices + 1;
        for (int i = 0; i < stacks; i++)
        {
            for (int j = 0; j < d.Slices; j++)
            {
                int a = start + i * row + j;
                int b = a + row;
                // a (upper), b (lower), b+1, a+1: counter-clockwise from outside.
                g.QuadFace(a, b, b + 1, a + 1);
            }
        }
    }

    private static void AddTube(Geometry g, Detail d, float radius, float y0, float y1, Func<float, float>? radiusAt = null)
    {
        int start = g.Positions.Count;
        var slope = radiusAt == null ? 0f : (radiusAt(y0) - radiusAt(y1)) / (y1 - y0);
        for (int i = 0; i <= 1; i++)
        {
            var y = i == 0 ? y0 : y1;
            var r = radiusAt?.Invoke(y) ?? radius;
            for (int j = 0; j <= d.Slices; j++)
            {
                var phi = 2f * MathF.PI * j / d.Slices;
                var dir = new Vector3(MathF.Sin(phi), 0, MathF.Cos(phi));
                var n = Vector3.Normalize(dir + new Vector3(0, slope, 0));
                g.Add(dir * r + new Vector3(0, y, 0), n, new Vector2((float)j / d.Slices, 1 - i));
            }
        }
        int row = d.Slices + 1;
        for (int j = 0; j < d.Slices; j++)
        {
            int a = start + row + j; // top
            int b = start + j;       // bottom
            g.QuadFace(a, b, b + 1, a + 1);
        }
    }

    private static void AddDisc(Geometry g, Detail d, float radius, float y, bool up)
    {
        var n = up ? Vector3.UnitY : -Vector3.UnitY;
        int center = g.Add(new Vector3(0, y, 0), n, new Vector2(0.5f, 0.5f));
        int first = g.Positions.Count;
        for (int j = 0; j <= d.Slices; j++)
        {
            var phi = 2f * MathF.PI * j / d.Slices;
            var p = new Vector3(MathF.Sin(phi) * radius, y, MathF.Cos(phi) * radius);
            g.Add(p, n, new Vector2(0.5f + p.X, 0.5f + p.Z));
        }
        for (int j = 0; j < d.Slices; j++)
        {
            if (up) g.Triangle(center, first + j, first + j + 1);
            else g.Triangle(center, first + j + 1, first + j);
        }
    }

    private static Geometry Cylinder(Detail d)
    {
        var g = new Geometry();
        AddTube(g, d, 0.5f, -0.5f, 0.5f);
        AddDisc(g, d, 0.5f, 0.5f, true);
        AddDisc(g, d, 0.5f, -0.5f, false);
        return g;
    }

    private static Geometry Cone(Detail d)
    {
        var g = new Geometry();
        AddTube(g, d, 0.5f, -0.5f, 0.5f, y => 0.5f * (0.5f - y));
        AddDisc(g, d, 0.5f, -0.5f, false);
        return g;
    }

    private static Geometry Capsule(Detail d)
    {
        var g = new Geometry();
        const float r = 0.25f;
        AddSphereBand(g, d, r, 0.25f, 0f, MathF.PI / 2f, d.Stacks / 2);
        AddTube(g, d, r, -0.25f, 0.25f);
        AddSphereBand(g, d, r, -0.25f, MathF.PI / 2f, MathF.PI, d.Stacks / 2);
        return g;
    }

    private static Geometry CompactSphere(int slices, int stacks)
    {
        var rings = new List<(float Y, float R, Vector3 N)>();
        for (int i = 1; i < stacks; i++)
        {
            var theta = MathF.PI * i / stacks;
            rings.Add((0.5f * MathF.Cos(theta), 0.5f * MathF.Sin(theta), new Vector3(MathF.Sin(theta), MathF.Cos(theta), 0f)));
        }
        return Lathe(slices, 0.5f, rings);
    }

    private static Geometry CompactCapsule(int slices, int capStacks)
    {
        const float r = 0.25f;
        var rings = new List<(float Y, float R, Vector3 N)>();
        for (int i = 1; i <= capStacks; i++)
        {
            var theta = MathF.PI * 0.5f * i / capStacks;
            rings.Add((0.25f + r * MathF.Cos(theta), r * MathF.Sin(theta), new Vector3(MathF.Sin(theta), MathF.Cos(theta), 0f)));
        }
        for (int i = capStacks; i >= 1; i--)
        {
            var theta = MathF.PI * 0.5f * i / capStacks;
            rings.Add((-0.25f - r * MathF.Cos(theta), r * MathF.Sin(theta), new Vector3(MathF.Sin(theta), -MathF.Cos(theta), 0f)));
        }
        return Lathe(slices, 0.5f, rings);
    }

    /// <summary>
    /// A closed smooth solid of revolution round Y: a pole at +top and -top, and rings between them
    /// (top to bottom; N holds the normal's radial part in X and its Y part).
    /// </summary>
    private static Geometry Lathe(int slices, float top, List<(float Y, float R, Vector3 N)> rings)
    {
        var g = new Geometry();
        int north = g.Add(new Vector3(0, top, 0), Vector3.UnitY, new Vector2(0.5f, 0f));
        int first = g.Positions.Count;
        for (int i = 0; i < rings.Count; i++)
        {
            var (y, radius, n) = rings[i];
            for (int j = 0; j < slices; j++)
            {
                var phi = 2f * MathF.PI * j / slices;
                var s = MathF.Sin(phi);
                var c = MathF.Cos(phi);
                g.Add(new Vector3(radius * s, y, radius * c), Vector3.Normalize(new Vector3(n.X * s, n.Y, n.X * c)), new Vector2((float)j / slices, (i + 1f) / (rings.Count + 1)));
            }
        }
        int south = g.Add(new Vector3(0, -top, 0), -Vector3.UnitY, new Vector2(0.5f, 1f));
        int last = first + (rings.Count - 1) * slices;
        for (int j = 0; j < slices; j++)
        {
            int k = (j + 1) % slices;
            g.Triangle(north, first + j, first + k);
            for (int i = 0; i + 1 < rings.Count; i++)
            {
                int a = first + i * slices;
                int b = a + slices;
                g.QuadFace(a + j, b + j, b + k, a + k);
            }
            g.Triangle(last + j, south, last + k);
        }
        return g;
    }

    /// <summary>
    /// A capsule a few pixels across: an upright prism of <paramref name="sides"/> faces (smooth
    /// normals, as a round body) with flat ends, in the capsule's box.
    /// </summary>
    private static Geometry Prism(int sides)
    {
        var g = new Geometry();
        // Narrower and shorter than the capsule's box: its rounded ends cover less than a full width.
        const float r = 0.22f, half = 0.4f;
        for (int j = 0; j < sides; j++)
        {
            var phi = 2f * MathF.PI * j / sides;
            var n = new Vector3(MathF.Sin(phi), 0f, MathF.Cos(phi));
            g.Add(n * r + new Vector3(0, half, 0), Vector3.Normalize(n + new Vector3(0, 0.6f, 0)), new Vector2((float)j / sides, 0f));
            g.Add(n * r - new Vector3(0, half, 0), Vector3.Normalize(n - new Vector3(0, 0.6f, 0)), new Vector2((float)j / sides, 1f));
        }
        for (int j = 0; j < sides; j++)
        {
            int a = 2 * j, b = a + 1, c = 2 * ((j + 1) % sides) + 1, d = c - 1;
            g.QuadFace(a, b, c, d);
        }
        // The ends share the side vertices: their normals lean outward, which reads as rounded.
        for (int j = 1; j + 1 < sides; j++)
        {
            g.Triangle(0, 2 * j, 2 * (j + 1));
            g.Triangle(1, 2 * (j + 1) + 1, 2 * j + 1);
        }
        return g;
    }

    private static Geometry Plane()
    {
        var g = new Geometry();
        var n = Vector3.UnitY;
        var a = g.Add(new Vector3(-0.5f, 0, 0.5f), n, new Vector2(0, 0));
        var b = g.Add(new Vector3(0.5f, 0, 0.5f), n, new Vector2(1, 0));
        var c = g.Add(new Vector3(0.5f, 0, -0.5f), n, new Vector2(1, 1));
        var d = g.Add(new Vector3(-0.5f, 0, -0.5f), n, new Vector2(0, 1));
        g.QuadFace(a, b, c, d);
        return g;
    }

    private static Geometry Quad()
    {
        var g = new Geometry();
        var n = Vector3.UnitZ;
        var a = g.Add(new Vector3(-0.5f, -0.5f, 0), n, new Vector2(0, 1));
        var b = g.Add(new Vector3(0.5f, -0.5f, 0), n, new Vector2(1, 1));
        var c = g.Add(new Vector3(0.5f, 0.5f, 0), n, new Vector2(1, 0));
        var d = g.Add(new Vector3(-0.5f, 0.5f, 0), n, new Vector2(0, 0));
        g.QuadFace(a, b, c, d);
        return g;
    }
}
