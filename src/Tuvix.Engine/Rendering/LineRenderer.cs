using System.Numerics;
using Tuvix.Engine.Core;

namespace Tuvix.Engine.Rendering;

/// <summary>A polyline of constant width.</summary>
public sealed class LineRenderer : Renderer
{
    public LineRenderer() => Register();

    public List<Vector3> Points { get; } = new();

    /// <summary>Points are world positions (true) or local to the object (false).</summary>
    public bool UseWorldSpace { get; set; } = true;

    public bool Loop { get; set; }

    public float Width { get; set; } = 0.1f;

    public Color Color { get; set; } = Color.White;

    public void SetPositions(IEnumerable<Vector3> points)
    {
        Points.Clear();
        Points.AddRange(points);
    }
}
