/*
 * Checks the JSON view templates in the test output against the code that uses them, in both
 * directions. Files feeds each template to two theories: one reads the parsed nodes and looks up
 * what they name, the other instantiates the template and searches it for the children listed in
 * UIViewFactory. The last test goes the other way, from the names and keys known to the code back
 * to files on disk. ConfigScope and ViewScope hold the tables and the view environment for the
 * length of a test.
 */
using System.Text.Json;
using GameConfig;
using Tuvix.Engine.Scene;
using Tuvix.Engine.UI;
using Tuvix.Engine.UI.Templates;
using Tuvix.UI;
using Xunit;

namespace Tuvix.Tests.UI;

/// <summary>Every shipped view template parses, names only atlas sprites, table texts and known kinds, and has the children its code looks up.</summary>
public sealed class TemplateLintTests
{
    private static string ViewsDir => Path.Combine(AppContext.BaseDirectory, "Assets", "Adr", "UI", "Views");

    public static TheoryData<string> Files()
    {
        var data = new TheoryData<string>();
        // Paths are made relative with forward slashes on every platform, because they are later
        // compared with registry entries and built into asset keys. The ordinal sort keeps the
        // case order stable.
        foreach (string f in Directory.EnumerateFiles(ViewsDir, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            data.Add(Path.GetRelativePath(ViewsDir, f).Replace('\\', '/'));
        return data;
    }

    private static string Key(string file) => "Assets/Adr/UI/Views/" + file;

    [Theory]
    [MemberData(nameof(Files))]
    public void The_template_names_only_what_exists(string file)
    {
        // The kinds must be registered before IsRegistered is asked below, or known components
        // would be reported as unknown.
        UIComponentKinds.EnsureRegistered();
        var template = ViewTemplate.Load(Key(file));
        var atlas = SpriteAtlas.Default;
        Assert.NotNull(atlas);
        using var config = new Tuvix.Tests.Config.ConfigScope();
        // The text id check reads the language table, so the table has to be filled first.
        Tuvix.Tests.Config.ConfigScope.LoadShippedLanguages();
        // Problems are gathered rather than asserted one by one, so that a single run lists every
        // fault of the template.
        var problems = new List<string>();
        Assert.Equal(Path.GetFileNameWithoutExtension(file), template.Root.Name);
        foreach (TemplateNode node in template.Root.DescendantsAndSelf())
        {
            foreach (TemplateComponent c in node.Components)
            {
                string where = $"{Key(file)}, node '{node.Path}', {c.Kind}";
                if (!TemplateComponents.IsRegistered(c.Kind))
                    problems.Add($"{where}: unknown component");
                foreach (JsonProperty p in c.Settings.EnumerateObject())
                {
                    // An empty or null sprite name passes as no sprite; only a name with
                    // characters is looked up in the atlas.
                    if (p.Name == "sprite" && p.Value.GetString() is { Length: > 0 } sprite && !atlas!.Contains(sprite))
                        problems.Add($"{where}: sprite '{sprite}' is not in the atlas");
                    // The id is held as a JSON string, so it must parse as an integer before the
                    // table is asked for it. "12a" fails at the parse and is reported without a
                    // lookup.
                    if (p.Name == "textId" && (!int.TryParse(p.Value.GetString(), out int id) || ConfigData.game_language.GetById(id, false) == null))
                        problems.Add($"{where}: text id '{p.Value}' is not in the language table");
                    // The setting holds a bare name, which is resolved below ItemFolder and given
                    // the .json ending.
                    if (p.Name == "itemTemplate" && !File.Exists(Path.Combine(ViewsDir, UIComponentKinds.ItemFolder + p.Value.GetString() + ".json")))
                        problems.Add($"{where}: item template '{p.Value}' does not exist");
                }
            }
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems));
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void The_template_has_every_child_its_code_looks_up(string file)
    {
        using var scope = new ViewScope();
        string name = Path.GetFileNameWithoutExtension(file);
        // List items, and the pages of a scene that are built outside the view manager, have no view id.
        bool isItem = !ViewRegistry.Entries.Any(e => e.IsView && e.Template + UIConfig.TemplateExtension == file);
        // Views are looked up by class name and items by their full asset key. An item without an
        // entry needs no children and gets an empty map.
        IReadOnlyDictionary<string, Type> needs = isItem
            ? UIViewFactory.ItemChildren.GetValueOrDefault(Key(file)) ?? new Dictionary<string, Type>()
            : UIViewFactory.ChildrenOf(name);
        if (!isItem)
        {
            // An id of 0 means that the name is not registered.
            Assert.True(UIConfig.GetId(name) != 0, $"{Key(file)}: no view is registered under the name {name}");
            Assert.True(UIViewFactory.IsRegistered(name), $"{Key(file)}: no view behaviour is named {name}");
        }
        // The tree is built without being activated, as only its structure is examined.
        GameObject root = ViewTemplate.Load(Key(file)).Instantiate(null, null, activate: false);
        var missing = UIViewFactory.MissingChild(needs, root);
        Assert.True(missing == null, $"{Key(file)}: the code of {name} looks up '{missing?.Name}' ({missing?.Type.Name}), which the template lacks");
        foreach (Transform t in Subtree(root.Transform))
        {
            foreach (Component c in t.GameObject.Components)
            {
                // A component type can need children of its own, wherever it sits in the tree.
                // They are searched from the node that carries it, not from the root.
                if (UIViewFactory.PartChildren.GetValueOrDefault(c.GetType()) is not { } part) continue;
                var lacking = UIViewFactory.MissingChild(part, t.GameObject);
                Assert.True(lacking == null, $"{Key(file)}, node '{t.Name}': its {c.GetType().Name} looks up '{lacking?.Name}' ({lacking?.Type.Name}) below it, which the template lacks");
            }
        }
        Assert.Empty(scope.Log.Errors);
    }

    /// <summary>
    /// Yields the node itself before its descendants, so the root's own components are checked too.
    /// </summary>
    private static IEnumerable<Transform> Subtree(Transform t)
    {
        yield return t;
        foreach (Transform child in t.Children)
        {
            foreach (Transform d in Subtree(child))
                yield return d;
        }
    }

    [Fact]
    public void Every_view_with_code_has_a_template()
    {
        foreach (string name in UIViewFactory.ClassNames)
            Assert.True(File.Exists(Path.Combine(ViewsDir, name + ".json")), $"{name} has code but no template");
        // These keys already contain the path from Assets down, so they are joined to the base
        // directory and not to ViewsDir.
        foreach (string key in UIViewFactory.ItemChildren.Keys)
            Assert.True(File.Exists(Path.Combine(AppContext.BaseDirectory, key)), $"{key} is looked into by code but does not exist");
    }
}
