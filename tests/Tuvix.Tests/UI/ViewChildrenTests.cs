/*
 * Checks how declared child lookups resolve against a small template tree. The tests fill a
 * ViewChildren with name lookups through Add and path lookups through AddPath, then resolve them
 * on the tree that Build makes from the shared JSON, either one by one with In or together with
 * UIViewFactory.MissingChild. The last test needs neither host nor tree, because declaring alone
 * raises its errors.
 */
using Tuvix.Engine.Hosting;
using Tuvix.Engine.Scene;
using Tuvix.Engine.UI;
using Tuvix.Engine.UI.Templates;
using Tuvix.UI;
using Xunit;

namespace Tuvix.Tests.UI;

/// <summary>Declared lookups: names anywhere below the root, paths from the root, and what a template lacking one reports.</summary>
public sealed class ViewChildrenTests
{
    // Root > Frame > Btn (a button), Root > Other > Frame > Label (a text), Root > Label (an image only).
    private const string Tree = """
        {"name": "Root", "children": [
          {"name": "Frame", "children": [{"name": "Btn", "components": [{"type": "Image"}, {"type": "AButton"}]}]},
          {"name": "Other", "children": [{"name": "Frame", "children": [{"name": "Label", "components": [{"type": "AText"}]}]}]},
          {"name": "Label", "components": [{"type": "Image"}]}]}
        """;

    private static GameObject Build()
    {
        // The JSON names its components by type string, so the kinds are registered before the
        // template is parsed and instantiated.
        UIComponentKinds.EnsureRegistered();
        return ViewTemplate.Parse(Tree, "t.json").Instantiate(null, null, activate: false);
    }

    [Fact]
    public void Names_are_found_anywhere_below_and_paths_only_from_the_root()
    {
        using var host = new HeadlessHost();
        var root = Build().Transform;
        var declared = new ViewChildren();
        var btn = declared.Add<AButton>("Btn");
        var label = declared.Add<AText>("Label");
        var path = declared.AddPath<AButton>("Frame/Btn");
        var deepPath = declared.AddPath<AText>("Other/Frame/Label");

        Assert.NotNull(btn.In(root));
        Assert.Same(btn.In(root), path.In(root));
        // The first "Label" depth first is the one under Other, which has the text.
        Assert.NotNull(label.In(root));
        Assert.Same(label.In(root), deepPath.In(root));
        // A path starts directly below the root: Root's own Frame holds just Btn, and the Label
        // inside Other/Frame is not considered. The result is null, not an exception.
        Assert.Null(new ViewPath<AText>("Frame/Label").In(root));
        Assert.Null(new ViewChild<AButton>("Nothing").ObjectIn(root));
        Assert.Equal(["Btn", "Label"], declared.Keys);
        Assert.Equal(["Frame/Btn", "Other/Frame/Label"], declared.Paths.Keys);
    }

    [Theory]
    [InlineData("name Btn AButton", null)]
    [InlineData("name Label AText", null)]
    [InlineData("path Frame/Btn AButton", null)]
    [InlineData("name Btn AText", "Btn")]
    [InlineData("name Gone AButton", "Gone")]
    [InlineData("path Frame/Label AText", "Frame/Label")]
    [InlineData("path Label AText", "Label")]
    [InlineData("path Frame/Btn AText", "Frame/Btn")]
    public void A_template_without_a_declared_lookup_names_it(string lookup, string? missing)
    {
        using var host = new HeadlessHost();
        GameObject root = Build();
        // Three words: the kind of lookup, its name or path, and the component type wanted there.
        string[] p = lookup.Split(' ');
        var declared = new ViewChildren();
        bool text = p[2] == nameof(AText);
        if (p[0] == "name")
        {
            if (text) declared.Add<AText>(p[1]);
            else declared.Add<AButton>(p[1]);
        }
        else if (text)
        {
            declared.AddPath<AText>(p[1]);
        }
        else
        {
            declared.AddPath<AButton>(p[1]);
        }
        // Null means that the lookup was met. An object without the wanted component counts as
        // missing too: "path Label AText" stops at Root's own Label, which has only an Image,
        // while "name Label AText" reaches the text under Other.
        Assert.Equal(missing, UIViewFactory.MissingChild(declared, root)?.Name);
    }

    [Fact]
    public void A_lookup_is_declared_once()
    {
        var declared = new ViewChildren();
        declared.Add<AButton>("Btn");
        declared.AddPath<AButton>("Frame/Btn");
        // The second declaration asks for another component type, so the key alone decides what is
        // a duplicate.
        Assert.Contains("declared twice", Assert.Throws<ArgumentException>(() => declared.Add<AText>("Btn")).Message);
        Assert.Contains("declared twice", Assert.Throws<ArgumentException>(() => declared.AddPath<AText>("Frame/Btn")).Message);
        Assert.Contains("is a path", Assert.Throws<ArgumentException>(() => declared.Add<AText>("Frame/Label")).Message);
    }
}
