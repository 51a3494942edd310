using System.Numerics;
using Tuvix.Engine.Core;

namespace Tuvix.Engine.UI;

/// <summary>
/// The local-space quads of one graphic (4 vertices each; a triangle repeats its last vertex),
/// positions relative to the pivot of its rectangle. Mesh modifiers may move or add vertices.
/// </summary>
public sealed class UiMeshBuilder
{
    private UiVertex[] _v = new UiVertex[16];

    public int Count { get; private set; }

    public int QuadCount => Count / 4;

    public Span<UiVertex> Vertices => _v.AsSpan(0, Count);

    public void Clear() => Count = 0;

    public void Add(in UiVertex v)
    {
        if (Count == _v.Length) Array.Resize(ref _v, _v.Length * 2);
        _v[Count++] = v;
    }

    /// <summary>Adds a quad given corner by corner (any winding).</summary>
    public void AddQuad(in UiVertex a, in UiVertex b, in UiVertex c, in UiVertex d)
    {
        if (Count + 4 > _v.Length) Array.Resize(ref _v, Math.Max(_v.Length * 2, Count + 4));
        _v[Count] = a;
        _v[Count + 1] = b;
        _v[Count + 2] = c;
        _v[Count + 3] = d;
        Count += 4;
    }

    /// <summary>An axis-aligned quad from its lower-left and upper-right corners and texture coordinates.</summary>
    public void AddRect(Vector2 min, Vector2 max, Vector2 uvMin, Vector2 uvMax, uint color) =>
        AddQuad(
            new UiVertex(new Vector2(min.X, max.Y), new Vector2(uvMin.X, uvMax.Y), color),
            new UiVertex(min, uvMin, color),
            new UiVertex(new Vector2(max.X, min.Y), new Vector2(uvMax.X, uvMin.Y), color),
            new UiVertex(max, uvMax, color));

    /// <summary>A rectangle cut into a grid of quads (for effects that bend the mesh).</summary>
    public void AddGrid(Vector2 min, Vector2 max, Vector2 uvMin, Vector2 uvMax, uint color, int columns, int rows)
    {
        columns = Math.Clamp(columns, 1, 256);
        rows = Math.Clamp(rows, 1, 256);
        for (int j = 0; j < rows; j++)
        {
            float t0 = (float)j / rows, t1 = (float)(j + 1) / rows;
            for (int i = 0; i < columns; i++)
            {
                float s0 = (float)i / columns, s1 = (float)(i + 1) / columns;
                AddRect(Vector2.Lerp(min, max, new Vector2(s0, t0)), Vector2.Lerp(min, max, new Vector2(s1, t1)),
                    Vector2.Lerp(uvMin, uvMax, new Vector2(s0, t0)), Vector2.Lerp(uvMin, uvMax, new Vector2(s1, t1)), color);
            }
        }
    }

    public void AddTriangle(in UiVertex a, in UiVertex b, in UiVertex c) => AddQuad(a, b, c, c);

    public static uint Pack(Color c) => UiVertex.Pack(c);
}
