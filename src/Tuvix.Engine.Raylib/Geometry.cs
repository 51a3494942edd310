using System.Numerics;

namespace Tuvix.Engine.Raylib;

/// <summary>Triangles in raylib's local space (right-handed, counter-clockwise front faces).</summary>
internal sealed class Geometry
{
    public readonly List<Vector3> Positions = new();
    public readonly List<Vector3> Normals = new();
    public readonly List<Vector2> Uvs = new();
    public readonly List<Color>? Colors;
    public readonly List<int> Indices = new();

    public Geometry(bool withColors = false) => Colors = withColors ? new List<Color>() : null;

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
        var g = new Geometry(mesh.Colors != null && mesh.Colors.Length == mesh.Vertices.Length);
        var normals = new Vector3[mesh.Vertices.Length];
        var tris = mesh.Triangles;
        for (int i = 0; i + 2 < tris.Length; i += 3)
        {
            var a = Mirror(mesh.Vertices[tris[i]]);
            var b = Mirror(mesh.Vertices[tris[i + 1]]);
            var c = Mirror(mesh.Vertices[tris[i + 2]]);
            var n = Vector3.Cross(b - a, c - a);
            normals[tris[i]] += n;
            normals[tris[i + 1]] += n;
            normals[tris[i + 2]] += n;
        }
        for (int i = 0; i < mesh.Vertices.Length; i++)
        {
            var n = normals[i].LengthSquared() > 1e-12f ? Vector3.Normalize(normals[i]) : Vector3.UnitY;
            var p = Mirror(mesh.Vertices[i]);
            g.Add(p, n, new Vector2(p.X, p.Z));
            g.Colors?.Add(mesh.Colors![i]);
        }
        g.Indices.AddRange(tris);
        return g;
    }

    public static Vector3 Mirror(Vector3 v) => new(v.X, v.Y, -v.Z);
}
