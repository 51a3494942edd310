/*
 * Checks that a view whose template is broken or absent is reported in the log and does not open,
 * while the UI goes on working. A test gives a view its bad template or path, requests it through
 * UIManager, and waits with Settle until loadingMap is empty. It then reads the result from the
 * manager and from the log that ViewScope collects. ViewScope also owns the host, and Dispose ends
 * both after each test.
 */
using Tuvix.UI;
using Xunit;

namespace Tuvix.Tests.UI;

public sealed class TemplateErrorTests : IDisposable
{
    private readonly ViewScope _s = new();

    public void Dispose() => _s.Dispose();

    private static UIManager Views => UIManager.Instance;

    /// <summary>
    /// Each case holds a label, the template and a text the error must contain. The component and
    /// sprite templates lack Btn as well, yet just the build error may be logged. The item template
    /// does include Btn, so that the list's missing item is its sole problem.
    /// </summary>
    public static TheoryData<string, string, string> Broken => new()
    {
        { "syntax", """{"name": "UIHomePage", "children": [ """, "not valid JSON" },
        { "component", """{"name": "UIHomePage", "children": [{"name": "Odd", "components": [{"type": "NoSuchThing"}]}]}""", "node 'UIHomePage/Odd': unknown component \"NoSuchThing\"" },
        { "sprite", """{"name": "UIHomePage", "children": [{"name": "Pic", "components": [{"type": "Image", "sprite": "no_such_sprite"}]}]}""", "node 'UIHomePage/Pic': Image: sprite 'no_such_sprite' is not in the atlas" },
        { "child", """{"name": "UIHomePage", "children": [{"name": "Btn", "components": [{"type": "Image"}]}]}""", "node 'Btn': the view UIHomePage needs this child with a AButton" },
        { "item", """{"name": "UIHomePage", "children": [{"name": "Btn", "components": [{"type": "AButton"}]}, {"name": "L", "components": [{"type": "AItemList", "itemTemplate": "NoSuchItem"}]}]}""", "node 'UIHomePage/L': AItemList: item template 'NoSuchItem' cannot be used" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void A_broken_template_is_reported_with_file_and_node_and_the_game_goes_on(string what, string json, string expected)
    {
        // Tells the view that it needs a child Btn with an AButton; the child case offers a Btn
        // with an Image and so fails on this.
        var data = _s.Template<HomeView>(UIConfig.UIHomePage, json, new Dictionary<string, Type> { ["Btn"] = typeof(AButton) });
        // The child case runs as a sole view, which is what the dispatcher check further down is
        // about.
        data.LayerType = what == "child" ? LayerType.Sole : LayerType.Panel;
        int calls = 0;
        Views.ShowViewAsync(UIConfig.UIHomePage, null, () => calls++);
        // Loading takes frames, so Settle runs the host until the request has left loadingMap,
        // whether it succeeded or not.
        Assert.True(_s.Settle(() => Views.loadingMap.Count == 0));
        _s.Host.Step(2);
        Assert.False(Views.IsShowView(UIConfig.UIHomePage));
        Assert.Null(Views.GetView(UIConfig.UIHomePage));
        // The callback passed to ShowViewAsync must not run for a view that failed to open.
        Assert.Equal(0, calls);
        // One failure gives exactly one log entry, which has to carry the path, the node and the
        // outcome together.
        string error = Assert.Single(_s.Log.Errors);
        Assert.Contains(data.TemplatePath, error);
        Assert.Contains(expected, error);
        Assert.Contains("does not open", error);
        // Passing true includes inactive objects, so a half-built view that was merely hidden
        // would be found too.
        Assert.Empty(Tuvix.Engine.Scene.GameObject.FindObjectsOfType<HomeView>(true));
        // A sole view that failed does not leave the UI blocked.
        Assert.True(_s.Root.Dispatcher!.Enabled);

        // The same request again fails the same way; a sound view still opens.
        _s.Template<GameView>(UIConfig.UIGamePage, ViewScope.SimpleView("UIGamePage"));
        Views.ShowViewAsync(UIConfig.UIGamePage, null, null);
        Assert.True(_s.Settle(() => Views.IsShowView(UIConfig.UIGamePage)));
        Views.ShowView(1, null);
        Assert.False(Views.IsShowView(1));
    }

    [Fact]
    public void A_view_without_a_template_file_is_reported()
    {
        // Points the registered view at a path that does not exist, so the failure comes from
        // loading and not from the template's content.
        Views.UIController.GetUIData(UIConfig.GetId(UIConfig.UIFailPage))!.TemplatePath = "Assets/Adr/UI/Views/NoSuchFile.json";
        Views.ShowViewAsync(UIConfig.UIFailPage, null, null);
        Assert.True(_s.Settle(() => Views.loadingMap.Count == 0));
        Assert.False(Views.IsShowView(UIConfig.UIFailPage));
        Assert.Contains(_s.Log.Errors, e => e.Contains("Assets/Adr/UI/Views/NoSuchFile.json", StringComparison.Ordinal));
    }
}
