/*
 * Draws filled shapes, lines and text through raylib, taking pixel coordinates whose y grows
 * upward and turning them over against the current screen height on each call. Points go through
 * Flip, while rectangles also subtract their own height, since raylib places them by their
 * top-left corner. DrawText flips its anchor and hands over to DrawTextTopLeftOrigin, which
 * expects raylib coordinates and adds rotation. Measuring and drawing both pass the text to Track
 * before reading the font, and both take the block's height from BlockHeight, so their layouts
 * agree.
 */
using System.Numerics;
using Tuvix.Engine.Core;
using Tuvix.Engine.Devices;
using Tuvix.Engine.Rendering;
using Rl = Raylib_cs;

namespace Tuvix.Engine.Raylib;

/// <summary><see cref="IDraw2D"/> on raylib: flips the engine's bottom-left origin to raylib's top-left.</summary>
internal sealed class RaylibDraw2D : IDraw2D
{
    private const float LineSpacing = 1.15f;
    private static readonly char[] NewLine = { '\n' };
    private readonly FontManager _fonts;

    public RaylibDraw2D(FontManager fonts) => _fonts = fonts;

    public int Width => Screen.Width;

    public int Height => Screen.Height;

    /// <summary>Grows whenever the font is loaded again (texts drawn with it may look different).</summary>
    public int FontVersion => _fonts.Version;

    /// <summary>
    /// With a screen height of 600, y = 10 and height = 50 give a raylib top edge of 540.
    /// </summary>
    public void FillRect(float x, float y, float width, float height, Color color) =>
        Rl.Raylib.DrawRectangleRec(new Rl.Rectangle(x, Height - y - height, width, height), RaylibConvert.ToRl(color));

    public void FillRoundedRect(float x, float y, float width, float height, float radius, Color color)
    {
        // raylib wants roundness as a fraction of the shorter side: radius 10 on a 100 x 40
        // rectangle gives 20 / 40 = 0.5, and larger radii stop at 1.
        var shortSide = MathF.Min(width, height);
        if (shortSide <= 0f) return;
        var roundness = Math.Clamp(radius * 2f / shortSide, 0f, 1f);
        Rl.Raylib.DrawRectangleRounded(new Rl.Rectangle(x, Height - y - height, width, height), roundness, 12, RaylibConvert.ToRl(color));
    }

    public void FillCircle(Vector2 center, float radius, Color color) =>
        Rl.Raylib.DrawCircleV(Flip(center), radius, RaylibConvert.ToRl(color));

    public void DrawLine(Vector2 from, Vector2 to, float width, Color color) =>
        Rl.Raylib.DrawLineEx(Flip(from), Flip(to), width, RaylibConvert.ToRl(color));

    public void DrawText(string text, Vector2 position, float size, Color color, TextAlign align = TextAlign.Center, Color? outline = null, float outlineWidth = 0f) =>
        DrawTextTopLeftOrigin(text, Flip(position), size, color, align, outline, outlineWidth, 0f);

    public Vector2 MeasureText(string text, float size)
    {
        if (string.IsNullOrEmpty(text) || size <= 0f) return Vector2.Zero;
        _fonts.Track(text);
        var lines = text.Split(NewLine);
        float w = 0f;
        foreach (var line in lines) w = MathF.Max(w, Rl.Raylib.MeasureTextEx(_fonts.Font, line, size, 0f).X);
        return new Vector2(w, BlockHeight(lines.Length, size));
    }

    /// <summary>
    /// Draws text anchored at a point in raylib's top-left pixel space (horizontal by alignment,
    /// vertically the middle of the block), rotated by <paramref name="rotationDegrees"/> around it.
    /// </summary>
    internal void DrawTextTopLeftOrigin(string text, Vector2 anchor, float size, Color color, TextAlign align, Color? outline, float outlineWidth, float rotationDegrees)
    {
        if (string.IsNullOrEmpty(text) || size < 1f || color.A <= 0f) return;
        _fonts.Track(text);
        var font = _fonts.Font;
        var lines = text.Split(NewLine);
        var lineHeight = size * LineSpacing;
        // Negative because y grows downward here: two lines of size 20 are 43 high, so they start
        // at -21.5 and 1.5 from the anchor.
        var top = -BlockHeight(lines.Length, size) * 0.5f;
        var main = RaylibConvert.ToRl(color);
        // Multiplying the alphas makes the outline fade together with the text.
        var edge = outline is { } oc && outlineWidth > 0f ? RaylibConvert.ToRl(oc.WithAlpha(oc.A * color.A)) : (Rl.Color?)null;
        for (int i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            // An empty line draws nothing but keeps its height, as positions follow from i.
            if (line.Length == 0) continue;
            var w = Rl.Raylib.MeasureTextEx(font, line, size, 0f).X;
            var left = align switch
            {
                TextAlign.Left => 0f,
                TextAlign.Right => -w,
                _ => -w * 0.5f,
            };
            // The origin is the offset from the line's top-left corner to the anchor.
            var origin = new Vector2(-left, -(top + i * lineHeight));
            if (edge is { } e)
            {
                int steps = outlineWidth > 2.5f ? 16 : 8;
                // Copies of the line are stamped in a circle round the anchor, before the main
                // text so that it covers their middle.
                for (int k = 0; k < steps; k++)
                {
                    var a = k * MathF.Tau / steps;
                    var off = new Vector2(MathF.Cos(a), MathF.Sin(a)) * outlineWidth;
                    Rl.Raylib.DrawTextPro(font, line, anchor + off, origin, rotationDegrees, size, 0f, e);
                }
            }
            Rl.Raylib.DrawTextPro(font, line, anchor, origin, rotationDegrees, size, 0f, main);
        }
    }

    /// <summary>
    /// The last line adds no spacing below it: three lines of size 20 give 20 + 2 * 23 = 66.
    /// </summary>
    private static float BlockHeight(int lines, float size) => size + (lines - 1) * size * LineSpacing;

    private Vector2 Flip(Vector2 p) => new(p.X, Height - p.Y);
}
