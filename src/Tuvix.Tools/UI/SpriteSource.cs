/*
 * LoadFolder runs Load on each SVG file of a folder, and Load turns one file into a checked
 * SpriteSource or throws a ToolException that names the path. Load reads the text once, checks the
 * name, root, size, viewBox, elements, links and border in that order, and keeps the text
 * unchanged for SpriteRenderer to draw. Side and Numbers parse the attributes independently of the
 * machine's culture. The atlas code builds on these checks when it sizes cells and writes the
 * sprite table.
 */
using System.Globalization;
using System.Text.RegularExpressions;
using System.Xml;
using System.Xml.Linq;

namespace Tuvix.Tools.UI;

/// <summary>
/// One SVG sprite: its name (the file name), its render size (the root's width and height) and its
/// 9-slice border (the root's <c>data-border="left top right bottom"</c>, zeros when absent).
/// </summary>
internal sealed partial class SpriteSource
{
    public const int MaxSide = 1024;

    /// <summary>
    /// Private so that instances come from Load, after its checks.
    /// </summary>
    private SpriteSource(string name, string path, string text, int width, int height, SpriteBorder border)
    {
        Name = name;
        Path = path;
        Text = text;
        Width = width;
        Height = height;
        Border = border;
    }

    public string Name { get; }
    public string Path { get; }
    public string Text { get; }
    public int Width { get; }
    public int Height { get; }
    public SpriteBorder Border { get; }

    /// <summary>Every *.svg of the folder, sorted by name.</summary>
    public static IReadOnlyList<SpriteSource> LoadFolder(string folder)
    {
        if (!Directory.Exists(folder))
            throw new ToolException($"{folder}: no such sprite folder");
        // Ordinal order depends on neither the culture nor the file system's listing order, so the
        // sprite table comes out in the same order on every machine.
        var sources = Directory.EnumerateFiles(folder, "*.svg", SearchOption.TopDirectoryOnly)
            .Select(Load)
            .OrderBy(s => s.Name, StringComparer.Ordinal)
            .ToList();
        if (sources.Count == 0)
            throw new ToolException($"{folder}: no SVG sprites");
        return sources;
    }

    public static SpriteSource Load(string path)
    {
        // Path is written out in full because this class has a property of that name.
        string name = System.IO.Path.GetFileNameWithoutExtension(path);
        // The pattern keeps out quotes and backslashes, which UIAtlas.WriteTable would put into
        // its JSON unescaped.
        if (!NamePattern().IsMatch(name))
            throw new ToolException($"{path}: a sprite name is lower-case letters, digits and '_'");
        string text = File.ReadAllText(path);
        XElement root;
        try
        {
            root = XDocument.Parse(text, LoadOptions.None).Root ?? throw new ToolException($"{path}: empty document");
        }
        catch (XmlException ex)
        {
            throw new ToolException($"{path}: not valid XML ({ex.Message})");
        }
        // Only the local name is compared, so the root may be in any namespace.
        if (root.Name.LocalName != "svg")
            throw new ToolException($"{path}: the root element is <{root.Name.LocalName}>, not <svg>");
        int width = Side(path, root, "width");
        int height = Side(path, root, "height");
        var viewBox = (string?)root.Attribute("viewBox");
        // With a matching viewBox one SVG unit is one pixel, as SpriteRenderer needs. Values are
        // compared as numbers, so "0,0,32,32.0" fits a 32x32 sprite, and unreadable text becomes
        // an empty array and is refused.
        if (viewBox != null && !Numbers(viewBox).SequenceEqual([0, 0, width, height]))
            throw new ToolException($"{path}: viewBox must be \"0 0 {width} {height}\"");
        foreach (var element in root.DescendantsAndSelf())
        {
            // Fonts differ between machines, and a sprite draws only what its own file holds.
            if (element.Name.LocalName is "text" or "image" or "foreignObject")
                throw new ToolException($"{path}: <{element.Name.LocalName}> is not allowed in a sprite (draw it as paths)");
            // Matching the local name catches xlink:href as well as href. Links starting with '#',
            // such as one to a gradient in the same file, are allowed.
            var link = element.Attributes().FirstOrDefault(a => a.Name.LocalName == "href" && !a.Value.StartsWith('#'));
            if (link != null)
                throw new ToolException($"{path}: href=\"{link.Value}\" points outside the file");
        }
        var border = SpriteBorder.None;
        var borderText = (string?)root.Attribute("data-border");
        if (borderText != null)
        {
            var values = Numbers(borderText);
            // The length test also covers unreadable text, for which Numbers returns an empty
            // array. "4.0" counts as whole, "4.5" does not.
            if (values.Length != 4 || values.Any(v => v < 0 || v != Math.Floor(v)))
                throw new ToolException($"{path}: data-border is four whole numbers \"left top right bottom\"");
            border = new SpriteBorder((int)values[0], (int)values[1], (int)values[2], (int)values[3]);
            // Opposite borders may meet but not overlap: at width 16, 8 and 8 pass, 8 and 9 do
            // not.
            if (border.Left + border.Right > width || border.Top + border.Bottom > height)
                throw new ToolException($"{path}: data-border {borderText} does not fit in {width}x{height}");
        }
        return new SpriteSource(name, path, text, width, height, border);
    }

    /// <summary>
    /// Accepts "32" and "32px". NumberStyles.None allows digits only, so "32.0", "+32" and "100%"
    /// are refused, as is a missing attribute.
    /// </summary>
    private static int Side(string path, XElement root, string attribute)
    {
        var raw = ((string?)root.Attribute(attribute))?.Trim();
        if (raw != null && raw.EndsWith("px", StringComparison.Ordinal))
            raw = raw[..^2];
        if (raw == null || !int.TryParse(raw, NumberStyles.None, CultureInfo.InvariantCulture, out int value) || value < 1 || value > MaxSide)
            throw new ToolException($"{path}: the svg {attribute} must be a whole number of pixels from 1 to {MaxSide}");
        return value;
    }

    /// <summary>
    /// Splits on whitespace and commas, ignoring empty parts. One bad part empties the whole
    /// result, so callers that need four values refuse it without a separate error path.
    /// </summary>
    private static double[] Numbers(string text)
    {
        var parts = text.Split([' ', ',', '\t', '\n', '\r'], StringSplitOptions.RemoveEmptyEntries);
        var values = new double[parts.Length];
        for (int i = 0; i < parts.Length; i++)
        {
            if (!double.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out values[i]))
                return [];
        }
        return values;
    }

    [GeneratedRegex("^[a-z0-9_]+$")]
    private static partial Regex NamePattern();
}
