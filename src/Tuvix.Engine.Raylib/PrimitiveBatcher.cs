using System.Numerics;
using Tuvix.Engine.Core;
using Tuvix.Engine.Devices;
using Tuvix.Engine.Rendering;
using Tuvix.Engine.Scene;
using Rl = Raylib_cs;

namespace Tuvix.Engine.Raylib;

/// <summary>
/// Merges opaque, untextured primitives and code meshes into a few dynamic meshes in world space
/// each frame, so a board of thousands of pieces costs a handful of draw calls instead of one per
/// piece. <see cref="Add"/> only reserves room; the vertices are transformed in parallel just
/// before the meshes are drawn.
/// </summary>
internal sealed unsafe class PrimitiveBatcher : IDisposable
{
    private const int MaxVertices = ushort.MaxValue;
    private const int MaxTriangles = 2 * MaxVertices;
    /// <summary>Pieces per parallel work item: enough to outweigh the scheduling.</summary>
    private const int ChunkSize = 64;
    private readonly Dictionary<(PrimitiveType, int), Geometry> _geometry = new();
    private readonly Dictionary<Mesh, (int Version, Geometry? Geometry)> _custom = new(ReferenceEqualityComparer.Instance);
    private float _pixelsPerUnit;
    private bool _orthographic;
    // Lit one-sided, unlit one-sided, lit two-sided, unlit two-sided.
    private readonly BatchList[] _lists = { new(false, false), new(true, false), new(false, true), new(true, true) };
    // Unlit textured pieces (atlas symbols), one list per texture, drawn as cut-outs on both sides.
    private readonly Dictionary<string, BatchList> _textured = new(StringComparer.Ordinal);
    private Item[] _items = new Item[1024];
    private int _itemCount;
    private readonly Action<int> _fillChunk;

    public PrimitiveBatcher() => _fillChunk = FillChunk;

    /// <summary>Starts a frame seen through <paramref name="camera"/> (its projection picks the detail of small pieces).</summary>
    public void Begin(Camera camera)
    {
        _orthographic = camera.Orthographic;
        _pixelsPerUnit = camera.Orthographic
            ? Screen.Height / (2f * MathF.Max(1e-3f, camera.OrthographicSize))
            : Screen.Height / (2f * MathF.Tan(camera.FieldOfView * 0.5f * Mathx.Deg2Rad));
        foreach (var l in _lists) l.Clear();
        foreach (var l in _textured.Values) l.Clear();
        _itemCount = 0;
    }

    /// <summary>
    /// Adds a renderer at <paramref name="distance"/> along the view; false when it must be drawn on
    /// its own (a code mesh too large for 16-bit indices).
    /// </summary>
    public bool Add(MeshRenderer r, float distance)
    {
        var mat = r.Materials[0];
        // Textured pieces are merged only as unlit flat primitives (cut-outs from an atlas).
        if (mat.Texture != null && (!mat.Unlit || r.CustomMesh != null || r.Primitive is not (PrimitiveType.Plane or PrimitiveType.Quad))) return false;
        var m = r.Transform.LocalToWorld;
        // Mirroring z on both sides keeps the determinant, so the engine matrix tells the winding.
        var det = m.GetDeterminant();
        if (det == 0f || !float.IsFinite(det)) return false;
        Geometry? g;
        bool twoSided;
        if (r.CustomMesh is { } mesh)
        {
            g = CustomGeometry(mesh);
            if (g == null) return true;
            if (g.Positions.Count > MaxVertices) return false;
            // Code meshes may wind either way: both sides, as when drawn alone.
            twoSided = true;
        }
        else
        {
            var size = MathF.Max(new Vector3(m.M11, m.M12, m.M13).Length(), MathF.Max(new Vector3(m.M21, m.M22, m.M23).Length(), new Vector3(m.M31, m.M32, m.M33).Length()));
            var pixels = size * (_orthographic ? _pixelsPerUnit : _pixelsPerUnit / MathF.Max(0.05f, distance));
            var key = (r.Primitive, r.Primitive is PrimitiveType.Box or PrimitiveType.Plane or PrimitiveType.Quad ? 0 : PrimitiveGeometry.LevelFor(pixels));
            if (!_geometry.TryGetValue(key, out g))
            {
                g = PrimitiveGeometry.Build(key.Item1, key.Item2);
                _geometry[key] = g;
            }
            // A mirroring scale turns a primitive inside out.
            twoSided = det < 0f;
        }
        BatchList list;
        if (mat.Texture is { } texture)
        {
            if (!_textured.TryGetValue(texture, out list!))
            {
                list = new BatchList(true, true, texture);
                _textured[texture] = list;
            }
        }
        else
        {
            list = _lists[(mat.Unlit ? 1 : 0) + (twoSided ? 2 : 0)];
        }
        var batch = list.Reserve(g.PositionArray.Length, g.IndexArray.Length, out var v0, out var i0);
        if (_itemCount == _items.Length) Array.Resize(ref _items, _items.Length * 2);
        _items[_itemCount++] = new Item(g, m, mat.Color, batch, v0, i0, mat.Texture != null, mat.TextureScale, mat.TextureOffset);
        return true;
    }

    /// <summary>Fills and draws the merged meshes; the caller has set the shader's colour to white.</summary>
    public int Draw(Rl.Material material, VertexLitShader oneSided, VertexLitShader twoSided, LitShader fallback, CutoutShader cutout, Func<string, Rl.Texture2D?> texture, DrawSplit? split = null)
    {
        LastVertices = 0;
        LastTriangles = 0;
        for (int i = 0; i < _itemCount; i++)
        {
            LastVertices += _items[i].Vertices;
            LastTriangles += _items[i].Triangles;
        }
        LastPieces = _itemCount;
        var chunks = (_itemCount + ChunkSize - 1) / ChunkSize;
        if (chunks == 1) FillChunk(0);
        else if (chunks > 1) Parallel.For(0, chunks, _fillChunk);
        split?.Lap(DrawSplit.Batch);
        int calls = 0;
        fallback.SetUvTransform(Vector2.One, Vector2.Zero);
        var lit = material.Shader;
        foreach (var list in _lists)
        {
            if (!list.HasContent) continue;
            var shader = list.TwoSided ? twoSided : oneSided;
            material.Shader = shader.IsReady ? shader.Shader : lit;
            if (shader.IsReady) shader.SetUnlit(list.Unlit);
            else fallback.SetUnlit(list.Unlit);
            if (list.TwoSided) Rl.Rlgl.DisableBackfaceCulling();
            calls += list.Draw(material);
            if (list.TwoSided) Rl.Rlgl.EnableBackfaceCulling();
        }
        if (_textured.Count == 0) return calls;
        var white = material.Maps[(int)Rl.MaterialMapIndex.Albedo].Texture;
        material.Shader = cutout.IsReady ? cutout.Shader : lit;
        if (!cutout.IsReady) fallback.SetUnlit(true);
        Rl.Rlgl.DisableBackfaceCulling();
        foreach (var list in _textured.Values)
        {
            if (!list.HasContent || texture(list.Texture!) is not { } tex) continue;
            material.Maps[(int)Rl.MaterialMapIndex.Albedo].Texture = tex;
            calls += list.Draw(material);
        }
        Rl.Rlgl.EnableBackfaceCulling();
        material.Maps[(int)Rl.MaterialMapIndex.Albedo].Texture = white;
        return calls;
    }

    /// <summary>Pieces and vertices of the last frame.</summary>
    public int LastPieces { get; private set; }

    public int LastVertices { get; private set; }

    public int LastTriangles { get; private set; }

    private Geometry? CustomGeometry(Mesh mesh)
    {
        if (_custom.TryGetValue(mesh, out var e) && e.Version == mesh.Version) return e.Geometry;
        var g = mesh.Triangles.Length >= 3 && mesh.Vertices.Length > 0 ? Geometry.FromEngineMesh(mesh) : null;
        if (_custom.Count > 4096) _custom.Clear();
        _custom[mesh] = (mesh.Version, g);
        return g;
    }

    private void FillChunk(int chunk)
    {
        var end = Math.Min(_itemCount, (chunk + 1) * ChunkSize);
        for (int i = chunk * ChunkSize; i < end; i++) _items[i].Write();
    }

    public void Dispose()
    {
        foreach (var l in _lists) l.Dispose();
        foreach (var l in _textured.Values) l.Dispose();
    }

    private readonly struct Item
    {
        private readonly Geometry _g;
        private readonly Matrix4x4 _localToWorld;
        private readonly Color _color;
        private readonly Batch _batch;
        private readonly int _v0;
        private readonly int _i0;
        private readonly bool _textured;
        private readonly Vector2 _uvScale;
        private readonly Vector2 _uvOffset;

        public Item(Geometry g, Matrix4x4 localToWorld, Color color, Batch batch, int v0, int i0, bool textured, Vector2 uvScale, Vector2 uvOffset)
        {
            _g = g;
            _localToWorld = localToWorld;
            _color = color;
            _batch = batch;
            _v0 = v0;
            _i0 = i0;
            _textured = textured;
            _uvScale = uvScale;
            _uvOffset = uvOffset;
        }

        public int Vertices => _g.PositionArray.Length;

        public int Triangles => _g.IndexArray.Length / 3;

        /// <summary>Transforms the piece into its reserved range (runs on worker threads).</summary>
        public void Write()
        {
            var model = RaylibConvert.ToRlWorld(_localToWorld);
            Matrix4x4.Invert(model, out var inv);
            _batch.Write(_g, model, Matrix4x4.Transpose(inv), _color, _v0, _i0);
            if (_textured) _batch.WriteUvs(_g, _uvScale, _uvOffset, _v0);
        }
    }

    private sealed class BatchList : IDisposable
    {
        private readonly List<Batch> _batches = new();
        private int _used;

        public BatchList(bool unlit, bool twoSided, string? texture = null)
        {
            Unlit = unlit;
            TwoSided = twoSided;
            Texture = texture;
        }

        /// <summary>The texture key of a textured list.</summary>
        public string? Texture { get; }

        public bool Unlit { get; }

        public bool TwoSided { get; }

        public bool HasContent => _used > 0;

        public void Clear()
        {
            for (int i = 0; i < _used; i++) _batches[i].Clear();
            _used = 0;
        }

        public Batch Reserve(int vertices, int indices, out int v0, out int i0)
        {
            if (_used == 0 || !_batches[_used - 1].Fits(vertices, indices))
            {
                if (_used == _batches.Count) _batches.Add(new Batch());
                _used++;
            }
            var b = _batches[_used - 1];
            b.Reserve(vertices, indices, out v0, out i0);
            return b;
        }

        public int Draw(Rl.Material material)
        {
            int calls = 0;
            for (int i = 0; i < _used; i++) calls += _batches[i].Draw(material);
            return calls;
        }

        public void Dispose()
        {
            foreach (var b in _batches) b.Dispose();
            _batches.Clear();
            _used = 0;
        }
    }

    private sealed class Batch : IDisposable
    {
        private Rl.Mesh _mesh;
        private readonly Vector3* _pos;
        private readonly Vector3* _nrm;
        private readonly Rl.Color* _col;
        private readonly Vector2* _uv;
        private readonly ushort* _idx;
        private bool _hasUvs;
        private int _vertices;
        private int _indices;

        public Batch()
        {
            _mesh = new Rl.Mesh(MaxVertices, MaxTriangles);
            _mesh.AllocVertices();
            _mesh.AllocNormals();
            _mesh.AllocTexCoords();
            _mesh.AllocColors();
            _mesh.AllocIndices();
            Rl.Raylib.UploadMesh(ref _mesh, true);
            _pos = (Vector3*)_mesh.Vertices;
            _nrm = (Vector3*)_mesh.Normals;
            _col = (Rl.Color*)_mesh.Colors;
            _uv = (Vector2*)_mesh.TexCoords;
            _idx = _mesh.Indices;
        }

        public void Clear()
        {
            _vertices = 0;
            _indices = 0;
            _hasUvs = false;
        }

        public bool Fits(int vertices, int indices) => _vertices + vertices <= MaxVertices && _indices + indices <= MaxTriangles * 3;

        public void Reserve(int vertices, int indices, out int v0, out int i0)
        {
            v0 = _vertices;
            i0 = _indices;
            _vertices += vertices;
            _indices += indices;
        }

        /// <summary>Writes one piece into its reserved range (ranges never overlap, so pieces can be written in parallel).</summary>
        public void Write(Geometry g, Matrix4x4 model, Matrix4x4 normalMatrix, Color color, int v0, int i0)
        {
            var positions = g.PositionArray;
            var normals = g.NormalArray;
            var colors = g.Colors;
            var n = positions.Length;
            var pos = _pos + v0;
            var nrm = _nrm + v0;
            var col = _col + v0;
            var rl = RaylibConvert.ToRl(color);
            for (int i = 0; i < n; i++)
            {
                pos[i] = Vector3.Transform(positions[i], model);
                var nn = Vector3.TransformNormal(normals[i], normalMatrix);
                var len = nn.Length();
                nrm[i] = len > 1e-8f ? nn / len : Vector3.UnitY;
                col[i] = colors == null ? rl : RaylibConvert.ToRl(color * colors[i]);
            }
            var idx = g.IndexArray;
            var dst = _idx + i0;
            for (int i = 0; i < idx.Length; i++) dst[i] = (ushort)(v0 + idx[i]);
        }

        /// <summary>The texture coordinates of a textured piece, scaled and offset into its part of the texture.</summary>
        public void WriteUvs(Geometry g, Vector2 scale, Vector2 offset, int v0)
        {
            var uvs = g.UvArray;
            var dst = _uv + v0;
            for (int i = 0; i < uvs.Length; i++) dst[i] = uvs[i] * scale + offset;
            _hasUvs = true;
        }

        public int Draw(Rl.Material material)
        {
            if (_indices == 0) return 0;
            if (_hasUvs) Rl.Raylib.UpdateMeshBuffer(_mesh, 1, _uv, _vertices * sizeof(Vector2), 0);
            Rl.Raylib.UpdateMeshBuffer(_mesh, 0, _pos, _vertices * sizeof(Vector3), 0);
            Rl.Raylib.UpdateMeshBuffer(_mesh, 2, _nrm, _vertices * sizeof(Vector3), 0);
            Rl.Raylib.UpdateMeshBuffer(_mesh, 3, _col, _vertices * sizeof(Rl.Color), 0);
            Rl.Raylib.UpdateMeshBuffer(_mesh, 6, _idx, _indices * sizeof(ushort), 0);
            var part = _mesh;
            part.TriangleCount = _indices / 3;
            part.VertexCount = _vertices;
            Rl.Raylib.DrawMesh(part, material, Matrix4x4.Identity);
            return 1;
        }

        public void Dispose() => Rl.Raylib.UnloadMesh(_mesh);
    }
}
