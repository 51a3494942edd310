/*
 * Checks the parser of the template list, then holds the real list against the code and the
 * folder. The first two tests give ViewRegistry.Parse literal text; the last two read
 * ViewRegistry.Entries and compare it with the constants of UIConfig and with the files on disk. A
 * new view therefore needs its list line, constant, JSON template and script together, while an
 * item without an id needs no constant.
 */
using System.Reflection;
using Tuvix.UI;
using Xunit;

namespace Tuvix.Tests.UI;

/// <summary>The template list: what it holds, that the code and the folder agree with it, and clear errors for a bad line.</summary>
public sealed class ViewRegistryTests
{
    private const string Head = "template,id,layer,make\n";

    [Fact]
    public void The_list_reads_views_items_and_layers()
    {
        var entries = ViewRegistry.Parse("# a comment\n\n" + Head + "UIHomePage,1,,make_a.home\r\nUIGMPage,1000,Loading,make_a.gm\nItems/UIRow,,,make_b.row\n", "t.csv");
        // Empty cells get defaults: no layer gives Panel and no id gives 0. Name is the last part
        // of the template path, so Items/UIRow becomes UIRow.
        Assert.Equal(
            [("UIHomePage", "UIHomePage", 1, LayerType.Panel, 4), ("UIGMPage", "UIGMPage", 1000, LayerType.Loading, 5), ("Items/UIRow", "UIRow", 0, LayerType.Panel, 6)],
            entries.Select(e => (e.Template, e.Name, e.Id, e.Layer, e.Line)));
        Assert.Equal([true, true, false], entries.Select(e => e.IsView));
    }

    [Theory]
    [InlineData("UIHomePage,1,,make_a.home\n", "t.csv, line 1: the first line must be the header")]
    [InlineData("", "t.csv: the header 'template,id,layer,make' is missing")]
    [InlineData(Head + "UIHomePage,1,make_a.home\n", "t.csv, line 2: 4 cells expected")]
    [InlineData(Head + "UIHomePage.json,1,,make_a.home\n", "t.csv, line 2: 'UIHomePage.json' is not a template path")]
    [InlineData(Head + "../UIHomePage,1,,make_a.home\n", "t.csv, line 2: '../UIHomePage' is not a template path")]
    [InlineData(Head + ",1,,make_a.home\n", "t.csv, line 2: '' is not a template path")]
    [InlineData(Head + "UIHomePage,one,,make_a.home\n", "t.csv, line 2: the id 'one' of UIHomePage is not a positive whole number")]
    [InlineData(Head + "UIHomePage,-1,,make_a.home\n", "t.csv, line 2: the id '-1' of UIHomePage is not a positive whole number")]
    [InlineData(Head + "UIHomePage,0,,make_a.home\n", "t.csv, line 2: the id '0' of UIHomePage is not a positive whole number")]
    [InlineData(Head + "UIHomePage,1,Top,make_a.home\n", "t.csv, line 2: the layer 'Top' of UIHomePage is none of Scene, Sole, Panel, Loading")]
    [InlineData(Head + "UIHomePage,1,3,make_a.home\n", "t.csv, line 2: the layer '3' of UIHomePage is none of")]
    [InlineData(Head + "Items/UIRow,,Panel,make_a.row\n", "t.csv, line 2: Items/UIRow has a layer but no view id")]
    [InlineData(Head + "UIHomePage,1,,home\n", "t.csv, line 2: 'home' of UIHomePage is not a script function")]
    [InlineData(Head + "UIHomePage,1,,make_a.\n", "t.csv, line 2: 'make_a.' of UIHomePage is not a script function")]
    [InlineData(Head + "UIHomePage,1,,make_a.home\nUIHomePage,2,,make_a.home\n", "t.csv, line 3: the template UIHomePage is listed twice")]
    [InlineData(Head + "UIHomePage,1,,make_a.home\nUIGamePage,1,,make_a.game\n", "t.csv, line 3: the id 1 of UIGamePage is already used on line 2")]
    [InlineData(Head + "Old/UIHomePage,2,,make_a.old\n", "t.csv, line 2: the view Old/UIHomePage has an id, so its template must lie directly in the folder")]
    public void A_bad_line_is_named_with_its_fault(string text, string message)
    {
        var ex = Assert.Throws<FormatException>(() => ViewRegistry.Parse(text, "t.csv"));
        // Only the start is compared, as some expected messages stop early, such as "4 cells
        // expected".
        Assert.StartsWith(message, ex.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Every_view_name_constant_is_a_listed_view_and_every_listed_view_has_one()
    {
        // IsLiteral keeps const fields only, which GetRawConstantValue requires. The "UI" prefix
        // leaves out other constants, such as TemplateExtension.
        var constants = typeof(UIConfig).GetFields(BindingFlags.Public | BindingFlags.Static)
            .Where(f => f.IsLiteral && f.Name.StartsWith("UI", StringComparison.Ordinal))
            .Select(f => (f.Name, Value: (string)f.GetRawConstantValue()!))
            .ToList();
        Assert.All(constants, c => Assert.Equal(c.Name, c.Value));
        // Both sides are sorted because reflection promises no field order. Comparing whole
        // sequences catches a surplus on either side.
        Assert.Equal(
            ViewRegistry.Entries.Where(e => e.IsView).Select(e => e.Name).Order(StringComparer.Ordinal),
            constants.Select(c => c.Value).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void The_folder_holds_exactly_the_listed_templates_and_their_scripts()
    {
        string views = TemplateScriptTests.ViewsSource();
        // Slashes are unified before sorting, since the list writes Items/UIRow on every platform.
        var files = Directory.EnumerateFiles(views, "*.json", SearchOption.AllDirectories)
            .Select(f => Path.GetRelativePath(views, f).Replace('\\', '/'))
            .Order(StringComparer.Ordinal);
        Assert.Equal(files, ViewRegistry.Entries.Select(e => e.Template + UIConfig.TemplateExtension).Order(StringComparer.Ordinal));
        // The part of Make before the dot is the script: make_a.home needs make_a.py directly in
        // the views folder. Whether the function exists in it is not checked here.
        Assert.All(ViewRegistry.Entries, e =>
            Assert.True(File.Exists(Path.Combine(views, e.Make.Split('.')[0] + ".py")), $"{e.Template}: no script {e.Make.Split('.')[0]}.py"));
    }
}
