/*
 * Stacks four bands in one picture, top to bottom: a tiled grid of the sprites, the stretched
 * ones, icons on buttons and a mock dialog. Render first works out the positions of the bands,
 * because the bitmap needs its height before anything can be drawn, and then paints them in the
 * same order from a single SKImage of the atlas. DrawMock draws through Sheet, which finds sprites
 * by name and borrows that image, so it must run while Render still holds it. The finished pixels
 * are copied into a new RgbaImage.
 */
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
        // Rounds up: 23 sprites need (23 + 9) / 10 = 3 rows.
        int iconRows = (atlas.Sprites.Count + Columns - 1) / Columns;
        var stretchRects = new List<(AtlasSprite Sprite, SKRect Rect)>();
        float x = Gap, y = iconRows * Tile + Gap, rowHeight = 0;
        foreach (var s in sliced)
        {
            // The height keeps at least 8 pixels between the top and bottom borders: a sprite 64
            // high with borders of 20 and 20 gets max(48, 55.04), rounded to 55.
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
        // The 64-pixel floor on both sides keeps small unsliced pieces out of the button rows;
        // glow is left out by name.
        var icons = atlas.Sprites.Where(s => s.Border == SpriteBorder.None && s.W >= 64 && s.H >= 64 && s.Name != "glow").ToList();
        const int Button = 112;
        // y is still the top of the last stretched row, so its height has to be added.
        float iconTop = y + rowHeight + Gap;
        // (1520 - 16) / 128 gives 11 buttons a row.
        int perRow = (width - Gap) / (Button + Gap);
        float mockTop = iconTop + (((icons.Count + perRow - 1) / perRow) * (Button + Gap)) + Gap;
        int height = (int)(mockTop + MockHeight + (2 * Gap));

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
                // Column plus row being even picks alternate tiles, so neighbouring sprites are
                // told apart by their background.
                if ((i % Columns + i / Columns) % 2 == 0)
                    canvas.DrawRect(cx, cy, Tile, Tile, checker);
                var s = atlas.Sprites[i];
                // Sprites are shrunk to fit 136 pixels but not enlarged: one 272 wide is drawn at
                // half size, one 40 wide as it is.
                float scale = Math.Min(1f, (Tile - 16f) / Math.Max(s.W, s.H));
                float w = s.W * scale, h = s.H * scale;
                canvas.DrawImage(source, SKRect.Create(s.X, s.Y, s.W, s.H),
                    SKRect.Create(cx + (Tile - w) / 2, cy + (Tile - h) / 2, w, h), sampling, null);
            }
            foreach (var (s, rect) in stretchRects)
            {
                // The borders count from the sprite's own corner, so the sprite is cut out of the
                // atlas first; the nine-patch then covers just its pixels.
                using var part = source.Subset(SKRectI.Create(s.X, s.Y, s.W, s.H));
                var centre = new SKRectI(s.Border.Left, s.Border.Top, s.W - s.Border.Right, s.H - s.Border.Bottom);
                // Borders that meet leave a centre of width or height 0; growing it by 1 on both
                // sides gives 2 pixels to stretch.
                if (centre.Width < 1 || centre.Height < 1)
                    centre = SKRectI.Inflate(centre, centre.Width < 1 ? 1 : 0, centre.Height < 1 ? 1 : 0);
                canvas.DrawImageNinePatch(part, centre, rect, SKFilterMode.Linear);
            }
            var blue = atlas.Sprites.FirstOrDefault(s => s.Name == "btn_blue");
            var white = atlas.Sprites.FirstOrDefault(s => s.Name == "btn_white");
            // A button sprite missing from the atlas comes back as a default with W 0, and then
            // the icon band stays empty.
            for (int i = 0; i < icons.Count && blue.W > 0 && white.W > 0; i++)
            {
                var s = icons[i];
                var back = IsWhite(atlas.Image, s) ? blue : white;
                var rect = SKRect.Create(Gap + (i % perRow * (Button + Gap)), iconTop + (i / perRow * (Button + Gap)), Button, Button);
                using var part = source.Subset(SKRectI.Create(back.X, back.Y, back.W, back.H));
                canvas.DrawImageNinePatch(part, new SKRectI(back.Border.Left, back.Border.Top, back.W - back.Border.Right, back.H - back.Border.Bottom), rect, SKFilterMode.Linear);
                // Unlike the grid, this also enlarges: a 64-pixel icon grows to 72, while a
                // 96-pixel one is scaled by 0.75.
                float scale = 72f / Math.Max(s.W, s.H);
                float w = s.W * scale, h = s.H * scale;
                canvas.DrawImage(source, SKRect.Create(s.X, s.Y, s.W, s.H),
                    SKRect.Create(rect.MidX - (w / 2), rect.MidY - (h / 2) - 4, w, h), sampling, null);
            }
            DrawMock(canvas, new Sheet(source, atlas), Gap * 2, mockTop + Gap);
        }
        // Reached after the canvas is disposed; CopyTo throws if the new image holds fewer bytes
        // than the bitmap, so both take the same width and height.
        var image = new RgbaImage(width, height);
        MemoryMarshal.AsBytes(bitmap.GetPixelSpan()).CopyTo(image.Pixels);
        return image;
    }

    /// <summary>
    /// Must grow with the mock: its lowest rectangle, the panel's shadow, ends at y - 18 + 488 = y
    /// + 470, and the bitmap ends at y + 476.
    /// </summary>
    private const float MockHeight = 460;

    private sealed class Sheet(SKImage source, UIAtlas atlas)
    {
        private readonly SKSamplingOptions _sampling = new(SKFilterMode.Linear, SKMipmapMode.None);

        /// <summary>Draws a sprite into a rectangle, sliced when it has a border, tinted by <paramref name="tint"/>.</summary>
        public void Draw(SKCanvas canvas, string name, SKRect rect, SKColor? tint = null)
        {
            var s = atlas.Sprites.FirstOrDefault(p => p.Name == name);
            // A name the atlas lacks draws nothing, so the mock still renders with a gap there.
            if (s.W == 0)
                return;
            using var paint = new SKPaint();
            // Modulate multiplies the colours, so white art takes the tint, black stays black, and
            // the tint's alpha thins the sprite.
            if (tint is { } t)
                paint.ColorFilter = SKColorFilter.CreateBlendMode(t, SKBlendMode.Modulate);
            if (s.Border == SpriteBorder.None)
            {
                canvas.DrawImage(source, SKRect.Create(s.X, s.Y, s.W, s.H), rect, _sampling, paint);
                return;
            }
            using var part = source.Subset(SKRectI.Create(s.X, s.Y, s.W, s.H));
            var centre = new SKRectI(s.Border.Left, s.Border.Top, s.W - s.Border.Right, s.H - s.Border.Bottom);
            // Top and bottom borders that take up the full height leave no centre row; one row is
            // then marked as stretchable.
            if (centre.Height < 1)
                centre.Bottom = centre.Top + 1;
            canvas.DrawImageNinePatch(part, centre, rect, SKFilterMode.Linear, paint);
        }
    }

    /// <summary>A dialog put together from the sprites as a screen would, to see them side by side.</summary>
    private static void DrawMock(SKCanvas canvas, Sheet sheet, float x, float y)
    {
        var shadow = new SKColor(0, 0, 0, 64);
        var panel = SKRect.Create(x, y, 440, MockHeight - 20);
        // Drawn back to front, since later sprites cover earlier ones. The shadow reaches 24
        // pixels past the panel on the sides and is moved down by 6.
        sheet.Draw(canvas, "shadow", SKRect.Create(panel.Left - 24, panel.Top - 24 + 6, panel.Width + 48, panel.Height + 48), shadow);
        sheet.Draw(canvas, "panel_white", panel);
        sheet.Draw(canvas, "panel_header", SKRect.Create(panel.Left, panel.Top, panel.Width, 96));
        sheet.Draw(canvas, "btn_red", SKRect.Create(panel.Right - 78, panel.Top + 14, 64, 64));
        sheet.Draw(canvas, "close", SKRect.Create(panel.Right - 70, panel.Top + 18, 48, 48));
        sheet.Draw(canvas, "panel_inner", SKRect.Create(panel.Left + 24, panel.Top + 120, panel.Width - 48, 150));
        for (int i = 0; i < 3; i++)
            sheet.Draw(canvas, i < 2 ? "star" : "star_empty", SKRect.Create(panel.Left + 84 + (i * 96), panel.Top + 136, 80, 80));
        sheet.Draw(canvas, "progress_bg", SKRect.Create(panel.Left + 48, panel.Top + 226, panel.Width - 96, 30));
        // Inset by 2 pixels inside the track; a full bar would be 340 wide, so 0.65 gives 221.
        sheet.Draw(canvas, "progress_fill", SKRect.Create(panel.Left + 50, panel.Top + 228, (panel.Width - 100) * 0.65f, 26));
        var green = SKRect.Create(panel.Left + 24, panel.Top + 296, 190, 88);
        sheet.Draw(canvas, "shadow", SKRect.Create(green.Left - 24, green.Top - 18, green.Width + 48, green.Height + 48), shadow);
        sheet.Draw(canvas, "btn_green", green);
        sheet.Draw(canvas, "play", SKRect.Create(green.MidX - 28, green.MidY - 32, 56, 56));
        var orange = SKRect.Create(panel.Right - 214, panel.Top + 296, 190, 88);
        sheet.Draw(canvas, "shadow", SKRect.Create(orange.Left - 24, orange.Top - 18, orange.Width + 48, orange.Height + 48), shadow);
        sheet.Draw(canvas, "btn_orange", orange);
        sheet.Draw(canvas, "video_badge", SKRect.Create(orange.Left + 18, orange.Top + 20, 56, 42));
        sheet.Draw(canvas, "coin", SKRect.Create(orange.Left + 92, orange.Top + 14, 56, 56));
        sheet.Draw(canvas, "red_dot", SKRect.Create(orange.Right - 22, orange.Top - 10, 32, 32));

        // A coin bar, toggles and a booster row beside the dialog.
        float bx = panel.Right + 60;
        sheet.Draw(canvas, "chip", SKRect.Create(bx, y + 10, 240, 64), new SKColor(0, 0, 0, 90));
        sheet.Draw(canvas, "coin", SKRect.Create(bx - 8, y + 2, 80, 80));
        sheet.Draw(canvas, "btn_green", SKRect.Create(bx + 186, y + 14, 52, 52));
        sheet.Draw(canvas, "plus", SKRect.Create(bx + 192, y + 18, 40, 40));
        string[] settings = ["music_on", "sound_off", "vibrate_on"];
        for (int i = 0; i < settings.Length; i++)
        {
            float ty = y + 110 + (i * 84);
            sheet.Draw(canvas, "btn_blue", SKRect.Create(bx, ty, 72, 72));
            sheet.Draw(canvas, settings[i], SKRect.Create(bx + 10, ty + 6, 52, 52));
            bool on = i != 1;
            sheet.Draw(canvas, on ? "toggle_track_on" : "toggle_track_off", SKRect.Create(bx + 100, ty + 14, 104, 52));
            // The knob is half as wide as the 104-pixel track: on puts it over the right half, off
            // over the left.
            sheet.Draw(canvas, "toggle_knob", SKRect.Create(on ? bx + 152 : bx + 100, ty + 12, 52, 52));
        }
        string[] boosters = ["booster_refresh", "booster_ufo", "booster_clear"];
        for (int i = 0; i < boosters.Length; i++)
        {
            var b = SKRect.Create(bx + (i * 104), y + 370, 96, 96);
            sheet.Draw(canvas, "btn_white", b);
            sheet.Draw(canvas, boosters[i], SKRect.Create(b.Left + 12, b.Top + 8, 72, 72));
        }
        sheet.Draw(canvas, "lock", SKRect.Create(bx + 330, y + 372, 80, 80));
        sheet.Draw(canvas, "finger", SKRect.Create(bx + 150, y + 380, 72, 72));
        float px = bx + 360;
        string[] pieces = ["piece_wooden", "piece_tunnel", "piece_ice", "piece_question"];
        for (int i = 0; i < pieces.Length; i++)
            sheet.Draw(canvas, pieces[i], SKRect.Create(px, y + 10 + (i * 88), 80, 80));
        string[] tints = ["E5484D", "4FA3F7", "FFD23F", "6CCB4F"];
        for (int i = 0; i < tints.Length; i++)
        {
            // Six hex digits without alpha parse as opaque. The stickman and the bus of a row
            // share the tint, so their match can be checked by eye.
            var tint = SKColor.Parse(tints[i]);
            sheet.Draw(canvas, "stickman", SKRect.Create(px + 100, y + 10 + (i * 88), 72, 72), tint);
            sheet.Draw(canvas, "bus", SKRect.Create(px + 180, y + 10 + (i * 88), 80, 80), tint);
        }
        string[] badges = ["badge_normal", "badge_hard", "badge_very_hard", "trophy", "heart"];
        for (int i = 0; i < badges.Length; i++)
            sheet.Draw(canvas, badges[i], SKRect.Create(px + 300, y + 10 + (i * 88), 72, 72));
    }

    /// <summary>Whether the sprite's solid pixels are all near white (a picture made to be tinted).</summary>
    private static bool IsWhite(RgbaImage image, AtlasSprite s)
    {
        for (int y = s.Y; y < s.Y + s.H; y++)
        {
            for (int x = s.X; x < s.X + s.W; x++)
            {
                int o = image.Offset(x, y);
                // Pixels with alpha 200 or less are skipped so that soft edges do not decide; one
                // solid pixel with a channel below 230, such as (255, 240, 225), makes the sprite
                // count as coloured.
                if (image.Pixels[o + 3] > 200 && (image.Pixels[o] < 230 || image.Pixels[o + 1] < 230 || image.Pixels[o + 2] < 230))
                    return false;
            }
        }
        // Also reached by a sprite with no solid pixels, which then counts as white.
        return true;
    }
}
