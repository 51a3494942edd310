using System.Runtime.InteropServices;
using SkiaSharp;

namespace Tuvix.Tools.UI;

/// <summary>
/// A contact sheet for looking at the art: every sprite on the game's grass colour, every sliced
/// sprite stretched as a control would stretch it, and the icons on buttons (white ones on blue).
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
        var icons = atlas.Sprites.Where(s => s.Border == SpriteBorder.None && s.W >= 64 && s.H >= 64 && s.Name != "glow").ToList();
        const int Button = 112;
        float iconTop = y + rowHeight + Gap;
        int perRow = (width - Gap) / (Button + Gap);
        int height = (int)(iconTop + (((icons.Count + perRow - 1) / perRow) * (Button + Gap)) + Gap);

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
            var blue = atlas.Sprites.FirstOrDefault(s => s.Name == "btn_blue");
            var white = atlas.Sprites.FirstOrDefault(s => s.Name == "btn_white");
            for (int i = 0; i < icons.Count && blue.W > 0 && white.W > 0; i++)
            {
                var s = icons[i];
                var back = IsWhite(atlas.Image, s) ? blue : white;
                var rect = SKRect.Create(Gap + (i % perRow * (Button + Gap)), iconTop + (i / perRow * (Button + Gap)), Button, Button);
                using var part = source.Subset(SKRectI.Create(back.X, back.Y, back.W, back.H));
                canvas.DrawImageNinePatch(part, new SKRectI(back.Border.Left, back.Border.Top, back.W - back.Border.Right, back.H - back.Border.Bottom), rect, SKFilterMode.Linear);
                float scale = 72f / Math.Max(s.W, s.H);
                float w = s.W * scale, h = s.H * scale;
                canvas.DrawImage(source, SKRect.Create(s.X, s.Y, s.W, s.H),
                    SKRect.Create(rect.MidX - (w / 2), rect.MidY - (h / 2) - 4, w, h), sampling, null);
            }
        }
        var image = new RgbaImage(width, height);
        MemoryMarshal.AsBytes(bitmap.GetPixelSpan()).CopyTo(image.Pixels);
        return image;
    }

    /// <summary>Whether the sprite's solid pixels are all near white (a picture made to be tinted).</summary>
    private static bool IsWhite(RgbaImage image, AtlasSprite s)
    {
        for (int y = s.Y; y < s.Y + s.H; y++)
        {
            for (int x = s.X; x < s.X + s.W; x++)
            {
                int o = image.Offset(x, y);
                if (image.Pixels[o + 3] > 200 && (image.Pixels[o] < 230 || image.Pixels[o + 1] < 230 || image.Pixels[o + 2] < 230))
                    return false;
            }
        }
        return true;
    }
}
