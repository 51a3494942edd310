/*
 * Renders win rates into PNG bytes without a graphics library. Draw fills one array of 0xRRGGBB
 * pixels from back to front (grid, line, step, dots), so later shapes cover earlier ones, and Png
 * then encodes that array. The shape helpers all write through Set, which drops pixels outside the
 * canvas. ReadLabels supplies the optional difficulty labels; without them the dots are grey and
 * no step is drawn.
 */
using System.IO.Compression;
using System.Text.Json;
using Tuvix.Levels;

namespace Tuvix.Tools.Levels;

/// <summary>
/// Draws the measured win rate against the level number as a PNG: a line through the levels, a dot per
/// level coloured by its difficulty label (green normal, orange hard, red very hard, grey unknown), the
/// mean of the normal levels of each ten as a blue step, grid lines at every quarter and every ten levels.
/// </summary>
internal static class WinRatePlot
{
    /// <summary>
    /// The margins leave a plot of 1130 by 460 pixels; Left holds the percent numbers and Bottom
    /// the level numbers.
    /// </summary>
    private const int Width = 1200, Height = 520, Left = 50, Right = 20, Top = 20, Bottom = 40;

    /// <summary>
    /// Packed as 0xRRGGBB, the layout that Png takes apart by shifting.
    /// </summary>
    private static readonly uint Background = 0xFFFFFF, Grid = 0xDDDDDD, Axis = 0x444444, Line = 0x9AA5B1, Step = 0x2F6FDE;

    /// <summary>
    /// Both null (no labels given) and 0 (a level missing from the table) fall through to grey.
    /// </summary>
    private static uint LabelColour(int? label) => label switch
    {
        1 => 0x2E9E44,
        2 => 0xF08C00,
        3 => 0xD62828,
        _ => 0x777777,
    };

    /// <summary>Level number → Level_Difficulty from a level table file.</summary>
    public static Dictionary<int, int> ReadLabels(string tableFile)
    {
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllBytes(tableFile));
            // A repeated id makes ToDictionary throw ArgumentException, so a table with duplicate
            // levels is refused instead of one row winning.
            return doc.RootElement.GetProperty("game_level").EnumerateArray()
                .ToDictionary(r => r.GetProperty("id").GetInt32(), r => r.GetProperty("Level_Difficulty").GetInt32());
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or JsonException or KeyNotFoundException or InvalidOperationException or ArgumentException)
        {
            throw new ToolException($"{tableFile}: not a level table ({ex.Message})");
        }
    }

    public static byte[] Draw(IReadOnlyList<DifficultyMeasure> measures, IReadOnlyDictionary<int, int>? labels)
    {
        var pixels = new uint[Width * Height];
        Array.Fill(pixels, Background);
        // A measure without a level number takes its place in the list, counted from 1.
        var points = measures.Select((m, i) => (X: m.Level ?? i + 1, m.WinRate)).ToList();
        // Rounds the highest level up to a full ten: 23 gives 32 / 10 * 10 = 30, and 30 stays 30.
        // An empty list gives 0, which Max lifts to 10, so Px never divides by zero.
        int maxX = Math.Max(10, (points.Count == 0 ? 1 : points.Max(p => p.X) + 9) / 10 * 10);
        int plotW = Width - Left - Right, plotH = Height - Top - Bottom;
        // Each level owns a slot of equal width and sits in its middle, so slot edges lie at half
        // levels: Px(0.5) is the left edge of the plot and Px(maxX + 0.5) the right one.
        int Px(double x) => Left + (int)Math.Round((x - 0.5) / maxX * plotW);
        // Rows count downwards, so the rate is inverted: 1 lands on row 20, 0.5 on row 250 and 0
        // on row 480.
        int Py(double rate) => Top + (int)Math.Round((1 - rate) * plotH);

        for (int q = 0; q <= 4; q++)
        {
            HLine(pixels, Left, Width - Right, Py(q / 4.0), q == 0 ? Axis : Grid);
            // Digits are 10 pixels tall, so 5 up centres them on the grid line.
            Digits(pixels, q * 25, 8, Py(q / 4.0) - 5);
        }
        for (int x = 0; x <= maxX; x += 10)
        {
            // The half puts the line between level x and the next one, so the lines frame levels
            // 1-10, 11-20 and so on.
            VLine(pixels, Px(x + 0.5), Top, Height - Bottom, x == 0 ? Axis : Grid);
            Digits(pixels, x, Px(x + 0.5) - 6, Height - Bottom + 10);
        }

        // Joins the points in the order of the measures; nothing here sorts them by level.
        for (int i = 1; i < points.Count; i++)
            Segment(pixels, Px(points[i - 1].X), Py(points[i - 1].WinRate), Px(points[i].X), Py(points[i].WinRate), Line);

        if (labels != null)
        {
            // Subtracting 1 keeps level 10 with levels 1-9 (key 0) and starts key 1 at level 11.
            foreach (var window in points.GroupBy(p => (p.X - 1) / 10))
            {
                // A ten without a normal level gets no step, which leaves a gap there.
                var normal = window.Where(p => labels.GetValueOrDefault(p.X) == 1).ToList();
                if (normal.Count == 0)
                    continue;
                int y = Py(normal.Average(p => p.WinRate));
                // Three rows make the step 3 pixels thick; for key 1 it runs from 10.5 to 20.5,
                // exactly between two grid lines.
                for (int dy = -1; dy <= 1; dy++)
                    HLine(pixels, Px(window.Key * 10 + 0.5), Px(window.Key * 10 + 10.5), y + dy, Step);
            }
        }
        // Drawn last so that neither the line nor the step hides a dot.
        foreach (var (x, rate) in points)
            Dot(pixels, Px(x), Py(rate), 5, LabelColour(labels?.GetValueOrDefault(x)));
        return Png(pixels);
    }

    private static void Set(uint[] pixels, int x, int y, uint colour)
    {
        // Without the check on x, a pixel past the right edge would land at the start of the next
        // row.
        if (x >= 0 && y >= 0 && x < Width && y < Height)
            pixels[y * Width + x] = colour;
    }

    /// <summary>
    /// Both ends are included, and nothing is drawn when x0 is greater than x1.
    /// </summary>
    private static void HLine(uint[] p, int x0, int x1, int y, uint c)
    {
        for (int x = x0; x <= x1; x++)
            Set(p, x, y, c);
    }

    private static void VLine(uint[] p, int x, int y0, int y1, uint c)
    {
        for (int y = y0; y <= y1; y++)
            Set(p, x, y, c);
    }

    private static void Segment(uint[] p, int x0, int y0, int x1, int y1, uint c)
    {
        // One sample per pixel of the longer axis leaves no holes: 10 across and 4 down takes 11
        // samples.
        int steps = Math.Max(Math.Abs(x1 - x0), Math.Abs(y1 - y0));
        for (int s = 0; s <= steps; s++)
        {
            // Two ends on the same pixel give zero steps; the test avoids 0 / 0.
            double t = steps == 0 ? 0 : s / (double)steps;
            int x = (int)Math.Round(x0 + (x1 - x0) * t), y = (int)Math.Round(y0 + (y1 - y0) * t);
            Set(p, x, y, c);
            // The second row thickens the line to 2 pixels.
            Set(p, x, y + 1, c);
        }
    }

    private static void Dot(uint[] p, int cx, int cy, int r, uint c)
    {
        for (int y = -r; y <= r; y++)
        {
            for (int x = -r; x <= r; x++)
            {
                // With r = 5, squared distances up to 25 belong to the dot, and those from 16 up
                // form its dark rim.
                if (x * x + y * y <= r * r)
                    Set(p, cx + x, cy + y, x * x + y * y >= (r - 1) * (r - 1) ? Axis : c);
            }
        }
    }

    // 3×5 digits, drawn at twice their size.
    private static readonly string[] Glyphs =
    [
        "111101101101111", "010110010010111", "111001111100111", "111001111001111", "101101111001001",
        "111100111001111", "111100111101111", "111001001001001", "111101111101111", "111101111001111",
    ];

    /// <summary>
    /// x and y are the top left corner. The value must not be negative, because a minus sign has no
    /// glyph and would index outside the array.
    /// </summary>
    private static void Digits(uint[] p, int value, int x, int y)
    {
        foreach (char ch in value.ToString(System.Globalization.CultureInfo.InvariantCulture))
        {
            string g = Glyphs[ch - '0'];
            for (int i = 0; i < 15; i++)
            {
                if (g[i] != '1')
                    continue;
                // Cells run row by row, each 2 pixels wide and high: i = 7 is column 1, row 2, so
                // it is offset by (2, 4).
                int gx = x + i % 3 * 2, gy = y + i / 3 * 2;
                Set(p, gx, gy, Axis);
                Set(p, gx + 1, gy, Axis);
                Set(p, gx, gy + 1, Axis);
                Set(p, gx + 1, gy + 1, Axis);
            }
            // 6 pixels of digit and 2 of gap.
            x += 8;
        }
    }

    private static byte[] Png(uint[] pixels)
    {
        // Each row is one filter byte followed by 3 bytes per pixel.
        var raw = new byte[Height * (1 + Width * 3)];
        int o = 0;
        for (int y = 0; y < Height; y++)
        {
            // Filter type 0: the row is stored unfiltered.
            raw[o++] = 0;
            for (int x = 0; x < Width; x++)
            {
                uint c = pixels[y * Width + x];
                raw[o++] = (byte)(c >> 16);
                raw[o++] = (byte)(c >> 8);
                raw[o++] = (byte)c;
            }
        }
        using var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        // The last three bytes stay 0: deflate compression, the standard filter method, no
        // interlacing.
        var header = new byte[13];
        WriteBig(header, 0, Width);
        WriteBig(header, 4, Height);
        header[8] = 8; // bits per channel
        header[9] = 2; // RGB
        Chunk(png, "IHDR", header);
        using (var data = new MemoryStream())
        {
            // The compressor must be disposed before data is read, since that writes out its last
            // block and checksum.
            using (var z = new ZLibStream(data, CompressionLevel.SmallestSize, leaveOpen: true))
                z.Write(raw);
            Chunk(png, "IDAT", data.ToArray());
        }
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    private static void WriteBig(byte[] b, int at, int v)
    {
        b[at] = (byte)(v >> 24);
        b[at + 1] = (byte)(v >> 16);
        b[at + 2] = (byte)(v >> 8);
        b[at + 3] = (byte)v;
    }

    /// <summary>
    /// Writes one PNG chunk: data length, four-letter type, data, then a CRC. The length counts the
    /// data alone.
    /// </summary>
    private static void Chunk(Stream s, string type, byte[] data)
    {
        var head = new byte[8];
        WriteBig(head, 0, data.Length);
        for (int i = 0; i < 4; i++)
            head[4 + i] = (byte)type[i];
        s.Write(head);
        s.Write(data);
        uint crc = 0xFFFFFFFFu;
        // The CRC covers type and data but not the length, so the first 4 bytes of head are
        // skipped.
        foreach (byte b in head.AsSpan(4).ToArray().Concat(data))
        {
            crc ^= b;
            for (int k = 0; k < 8; k++)
                crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320u : crc >> 1;
        }
        var tail = new byte[4];
        // CRC-32 ends with all bits inverted.
        WriteBig(tail, 0, (int)~crc);
        s.Write(tail);
    }
}
