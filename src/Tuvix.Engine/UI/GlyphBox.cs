using System.Numerics;

namespace Tuvix.Engine.UI;

/// <summary>
/// Where a glyph's atlas cell sits around the pen: corners in em units from the pen on the baseline
/// (y up), and the texture coordinates of its lower-left and upper-right corners.
/// </summary>
public readonly record struct GlyphBox(float X0, float Y0, float X1, float Y1, Vector2 UvMin, Vector2 UvMax);
