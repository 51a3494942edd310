using System.Globalization;

namespace Tuvix.UI;

/// <summary>
/// The list of view templates, <c>views.csv</c> beside them (built into this assembly): each template's
/// path under the view folder, its view id, the layer it opens on and the script function that writes
/// it. The template scripts read the same file, so a view's name, id and template live in that one list.
/// </summary>
public static class ViewRegistry
{
    public const string FileName = "views.csv";

    private const string Header = "template,id,layer,make";
    private const string ResourceName = "Tuvix.UI.views.csv";

    /// <summary>One template: a view when it has an id, otherwise a list item or a scene page.</summary>
    public sealed record Entry(string Template, int Id, LayerType Layer, string Make, int Line)
    {
        /// <summary>The last part of the path: the template root's name, and a view's name and behaviour class.</summary>
        public string Name => Template[(Template.LastIndexOf('/') + 1)..];

        public bool IsView => Id != 0;
    }

    private static readonly Lazy<IReadOnlyList<Entry>> Shipped = new(LoadShipped);

    /// <summary>Every template of the shipped list, in its order.</summary>
    public static IReadOnlyList<Entry> Entries => Shipped.Value;

    private static IReadOnlyList<Entry> LoadShipped()
    {
        using Stream stream = typeof(ViewRegistry).Assembly.GetManifestResourceStream(ResourceName)
            ?? throw new InvalidOperationException(ResourceName + " is not built into " + typeof(ViewRegistry).Assembly.GetName().Name + ".");
        using var reader = new StreamReader(stream);
        return Parse(reader.ReadToEnd(), FileName);
    }

    /// <summary>Reads the list; a bad line throws a <see cref="FormatException"/> naming the source, the line and the fault.</summary>
    public static IReadOnlyList<Entry> Parse(string text, string source)
    {
        ArgumentNullException.ThrowIfNull(text);
        var entries = new List<Entry>();
        var templates = new HashSet<string>(StringComparer.Ordinal);
        var ids = new Dictionary<int, int>();
        bool header = false;
        string[] lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            string line = lines[i].TrimEnd('\r');
            int number = i + 1;
            if (line.Trim().Length == 0 || line.StartsWith('#'))
                continue;
            FormatException Bad(string why) => new($"{source}, line {number}: {why}");
            if (!header)
            {
                if (line != Header)
                    throw Bad($"the first line must be the header '{Header}'");
                header = true;
                continue;
            }
            string[] cells = line.Split(',');
            if (cells.Length != 4)
                throw Bad($"4 cells expected ({Header}), found {cells.Length}");
            string template = cells[0];
            if (template.Length == 0 || template.StartsWith('/') || template.EndsWith('/') || template.Contains('\\', StringComparison.Ordinal)
                || template.Contains("..", StringComparison.Ordinal) || template.EndsWith(".json", StringComparison.OrdinalIgnoreCase)
                || template.Any(char.IsWhiteSpace))
                throw Bad($"'{template}' is not a template path (folders with '/', no extension)");
            if (!templates.Add(template))
                throw Bad($"the template {template} is listed twice");
            int id = 0;
            if (cells[1].Length > 0 && (!int.TryParse(cells[1], NumberStyles.None, CultureInfo.InvariantCulture, out id) || id == 0))
                throw Bad($"the id '{cells[1]}' of {template} is not a positive whole number");
            LayerType layer = LayerType.Panel;
            if (cells[2].Length > 0)
            {
                if (!Enum.GetNames<LayerType>().Contains(cells[2], StringComparer.Ordinal))
                    throw Bad($"the layer '{cells[2]}' of {template} is none of {string.Join(", ", Enum.GetNames<LayerType>())}");
                layer = Enum.Parse<LayerType>(cells[2]);
            }
            if (id == 0 && cells[2].Length > 0)
                throw Bad($"{template} has a layer but no view id");
            string[] make = cells[3].Split('.');
            if (make.Length != 2 || !make[0].StartsWith("make_", StringComparison.Ordinal) || make[1].Length == 0)
                throw Bad($"'{cells[3]}' of {template} is not a script function (make_name.function)");
            var entry = new Entry(template, id, layer, cells[3], number);
            if (id != 0)
            {
                // A view's template address is formed from its name alone.
                if (template.Contains('/', StringComparison.Ordinal))
                    throw Bad($"the view {template} has an id, so its template must lie directly in the folder");
                if (ids.TryGetValue(id, out int first))
                    throw Bad($"the id {id} of {template} is already used on line {first}");
                ids[id] = number;
            }
            entries.Add(entry);
        }
        if (!header)
            throw new FormatException($"{source}: the header '{Header}' is missing");
        return entries;
    }
}
