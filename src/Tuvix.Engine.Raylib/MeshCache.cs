/*
 * Keeps uploaded GPU meshes so that geometry is built once, not per draw. Primitives stay until
 * Dispose; code meshes are keyed by reference, rebuilt when their Version differs from the cached
 * one, and dropped after a long time without a request. EndFrame advances the frame counter that
 * this ageing relies on, so it has to be called once per frame. The cache owns the GPU meshes it
 * returns: callers must not unload them, nor hold them across frames.
 */
using System.Numerics;
using Tuvix.Engine.Core;
using Tuvix.Engine.Rendering;
using Rl = Raylib_cs;

namespace Tuvix.Engine.Raylib;

/// <summary>One GPU mesh per primitive and per code mesh (rebuilt when the mesh's Version changes).</summary>
internal sealed class MeshCache : IDisposable
{
    /// <summary>
    /// The sweep runs every 120 frames and needs an age above 600, so a mesh last used in frame 0
    /// survives the sweep at 600 and goes at 720.
    /// </summary>
    private const int ForgetAfterFrames = 600;
    private readonly Dictionary<PrimitiveType, Rl.Mesh> _primitives = new();
    private readonly Dictionary<Mesh, Entry> _custom = new(ReferenceEqualityComparer.Instance);
    private readonly List<Mesh> _scratch = new();
    private int _frame;

    public Rl.Mesh Primitive(PrimitiveType type)
    {
        if (!_primitives.TryGetValue(type, out var m))
        {
            m = Upload(PrimitiveGeometry.Build(type));
            _primitives[type] = m;
        }
        return m;
    }

    /// <summary>The GPU copy of a code mesh, or null when it has no triangles.</summary>
    public Rl.Mesh? Custom(Mesh mesh)
    {
        // A version mismatch still leaves e set, which is how the stale GPU mesh is found and
        // unloaded below.
        if (_custom.TryGetValue(mesh, out var e) && e.Version == mesh.Version)
        {
            e.LastUsed = _frame;
            return e.Gpu;
        }
        if (e != null)
        {
            if (e.Gpu is { } old) Rl.Raylib.UnloadMesh(old);
            _custom.Remove(mesh);
        }
        Rl.Mesh? gpu = null;
        if (mesh.Triangles.Length >= 3 && mesh.Vertices.Length > 0) gpu = Upload(Geometry.FromEngineMesh(mesh));
        // A null result is cached too, so an empty mesh is not examined again until its Version
        // changes.
        _custom[mesh] = new Entry { Version = mesh.Version, Gpu = gpu, LastUsed = _frame };
        return gpu;
    }

    /// <summary>Frees code meshes that were not drawn for a while.</summary>
    public void EndFrame()
    {
        _frame++;
        if (_frame % 120 != 0) return;
        _scratch.Clear();
        foreach (var (mesh, e) in _custom)
        {
            if (_frame - e.LastUsed > ForgetAfterFrames) _scratch.Add(mesh);
        }
        foreach (var mesh in _scratch)
        {
            if (_custom[mesh].Gpu is { } gpu) Rl.Raylib.UnloadMesh(gpu);
            _custom.Remove(mesh);
        }
    }

    /// <summary>
    /// Copies the geometry into raylib's own vertex arrays, then creates the GPU buffers from them;
    /// UnloadMesh later releases both.
    /// </summary>
    private static unsafe Rl.Mesh Upload(Geometry g)
    {
        // raylib indexes with 16 bits; larger meshes are drawn without an index buffer.
        bool indexed = g.Positions.Count <= ushort.MaxValue;
        // Without an index buffer every index becomes a vertex of its own: 70,000 positions used
        // by 100,000 triangles give 300,000 vertices.
        int vertexCount = indexed ? g.Positions.Count : g.Indices.Count;
        var mesh = new Rl.Mesh(vertexCount, g.Indices.Count / 3);
        mesh.AllocVertices();
        mesh.AllocNormals();
        mesh.AllocTexCoords();
        if (g.Colors != null) mesh.AllocColors();
        var pos = mesh.VerticesAs<Vector3>();
        var nrm = mesh.NormalsAs<Vector3>();
        var uv = mesh.TexCoordsAs<Vector2>();
        var col = g.Colors != null ? mesh.ColorsAs<Rl.Color>() : default;
        for (int i = 0; i < vertexCount; i++)
        {
            // Unindexed meshes look up the source vertex through the index list, which repeats
            // shared vertices in triangle order.
            int src = indexed ? i : g.Indices[i];
            pos[i] = g.Positions[src];
            nrm[i] = g.Normals[src];
            uv[i] = g.Uvs[src];
            if (g.Colors != null) col[i] = RaylibConvert.ToRl(g.Colors[src]);
        }
        if (indexed)
        {
            mesh.AllocIndices();
            var idx = mesh.IndicesAs<ushort>();
            for (int i = 0; i < g.Indices.Count; i++) idx[i] = (ushort)g.Indices[i];
        }
        Rl.Raylib.UploadMesh(ref mesh, false);
        return mesh;
    }

    public void Dispose()
    {
        foreach (var m in _primitives.Values) Rl.Raylib.UnloadMesh(m);
        _primitives.Clear();
        foreach (var e in _custom.Values)
        {
            if (e.Gpu is { } gpu) Rl.Raylib.UnloadMesh(gpu);
        }
        _custom.Clear();
    }

    private sealed class Entry
    {
        public int Version;
        /// <summary>
        /// Null when the mesh had no triangles or no vertices; there is then nothing to unload.
        /// </summary>
        public Rl.Mesh? Gpu;
        public int LastUsed;
    }
}
