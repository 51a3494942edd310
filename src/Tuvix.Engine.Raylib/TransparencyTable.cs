namespace Tuvix.Engine.Raylib;

/// <summary>
/// Counts of the see-through pixels of an image (alpha below 255) over every rectangle from its
/// corner, so whether a part of it is wholly opaque is four look-ups.
/// </summary>
internal sealed class TransparencyTable
{
    private readonly int[] _sums;
    private readonly int _stride;

    private TransparencyTable(int width, int height)
    {
        Width = width;
        Height = height;
        _stride = width + 1;
        _sums = new int[(width + 1) * (height + 1)];
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The table of an RGBA image, rows from the top.</summary>
    public static TransparencyTable FromRgba(ReadOnlySpan<byte> rgba, int width, int height)
    {
        if (width <= 0 || height <= 0 || rgba.Length < width * height * 4) throw new ArgumentException("The pixels do not match the size.", nameof(rgba));
        var t = new TransparencyTable(width, height);
        for (int y = 0; y < height; y++)
        {
            int row = 0;
            for (int x = 0; x < width; x++)
            {
                if (rgba[(y * width + x) * 4 + 3] < 255) row++;
                t._sums[(y + 1) * t._stride + x + 1] = t._sums[y * t._stride + x + 1] + row;
            }
        }
        return t;
    }

    /// <summary>
    /// True when every texel a quad with these texture coordinates can sample is opaque (the range
    /// widened to whole texels, and by one more where filtering reaches a neighbour).
    /// </summary>
    public bool Opaque(float u0, float v0, float u1, float v1)
    {
        if (u0 > u1) (u0, u1) = (u1, u0);
        if (v0 > v1) (v0, v1) = (v1, v0);
        int x0 = Math.Clamp((int)MathF.Floor(u0 * Width - 0.5f), 0, Width), x1 = Math.Clamp((int)MathF.Ceiling(u1 * Width + 0.5f), 0, Width);
        int y0 = Math.Clamp((int)MathF.Floor(v0 * Height - 0.5f), 0, Height), y1 = Math.Clamp((int)MathF.Ceiling(v1 * Height + 0.5f), 0, Height);
        if (x1 <= x0 || y1 <= y0) return false;
        return _sums[y1 * _stride + x1] - _sums[y0 * _stride + x1] - _sums[y1 * _stride + x0] + _sums[y0 * _stride + x0] == 0;
    }
}
