using System.Numerics;
using Tuvix.Engine.Core;
using Tuvix.Engine.Devices;
using Tuvix.Engine.Rendering;
using Tuvix.Engine.Scene;
using Rl = Raylib_cs;

namespace Tuvix.Engine.Raylib;

/// <summary>
/// Merges opaque primitives, code meshes and unlit atlas cut-outs into a few meshes in world space,
/// so a board of thousands of pieces costs a handful of draw calls instead of one per piece. Each
/// piece keeps its place in its batch from frame to frame and is written again only when its
/// transform version, colour, detail level or mesh changed; a piece that is gone leaves an empty
/// place for the next one of its size. What did not move costs a look-up a frame.
/// </summary>
internal sealed unsafe class PrimitiveBatcher : IDisposable
{
    private const int MaxVertices = ushort.MaxValue;
    private const int MaxTriangles = 2 * MaxVertices;
    /// <summary>Pieces per parallel work item: enough to outweigh the scheduling.</summary>
    private const int ChunkSize = 128;
    private const int ParallelFrom = 1500;
    private readonly Dictionary<(PrimitiveType, int, int), Geometry> _geometry = new();
    private readonly Dictionary<Mesh, (int Version, Geometry? Geometry)> _custom = new(ReferenceEqualityComparer.Instance);
    private float _pixelsPerUnit;
    private bool _orthographic;
    // Lit one-sided, unlit one-sided, lit two-sided, unlit two-sided.
    private readonly BatchList[] _lists = { new(false, false), new(true, false), new(false, true), new(true, true) };
    // Lit one-sided ground slabs, drawn last and placed highest first (see Ground).
    private readonly BatchList _ground = new(false, false);
    private bool _groundMoved;
    // Unlit textured pieces (atlas symbols), one list per texture, drawn as cut-outs on both sides.
    private readonly Dictionary<string, BatchList> _textured = new(StringComparer.Ordinal);
    private readonly List<Slot> _live = new();
    private int _viewVersion;
    private Slot[] _pending = new Slot[1024];
    private int _pendingCount;
    private int _frame;
    private readonly Action<int> _fillChunk;
    private FaceCull _cull;

    public PrimitiveBatcher() => _fillChunk = FillChunk;

    /// <summary>Starts a frame seen through <paramref name="camera"/> (its projection picks the detail of small pieces).</summary>
    public void Begin(Camera camera, int viewVersion)
    {
        _viewVersion = viewVersion;
        _orthographic = camera.Orthographic;
        _pixelsPerUnit = camera.Orthographic
            ? Screen.Height / (2f * MathF.Max(1e-3f, camera.OrthographicSize))
            : Screen.Height / (2f * MathF.Tan(camera.FieldOfView * 0.5f * Mathx.Deg2Rad));
        var eye = camera.Transform.Position;
        var forward = Vector3.Transform(Vector3.UnitZ, camera.Transform.Rotation);
        _cull = new FaceCull(camera.Orthographic, Geometry.Mirror(eye), Geometry.Mirror(forward));
        _frame++;
        _pendingCount = 0;
        // Lists that are mostly holes are packed afresh: every piece is placed and written again.
        bool pack = false;
        foreach (var list in _lists) pack |= list.Fragmented;
        foreach (var list in _textured.Values) pack |= list.Fragmented;
        pack |= _ground.Fragmented;
        if (pack)
        {
            foreach (var slot in _live) slot.State.Slot = null;
            _live.Clear();
            foreach (var list in _lists) list.Reset();
            foreach (var list in _textured.Values) list.Reset();
            _ground.Reset();
        }
        LastPieces = LastVertices = LastTriangles = 0;
        WrittenPieces = 0;
    }

    /// <summary>
    /// Adds a renderer at <paramref name="distance"/> along the view; false when it must be drawn on
    /// its own (a code mesh too large for 16-bit indices, a lit textured piece).
    /// </summary>
    public bool Add(MeshRenderer r, float distance)
    {
        var mat = r.Materials[0];
        // Textured pieces are merged only as unlit flat primitives (cut-outs from an atlas).
        if (mat.Texture != null && (!mat.Unlit || r.CustomMesh != null || r.Primitive is not (PrimitiveType.Plane or PrimitiveType.Quad))) return false;
        if (r.BackendState is not PieceState state)
        {
            state = new PieceState();
            r.BackendState = state;
        }
        var transform = r.Transform;
        var version = transform.Version;
        var slot = state.Slot;
        // Unchanged since the last frame: its vertices are in place.
        if (slot != null && slot.Version == version && slot.ViewVersion == _viewVersion && slot.Same(r, mat))
        {
            slot.Seen = _frame;
            Count(slot.Geometry, slot.LeftOut);
            return true;
        }
        var m = transform.LocalToWorld;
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
            int level = 0;
            // A mirroring scale turns a primitive inside out.
            twoSided = det < 0f;
            int faces = 0;
            if (r.Primitive is not (PrimitiveType.Box or PrimitiveType.Plane or PrimitiveType.Quad))
            {
                var size = MathF.Max(new Vector3(m.M11, m.M12, m.M13).Length(), MathF.Max(new Vector3(m.M21, m.M22, m.M23).Length(), new Vector3(m.M31, m.M32, m.M33).Length()));
                var pixels = size * (_orthographic ? _pixelsPerUnit : _pixelsPerUnit / MathF.Max(0.05f, distance));
                level = PrimitiveGeometry.LevelFor(pixels);
            }
            else if (r.Primitive == PrimitiveType.Box && !twoSided)
            {
                // A box shows the camera at most three faces: the others are not even stored.
                faces = FacingFaces(RaylibConvert.ToRlWorld(m));
            }
            var key = (r.Primitive, level, faces);
            if (!_geometry.TryGetValue(key, out g))
            {
                g = r.Primitive == PrimitiveType.Box && faces != 0 ? PrimitiveGeometry.Box(faces) : PrimitiveGeometry.Build(key.Item1, key.Item2);
                _geometry[key] = g;
            }
        }
        var list = Ground(r, m, twoSided, mat) ? _ground : ListFor(mat, twoSided);
        if (slot != null && (slot.List != list || slot.Geometry != g))
        {
            Free(slot);
            slot = null;
        }
        if (slot == null)
        {
            slot = list.Allocate(g, state);
            state.Slot = slot;
            slot.Index = _live.Count;
            _live.Add(slot);
        }
        slot.Seen = _frame;
        slot.Set(version, _viewVersion, r, m, mat);
        if (list == _ground)
        {
            // Higher slabs first: seen from above they hide the lower ones.
            slot.SortKey = -(m.M42 + 0.5f * new Vector3(m.M21, m.M22, m.M23).Length());
            _groundMoved = true;
        }
        slot.Batch.MarkDirty(slot.V0, g.PositionArray.Length, slot.I0, g.IndexArray.Length);
        slot.PendingFrame = _frame;
        if (_pendingCount == _pending.Length) Array.Resize(ref _pending, _pending.Length * 2);
        _pending[_pendingCount++] = slot;
        Count(g);
        return true;
    }

    /// <summary>
    /// Adds a textured, unlit quad (a unit quad under <paramref name="localToWorld"/>, engine space)
    /// showing the part of <paramref name="texture"/> the scale and offset give: a figure's picture.
    /// Its place is kept in <paramref name="state"/>; written again only when something changed.
    /// </summary>
    public void AddQuad(PieceState state, in Matrix4x4 localToWorld, string texture, Vector2 uvScale, Vector2 uvOffset)
    {
        var list = TexturedList(texture);
        var slot = state.Slot;
        if (slot != null && slot.List == list && slot.SameQuad(localToWorld, uvScale, uvOffset) && slot.ViewVersion == _viewVersion)
        {
            slot.Seen = _frame;
            Count(slot.Geometry, slot.LeftOut);
            return;
        }
        if (!_geometry.TryGetValue((PrimitiveType.Quad, 0, 0), out var g))
        {
            g = PrimitiveGeometry.Build(PrimitiveType.Quad);
            _geometry[(PrimitiveType.Quad, 0, 0)] = g;
        }
        if (slot != null && (slot.List != list || slot.Geometry != g))
        {
            Free(slot);
            slot = null;
        }
        if (slot == null)
        {
            slot = list.Allocate(g, state);
            state.Slot = slot;
            slot.Index = _live.Count;
            _live.Add(slot);
        }
        slot.Seen = _frame;
        slot.SetQuad(_viewVersion, localToWorld, texture, uvScale, uvOffset);
        slot.Batch.MarkDirty(slot.V0, g.PositionArray.Length, slot.I0, g.IndexArray.Length);
        slot.PendingFrame = _frame;
        if (_pendingCount == _pending.Length) Array.Resize(ref _pending, _pending.Length * 2);
        _pending[_pendingCount++] = slot;
        Count(g);
    }

    /// <summary>
    /// Keeps an opaque piece in its place when nothing it shows changed since it was written: the
    /// place it keeps, or null when <see cref="Add"/> must look at it. Only reads the piece and
    /// marks its own place, so scan workers may call it for different pieces at once.
    /// </summary>
    public Slot? Keep(MeshRenderer r, Material mat, PieceState state)
    {
        var slot = state.Slot;
        if (slot == null || slot.Version != r.Transform.Version || slot.ViewVersion != _viewVersion || !slot.Same(r, mat)) return null;
        slot.Seen = _frame;
        return slot;
    }

    /// <summary>Counts pieces that <see cref="Keep"/> kept in place.</summary>
    public void Kept(int pieces, int vertices, int triangles)
    {
        LastPieces += pieces;
        LastVertices += vertices;
        LastTriangles += triangles;
    }

    /// <summary>After a failed frame: every piece is written again, as writes of that frame may not have run.</summary>
    public void Invalidate()
    {
        foreach (var slot in _live) slot.Version = int.MinValue;
    }

    /// <summary>Gives a piece's place back to its list and forgets it.</summary>
    private void Free(Slot slot)
    {
        if (slot.List == _ground) _groundMoved = true;
        slot.List.Free(slot);
        slot.State.Slot = null;
        var last = _live[^1];
        _live[slot.Index] = last;
        last.Index = slot.Index;
        _live.RemoveAt(_live.Count - 1);
    }

    private void Count(Geometry g, int leftOut = 0)
    {
        LastTriangles -= leftOut;
        LastPieces++;
        LastVertices += g.PositionArray.Length;
        LastTriangles += g.IndexArray.Length / 3;
    }

    /// <summary>Bit mask of the faces of a unit box under <paramref name="model"/> (raylib space) that face the camera.</summary>
    private int FacingFaces(in Matrix4x4 model)
    {
        Matrix4x4.Invert(model, out var inv);
        var normalMatrix = Matrix4x4.Transpose(inv);
        int mask = 0;
        for (int i = 0; i < 6; i++)
        {
            var n = PrimitiveGeometry.BoxNormals[i];
            var centre = Vector3.Transform(n * 0.5f, model);
            if (_cull.Faces(centre, Vector3.TransformNormal(n, normalMatrix))) mask |= 1 << i;
        }
        // Seen edge-on from every side (a degenerate box): keep the top so something stays.
        return mask == 0 ? 1 << 2 : mask;
    }

    /// <summary>Sides of a slab this long and wide (world units) or more make it ground.</summary>
    private const float GroundSide = 2f;

    /// <summary>
    /// A plain lit box lying flat and wide (grass, a plaza, a board frame, a road): drawn after
    /// everything standing on it, so the depth test keeps it from shading what covers it.
    /// </summary>
    private static bool Ground(MeshRenderer r, in Matrix4x4 m, bool twoSided, Material mat)
    {
        if (r.Primitive != PrimitiveType.Box || r.CustomMesh != null || twoSided || mat.Unlit || mat.Texture != null) return false;
        var x = new Vector3(m.M11, m.M12, m.M13);
        var y = new Vector3(m.M21, m.M22, m.M23);
        var z = new Vector3(m.M31, m.M32, m.M33);
        // Upright: its own up stays the world's up.
        if (MathF.Abs(y.Y) < 0.99f * y.Length()) return false;
        float w = x.Length(), h = y.Length(), d = z.Length();
        return w >= GroundSide && d >= GroundSide && h * 4f <= MathF.Min(w, d);
    }

    private BatchList ListFor(Material mat, bool twoSided) =>
        mat.Texture is not { } texture ? _lists[(mat.Unlit ? 1 : 0) + (twoSided ? 2 : 0)] : TexturedList(texture);

    private BatchList TexturedList(string texture)
    {
        if (!_textured.TryGetValue(texture, out var list))
        {
            list = new BatchList(true, true, texture);
            _textured[texture] = list;
        }
        return list;
    }

    /// <summary>
    /// Frees the places of pieces not added this frame, writes the changed ones and draws the merged
    /// meshes; the caller has set the shader's colour to white.
    /// </summary>
    public int Draw(Rl.Material material, VertexLitShader oneSided, VertexLitShader twoSided, LitShader fallback, CutoutShader cutout, CutoutShader pictures, Func<string, Rl.Texture2D?> texture, DrawSplit? split = null)
    {
        ReleaseUnseen();
        if (_groundMoved) PlaceGround();
        WrittenPieces = _pendingCount;
        // A frame's usual few hundred moved pieces are written faster here than handed to workers
        // (which, on a busy machine, may not get a core soon); a whole board at once goes parallel.
        var chunks = (_pendingCount + ChunkSize - 1) / ChunkSize;
        if (_pendingCount < ParallelFrom) FillAll();
        else Parallel.For(0, chunks, _fillChunk);
        for (int i = 0; i < _pendingCount; i++) LastTriangles -= _pending[i].LeftOut;
        split?.Lap(DrawSplit.Batch);
        int calls = 0;
        fallback.SetUvTransform(Vector2.One, Vector2.Zero);
        var lit = material.Shader;
        // Near to far, so the depth test spares the shading of what is hidden: the cut-outs (symbols,
        // pictures of figures), the two-sided pieces, the boxes and figures, then the ground under all.
        var white = material.Maps[(int)Rl.MaterialMapIndex.Albedo].Texture;
        if (_textured.Count > 0)
        {
            Rl.Rlgl.DisableBackfaceCulling();
            foreach (var list in _textured.Values)
            {
                if (!list.HasContent || texture(list.Texture!) is not { } tex) continue;
                var shader = list.Texture == ImpostorAtlas.TextureKey && pictures.IsReady ? pictures : cutout;
                material.Shader = shader.IsReady ? shader.Shader : lit;
                if (!shader.IsReady) fallback.SetUnlit(true);
                material.Maps[(int)Rl.MaterialMapIndex.Albedo].Texture = tex;
                calls += list.Draw(material);
            }
            Rl.Rlgl.EnableBackfaceCulling();
            material.Maps[(int)Rl.MaterialMapIndex.Albedo].Texture = white;
        }
        foreach (var i in DrawOrder) calls += DrawList(_lists[i], material, oneSided, twoSided, fallback, lit);
        calls += DrawList(_ground, material, oneSided, twoSided, fallback, lit);
        return calls;
    }

    private static readonly int[] DrawOrder = { 2, 3, 0, 1 };

    private static int DrawList(BatchList list, Rl.Material material, VertexLitShader oneSided, VertexLitShader twoSided, LitShader fallback, Rl.Shader lit)
    {
        if (!list.HasContent) return 0;
        var shader = list.TwoSided ? twoSided : oneSided;
        material.Shader = shader.IsReady ? shader.Shader : lit;
        if (shader.IsReady) shader.SetUnlit(list.Unlit);
        else fallback.SetUnlit(list.Unlit);
        // One-sided lists hold only opaque primitives (no vertex colours): blending would
        // only cost a read of every pixel they cover.
        if (list.TwoSided) Rl.Rlgl.DisableBackfaceCulling();
        else Rl.Rlgl.DisableColorBlend();
        var calls = list.Draw(material);
        if (list.TwoSided) Rl.Rlgl.EnableBackfaceCulling();
        else Rl.Rlgl.EnableColorBlend();
        return calls;
    }

    /// <summary>Places the ground slabs again, highest first, after one of them came, went or moved.</summary>
    private void PlaceGround()
    {
        _groundMoved = false;
        _groundSlots.Clear();
        foreach (var slot in _live)
        {
            if (slot.List == _ground) _groundSlots.Add(slot);
        }
        _groundSlots.Sort(static (a, b) => a.SortKey.CompareTo(b.SortKey));
        _ground.Reset();
        foreach (var slot in _groundSlots)
        {
            _ground.Place(slot);
            slot.Batch.MarkDirty(slot.V0, slot.Geometry.PositionArray.Length, slot.I0, slot.Geometry.IndexArray.Length);
            if (slot.PendingFrame == _frame) continue;
            slot.PendingFrame = _frame;
            if (_pendingCount == _pending.Length) Array.Resize(ref _pending, _pending.Length * 2);
            _pending[_pendingCount++] = slot;
        }
    }

    private readonly List<Slot> _groundSlots = new();

    /// <summary>
    /// True when this frame's pieces differ from the last drawn ones: some are written again (moved,
    /// recoloured, new) or some were not added (gone, hidden).
    /// </summary>
    public bool Changed => _pendingCount > 0 || _live.Count != LastPieces;

    /// <summary>Pieces, vertices and triangles of the last frame.</summary>
    public int LastPieces { get; private set; }

    public int LastVertices { get; private set; }

    public int LastTriangles { get; private set; }

    /// <summary>Pieces whose vertices were written again in the last frame (moved, recoloured or new).</summary>
    public int WrittenPieces { get; private set; }

    private void ReleaseUnseen()
    {
        for (int i = _live.Count - 1; i >= 0; i--)
        {
            if (_live[i].Seen != _frame) Free(_live[i]);
        }
    }

    private Geometry? CustomGeometry(Mesh mesh)
    {
        if (_custom.TryGetValue(mesh, out var e) && e.Version == mesh.Version) return e.Geometry;
        var g = mesh.Triangles.Length >= 3 && mesh.Vertices.Length > 0 ? Geometry.FromEngineMesh(mesh) : null;
        if (_custom.Count > 4096) _custom.Clear();
        _custom[mesh] = (mesh.Version, g);
        return g;
    }

    private void FillAll()
    {
        for (int i = 0; i < _pendingCount; i++) _pending[i].Write(_cull);
    }

    private void FillChunk(int chunk)
    {
        var end = Math.Min(_pendingCount, (chunk + 1) * ChunkSize);
        for (int i = chunk * ChunkSize; i < end; i++) _pending[i].Write(_cull);
    }

    public void Dispose()
    {
        foreach (var l in _lists) l.Dispose();
        foreach (var l in _textured.Values) l.Dispose();
        _ground.Dispose();
        foreach (var slot in _live) slot.State.Slot = null;
        _live.Clear();
    }

    /// <summary>The place of one piece in a batch, and what was last written there.</summary>
    internal sealed class Slot
    {
        public required BatchList List;
        public required Batch Batch { get; set; }
        public required Geometry Geometry;
        public required PieceState State;
        public int V0;
        public int I0;
        public int Seen;
        public int Index;
        /// <summary>The frame the piece was last queued to be written in.</summary>
        public int PendingFrame = int.MinValue;
        /// <summary>Drawing order within its list, where the list keeps one (the ground: minus its top's height).</summary>
        public float SortKey;
        public int Version = int.MinValue;
        public int ViewVersion = int.MinValue;
        /// <summary>Triangles of faces turned away from the camera, left out when last written.</summary>
        public int LeftOut;
        private PrimitiveType _primitive;
        private Mesh? _mesh;
        private int _meshVersion;
        private Matrix4x4 _localToWorld;
        private Color _color;
        private bool _unlit;
        private string? _texture;
        private Vector2 _uvScale;
        private Vector2 _uvOffset;

        /// <summary>The renderer shows what was written here last (same shape, mesh and material values).</summary>
        public bool Same(MeshRenderer r, Material mat) =>
            r.Primitive == _primitive && ReferenceEquals(r.CustomMesh, _mesh) && (_mesh == null || _mesh.Version == _meshVersion)
            && mat.Color.Equals(_color) && mat.Unlit == _unlit && string.Equals(mat.Texture, _texture, StringComparison.Ordinal)
            && (_texture == null || (mat.TextureScale == _uvScale && mat.TextureOffset == _uvOffset));

        /// <summary>True when a quad with these values is what was written here last.</summary>
        public bool SameQuad(in Matrix4x4 localToWorld, Vector2 uvScale, Vector2 uvOffset) =>
            _primitive == PrimitiveType.Quad && _mesh == null && _localToWorld == localToWorld && _uvScale == uvScale && _uvOffset == uvOffset;

        public void SetQuad(int viewVersion, Matrix4x4 localToWorld, string texture, Vector2 uvScale, Vector2 uvOffset)
        {
            Version = int.MinValue;
            ViewVersion = viewVersion;
            _primitive = PrimitiveType.Quad;
            _mesh = null;
            _meshVersion = 0;
            _localToWorld = localToWorld;
            _color = Color.White;
            _unlit = true;
            _texture = texture;
            _uvScale = uvScale;
            _uvOffset = uvOffset;
        }

        public void Set(int version, int viewVersion, MeshRenderer r, Matrix4x4 localToWorld, Material mat)
        {
            Version = version;
            ViewVersion = viewVersion;
            _primitive = r.Primitive;
            _mesh = r.CustomMesh;
            _meshVersion = _mesh?.Version ?? 0;
            _localToWorld = localToWorld;
            _color = mat.Color;
            _unlit = mat.Unlit;
            _texture = mat.Texture;
            _uvScale = mat.TextureScale;
            _uvOffset = mat.TextureOffset;
        }

        /// <summary>Transforms the piece into its place (runs on worker threads; places never overlap).</summary>
        public void Write(in FaceCull cull)
        {
            var model = RaylibConvert.ToRlWorld(_localToWorld);
            Matrix4x4.Invert(model, out var inv);
            LeftOut = Batch.Write(Geometry, model, Matrix4x4.Transpose(inv), _color, V0, I0, List.TwoSided ? null : cull);
            if (_texture != null) Batch.WriteUvs(Geometry, _uvScale, _uvOffset, V0);
        }
    }

    internal sealed class BatchList : IDisposable
    {
        private readonly List<Batch> _batches = new();
        // Free places by (vertices, indices): pieces of one primitive and level fit each other's places.
        private readonly Dictionary<(int, int), Stack<(Batch, int, int)>> _free = new();
        private int _liveIndices;
        private int _freeIndices;

        public BatchList(bool unlit, bool twoSided, string? texture = null)
        {
            Unlit = unlit;
            TwoSided = twoSided;
            Texture = texture;
        }

        public bool Unlit { get; }

        public bool TwoSided { get; }

        /// <summary>The texture key of a textured list.</summary>
        public string? Texture { get; }

        public bool HasContent => _liveIndices > 0;

        /// <summary>More than a quarter of the drawn indices are holes.</summary>
        public bool Fragmented => _freeIndices > 3000 && _freeIndices * 3 > _liveIndices;

        public Slot Allocate(Geometry g, PieceState state)
        {
            int vertices = g.PositionArray.Length, indices = g.IndexArray.Length;
            _liveIndices += indices;
            if (_free.TryGetValue((vertices, indices), out var stack) && stack.TryPop(out var place))
            {
                _freeIndices -= indices;
                return new Slot { List = this, Batch = place.Item1, Geometry = g, State = state, V0 = place.Item2, I0 = place.Item3 };
            }
            if (_batches.Count == 0 || !_batches[^1].Fits(vertices, indices)) _batches.Add(new Batch());
            var b = _batches[^1];
            b.Reserve(vertices, indices, out var v0, out var i0);
            return new Slot { List = this, Batch = b, Geometry = g, State = state, V0 = v0, I0 = i0 };
        }

        /// <summary>Gives a piece a new place at the end of the list (the list was emptied to place its pieces in order).</summary>
        public void Place(Slot slot)
        {
            int vertices = slot.Geometry.PositionArray.Length, indices = slot.Geometry.IndexArray.Length;
            _liveIndices += indices;
            if (_batches.Count == 0 || !_batches[^1].Fits(vertices, indices)) _batches.Add(new Batch());
            var b = _batches[^1];
            b.Reserve(vertices, indices, out var v0, out var i0);
            slot.Batch = b;
            slot.V0 = v0;
            slot.I0 = i0;
        }

        public void Free(Slot slot)
        {
            int vertices = slot.Geometry.PositionArray.Length, indices = slot.Geometry.IndexArray.Length;
            slot.Batch.Blank(slot.I0, indices, slot.V0);
            _liveIndices -= indices;
            _freeIndices += indices;
            if (!_free.TryGetValue((vertices, indices), out var stack))
            {
                stack = new Stack<(Batch, int, int)>();
                _free[(vertices, indices)] = stack;
            }
            stack.Push((slot.Batch, slot.V0, slot.I0));
        }

        /// <summary>Empties every batch (the pieces are placed again from the start).</summary>
        public void Reset()
        {
            foreach (var b in _batches) b.Clear();
            _free.Clear();
            _liveIndices = 0;
            _freeIndices = 0;
        }

        public int Draw(Rl.Material material)
        {
            int calls = 0;
            foreach (var b in _batches) calls += b.Draw(material);
            return calls;
        }

        public void Dispose()
        {
            foreach (var b in _batches) b.Dispose();
            _batches.Clear();
        }
    }

    internal sealed class Batch : IDisposable
    {
        private Rl.Mesh _mesh;
        private readonly Vector3* _pos;
        private readonly Vector3* _nrm;
        private readonly Rl.Color* _col;
        private readonly Vector2* _uv;
        private readonly ushort* _idx;
        private int _vertices;
        private int _indices;
        // The ranges to upload before the next draw (marked on the main thread before the writes).
        private int _vMin = int.MaxValue, _vMax, _iMin = int.MaxValue, _iMax;
        private bool _hasUvs;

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
            _vMin = _iMin = int.MaxValue;
            _vMax = _iMax = 0;
        }

        public void MarkDirty(int v0, int vertices, int i0, int indices)
        {
            _vMin = Math.Min(_vMin, v0);
            _vMax = Math.Max(_vMax, v0 + vertices);
            _iMin = Math.Min(_iMin, i0);
            _iMax = Math.Max(_iMax, i0 + indices);
        }

        public bool Fits(int vertices, int indices) => _vertices + vertices <= MaxVertices && _indices + indices <= MaxTriangles * 3;

        public void Reserve(int vertices, int indices, out int v0, out int i0)
        {
            v0 = _vertices;
            i0 = _indices;
            _vertices += vertices;
            _indices += indices;
        }

        /// <summary>Turns a freed place into degenerate triangles (drawn as nothing).</summary>
        public void Blank(int i0, int indices, int v0)
        {
            var dst = _idx + i0;
            for (int i = 0; i < indices; i++) dst[i] = (ushort)v0;
            _iMin = Math.Min(_iMin, i0);
            _iMax = Math.Max(_iMax, i0 + indices);
        }

        /// <summary>Writes one piece into its place (places never overlap, so pieces can be written in parallel).</summary>
        /// <returns>The triangles left out as turned away from the camera.</returns>
        public int Write(Geometry g, Matrix4x4 model, Matrix4x4 normalMatrix, Color color, int v0, int i0, FaceCull? cull)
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
            if (cull is { } c && g.FlatQuads)
            {
                // Faces turned away would be culled after their vertices were shaded: leave them out here.
                int leftOut = 0;
                for (int f = 0; f + 5 < idx.Length; f += 6)
                {
                    var corner = (f / 6) * 4;
                    bool facing = c.Faces(pos[corner], nrm[corner]);
                    if (!facing) leftOut += 2;
                    for (int i = f; i < f + 6; i++) dst[i] = (ushort)(facing ? v0 + idx[i] : v0);
                }
                return leftOut;
            }
            for (int i = 0; i < idx.Length; i++) dst[i] = (ushort)(v0 + idx[i]);
            return 0;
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
            if (_vMax > _vMin)
            {
                int v = _vMin, n = _vMax - _vMin;
                Rl.Raylib.UpdateMeshBuffer(_mesh, 0, _pos + v, n * sizeof(Vector3), v * sizeof(Vector3));
                Rl.Raylib.UpdateMeshBuffer(_mesh, 2, _nrm + v, n * sizeof(Vector3), v * sizeof(Vector3));
                Rl.Raylib.UpdateMeshBuffer(_mesh, 3, _col + v, n * sizeof(Rl.Color), v * sizeof(Rl.Color));
                if (_hasUvs) Rl.Raylib.UpdateMeshBuffer(_mesh, 1, _uv + v, n * sizeof(Vector2), v * sizeof(Vector2));
            }
            if (_iMax > _iMin)
                Rl.Raylib.UpdateMeshBuffer(_mesh, 6, _idx + _iMin, (_iMax - _iMin) * sizeof(ushort), _iMin * sizeof(ushort));
            _vMin = _iMin = int.MaxValue;
            _vMax = _iMax = 0;
            var part = _mesh;
            part.TriangleCount = _indices / 3;
            part.VertexCount = _vertices;
            Rl.Raylib.DrawMesh(part, material, Matrix4x4.Identity);
            return 1;
        }

        public void Dispose() => Rl.Raylib.UnloadMesh(_mesh);
    }

    /// <summary>The camera in raylib space, for telling which flat faces of a piece it can see.</summary>
    internal readonly record struct FaceCull(bool Orthographic, Vector3 Eye, Vector3 Forward)
    {
        public bool Faces(Vector3 point, Vector3 normal) =>
            Orthographic ? Vector3.Dot(normal, Forward) < 0f : Vector3.Dot(normal, Eye - point) > 0f;
    }
}
