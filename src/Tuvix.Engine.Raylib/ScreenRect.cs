namespace Tuvix.Engine.Raylib;

/// <summary>A rectangle of whole screen pixels, origin bottom-left, from (X0, Y0) up to but not including (X1, Y1).</summary>
internal readonly record struct ScreenRect(int X0, int Y0, int X1, int Y1)
{
    public static readonly ScreenRect Empty = new(0, 0, 0, 0);

    public bool IsEmpty => X1 <= X0 || Y1 <= Y0;

    public int Width => X1 - X0;

    public int Height => Y1 - Y0;

    public long Area => IsEmpty ? 0 : (long)Width * Height;

    /// <summary>The whole pixels a shape spanning these coordinates can touch, with a pixel more on each side.</summary>
    public static ScreenRect Around(float x0, float y0, float x1, float y1) =>
        new((int)MathF.Floor(x0) - 1, (int)MathF.Floor(y0) - 1, (int)MathF.Ceiling(x1) + 1, (int)MathF.Ceiling(y1) + 1);

    public ScreenRect Union(ScreenRect o) =>
        IsEmpty ? o : o.IsEmpty ? this : new(Math.Min(X0, o.X0), Math.Min(Y0, o.Y0), Math.Max(X1, o.X1), Math.Max(Y1, o.Y1));

    public ScreenRect Clip(int width, int height) => new(Math.Max(0, X0), Math.Max(0, Y0), Math.Min(width, X1), Math.Min(height, Y1));

    /// <summary>
    /// Joins rectangles into at most <paramref name="max"/> (each pass over the scene costs its
    /// vertices again): the pair whose union wastes least is joined first, and any that overlap.
    /// </summary>
    public static List<ScreenRect> Merge(List<ScreenRect> rects, int max, int width, int height)
    {
        var list = Tiles(rects, width, height);
        while (list.Count > 1)
        {
            int bi = -1, bj = -1;
            long best = long.MaxValue;
            for (int i = 0; i < list.Count; i++)
            {
                for (int j = i + 1; j < list.Count; j++)
                {
                    var u = list[i].Union(list[j]);
                    long waste = u.Area - list[i].Area - list[j].Area;
                    if (waste < best)
                    {
                        best = waste;
                        bi = i;
                        bj = j;
                    }
                }
            }
            // Overlapping or touching ones always join; apart ones only while there are too many.
            if (best > 0 && list.Count <= max) break;
            list[bi] = list[bi].Union(list[bj]);
            list.RemoveAt(bj);
        }
        return list;
    }

    private const int Tile = 32;

    /// <summary>The tiles the rectangles touch (within the screen), as runs along rows grown down columns.</summary>
    private static List<ScreenRect> Tiles(List<ScreenRect> rects, int width, int height)
    {
        int tx = (width + Tile - 1) / Tile, ty = (height + Tile - 1) / Tile;
        var tiles = new bool[tx * ty];
        foreach (var r in rects)
        {
            var c = r.Clip(width, height);
            if (c.IsEmpty) continue;
            for (int y = c.Y0 / Tile; y <= (c.Y1 - 1) / Tile; y++)
            {
                for (int x = c.X0 / Tile; x <= (c.X1 - 1) / Tile; x++) tiles[y * tx + x] = true;
            }
        }
        var runs = new List<ScreenRect>();
        for (int y = 0; y < ty; y++)
        {
            for (int x = 0; x < tx; x++)
            {
                if (!tiles[y * tx + x]) continue;
                int start = x;
                while (x < tx && tiles[y * tx + x]) x++;
                var run = new ScreenRect(start * Tile, y * Tile, Math.Min(width, x * Tile), Math.Min(height, (y + 1) * Tile));
                int below = runs.FindIndex(r => r.X0 == run.X0 && r.X1 == run.X1 && r.Y1 == run.Y0);
                if (below >= 0) runs[below] = runs[below] with { Y1 = run.Y1 };
                else runs.Add(run);
            }
        }
        return runs;
    }
}
