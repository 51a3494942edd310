namespace Tuvix.Tools.UI;

/// <summary>An image of straight-alpha RGBA bytes, rows top to bottom.</summary>
internal sealed class RgbaImage
{
    public RgbaImage(int width, int height)
    {
        Width = width;
        Height = height;
        Pixels = new byte[checked(width * height * 4)];
    }

    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; }

    public int Offset(int x, int y) => (y * Width + x) * 4;

    /// <summary>Copies the whole of <paramref name="source"/> with its top-left at (x, y).</summary>
    public void Blit(RgbaImage source, int x, int y)
    {
        for (int row = 0; row < source.Height; row++)
            Array.Copy(source.Pixels, source.Offset(0, row), Pixels, Offset(x, y + row), source.Width * 4);
    }

    public void CopyPixel(int fromX, int fromY, int toX, int toY) =>
        Array.Copy(Pixels, Offset(fromX, fromY), Pixels, Offset(toX, toY), 4);
}
