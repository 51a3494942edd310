using System.Numerics;
using Tuvix.Engine.Core;
using Tuvix.Engine.Rendering;

namespace Tuvix.Engine.Raylib;

/// <summary>
/// Runs the screen overlays without drawing and sums up what they would draw: the same calls with
/// the same values give the same signature, so an overlay that shows the same (or nothing) does
/// not make the window draw a frame.
/// </summary>
internal sealed class OverlayRecorder : IDraw2D
{
    private readonly IDraw2D _measure;
    private HashCode _hash;

    public OverlayRecorder(IDraw2D measure) => _measure = measure;

    public int Width => _measure.Width;

    public int Height => _measure.Height;

    /// <summary>The signature of what the overlays draw now.</summary>
    public int Record()
    {
        _hash = new HashCode();
        _hash.Add(Overlay2D.Count);
        Overlay2D.DrawAll(this);
        return _hash.ToHashCode();
    }

    public void FillRect(float x, float y, float width, float height, Color color) => _hash.Add((1, x, y, width, height, color));

    public void FillRoundedRect(float x, float y, float width, float height, float radius, Color color) => _hash.Add((2, x, y, width, height, radius, color));

    public void FillCircle(Vector2 center, float radius, Color color) => _hash.Add((3, center, radius, color));

    public void DrawLine(Vector2 from, Vector2 to, float width, Color color) => _hash.Add((4, from, to, width, color));

    public void DrawText(string text, Vector2 position, float size, Color color, TextAlign align = TextAlign.Center, Color? outline = null, float outlineWidth = 0f) =>
        _hash.Add((5, text, position, size, color, align, outline, outlineWidth));

    public Vector2 MeasureText(string text, float size) => _measure.MeasureText(text, size);
}
