using System.Numerics;
using Tuvix.Engine.Core;
using Tuvix.Engine.Devices;
using Tuvix.Engine.Rendering;
using Tuvix.Engine.Scene;
using Tuvix.Engine.Timing;
using Rl = Raylib_cs;

namespace Tuvix.Engine.Raylib;

/// <summary>Draws the renderers of <see cref="RenderRegistry"/> through an engine camera.</summary>
internal sealed unsafe class SceneRenderer : IDisposable
{
    private static readonly Vector3 LightDirection = Vector3.Normalize(new Vector3(0.35f, -1f, 0.45f));
    private readonly MeshCache _meshes = new();
    private readonly ImpostorAtlas _impostors = new();
    private readonly List<ImpostorState> _figures = new();
    private int _frameNo;
    private Vector3 _camPos, _camForward, _camRight, _camUp;
    private float _pixelsPerUnit;
    private bool _orthographic;
    private readonly PrimitiveBatcher _batcher = new();
    private readonly LitShader _shader;
    private readonly VertexLitShader _batchShader;
    private readonly VertexLitShader _oneSidedShader;
    private readonly CutoutShader _cutoutShader;
    private readonly CutoutShader _pictureShader = new(pictures: true);
    private readonly Func<string, Rl.Texture2D?> _textureOf;
    private readonly TextureCache _textures;
    private readonly RaylibDraw2D _draw2D;
    private Rl.Material _material;
    private readonly Rl.Texture2D _white;
    private readonly List<(MeshRenderer R, float Distance)> _opaque = new();
    private readonly List<(MeshRenderer R, float Distance)> _transparent = new();
    private readonly List<(MeshRenderer R, float Distance)> _alone = new();
    private readonly List<LineRenderer> _lines = new();
    private readonly List<ParticleEffect> _particles = new();
    private readonly List<(TextLabel L, float Distance)> _labels = new();
    private readonly List<Vector3> _linePoints = new();

    public SceneRenderer(string assetsRoot, RaylibDraw2D draw2D)
    {
        _draw2D = draw2D;
        _textures = new TextureCache(assetsRoot);
        _shader = new LitShader();
        if (!_shader.IsReady) Debug.LogWarning("The lighting shader did not compile; meshes are drawn unlit.");
        _material = Rl.Raylib.LoadMaterialDefault();
        _white = _material.Maps[(int)Rl.MaterialMapIndex.Albedo].Texture;
        if (_shader.IsReady) _material.Shader = _shader.Shader;
        _shader.SetLightDirection(LightDirection);
        _batchShader = new VertexLitShader();
        if (!_batchShader.IsReady) Debug.LogWarning("The batch shader did not compile; batches use the lighting shader.");
        _batchShader.SetLightDirection(LightDirection);
        _oneSidedShader = new VertexLitShader(twoSided: false);
        _oneSidedShader.SetLightDirection(LightDirection);
        _cutoutShader = new CutoutShader();
        if (!_cutoutShader.IsReady) Debug.LogWarning("The cut-out shader did not compile; textured batches are drawn with the lighting shader.");
        _textureOf = key => key == ImpostorAtlas.TextureKey ? _impostors.Texture : _textures.Get(key);
    }

    /// <summary>
    /// True only between BeginMode3D and EndMode3D; tells Recover whether there is a 3D mode to
    /// end.
    /// </summary>
    private bool _in3D;
    private ViewKey _view;
    /// <summary>
    /// Goes up when the view differs from the last frame's. A PieceState stamped with another
    /// number has an outdated view test and distance.
    /// </summary>
    private int _viewVersion;

    /// <summary>Everything the view test and the detail levels of a frame depend on.</summary>
    private readonly record struct ViewKey(Vector3 Position, Quaternion Rotation, bool Orthographic, float Fov, float OrthographicSize, float Near, float Far, int Width, int Height, int Mask);

    public int LastDrawCalls { get; private set; }

    /// <summary>Triangles of the batches and of the meshes drawn alone in the last frame.</summary>
    public int LastTriangles { get; private set; }

    /// <summary>
    /// Running count for single meshes. It reaches LastTriangles only once the 3D stages finish, so
    /// a frame that throws leaves the earlier figure standing.
    /// </summary>
    private int _triangles;

    /// <summary>Pieces and vertices merged into the batches in the last frame.</summary>
    public (int Pieces, int Vertices) LastBatched => (_batcher.LastPieces, _batcher.LastVertices);

    /// <summary>Batched pieces written again in the last frame (the others kept their vertices).</summary>
    public int LastWritten => _batcher.WrittenPieces;

    /// <summary>Time per drawing stage, summed since the last reset.</summary>
    public DrawSplit Split { get; } = new();

    /// <summary>Puts raylib back into 2D drawing after an exception in <see cref="Draw"/>.</summary>
    public void Recover()
    {
        // An exception can strike at any stage, so the batches are invalidated, queued vertices
        // flushed and the depth and culling switches put back, whichever stage had changed them.
        // The flush comes before the 3D mode ends, while its matrices still apply.
        _batcher.Invalidate();
        Rl.Rlgl.DrawRenderBatchActive();
        Rl.Rlgl.EnableDepthMask();
        Rl.Rlgl.EnableBackfaceCulling();
        if (_in3D) Rl.Raylib.EndMode3D();
        _in3D = false;
    }

    private Camera? _prepared;
    private int _drawnSignature;
    private bool _drawnOnce;

    /// <summary>
    /// Works out what the frame shows through <paramref name="camera"/> (the draw lists, the batches'
    /// changed places); true when the picture may differ from the one last drawn. <see cref="Draw"/>
    /// then draws it; a frame left undrawn keeps everything in place for the next.
    /// </summary>
    public bool Prepare(Camera camera)
    {
        var camPos = camera.Transform.Position;
        var rot = camera.Transform.Rotation;
        var forward = Vector3.Transform(Vector3.UnitZ, rot);
        var up = Vector3.Transform(Vector3.UnitY, rot);
        var right = Vector3.Transform(Vector3.UnitX, rot);
        Split.Start();
        var view = new ViewKey(camPos, rot, camera.Orthographic, camera.FieldOfView, camera.OrthographicSize, camera.NearClip, camera.FarClip, Screen.Width, Screen.Height, camera.CullingMask);
        if (!view.Equals(_view))
        {
            _view = view;
            _viewVersion++;
        }
        _batcher.Begin(camera, _viewVersion);
        _frameNo++;
        BeginFigures(camera, camPos, forward, right, up);
        Collect(camera, camPos, forward, ViewFrustum.Of(camera, camPos, forward, right, up));
        _alone.Clear();
        foreach (var item in _opaque)
        {
            if (!_batcher.Add(item.R, item.Distance)) _alone.Add(item);
        }
        AddFigurePictures();
        Split.Lap(DrawSplit.Collect);
        _prepared = camera;
        var signature = Signature(camera);
        bool changed = !_drawnOnce || _batcher.Changed || _particles.Count > 0 || signature != _drawnSignature;
        _pendingSignature = signature;
        return changed;
    }

    private int _pendingSignature;

    /// <summary>Figures drawn as their pictures (diagnostics).</summary>
    public int LastPictures { get; private set; }

    /// <summary>Looks of figures rendered since the start.</summary>
    public int PicturesRendered => _impostors.Rendered;

    private ImpostorState StateOf(Impostor imp)
    {
        if (imp.BackendState is ImpostorState s) return s;
        s = new ImpostorState { Owner = imp };
        imp.BackendState = s;
        return s;
    }

    /// <summary>The figure a piece belongs to: the nearest <see cref="Impostor"/> at or above it, or none.</summary>
    private ImpostorState? FigureOf(Transform t)
    {
        for (var x = t; x != null; x = x.Parent)
        {
            if (x.GameObject.GetComponent<Impostor>() is { } imp) return imp.Enabled ? StateOf(imp) : null;
        }
        return null;
    }

    /// <summary>Works out this frame's mode of every figure seen lately, before the pieces are looked at.</summary>
    private void BeginFigures(Camera camera, Vector3 camPos, Vector3 forward, Vector3 right, Vector3 up)
    {
        _camPos = camPos;
        _camForward = forward;
        _camRight = right;
        _camUp = up;
        _orthographic = camera.Orthographic;
        _pixelsPerUnit = camera.Orthographic
            ? Screen.Height / (2f * MathF.Max(1e-3f, camera.OrthographicSize))
            : Screen.Height / (2f * MathF.Tan(camera.FieldOfView * 0.5f * Mathx.Deg2Rad));
        for (int i = _figures.Count - 1; i >= 0; i--)
        {
            var f = _figures[i];
            f.Pieces = 0;
            // Gone, hidden or switched off: its pieces (if any still show) are drawn as themselves.
            if (f.Seen < _frameNo - 1 || f.Owner.IsDestroyed || !f.Owner.Enabled)
            {
                if (f.Active)
                {
                    f.Active = false;
                    f.Stamp++;
                }
                f.Listed = false;
                _figures.RemoveAt(i);
                continue;
            }
            Decide(f);
        }
    }

    /// <summary>Frames a figure stands still before it is drawn as its picture.</summary>
    private const int StillFrames = 12;

    /// <summary>Picture or pieces for a figure this frame, from its size on screen.</summary>
    private void Decide(ImpostorState f)
    {
        if (!f.Listed)
        {
            f.Listed = true;
            f.Pieces = 0;
            _figures.Add(f);
        }
        if (f.Decided == _frameNo) return;
        f.Decided = _frameNo;
        var t = f.Owner.Transform;
        if (t.Version != f.RootVersion || _viewVersion != f.ViewVersion)
        {
            if (t.Version != f.RootVersion) f.Moved = _frameNo;
            f.RootVersion = t.Version;
            f.ViewVersion = _viewVersion;
            var m = t.LocalToWorld;
            var scale = MathF.Max(new Vector3(m.M11, m.M12, m.M13).Length(), MathF.Max(new Vector3(m.M21, m.M22, m.M23).Length(), new Vector3(m.M31, m.M32, m.M33).Length()));
            var half = f.Owner.Size * 0.5f * scale;
            // Round the upright axis, so the frame does not change as the figure turns.
            var r = MathF.Sqrt(half.X * half.X + half.Z * half.Z);
            f.Centre = Vector3.Transform(f.Owner.Center, m);
            // Seen along the ray from the eye as far as its tilt goes (in steps of 4 degrees), so
            // figures near the top and the bottom of the view keep their look.
            var ray = _orthographic ? _camForward : Vector3.Normalize(f.Centre - _camPos);
            const float Step = 4f * Mathx.Deg2Rad;
            f.Tilt = MathF.Round(MathF.Atan2(Vector3.Dot(ray, _camUp), Vector3.Dot(ray, _camForward)) / Step) * Step;
            var (sin, cos) = MathF.SinCos(f.Tilt);
            f.Right = _camRight;
            f.Along = cos * _camForward + sin * _camUp;
            f.Up = cos * _camUp - sin * _camForward;
            var frame = new Vector2(
                2f * (r * MathF.Abs(f.Right.X) + half.Y * MathF.Abs(f.Right.Y) + r * MathF.Abs(f.Right.Z)),
                2f * (r * MathF.Abs(f.Up.X) + half.Y * MathF.Abs(f.Up.Y) + r * MathF.Abs(f.Up.Z)));
            // Quantised: figures of one kind share their frame, and so their looks.
            f.Frame = new Vector2(MathF.Round(frame.X * 64f) / 64f, MathF.Round(frame.Y * 64f) / 64f);
            f.Depth = Vector3.Dot(f.Centre - _camPos, _camForward);
            f.Pixels = f.Frame.Y * (_orthographic ? _pixelsPerUnit : _pixelsPerUnit / MathF.Max(0.05f, f.Depth));
        }
        // Only a figure whose own renderer is drawn (seen last frame at least) stands in for its
        // pieces, and only once it stands still: one on its way changes its look every frame.
        bool active = f.Depth > 0f && f.Pixels < f.Owner.MaxPixels && f.Seen >= _frameNo - 1 && _frameNo - f.Moved >= StillFrames;
        if (active == f.Active) return;
        f.Active = active;
        f.Stamp++;
        f.LookDirty = true;
    }

    /// <summary>The quads of the figures drawn as pictures, after their pieces were looked at.</summary>
    private void AddFigurePictures()
    {
        int shown = 0;
        // Cells of this frame's looks are kept from being given to other looks first.
        foreach (var f in _figures)
        {
            if (f.Active && f.Seen == _frameNo && f.Cell is { } c && c.Key == f.Key) c.Used = _frameNo;
        }
        foreach (var f in _figures)
        {
            if (!f.Active || f.Seen != _frameNo) continue;
            if (f.LookDirty || f.Pieces != f.LookPieces || f.Cell == null || f.Cell.Key != f.Key)
            {
                f.Cell = _impostors.LookOf(f, _frameNo, _viewVersion, f.Right, f.Up, f.Along);
                f.Key = f.Cell?.Key ?? 0;
                f.LookDirty = false;
                f.LookPieces = f.Pieces;
                f.QuadVersion++;
            }
            if (f.Cell == null)
            {
                // No cell free this frame: drawn as pieces from the next one.
                f.Active = false;
                f.Stamp++;
                continue;
            }
            var (scale, offset) = ImpostorAtlas.UvOf(f.Cell, f.Frame);
            // A unit quad facing back along the view: x along the picture's right, y along its up.
            var world = new Matrix4x4(
                f.Right.X * f.Frame.X, f.Right.Y * f.Frame.X, f.Right.Z * f.Frame.X, 0f,
                f.Up.X * f.Frame.Y, f.Up.Y * f.Frame.Y, f.Up.Z * f.Frame.Y, 0f,
                f.Along.X, f.Along.Y, f.Along.Z, 0f,
                f.Centre.X, f.Centre.Y, f.Centre.Z, 1f);
            _batcher.AddQuad(f.Quad, world, ImpostorAtlas.TextureKey, scale, offset);
            shown++;
        }
        LastPictures = shown;
    }

    /// <summary>What the frame shows besides the batches: the view, the meshes drawn alone, lines and labels.</summary>
    private int Signature(Camera camera)
    {
        var h = new HashCode();
        h.Add(_viewVersion);
        h.Add(camera.BackgroundColor);
        h.Add(_draw2D.FontVersion);
        foreach (var (r, _) in _alone) AddMesh(ref h, r);
        foreach (var (r, _) in _transparent) AddMesh(ref h, r);
        foreach (var l in _lines)
        {
            h.Add(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(l));
            h.Add(l.Transform.Version);
            h.Add(l.Width);
            h.Add(l.Color);
            h.Add(l.Loop);
            h.Add(l.UseWorldSpace);
            foreach (var p in l.Points) h.Add(p);
        }
        foreach (var (t, _) in _labels)
        {
            h.Add(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(t));
            h.Add(t.Transform.Version);
            h.Add(t.Text);
            h.Add(t.Size);
            h.Add(t.Color);
            h.Add(t.OutlineColor);
            h.Add(t.OutlineWidth);
            h.Add(t.Align);
            h.Add(t.Billboard);
            h.Add(t.SortingOrder);
        }
        return h.ToHashCode();
    }

    private static void AddMesh(ref HashCode h, MeshRenderer r)
    {
        var mat = r.Materials[0];
        h.Add(System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(r));
        h.Add(r.Transform.Version);
        h.Add(r.Primitive);
        h.Add(r.CustomMesh is { } m ? System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(m) : 0);
        h.Add(r.CustomMesh?.Version ?? 0);
        h.Add(r.SortingOrder);
        h.Add(mat.Color);
        h.Add(mat.Texture);
        h.Add(mat.TextureScale);
        h.Add(mat.TextureOffset);
        h.Add(mat.Unlit);
    }

    /// <summary>Draws the frame <see cref="Prepare"/> worked out for the same camera.</summary>
    public void Draw(Camera camera)
    {
        if (!ReferenceEquals(_prepared, camera)) Prepare(camera);
        _prepared = null;
        _drawnSignature = _pendingSignature;
        _drawnOnce = true;
        var camPos = camera.Transform.Position;
        var rot = camera.Transform.Rotation;
        var forward = Vector3.Transform(Vector3.UnitZ, rot);
        var up = Vector3.Transform(Vector3.UnitY, rot);
        var right = Vector3.Transform(Vector3.UnitX, rot);
        var cam3 = new Rl.Camera3D
        {
            Position = RaylibConvert.ToRl(camPos),
            Target = RaylibConvert.ToRl(camPos + forward),
            Up = RaylibConvert.ToRl(up),
            FovY = camera.Orthographic ? camera.OrthographicSize * 2f : camera.FieldOfView,
            Projection = camera.Orthographic ? Rl.CameraProjection.Orthographic : Rl.CameraProjection.Perspective,
        };
        Split.Start();
        if (_impostors.HasPending)
        {
            _material.Maps[(int)Rl.MaterialMapIndex.Albedo].Texture = _white;
            _material.Maps[(int)Rl.MaterialMapIndex.Albedo].Color = new Rl.Color(255, 255, 255, 255);
            _impostors.RenderPending(_material, _oneSidedShader, _batchShader, _cutoutShader, _textureOf);
        }
        Rl.Rlgl.SetClipPlanes(Math.Max(0.01f, camera.NearClip), Math.Max(camera.NearClip + 0.01f, camera.FarClip));
        Rl.Raylib.BeginMode3D(cam3);
        _in3D = true;
        int calls = 0;
        _triangles = 0;
        // Near to far, so hidden surfaces fail the depth test before shading.
        _alone.Sort(static (a, b) => a.Distance.CompareTo(b.Distance));
        foreach (var (r, _) in _alone) calls += DrawMesh(r);
        Split.Lap(DrawSplit.Batch);
        _material.Maps[(int)Rl.MaterialMapIndex.Albedo].Texture = _white;
        _material.Maps[(int)Rl.MaterialMapIndex.Albedo].Color = new Rl.Color(255, 255, 255, 255);
        calls += _batcher.Draw(_material, _oneSidedShader, _batchShader, _shader, _cutoutShader, _pictureShader, _textureOf, Split);
        Split.Lap(DrawSplit.Meshes);
        if (_transparent.Count > 0)
        {
            _transparent.Sort(static (a, b) => a.R.SortingOrder != b.R.SortingOrder ? a.R.SortingOrder.CompareTo(b.R.SortingOrder) : b.Distance.CompareTo(a.Distance));
            Rl.Rlgl.DisableDepthMask();
            foreach (var (r, _) in _transparent) calls += DrawMesh(r);
            Rl.Rlgl.EnableDepthMask();
        }
        Rl.Rlgl.DrawRenderBatchActive();
        Split.Lap(DrawSplit.Transparent);
        Rl.Rlgl.DisableBackfaceCulling();
        if (_lines.Count > 0)
        {
            Rl.Rlgl.Begin(Rl.DrawMode.Triangles);
            foreach (var line in _lines) DrawLine(line, camPos);
            Rl.Rlgl.End();
            Rl.Rlgl.DrawRenderBatchActive();
        }
        Rl.Rlgl.DisableDepthMask();
        if (_particles.Count > 0)
        {
            Rl.Rlgl.Begin(Rl.DrawMode.Triangles);
            foreach (var p in _particles) DrawParticles(p, right, up);
            Rl.Rlgl.End();
            Rl.Rlgl.DrawRenderBatchActive();
        }
        Rl.Rlgl.EnableDepthMask();
        Rl.Rlgl.EnableBackfaceCulling();
        Rl.Raylib.EndMode3D();
        _in3D = false;
        LastDrawCalls = calls;
        LastTriangles = _triangles + _batcher.LastTriangles;
        Split.Lap(DrawSplit.Effects);

        DrawLabels(camera);
        Rl.Rlgl.DrawRenderBatchActive();
        Split.Lap(DrawSplit.Labels);
        _meshes.EndFrame();
    }

    /// <summary>Half the diagonal of the unit box every primitive fits in.</summary>
    private const float PrimitiveRadius = 0.8661f;
    /// <summary>
    /// Keyed by mesh identity, with the mesh version stored so that an edited mesh is measured
    /// again.
    /// </summary>
    private readonly Dictionary<Mesh, (int Version, float Radius)> _meshRadius = new(ReferenceEqualityComparer.Instance);

    /// <summary>
    /// Radius of a sphere around the mesh's local origin, not around its middle: a mesh built far
    /// from its origin gets a large sphere. A mesh without vertices gives 0.
    /// </summary>
    private float RadiusOf(Mesh mesh)
    {
        if (_meshRadius.TryGetValue(mesh, out var e) && e.Version == mesh.Version) return e.Radius;
        float r = 0f;
        foreach (var v in mesh.Vertices) r = MathF.Max(r, v.Length());
        // Entries hold on to their meshes, so the cache is emptied once it passes 4096; those
        // still in use are measured again when their bounds are next worked out.
        if (_meshRadius.Count > 4096) _meshRadius.Clear();
        _meshRadius[mesh] = (mesh.Version, r);
        return r;
    }

    /// <summary>Renderers per scan work item.</summary>
    private const int ScanChunk = 512;
    /// <summary>
    /// From 1024 renderers on the scan runs in parallel; below that the main thread does all the
    /// chunks itself.
    /// </summary>
    private const int ParallelScanFrom = 2 * ScanChunk;
    /// <summary>
    /// One result slot per chunk, kept between frames so that the lists inside keep their capacity.
    /// </summary>
    private ScanPart[] _parts = Array.Empty<ScanPart>();
    /// <summary>
    /// Inputs of Scan, which receives only a chunk index. Collect sets them before the scan starts,
    /// and they must not change while it runs.
    /// </summary>
    private IReadOnlyList<Renderer> _scanning = Array.Empty<Renderer>();
    private int _scanMask;
    private Action<int>? _scanPart;

    /// <summary>What one scan work item found: the renderers left for the main thread, and the pieces it kept in place.</summary>
    private sealed class ScanPart
    {
        /// <summary>
        /// Each slot is written by a single work item, so the scan needs no lock.
        /// </summary>
        public readonly List<Renderer> Left = new();
        public int Pieces, Vertices, Triangles;
    }

    /// <summary>
    /// Sorts the frame's renderers into the draw lists. A first pass (in parallel on a large scene)
    /// only reads: a batched piece whose transform, mesh, material and view are as last frame keeps
    /// its place and costs a few loads; everything else is left to the main thread, which works it
    /// out as before. The world matrices, which fill in lazily, are only read on the main thread.
    /// </summary>
    private void Collect(Camera camera, Vector3 camPos, Vector3 forward, ViewFrustum frustum)
    {
        _opaque.Clear();
        _transparent.Clear();
        _lines.Clear();
        _particles.Clear();
        _labels.Clear();
        var all = RenderRegistry.All;
        _scanning = all;
        _scanMask = camera.CullingMask;
        // Rounded up so that a partly filled last chunk counts: 1025 renderers give 3 parts, none
        // give 0.
        int parts = (all.Count + ScanChunk - 1) / ScanChunk;
        if (_parts.Length < parts)
        {
            // At least doubles, so a slowly growing scene doesn't reallocate each time; existing
            // slots are carried over.
            var grown = new ScanPart[Math.Max(parts, _parts.Length * 2)];
            _parts.CopyTo(grown, 0);
            for (int i = _parts.Length; i < grown.Length; i++) grown[i] = new ScanPart();
            _parts = grown;
        }
        _scanPart ??= Scan;
        // Parallel.For returns only when all parts are done, so the results can be read right
        // after it.
        if (all.Count >= ParallelScanFrom) Parallel.For(0, parts, _scanPart);
        else
        {
            for (int i = 0; i < parts; i++) Scan(i);
        }
        _scanning = Array.Empty<Renderer>();
        // Merged on this thread in chunk order, so the draw lists follow the registry's order
        // whichever worker finished first.
        for (int p = 0; p < parts; p++)
        {
            var part = _parts[p];
            _batcher.Kept(part.Pieces, part.Vertices, part.Triangles);
            foreach (var r in part.Left) CollectOne(r, camPos, forward, frustum);
            part.Left.Clear();
        }
    }

    private void Scan(int index)
    {
        var part = _parts[index];
        part.Left.Clear();
        part.Pieces = part.Vertices = part.Triangles = 0;
        var all = _scanning;
        var mask = _scanMask;
        var view = _viewVersion;
        int end = Math.Min(all.Count, (index + 1) * ScanChunk);
        for (int i = index * ScanChunk; i < end; i++)
        {
            var r = all[i];
            if (!r.IsVisible) continue;
            var layer = r.GameObject.Layer;
            if (layer is >= 0 and < 32 && (mask & (1 << layer)) == 0) continue;
            if (r is MeshRenderer m)
            {
                if (m.Materials is not { Length: > 0 } || m.Materials[0] is not { } mat || mat.Color.A <= 0f) continue;
                var cm = m.CustomMesh;
                if (m.BackendState is PieceState { Group: { } grp } gs)
                {
                    // A piece of a figure drawn as its picture: nothing to do while it stays as it was.
                    if (gs.GroupStamp == grp.Stamp && grp.Active && gs.GroupTransformVersion == m.Transform.Version && gs.SameLook(m, mat))
                    {
                        Interlocked.Increment(ref grp.Pieces);
                        continue;
                    }
                    if (gs.GroupStamp != grp.Stamp || grp.Active)
                    {
                        part.Left.Add(r);
                        continue;
                    }
                }
                if (m.BackendState is PieceState st && st.TransformVersion == m.Transform.Version && st.ViewVersion == view
                    && ReferenceEquals(st.Mesh, cm) && (cm == null || st.MeshVersion == cm.Version))
                {
                    if (!st.InView) continue;
                    if (mat.Color.A >= 0.999f && _batcher.Keep(m, mat, st) is { } kept)
                    {
                        var g = kept.Geometry;
                        part.Pieces++;
                        part.Vertices += g.PositionArray.Length;
                        part.Triangles += g.IndexArray.Length / 3 - kept.LeftOut;
                        continue;
                    }
                }
            }
            part.Left.Add(r);
        }
    }

    /// <summary>Puts one renderer the scan left (visible and in the camera's mask) in its draw list.</summary>
    private void CollectOne(Renderer r, Vector3 camPos, Vector3 forward, ViewFrustum frustum)
    {
        switch (r)
        {
            case MeshRenderer m:
                if (m.Materials is not { Length: > 0 } || m.Materials[0] is not { } mat || mat.Color.A <= 0f) return;
                var st = m.BackendState as PieceState;
                if (st == null)
                {
                    st = new PieceState();
                    m.BackendState = st;
                }
                var version = m.Transform.Version;
                if (st.GroupTransformVersion != version) st.Group = FigureOf(m.Transform);
                if (st.Group is { } group)
                {
                    Decide(group);
                    st.GroupStamp = group.Stamp;
                    if (group.Active)
                    {
                        group.Pieces++;
                        if (st.GroupTransformVersion != version || !st.SameLook(m, mat)) group.LookDirty = true;
                        st.GroupTransformVersion = version;
                        st.KeepLook(m, mat);
                        // Its bounds are worked out again when it is drawn as itself.
                        st.ViewVersion = int.MinValue;
                        return;
                    }
                }
                st.GroupTransformVersion = version;
                var cm = m.CustomMesh;
                // Bounds and the view test only change when the piece, its mesh or the view did.
                if (st.TransformVersion != version || st.ViewVersion != _viewVersion || !ReferenceEquals(st.Mesh, cm) || (cm != null && st.MeshVersion != cm.Version))
                {
                    var (centre, radius) = ViewFrustum.Bounds(m.Transform.LocalToWorld, cm != null ? RadiusOf(cm) : PrimitiveRadius);
                    st.TransformVersion = version;
                    st.ViewVersion = _viewVersion;
                    st.Mesh = cm;
                    st.MeshVersion = cm?.Version ?? 0;
                    st.InView = frustum.MaySee(centre, radius);
                    st.Distance = Vector3.Dot(centre - camPos, forward);
                }
                if (!st.InView) return;
                if (mat.Color.A >= 0.999f) _opaque.Add((m, st.Distance));
                else _transparent.Add((m, st.Distance));
                break;
            case LineRenderer l when l.Points.Count >= 2 && l.Width > 0f:
                _lines.Add(l);
                break;
            case ParticleEffect p when p.ParticleCount > 0:
                _particles.Add(p);
                break;
            case Impostor imp:
                var figure = StateOf(imp);
                figure.Seen = _frameNo;
                Decide(figure);
                break;
            case TextLabel t when !string.IsNullOrEmpty(t.Text):
                _labels.Add((t, Vector3.Dot(t.Transform.Position - camPos, forward)));
                break;
        }
    }

    /// <summary>
    /// Draws one mesh with its own call and returns the number of calls made, 0 when the cache has
    /// no mesh to give. Relies on CollectOne having checked that Materials[0] exists.
    /// </summary>
    private int DrawMesh(MeshRenderer r)
    {
        Rl.Mesh mesh;
        bool custom = r.CustomMesh != null;
        if (custom)
        {
            if (_meshes.Custom(r.CustomMesh!) is not { } m) return 0;
            mesh = m;
        }
        else
        {
            mesh = _meshes.Primitive(r.Primitive);
        }
        var mat = r.Materials[0];
        // A texture that can't be had falls back to white, so the mesh still shows in its material
        // colour.
        var tex = mat.Texture != null ? _textures.Get(mat.Texture) ?? _white : _white;
        _material.Maps[(int)Rl.MaterialMapIndex.Albedo].Texture = tex;
        _material.Maps[(int)Rl.MaterialMapIndex.Albedo].Color = RaylibConvert.ToRl(mat.Color);
        _shader.SetUnlit(mat.Unlit);
        _shader.SetUvTransform(mat.TextureScale, mat.TextureOffset);
        // Code meshes may wind either way, and a mirroring scale turns primitives inside out: draw
        // both sides of those (the shader turns the normal to the viewer).
        var world = RaylibConvert.ToRlWorld(r.Transform.LocalToWorld);
        // A negative determinant means the scale mirrors the mesh: (-1, 1, 1) gives -1. The two z
        // mirrors in ToRlWorld cancel out and don't affect the sign.
        var twoSided = custom || world.GetDeterminant() < 0f;
        if (twoSided) Rl.Rlgl.DisableBackfaceCulling();
        _triangles += mesh.TriangleCount;
        // The same matrix as ToRlModel gives, built from the world matrix already at hand.
        Rl.Raylib.DrawMesh(mesh, _material, Matrix4x4.Transpose(world));
        if (twoSided) Rl.Rlgl.EnableBackfaceCulling();
        return 1;
    }

    /// <summary>
    /// Turns each segment into a flat ribbon facing the camera. Its width runs along the cross
    /// product of the segment and the direction to the camera, so it is at right angles to both.
    /// </summary>
    private void DrawLine(LineRenderer line, Vector3 camPos)
    {
        _linePoints.Clear();
        var m = line.Transform.LocalToWorld;
        foreach (var p in line.Points) _linePoints.Add(line.UseWorldSpace ? p : Vector3.Transform(p, m));
        // Closes the line by repeating the first point: 3 points become 4, which gives 3 segments.
        if (line.Loop) _linePoints.Add(_linePoints[0]);
        var color = RaylibConvert.ToRl(line.Color);
        var half = line.Width * 0.5f;
        for (int i = 0; i + 1 < _linePoints.Count; i++)
        {
            var a = _linePoints[i];
            var b = _linePoints[i + 1];
            var dir = b - a;
            // Segments shorter than 0.00001 have no usable direction, and normalising a zero
            // vector would give NaN corners.
            if (dir.LengthSquared() < 1e-10f) continue;
            var toCam = camPos - (a + b) * 0.5f;
            var side = Vector3.Cross(dir, toCam);
            // The segment points straight at the camera, so the ribbon has no sideways direction.
            if (side.LengthSquared() < 1e-10f) continue;
            side = Vector3.Normalize(side) * half;
            // Extend each segment by half the width so joints overlap instead of leaving gaps.
            var ext = Vector3.Normalize(dir) * (i + 2 < _linePoints.Count ? half : 0f);
            Quad(a - side, a + side, b + ext + side, b + ext - side, color);
        }
    }

    private static void DrawParticles(ParticleEffect effect, Vector3 right, Vector3 up)
    {
        foreach (var p in effect.Particles)
        {
            var size = effect.SizeOf(p);
            if (size <= 0f) continue;
            var c = effect.ColorOf(p);
            if (c.A <= 0.004f) continue;
            var color = RaylibConvert.ToRl(c);
            var h = size * 0.5f;
            if (effect.Shape == ParticleShape.Cube)
            {
                Cube(p.Position, h, color);
                continue;
            }
            var r = right * h;
            var u = up * h;
            if (effect.Shape == ParticleShape.Soft)
            {
                SoftDisc(p.Position, r, u, color);
                continue;
            }
            Quad(p.Position - r - u, p.Position + r - u, p.Position + r + u, p.Position - r + u, color);
        }
    }

    private const int SoftSides = 10;

    private static readonly Vector2[] SoftRim = Enumerable.Range(0, SoftSides + 1)
        .Select(i => new Vector2(MathF.Cos(i * MathF.Tau / SoftSides), MathF.Sin(i * MathF.Tau / SoftSides))).ToArray();

    /// <summary>A fan round <paramref name="centre"/>: the colour in the middle, transparent at the rim (a soft edge without a texture).</summary>
    private static void SoftDisc(Vector3 centre, Vector3 right, Vector3 up, Rl.Color color)
    {
        Rl.Rlgl.CheckRenderBatchLimit(SoftSides * 3);
        for (int i = 0; i < SoftSides; i++)
        {
            Rl.Rlgl.Color4ub(color.R, color.G, color.B, color.A);
            Vertex(centre);
            Rl.Rlgl.Color4ub(color.R, color.G, color.B, 0);
            Vertex(centre + right * SoftRim[i].X + up * SoftRim[i].Y);
            Vertex(centre + right * SoftRim[i + 1].X + up * SoftRim[i + 1].Y);
        }
    }

    /// <summary>An axis-aligned cube of half size <paramref name="h"/>: six quads into the open triangle batch.</summary>
    private static void Cube(Vector3 centre, float h, Rl.Color color)
    {
        var x = new Vector3(h, 0, 0);
        var y = new Vector3(0, h, 0);
        var z = new Vector3(0, 0, h);
        // Each face counter-clockwise seen from outside (engine space; the mirror keeps the picture).
        Quad(centre + y - x - z, centre + y - x + z, centre + y + x + z, centre + y + x - z, color);
        Quad(centre - y - x - z, centre - y + x - z, centre - y + x + z, centre - y - x + z, color);
        Quad(centre + x - y - z, centre + x + y - z, centre + x + y + z, centre + x - y + z, color);
        Quad(centre - x - y - z, centre - x - y + z, centre - x + y + z, centre - x + y - z, color);
        Quad(centre + z - x - y, centre + z + x - y, centre + z + x + y, centre + z - x + y, color);
        Quad(centre - z - x - y, centre - z - x + y, centre - z + x + y, centre - z + x - y, color);
    }

    /// <summary>
    /// Two triangles through four engine-space corners, added to the triangle batch that
    /// <see cref="Draw"/> keeps open for lines and particles (one native call per vertex, one draw for all).
    /// </summary>
    private static void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Rl.Color color)
    {
        // Makes room for all six vertices first, flushing a full batch if necessary, so that a
        // quad is never split between two batches.
        Rl.Rlgl.CheckRenderBatchLimit(6);
        Rl.Rlgl.Color4ub(color.R, color.G, color.B, color.A);
        // The triangles are a, b, c and a, c, d. Corners must go round the edge in order, or the
        // two would overlap instead of filling the quad.
        Vertex(a);
        Vertex(b);
        Vertex(c);
        Vertex(a);
        Vertex(c);
        Vertex(d);
    }

    /// <summary>
    /// The same z mirror as RaylibConvert.ToRl, applied as each vertex is handed over.
    /// </summary>
    private static void Vertex(Vector3 engine) => Rl.Rlgl.Vertex3f(engine.X, engine.Y, -engine.Z);

    private void DrawLabels(Camera camera)
    {
        if (_labels.Count == 0) return;
        // Same order as for transparent meshes: SortingOrder first, then far to near, so nearer
        // labels cover farther ones.
        _labels.Sort(static (a, b) => a.L.SortingOrder != b.L.SortingOrder ? a.L.SortingOrder.CompareTo(b.L.SortingOrder) : b.Distance.CompareTo(a.Distance));
        var h = Screen.Height;
        foreach (var (label, _) in _labels)
        {
            var pos = label.Transform.Position;
            var sp = camera.WorldToScreenPoint(pos);
            // Skips labels at or behind the near plane, where the projected point is of no use.
            if (sp.Z <= camera.NearClip) continue;
            float pixels;
            float rotation = 0f;
            if (label.Billboard)
            {
                // The text height in pixels is the distance on screen between the label and a
                // point label.Size above it along the camera's up axis, so it shrinks as the label
                // moves away.
                var camUp = label.Transform.Position + camera.Transform.Up * label.Size;
                var su = camera.WorldToScreenPoint(camUp);
                pixels = new Vector2(su.X - sp.X, su.Y - sp.Y).Length();
            }
            else
            {
                // A fixed label is measured along its own axes, so tilting it away lowers the
                // pixel height; the letters themselves are not skewed.
                var su = camera.WorldToScreenPoint(pos + label.Transform.Up * label.Size);
                var sr = camera.WorldToScreenPoint(pos + label.Transform.Right * label.Size);
                pixels = new Vector2(su.X - sp.X, su.Y - sp.Y).Length();
                // The screen points have y up, while raylib turns clockwise with y down, hence the
                // minus: a right axis pointing straight up the screen is 90 degrees and gives -90.
                rotation = -MathF.Atan2(sr.Y - sp.Y, sr.X - sp.X) * Mathx.Rad2Deg;
            }
            // Also catches a label of size 0, before the next line divides by the size.
            if (pixels < 1f) continue;
            // Converts the outline from world units to pixels at the label's scale: width 0.1 on
            // size 2, shown 40 pixels high, gives 2 pixels.
            var outline = label.OutlineWidth > 0f ? pixels * label.OutlineWidth / label.Size : 0f;
            _draw2D.DrawTextTopLeftOrigin(label.Text, new Vector2(sp.X, h - sp.Y), pixels, label.Color, label.Align,
                label.OutlineWidth > 0f ? label.OutlineColor : null, outline, rotation);
        }
    }

    public void Dispose()
    {
        _impostors.Dispose();
        _meshes.Dispose();
        _batcher.Dispose();
        _textures.Dispose();
        _shader.Dispose();
        _batchShader.Dispose();
        _oneSidedShader.Dispose();
        _cutoutShader.Dispose();
        _pictureShader.Dispose();
    }
}
