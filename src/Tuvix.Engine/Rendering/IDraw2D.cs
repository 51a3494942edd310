using System.Numerics;
using Tuvix.Engine.Core;
using Tuvix.Engine.Devices;

namespace Tuvix.Engine.Rendering;

/// <summary>
/// Simple screen drawing for overlays. Coordinates are screen pixels with the origin at the
/// bottom-left corner, like <see cref="Input.MousePosition"/> and <see cref="Camera.WorldToScreenPoint"/>;
/// a rectangle is given by its bottom-left corner and size.
/// </summary>
public interface IDraw2D
{
    int Width { get; }

    int Height { get; }

    void FillRect(float x, float y, float width, float height, Color color);

    void FillRoundedRect(float x, float y, float width, float height, float radius, Color color);

    void FillCircle(Vector2 center, float radius, Color color);

    void DrawLine(Vector2 from, Vector2 to, float width, Color color);

    /// <summary>
    /// Draws text (lines split by '\n') whose box is anchored at <paramref name="position"/>: its left
    /// edge, centre or right edge by <paramref name="align"/>, and vertically its middle.
    /// </summary>
    void DrawText(string text, Vector2 position, float size, Color color, TextAlign align = TextAlign.Center, Color? outline = null, float outlineWidth = 0f);

    /// <summary>Width and height in pixels of <paramref name="text"/> at <paramref name="size"/> pixels per line.</summary>
    Vector2 MeasureText(string text, float size);
}
