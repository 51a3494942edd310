using System.Globalization;
using System.Text;

namespace Tuvix.Tools.UI;

/// <summary>One sprite's place in the atlas: pixels, origin top-left, without the padding around it.</summary>
internal readonly record struct AtlasSprite(string Name, int X, int Y, int W, int H, SpriteBorder Border);

/// <summary>The packed UI atlas: its image and sprite table, and their file bytes.</summary>
internal sealed class UIAtlas
{
    public const string SpriteFolder = "Assets/Adr/UI/Sprites";
    public const string ImagePath = "Assets/Adr/UI/Atlas/UIAtlas.png";
    public const string TablePath = "Assets/Adr/UI/Atlas/UIAtlas.json";

    /// <summary>Space around every sprite: an outer ring left clear and an inner ring copied from the sprite's edge.</summary>
    public const int Padding = 2;

    private UIAtlas(RgbaImage image, IReadOnlyList<AtlasSprite> sprites)
    {
        Image = image;
        Sprites = sprites;
        Png = PngCodec.Encode(image);
        Table = Encoding.UTF8.GetBytes(WriteTable(image.Width, image.Height, sprites));
    }

    public RgbaImage Image { get; }
    public IReadOnlyList<AtlasSprite> Sprites { get; }
    public byte[] Png { get; }
    public byte[] Table { get; }

    public static UIAtlas Build(string spriteFolder)
    {
        var sources = SpriteSource.LoadFolder(spriteFolder);
        var rendered = sources.ToDictionary(s => s.Name, SpriteRenderer.Render, StringComparer.Ordinal);
        var items = sources.Select(s => new AtlasPacker.Item(s.Name, s.Width + 2 * Padding, s.Height + 2 * Padding)).ToList();
        var (width, height, placements) = AtlasPacker.Pack(items);
        var atlas = new RgbaImage(width, height);
        var byName = placements.ToDictionary(p => p.Name, StringComparer.Ordinal);
        var sprites = new List<AtlasSprite>(sources.Count);
        foreach (var source in sources)
        {
            var cell = byName[source.Name];
            int x = cell.X + Padding, y = cell.Y + Padding;
            atlas.Blit(rendered[source.Name], x, y);
            Extrude(atlas, x, y, source.Width, source.Height);
            sprites.Add(new AtlasSprite(source.Name, x, y, source.Width, source.Height, source.Border));
        }
        return new UIAtlas(atlas, sprites);
    }

    /// <summary>Copies the sprite's outermost pixels one pixel outward, corners included, so filtering at its edge finds its own colour.</summary>
    private static void Extrude(RgbaImage atlas, int x, int y, int w, int h)
    {
        for (int i = 0; i < w; i++)
        {
            atlas.CopyPixel(x + i, y, x + i, y - 1);
            atlas.CopyPixel(x + i, y + h - 1, x + i, y + h);
        }
        for (int j = -1; j <= h; j++)
        {
            atlas.CopyPixel(x, y + j, x - 1, y + j);
            atlas.CopyPixel(x + w - 1, y + j, x + w, y + j);
        }
    }

    private static string WriteTable(int width, int height, IReadOnlyList<AtlasSprite> sprites)
    {
        var sb = new StringBuilder();
        var inv = CultureInfo.InvariantCulture;
        sb.Append(inv, $"{{\"width\":{width},\"height\":{height},\"sprites\":[");
        for (int i = 0; i < sprites.Count; i++)
        {
            var s = sprites[i];
            var b = s.Border;
            if (i > 0)
                sb.Append(',');
            sb.Append(inv, $"{{\"name\":\"{s.Name}\",\"x\":{s.X},\"y\":{s.Y},\"w\":{s.W},\"h\":{s.H},\"border\":[{b.Left},{b.Top},{b.Right},{b.Bottom}]}}");
        }
        sb.Append("]}");
        return sb.ToString();
    }

    /// <summary>The committed files under <paramref name="root"/> that do not match this atlas (by pixels for the image, by bytes for the table).</summary>
    public IReadOnlyList<string> StaleFiles(string root)
    {
        var stale = new List<string>();
        if (!SameImage(Path.Combine(root, ImagePath)))
            stale.Add(ImagePath);
        var table = Path.Combine(root, TablePath);
        if (!File.Exists(table) || !File.ReadAllBytes(table).AsSpan().SequenceEqual(Table))
            stale.Add(TablePath);
        return stale;
    }

    private bool SameImage(string path)
    {
        if (!File.Exists(path))
            return false;
        var bytes = File.ReadAllBytes(path);
        if (bytes.AsSpan().SequenceEqual(Png))
            return true;
        try
        {
            var committed = PngCodec.Decode(bytes);
            return committed.Width == Image.Width && committed.Height == Image.Height && committed.Pixels.AsSpan().SequenceEqual(Image.Pixels);
        }
        catch (Exception ex) when (ex is InvalidDataException or EndOfStreamException)
        {
            return false;
        }
    }
}
