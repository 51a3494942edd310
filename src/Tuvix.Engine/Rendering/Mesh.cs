using System.Numerics;
using Tuvix.Engine.Core;

namespace Tuvix.Engine.Rendering;

/// <summary>A mesh made in code from vertices and triangle indices (local space).</summary>
public sealed class Mesh
{
    public Vector3[] Vertices { get; set; } = Array.Empty<Vector3>();

    public int[] Triangles { get; set; } = Array.Empty<int>();

    /// <summary>Optional per-vertex colours (same length as Vertices).</summary>
    public Color[]? Colors { get; set; }

    /// <summary>Changes whenever the geometry is replaced, so a backend can rebuild its copy.</summary>
    public int Version { get; private set; }

    public void Set(Vector3[] vertices, int[] triangles, Color[]? colors = null)
    {
        if (triangles.Length % 3 != 0) throw new ArgumentException("Triangle indices must come in threes.", nameof(triangles));
        foreach (var i in triangles)
        {
            if (i < 0 || i >= vertices.Length) throw new ArgumentException($"Triangle index {i} is out of range.", nameof(triangles));
        }
        Vertices = vertices;
        Triangles = triangles;
        Colors = colors;
        Version++;
    }
}
