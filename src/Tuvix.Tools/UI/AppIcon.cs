using System.Globalization;

namespace Tuvix.Tools.UI;

/// <summary>
/// The app icon rendered from its SVG: a PNG at each size (the window and the Linux desktop take
/// them) and the Windows icon file that the executable carries.
/// </summary>
internal sealed class AppIcon
{
    public const string Folder = "Assets/Adr/UI/Icon";
    public const string SourcePath = Folder + "/tuvix.svg";
    public const string IcoPath = Folder + "/tuvix.ico";

    public static readonly int[] Sizes = [16, 24, 32, 48, 64, 128, 256, 512];

    /// <summary>The sizes of the Windows icon file (its format ends at 256).</summary>
    public static readonly int[] IcoSizes = [16, 24, 32, 48, 64, 128, 256];

    private AppIcon(Dictionary<int, RgbaImage> images)
    {
        Images = images;
        Ico = IcoCodec.Encode(IcoSizes.Select(s => images[s]).ToList());
    }

    public IReadOnlyDictionary<int, RgbaImage> Images { get; }
    public byte[] Ico { get; }

    public static string PngPath(int size) => string.Create(CultureInfo.InvariantCulture, $"{Folder}/tuvix_{size}.png");

    public static AppIcon Build(string root)
    {
        string path = Path.Combine(root, SourcePath);
        if (!File.Exists(path))
            throw new ToolException($"{path}: no icon source");
        var source = SpriteSource.Load(path);
        if (source.Width != source.Height)
            throw new ToolException($"{path}: the icon is square, not {source.Width}x{source.Height}");
        return new AppIcon(Sizes.ToDictionary(s => s, s => SpriteRenderer.Render(source, s, s)));
    }

    /// <summary>Writes every PNG and the icon file under <paramref name="root"/>; returns their paths.</summary>
    public IReadOnlyList<string> Write(string root)
    {
        var written = new List<string>();
        foreach (int size in Sizes)
        {
            File.WriteAllBytes(Path.Combine(root, PngPath(size)), PngCodec.Encode(Images[size]));
            written.Add(PngPath(size));
        }
        File.WriteAllBytes(Path.Combine(root, IcoPath), Ico);
        written.Add(IcoPath);
        return written;
    }

    /// <summary>The committed files under <paramref name="root"/> whose pixels differ from this render (or that are missing or unreadable).</summary>
    public IReadOnlyList<string> StaleFiles(string root)
    {
        var stale = new List<string>();
        foreach (int size in Sizes)
        {
            if (!Same(Path.Combine(root, PngPath(size)), bytes => [PngCodec.Decode(bytes)], [Images[size]]))
                stale.Add(PngPath(size));
        }
        if (!Same(Path.Combine(root, IcoPath), bytes => IcoCodec.Decode(bytes), IcoSizes.Select(s => Images[s]).ToList()))
            stale.Add(IcoPath);
        return stale;
    }

    private static bool Same(string path, Func<byte[], List<RgbaImage>> read, List<RgbaImage> expected)
    {
        if (!File.Exists(path))
            return false;
        List<RgbaImage> committed;
        try
        {
            committed = read(File.ReadAllBytes(path));
        }
        catch (Exception ex) when (ex is InvalidDataException or EndOfStreamException)
        {
            return false;
        }
        return committed.Count == expected.Count && committed.Zip(expected).All(p =>
            p.First.Width == p.Second.Width && p.First.Height == p.Second.Height && p.First.Pixels.AsSpan().SequenceEqual(p.Second.Pixels));
    }
}
