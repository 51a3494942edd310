using System.Numerics;
using Tuvix.Engine.Core;
using Tuvix.Engine.Rendering;

namespace Tuvix.Engine.Raylib;

/// <summary>Triangles in raylib's local space (right-handed, counter-clockwise front faces).</summary>
internal sealed class Geometry
{
    public readonly List<Vector3> Positions = new();
    public readonly List<Vector3> Normals = new();
    public readonly List<Vector2> Uvs = new();
    public readonly List<Color>? Colors;
    public readonly List<int> Indices = new();

    private Vector3[]? _positionArray;
    private Vector3[]? _normalArray;
    private int[]? _indexArray;
    private Vector2[]? _uvArray;

    /// <summary>
    /// Every four vertices make one flat face of six indices, in order (a box): a batch can leave
    /// out the faces turned away from the camera.
    /// </summary>
    public bool FlatQuads { get; init; }

    public Geometry(bool withColors = false) => Colors = withColors ? new List<Color>() : null;

    // Array snapshots for the per-frame batching loop (take them once the geometry is complete).
    public Vector3[] PositionArray => _positionArray ??= Positions.ToArray();

    public Vector3[] NormalArray => _normalArray ??= Normals.ToArray();

    public int[] IndexArray => _indexArray ??= Indices.ToArray();

    public Vector2[] UvArray => _uvArray ??= Uvs.ToArray();

    private (Vector3 Min, Vector3 Max)? _bounds;

    /// <summary>The box around the positions (raylib local space).</summary>
    public (Vector3 Min, Vector3 Max) Bounds
    {
        get
        {
            if (_bounds is { } b) return b;
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            foreach (var p in PositionArray)
            {
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }
            if (PositionArray.Length == 0) min = max = Vector3.Zero;
            _bounds = (min, max);
            return (min, max);
        }
    }

    public int Add(Vector3 position, Vector3 normal, Vector2 uv)
    {
        Positions.Add(position);
        Normals.Add(normal);
        Uvs.Add(uv);
        return Positions.Count - 1;
    }

    public void Triangle(int a, int b, int c)
    {
        Indices.Add(a);
        Indices.Add(b);
        Indices.Add(c);
    }

    /// <summary>Two triangles a-b-c, a-c-d (counter-clockwise seen from the front).</summary>
    public void QuadFace(int a, int b, int c, int d)
    {
        Triangle(a, b, c);
        Triangle(a, c, d);
    }

    /// <summary>
    /// Converts a mesh made by game code (engine space, left-handed) to raylib space: z is mirrored,
    /// the triangle order kept, and smooth normals are made from the faces around each vertex.
    /// </summary>
    public static Geometry FromEngineMesh(Mesh mesh)
    {
        var vertices = mesh.Vertices;
        var colors = mesh.Colors;
        var g = new Geometry(colors != null && colors.Length == vertices.Length);
        var normals = new Vector3[vertices.Length];
        var tris = mesh.Triangles;
        // The arrays can be replaced without Mesh.Set's checks: skip triangles that point outside them.
        for (int i = 0; i + 2 < tris.Length; i += 3)
        {
            int ia = tris[i], ib = tris[i + 1], ic = tris[i + 2];
            if ((uint)ia >= (uint)vertices.Length || (uint)ib >= (uint)vertices.Length || (uint)ic >= (uint)vertices.Length) continue;
            var a = Mirror(vertices[ia]);
            var n = Vector3.Cross(Mirror(vertices[ib]) - a, Mirror(vertices[ic]) - a);
            normals[ia] += n;
            normals[ib] += n;
            normals[ic] += n;
            g.Indices.Add(ia);
            g.Indices.Add(ib);
            g.Indices.Add(ic);
        }
        for (int i = 0; i < vertices.Length; i++)
        {
            var n = normals[i].LengthSquared() > 1e-12f ? Vector3.Normalize(normals[i]) : Vector3.UnitY;
            var p = Mirror(vertices[i]);
            g.Add(p, n, new Vector2(p.X, p.Z));
            g.Colors?.Add(colors![i]);
        }
        return g;
    }

    public static Vector3 Mirror(Vector3 v) => new(v.X, v.Y, -v.Z);
}
