using System.Numerics;
using Rl = Raylib_cs;

namespace Tuvix.Engine.Raylib;

/// <summary>
/// Merges opaque, untextured primitives into a few dynamic meshes in world space each frame, so a
/// board of hundreds of pieces costs a handful of draw calls instead of one per piece.
/// </summary>
internal sealed unsafe class PrimitiveBatcher : IDisposable
{
    private const int MaxVertices = ushort.MaxValue;
    private const int MaxTriangles = 2 * MaxVertices;
    private readonly Dictionary<(PrimitiveType, int), Geometry> _geometry = new();
    private float _pixelsPerUnit;
    private bool _orthographic;
    private readonly List<Batch> _lit = new();
    private readonly List<Batch> _unlit = new();
    private int _litUsed;
    private int _unlitUsed;

    /// <summary>Starts a frame seen through <paramref name="camera"/> (its projection picks the detail of small pieces).</summary>
    public void Begin(Camera camera)
    {
        _orthographic = camera.Orthographic;
        _pixelsPerUnit = camera.Orthographic
            ? Screen.Height / (2f * MathF.Max(1e-3f, camera.OrthographicSize))
            : Screen.Height / (2f * MathF.Tan(camera.FieldOfView * 0.5f * Mathx.Deg2Rad));
        foreach (var b in _lit) b.Clear();
        foreach (var b in _unlit) b.Clear();
        _litUsed = 0;
        _unlitUsed = 0;
    }

    /// <summary>Adds a renderer at <paramref name="distance"/> along the view; false when it must be drawn on its own (mirrored scale).</summary>
    public bool Add(MeshRenderer r, float distance)
    {
        var m = r.Transform.LocalToWorld;
        var model = RaylibConvert.ToRlWorld(m);
        if (model.GetDeterminant() <= 0f) return false;
        var size = MathF.Max(new Vector3(m.M11, m.M12, m.M13).Length(), MathF.Max(new Vector3(m.M21, m.M22, m.M23).Length(), new Vector3(m.M31, m.M32, m.M33).Length()));
        var pixels = size * (_orthographic ? _pixelsPerUnit : _pixelsPerUnit / MathF.Max(0.05f, distance));
        var key = (r.Primitive, r.Primitive is PrimitiveType.Box or PrimitiveType.Plane or PrimitiveType.Quad ? 0 : PrimitiveGeometry.LevelFor(pixels));
        if (!_geometry.TryGetValue(key, out var g))
        {
            g = PrimitiveGeometry.Build(key.Item1, key.Item2);
            _geometry[key] = g;
        }
        var mat = r.Materials[0];
        var list = mat.Unlit ? _unlit : _lit;
        ref int used = ref mat.Unlit ? ref _unlitUsed : ref _litUsed;
        if (used == 0 || !list[used - 1].Fits(g))
        {
            if (used == list.Count) list.Add(new Batch());
            used++;
        }
        Matrix4x4.Invert(model, out var inv);
        list[used - 1].Append(g, model, Matrix4x4.Transpose(inv), RaylibConvert.ToRl(mat.Color));
        return true;
    }

    /// <summary>Draws the merged meshes; the caller has set the shader's colour to white.</summary>
    public int Draw(Rl.Material material, LitShader shader)
    {
        int calls = 0;
        shader.SetUvTransform(Vector2.One, Vector2.Zero);
        shader.SetUnlit(false);
        for (int i = 0; i < _litUsed; i++) calls += _lit[i].Draw(material);
        shader.SetUnlit(true);
        for (int i = 0; i < _unlitUsed; i++) calls += _unlit[i].Draw(material);
        return calls;
    }

    public void Dispose()
    {
        foreach (var b in _lit) b.Dispose();
        foreach (var b in _unlit) b.Dispose();
        _lit.Clear();
        _unlit.Clear();
    }

    private sealed class Batch : IDisposable
    {
        private Rl.Mesh _mesh;
        private readonly Vector3* _pos;
        private readonly Vector3* _nrm;
        private readonly Rl.Color* _col;
        private readonly ushort* _idx;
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
            _idx = _mesh.Indices;
        }

        public void Clear()
        {
            _vertices = 0;
            _indices = 0;
        }

        public bool Fits(Geometry g) => _vertices + g.Positions.Count <= MaxVertices && _indices + g.Indices.Count <= MaxTriangles * 3;

        public void Append(Geometry g, Matrix4x4 model, Matrix4x4 normalMatrix, Rl.Color color)
        {
            var baseVertex = _vertices;
            var positions = g.PositionArray;
            var normals = g.NormalArray;
            var n = positions.Length;
            for (int i = 0; i < n; i++)
            {
                _pos[baseVertex + i] = Vector3.Transform(positions[i], model);
                var nn = Vector3.TransformNormal(normals[i], normalMatrix);
                var len = nn.Length();
                _nrm[baseVertex + i] = len > 1e-8f ? nn / len : Vector3.UnitY;
                _col[baseVertex + i] = color;
            }
            var idx = g.IndexArray;
            for (int i = 0; i < idx.Length; i++) _idx[_indices + i] = (ushort)(baseVertex + idx[i]);
            _vertices += n;
            _indices += idx.Length;
        }

        public int Draw(Rl.Material material)
        {
            if (_indices == 0) return 0;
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
