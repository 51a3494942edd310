using System.Numerics;
using Tuvix.Engine.Core;
using Tuvix.Engine.Rendering;
using Tuvix.Engine.Scene;
using Rl = Raylib_cs;

namespace Tuvix.Engine.Raylib;

/// <summary>What the scene renderer keeps for one <see cref="Impostor"/>: whether it is drawn as its picture, and which.</summary>
internal sealed class ImpostorState
{
    public required Impostor Owner;
    /// <summary>Drawn as its picture this frame (its pieces are left out).</summary>
    public bool Active;
    /// <summary>Grows when <see cref="Active"/> changes: pieces that saw another stamp look at their figure again.</summary>
    public int Stamp;
    /// <summary>The frame the mode was last worked out in.</summary>
    public int Decided = int.MinValue;
    public int RootVersion = int.MinValue;
    /// <summary>The last frame its root moved in.</summary>
    public int Moved;
    public int ViewVersion = int.MinValue;
    /// <summary>Visible pieces counted this frame and in the frame the look was last worked out.</summary>
    public int Pieces, LookPieces = -1;
    /// <summary>A piece moved or changed since the look was worked out.</summary>
    public bool LookDirty = true;
    public int Seen;
    /// <summary>In the renderer's list of figures.</summary>
    public bool Listed;
    public ulong Key;
    public ImpostorAtlas.Cell? Cell;
    /// <summary>The picture's frame: its centre in the world and its size along the camera's right and up.</summary>
    public Vector3 Centre;
    public Vector2 Frame;
    public float Depth, Pixels;
    /// <summary>The view's angle to the figure above the camera's forward (radians, in steps): the picture is taken along it.</summary>
    public float Tilt;
    /// <summary>The picture's axes in the world: right, up, and the direction it is seen along.</summary>
    public Vector3 Right, Up, Along;
    /// <summary>The place of its quad in the batches.</summary>
    public readonly PieceState Quad = new();
    public int QuadVersion;
}

/// <summary>
/// The pictures of small figures: each look (the figure's pieces, their shapes, poses relative to
/// the figure, colours and the view) is rendered once into a cell of one texture, from the pieces
/// themselves, along the camera's view, lit as the scene is; a figure in that look is then one
/// camera-facing quad. Cells go to new looks least recently used first.
/// </summary>
internal sealed unsafe class ImpostorAtlas : IDisposable
{
    public const string TextureKey = "\u0001impostors";
    private const int Size = 1024;
    private const int CellPixels = 48;
    private const int Columns = Size / CellPixels;

    private readonly Dictionary<ulong, Cell> _cells = new();
    private readonly List<Cell> _free = new();
    private readonly List<Cell> _pending = new();
    private readonly List<Member> _scratch = new();
    private readonly Dictionary<(PrimitiveType, int), Geometry> _geometry = new();
    private readonly Dictionary<Mesh, (int Version, Geometry? Geometry)> _custom = new(ReferenceEqualityComparer.Instance);
    private Rl.RenderTexture2D _target;
    private PrimitiveBatcher.Batch? _lit, _unlit, _twoSided;
    private readonly Dictionary<string, PrimitiveBatcher.Batch> _textured = new(StringComparer.Ordinal);
    private bool _failed;

    public ImpostorAtlas()
    {
        for (int i = 0; i < Columns * Columns; i++) _free.Add(new Cell { X = i % Columns * CellPixels, Y = i / Columns * CellPixels });
    }

    /// <summary>Looks rendered since the start (diagnostics).</summary>
    public int Rendered { get; private set; }

    /// <summary>The atlas texture (none before the first render).</summary>
    public Rl.Texture2D? Texture => _target.Id != 0 ? _target.Texture : null;

    /// <summary>One cell: the look it holds and the pieces to render it from when new.</summary>
    internal sealed class Cell
    {
        public int X, Y;
        public ulong Key;
        public int Used;
        public Vector3 Centre, Right, Up, Forward;
        public float Extent;
        public readonly List<Member> Members = new();
    }

    /// <summary>A piece of a figure as it is to be rendered: its shape, its matrix (engine space) and material.</summary>
    internal readonly record struct Member(PrimitiveType Primitive, Mesh? Mesh, Matrix4x4 LocalToWorld, Color Color, bool Unlit, string? Texture, Vector2 UvScale, Vector2 UvOffset, int Level = 0);

    private static int LevelOf(in Member m, float pixelsPerUnit)
    {
        if (m.Mesh != null || m.Primitive is PrimitiveType.Box or PrimitiveType.Plane or PrimitiveType.Quad) return 0;
        var w = m.LocalToWorld;
        var size = MathF.Max(new Vector3(w.M11, w.M12, w.M13).Length(), MathF.Max(new Vector3(w.M21, w.M22, w.M23).Length(), new Vector3(w.M31, w.M32, w.M33).Length()));
        return PrimitiveGeometry.LevelFor(size * pixelsPerUnit);
    }

    /// <summary>
    /// Works out the look of a figure now and finds (or starts) its cell; null when every cell is
    /// in use this frame. The pieces are read from the figure's objects as they are.
    /// </summary>
    public Cell? LookOf(ImpostorState state, int frame, int viewVersion, Vector3 right, Vector3 up, Vector3 forward)
    {
        _scratch.Clear();
        Collect(state.Owner.Transform, _scratch);
        // Round pieces get the detail they would have on screen at the figure's size.
        float screenPixelsPerUnit = state.Pixels / MathF.Max(1e-3f, state.Frame.Y);
        var root = state.Owner.Transform.Position;
        ulong h = 14695981039346656037UL;
        void Mix(long v)
        {
            h ^= (ulong)v;
            h *= 1099511628211UL;
        }
        Mix(viewVersion);
        Mix(Q(state.Tilt, 1000f));
        Mix(Q(state.Frame.X, 64f));
        Mix(Q(state.Frame.Y, 64f));
        Mix(Q(state.Centre.Y - root.Y, 64f));
        for (int i = 0; i < _scratch.Count; i++)
        {
            var m = _scratch[i] = _scratch[i] with { Level = LevelOf(_scratch[i], screenPixelsPerUnit) };
            Mix((int)m.Primitive * 8 + m.Level);
            Mix(m.Mesh == null ? 0 : System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(m.Mesh) * 31L + m.Mesh.Version);
            var w = m.LocalToWorld;
            // The pose relative to the figure, coarse enough that a sway of a few degrees (under a
            // pixel at this size) keeps its look: rotation and scale in steps of 1/8, position in 1/16 units.
            Mix(Q(w.M11, 8f)); Mix(Q(w.M12, 8f)); Mix(Q(w.M13, 8f));
            Mix(Q(w.M21, 8f)); Mix(Q(w.M22, 8f)); Mix(Q(w.M23, 8f));
            Mix(Q(w.M31, 8f)); Mix(Q(w.M32, 8f)); Mix(Q(w.M33, 8f));
            Mix(Q(w.M41 - root.X, 16f)); Mix(Q(w.M42 - root.Y, 16f)); Mix(Q(w.M43 - root.Z, 16f));
            Mix(UiColor(m.Color));
            Mix(m.Unlit ? 1 : 0);
            if (m.Texture != null)
            {
                Mix(StringComparer.Ordinal.GetHashCode(m.Texture));
                Mix(Q(m.UvScale.X, 1024f)); Mix(Q(m.UvScale.Y, 1024f));
                Mix(Q(m.UvOffset.X, 1024f)); Mix(Q(m.UvOffset.Y, 1024f));
            }
        }
        if (_cells.TryGetValue(h, out var cell))
        {
            cell.Used = frame;
            return cell;
        }
        cell = Take(frame);
        if (cell == null) return null;
        cell.Key = h;
        cell.Used = frame;
        cell.Centre = state.Centre;
        cell.Right = right;
        cell.Up = up;
        cell.Forward = forward;
        cell.Extent = MathF.Max(state.Frame.X, state.Frame.Y);
        cell.Members.Clear();
        cell.Members.AddRange(_scratch);
        _cells[h] = cell;
        _pending.Add(cell);
        return cell;
    }

    private static long Q(float v, float steps) => (long)MathF.Round(v * steps);

    private static long UiColor(Color c) => Color.ToByte(c.R) | ((long)Color.ToByte(c.G) << 8) | ((long)Color.ToByte(c.B) << 16) | ((long)Color.ToByte(c.A) << 24);

    /// <summary>The visible, opaque mesh renderers at and below <paramref name="t"/>, in hierarchy order.</summary>
    private static void Collect(Transform t, List<Member> into)
    {
        var go = t.GameObject;
        if (!go.ActiveSelf) return;
        if (go.GetComponent<MeshRenderer>() is { Enabled: true } r && r.Materials is { Length: > 0 } && r.Materials[0] is { } mat && mat.Color.A > 0f)
            into.Add(new Member(r.Primitive, r.CustomMesh, t.LocalToWorld, mat.Color, mat.Unlit, mat.Texture, mat.TextureScale, mat.TextureOffset));
        foreach (var child in t.Children) Collect(child, into);
    }

    /// <summary>A free cell, or the one used longest ago (not this frame); null when all are in use.</summary>
    private Cell? Take(int frame)
    {
        if (_free.Count > 0)
        {
            var c = _free[^1];
            _free.RemoveAt(_free.Count - 1);
            return c;
        }
        Cell? oldest = null;
        foreach (var c in _cells.Values)
        {
            if (c.Used != frame && (oldest == null || c.Used < oldest.Used)) oldest = c;
        }
        if (oldest == null) return null;
        _cells.Remove(oldest.Key);
        _pending.Remove(oldest);
        return oldest;
    }

    /// <summary>Texture coordinates of a cell's picture of a frame <paramref name="frame"/> (width, height): scale and offset for a quad's 0..1 range.</summary>
    public static (Vector2 Scale, Vector2 Offset) UvOf(Cell cell, Vector2 frame)
    {
        float extent = MathF.Max(frame.X, frame.Y);
        float w = frame.X / extent * CellPixels / Size, h = frame.Y / extent * CellPixels / Size;
        float cx = (cell.X + CellPixels * 0.5f) / Size, cy = (cell.Y + CellPixels * 0.5f) / Size;
        // The quad's v runs from its top (0) to its bottom (1); the picture's rows run upwards.
        return (new Vector2(w, -h), new Vector2(cx - w * 0.5f, cy + h * 0.5f));
    }

    /// <summary>True while looks wait to be rendered.</summary>
    public bool HasPending => _pending.Count > 0;

    /// <summary>Renders the new looks into their cells (outside the 3D pass of the frame).</summary>
    public void RenderPending(Rl.Material material, VertexLitShader oneSided, VertexLitShader twoSided, CutoutShader cutout, Func<string, Rl.Texture2D?> texture)
    {
        if (_pending.Count == 0 || _failed) return;
        if (_target.Id == 0)
        {
            _target = Rl.Raylib.LoadRenderTexture(Size, Size);
            if (_target.Id == 0)
            {
                _failed = true;
                Debug.LogWarning("The figures' picture texture could not be made; figures are drawn piece by piece.");
                return;
            }
            Rl.Raylib.SetTextureFilter(_target.Texture, Rl.TextureFilter.Bilinear);
        }
        _lit ??= new PrimitiveBatcher.Batch();
        _unlit ??= new PrimitiveBatcher.Batch();
        _twoSided ??= new PrimitiveBatcher.Batch();
        var white = material.Maps[(int)Rl.MaterialMapIndex.Albedo].Texture;
        var shader = material.Shader;
        Rl.Rlgl.DrawRenderBatchActive();
        Rl.Raylib.BeginTextureMode(_target);
        Rl.Rlgl.EnableScissorTest();
        foreach (var cell in _pending)
        {
            Rl.Rlgl.Viewport(cell.X, cell.Y, CellPixels, CellPixels);
            Rl.Rlgl.Scissor(cell.X, cell.Y, CellPixels, CellPixels);
            Rl.Rlgl.ClearColor(0, 0, 0, 0);
            Rl.Rlgl.ClearScreenBuffers();
            var eye = cell.Centre - cell.Forward * 50f;
            var cam = new Rl.Camera3D
            {
                Position = RaylibConvert.ToRl(eye),
                Target = RaylibConvert.ToRl(cell.Centre),
                Up = RaylibConvert.ToRl(cell.Up),
                FovY = cell.Extent,
                Projection = Rl.CameraProjection.Orthographic,
            };
            Rl.Rlgl.SetClipPlanes(1f, 100f);
            Rl.Raylib.BeginMode3D(cam);
            Fill(cell);
            // Opaque pieces without blending: the picture's alpha stays one where they cover.
            Rl.Rlgl.DisableColorBlend();
            DrawBatch(_lit, material, oneSided, false, cull: true);
            DrawBatch(_unlit, material, oneSided, true, cull: true);
            DrawBatch(_twoSided, material, twoSided, false, cull: false);
            Rl.Rlgl.EnableColorBlend();
            if (_textured.Count > 0 && cutout.IsReady)
            {
                material.Shader = cutout.Shader;
                Rl.Rlgl.DisableBackfaceCulling();
                foreach (var (key, batch) in _textured)
                {
                    if (texture(key) is not { } tex) continue;
                    material.Maps[(int)Rl.MaterialMapIndex.Albedo].Texture = tex;
                    batch.Draw(material);
                }
                Rl.Rlgl.EnableBackfaceCulling();
                material.Maps[(int)Rl.MaterialMapIndex.Albedo].Texture = white;
            }
            Rl.Rlgl.DrawRenderBatchActive();
            Rl.Raylib.EndMode3D();
            Rendered++;
            cell.Members.Clear();
        }
        Rl.Rlgl.DisableScissorTest();
        Rl.Raylib.EndTextureMode();
        material.Shader = shader;
        _pending.Clear();
    }

    private static void DrawBatch(PrimitiveBatcher.Batch batch, Rl.Material material, VertexLitShader shader, bool unlit, bool cull)
    {
        if (!shader.IsReady) return;
        material.Shader = shader.Shader;
        shader.SetUnlit(unlit);
        if (!cull) Rl.Rlgl.DisableBackfaceCulling();
        batch.Draw(material);
        if (!cull) Rl.Rlgl.EnableBackfaceCulling();
    }

    /// <summary>Writes a cell's pieces into the scratch batches, placed around the cell's centre.</summary>
    private void Fill(Cell cell)
    {
        _lit!.Clear();
        _unlit!.Clear();
        _twoSided!.Clear();
        foreach (var b in _textured.Values) b.Clear();
        foreach (var m in cell.Members)
        {
            var w = m.LocalToWorld;
            Geometry? g;
            PrimitiveBatcher.Batch batch;
            if (m.Mesh != null)
            {
                g = CustomGeometry(m.Mesh);
                batch = _twoSided!;
            }
            else
            {
                int level = m.Level;
                if (!_geometry.TryGetValue((m.Primitive, level), out g))
                {
                    g = PrimitiveGeometry.Build(m.Primitive, level);
                    _geometry[(m.Primitive, level)] = g;
                }
                batch = w.GetDeterminant() < 0f ? _twoSided! : m.Unlit ? _unlit! : _lit!;
            }
            if (g == null) continue;
            if (m.Texture != null)
            {
                if (!_textured.TryGetValue(m.Texture, out var tb))
                {
                    tb = new PrimitiveBatcher.Batch();
                    _textured[m.Texture] = tb;
                }
                batch = tb;
            }
            if (!batch.Fits(g.PositionArray.Length, g.IndexArray.Length)) continue;
            batch.Reserve(g.PositionArray.Length, g.IndexArray.Length, out var v0, out var i0);
            var model = RaylibConvert.ToRlWorld(w);
            Matrix4x4.Invert(model, out var inv);
            batch.MarkDirty(v0, g.PositionArray.Length, i0, g.IndexArray.Length);
            batch.Write(g, model, Matrix4x4.Transpose(inv), m.Color, v0, i0, null);
            if (m.Texture != null) batch.WriteUvs(g, m.UvScale, m.UvOffset, v0);
        }
    }

    private Geometry? CustomGeometry(Mesh mesh)
    {
        if (_custom.TryGetValue(mesh, out var e) && e.Version == mesh.Version) return e.Geometry;
        var g = mesh.Triangles.Length >= 3 && mesh.Vertices.Length > 0 ? Geometry.FromEngineMesh(mesh) : null;
        if (_custom.Count > 256) _custom.Clear();
        _custom[mesh] = (mesh.Version, g);
        return g;
    }

    public void Dispose()
    {
        if (_target.Id != 0) Rl.Raylib.UnloadRenderTexture(_target);
        _target = default;
        _lit?.Dispose();
        _unlit?.Dispose();
        _twoSided?.Dispose();
        foreach (var b in _textured.Values) b.Dispose();
        _textured.Clear();
    }
}
