using System.Runtime.InteropServices;
using SkiaSharp;

namespace Tuvix.Tools.UI;

/// <summary>
/// A contact sheet for looking at the art: every sprite on the game's grass colour, and every sliced
/// sprite stretched as a control would stretch it.
/// </summary>
internal static class AtlasPreview
{
    private const int Tile = 152;
    private const int Columns = 10;
    private const int Gap = 16;

    public static RgbaImage Render(UIAtlas atlas)
    {
        var sliced = atlas.Sprites.Where(s => s.Border != SpriteBorder.None).ToList();
        int width = Columns * Tile;
        int iconRows = (atlas.Sprites.Count + Columns - 1) / Columns;
        var stretchRects = new List<(AtlasSprite Sprite, SKRect Rect)>();
        float x = Gap, y = iconRows * Tile + Gap, rowHeight = 0;
        foreach (var s in sliced)
        {
            float w = MathF.Round(s.W * 2.5f), h = MathF.Round(Math.Max(s.Border.Top + s.Border.Bottom + 8, s.H * 0.86f));
            if (x + w + Gap > width)
            {
                x = Gap;
                y += rowHeight + Gap;
                rowHeight = 0;
            }
            stretchRects.Add((s, SKRect.Create(x, y, w, h)));
            x += w + Gap;
            rowHeight = Math.Max(rowHeight, h);
        }
        int height = (int)(y + rowHeight + Gap);

        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        using var bitmap = new SKBitmap(info);
        using var source = SKImage.FromPixelCopy(
            new SKImageInfo(atlas.Image.Width, atlas.Image.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul), atlas.Image.Pixels);
        var sampling = new SKSamplingOptions(SKFilterMode.Linear, SKMipmapMode.None);
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(new SKColor(0x7C, 0xBD, 0x69));
            using var checker = new SKPaint { Color = new SKColor(0x74, 0xB5, 0x62) };
            for (int i = 0; i < atlas.Sprites.Count; i++)
            {
                int cx = i % Columns * Tile, cy = i / Columns * Tile;
                if ((i % Columns + i / Columns) % 2 == 0)
                    canvas.DrawRect(cx, cy, Tile, Tile, checker);
                var s = atlas.Sprites[i];
                float scale = Math.Min(1f, (Tile - 16f) / Math.Max(s.W, s.H));
                float w = s.W * scale, h = s.H * scale;
                canvas.DrawImage(source, SKRect.Create(s.X, s.Y, s.W, s.H),
                    SKRect.Create(cx + (Tile - w) / 2, cy + (Tile - h) / 2, w, h), sampling, null);
            }
            foreach (var (s, rect) in stretchRects)
            {
                using var part = source.Subset(SKRectI.Create(s.X, s.Y, s.W, s.H));
                var centre = new SKRectI(s.Border.Left, s.Border.Top, s.W - s.Border.Right, s.H - s.Border.Bottom);
                if (centre.Width < 1 || centre.Height < 1)
                    centre = SKRectI.Inflate(centre, centre.Width < 1 ? 1 : 0, centre.Height < 1 ? 1 : 0);
                canvas.DrawImageNinePatch(part, centre, rect, SKFilterMode.Linear);
            }
        }
        var image = new RgbaImage(width, height);
        MemoryMarshal.AsBytes(bitmap.GetPixelSpan()).CopyTo(image.Pixels);
        return image;
    }
}
