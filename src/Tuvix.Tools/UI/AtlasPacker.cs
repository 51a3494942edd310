namespace Tuvix.Tools.UI;

/// <summary>
/// Places rectangles on shelves in the smallest power-of-two atlas they fit, tallest first; the order
/// and the result depend only on the sizes and names, so the same input always gives the same layout.
/// </summary>
internal static class AtlasPacker
{
    public const int MaxSide = 4096;

    public readonly record struct Item(string Name, int Width, int Height);

    public readonly record struct Placement(string Name, int X, int Y);

    public static (int Width, int Height, IReadOnlyList<Placement> Placements) Pack(IReadOnlyList<Item> items)
    {
        var order = items
            .OrderByDescending(i => i.Height)
            .ThenByDescending(i => i.Width)
            .ThenBy(i => i.Name, StringComparer.Ordinal)
            .ToList();
        long area = order.Sum(i => (long)i.Width * i.Height);
        int widest = order.Max(i => i.Width);
        foreach (var (w, h) in Sizes())
        {
            if ((long)w * h < area || w < widest)
                continue;
            var placements = TryShelves(order, w, h);
            if (placements != null)
                return (w, h, placements);
        }
        throw new ToolException($"the sprites do not fit in a {MaxSide}x{MaxSide} atlas");
    }

    /// <summary>Power-of-two sizes by area, the squarer (then the wider) first for equal areas.</summary>
    private static IEnumerable<(int W, int H)> Sizes()
    {
        var sizes = new List<(int W, int H)>();
        for (int w = 64; w <= MaxSide; w *= 2)
        {
            for (int h = 64; h <= MaxSide; h *= 2)
                sizes.Add((w, h));
        }
        return sizes
            .OrderBy(s => (long)s.W * s.H)
            .ThenBy(s => Math.Abs(Math.Log2(s.W) - Math.Log2(s.H)))
            .ThenByDescending(s => s.W);
    }

    private static List<Placement>? TryShelves(List<Item> order, int width, int height)
    {
        var placements = new List<Placement>(order.Count);
        int x = 0, y = 0, shelf = 0;
        foreach (var item in order)
        {
            if (x + item.Width > width)
            {
                x = 0;
                y += shelf;
                shelf = 0;
            }
            if (y + item.Height > height)
                return null;
            placements.Add(new Placement(item.Name, x, y));
            x += item.Width;
            shelf = Math.Max(shelf, item.Height);
        }
        return placements;
    }
}
