/*
 * Turns a sprite's SVG text into an RgbaImage, either at its own size or scaled to a given one.
 * Skia parses the text and draws it into a premultiplied bitmap, whose bytes are copied out and
 * then changed in place. Unpremultiply must run before Bleed: it zeroes the colour of clear
 * pixels, which would wipe out what Bleed puts there. Nothing is kept between calls.
 */
using SkiaSharp;
using Svg.Skia;

namespace Tuvix.Tools.UI;

/// <summary>Renders an SVG sprite at its own size into straight-alpha RGBA bytes.</summary>
internal static class SpriteRenderer
{
    /// <summary>How far colour is spread into fully transparent pixels, so filtering never pulls in black.</summary>
    private const int BleedPasses = 4;

    public static RgbaImage Render(SpriteSource source) => Render(source, source.Width, source.Height);

    /// <summary>Renders the sprite scaled to <paramref name="width"/> x <paramref name="height"/> pixels (an icon at each of its sizes).</summary>
    public static RgbaImage Render(SpriteSource source, int width, int height)
    {
        using var svg = new SKSvg();
        SKPicture? picture;
        try
        {
            picture = svg.FromSvg(source.Text);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // A parse error is rethrown with the sprite's path in it, because the commands print
            // only the message of a ToolException.
            throw new ToolException($"{source.Path}: the SVG could not be read ({ex.Message})");
        }
        if (picture == null)
            throw new ToolException($"{source.Path}: the SVG could not be rendered");
        var info = new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using var bitmap = new SKBitmap(info);
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            // The cast keeps the factor fractional: a 32-pixel sprite drawn 48 wide scales by 1.5,
            // where integer division would give 1.
            canvas.Scale((float)width / source.Width, (float)height / source.Height);
            canvas.DrawPicture(picture);
            canvas.Flush();
        }
        var image = new RgbaImage(width, height);
        // A straight copy works because both sides hold rows of width * 4 bytes, top to bottom, in
        // RGBA order.
        bitmap.GetPixelSpan().CopyTo(image.Pixels);
        Unpremultiply(image.Pixels);
        Bleed(image);
        return image;
    }

    private static void Unpremultiply(Span<byte> pixels)
    {
        for (int i = 0; i < pixels.Length; i += 4)
        {
            int a = pixels[i + 3];
            if (a == 0)
            {
                pixels[i] = pixels[i + 1] = pixels[i + 2] = 0;
            }
            else if (a < 255)
            {
                // Adding a / 2 rounds to nearest: a stored 64 at alpha 128 gives (16320 + 64) /
                // 128 = 128. The cap keeps the cast from wrapping if a colour exceeds its alpha.
                for (int c = 0; c < 3; c++)
                    pixels[i + c] = (byte)Math.Min(255, (pixels[i + c] * 255 + a / 2) / a);
            }
        }
    }

    /// <summary>
    /// Gives fully transparent pixels the mean colour of their coloured neighbours, weighted by alpha
    /// (faint pixels carry their colour only coarsely); alpha stays 0.
    /// </summary>
    private static void Bleed(RgbaImage image)
    {
        int w = image.Width, h = image.Height;
        var px = image.Pixels;
        // Weight starts as the pixel's alpha, and 0 marks a pixel that has no colour to give yet.
        var weight = new int[w * h];
        for (int i = 0; i < weight.Length; i++)
            weight[i] = px[i * 4 + 3];
        // Results wait here until the pass is over, so a pass reads only earlier colours and
        // spreads one pixel in each direction instead of running along the scan order.
        var next = new List<(int Index, byte R, byte G, byte B)>();
        for (int pass = 0; pass < BleedPasses; pass++)
        {
            next.Clear();
            for (int y = 0; y < h; y++)
            {
                for (int x = 0; x < w; x++)
                {
                    int idx = y * w + x;
                    if (weight[idx] != 0)
                        continue;
                    long r = 0, g = 0, b = 0, n = 0;
                    for (int dy = -1; dy <= 1; dy++)
                    {
                        for (int dx = -1; dx <= 1; dx++)
                        {
                            int nx = x + dx, ny = y + dy;
                            if (nx < 0 || ny < 0 || nx >= w || ny >= h)
                                continue;
                            int k = weight[ny * w + nx];
                            if (k == 0)
                                continue;
                            int o = (ny * w + nx) * 4;
                            r += px[o] * k;
                            g += px[o + 1] * k;
                            b += px[o + 2] * k;
                            n += k;
                        }
                    }
                    // Red 200 at weight 255 beside red 100 at weight 1 gives (51100 + 128) / 256 =
                    // 200.
                    if (n > 0)
                        next.Add((idx, (byte)((r + n / 2) / n), (byte)((g + n / 2) / n), (byte)((b + n / 2) / n)));
                }
            }
            if (next.Count == 0)
                break;
            foreach (var (index, r, g, b) in next)
            {
                px[index * 4] = r;
                px[index * 4 + 1] = g;
                px[index * 4 + 2] = b;
                // The lowest weight lets this pixel feed the next pass while barely shifting a
                // mean that includes drawn pixels.
                weight[index] = 1;
            }
        }
    }
}
