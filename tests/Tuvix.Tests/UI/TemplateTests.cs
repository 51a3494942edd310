/*
 * Checks the template engine on small JSON texts: parsing, building the object tree, cloning an
 * item node, error reports, loading through the asset catalogue and registering new component
 * kinds. ViewTemplate.Parse or LoadAsync yields a template, and Instantiate turns it into objects,
 * using Context to resolve sprites and texts. Context and the Good template are shared by several
 * tests, so a change to either shifts what those tests expect.
 */
using System.Numerics;
using Tuvix.Engine.Hosting;
using Tuvix.Engine.Scene;
using Tuvix.Engine.UI;
using Tuvix.Engine.UI.Templates;
using Xunit;

namespace Tuvix.Tests.UI;

public sealed class TemplateTests
{
    /// <summary>
    /// A stand-alone context with one 64 x 64 sprite, whose texture is given four bytes per pixel,
    /// and one known text. The resolver returns null for other ids.
    /// </summary>
    private static readonly TemplateContext Context = new()
    {
        Atlas = SpriteAtlas.Parse("""{"width":64,"height":64,"sprites":[{"name":"btn","x":0,"y":0,"w":64,"h":64,"border":[20,20,20,20]}]}""", "test atlas", (w, h) => UiTexture.FromRgba("t", w, h, new byte[w * h * 4])),
        TextResolver = id => id == "play" ? "开始" : null,
    };

    /// <summary>
    /// Covers the ways one component refers to another: "." is the button's own node, and "Check"
    /// is a child of the toggle's node. It also holds a stretched label and a node that starts
    /// inactive.
    /// </summary>
    private const string Good = """
        { "name": "View", "anchorMin": [0,0], "anchorMax": [1,1], "sizeDelta": [0,0],
          "children": [
            { "name": "Btn", "sizeDelta": [320,110], "anchoredPosition": [0,-100],
              "components": [ { "type": "Image", "sprite": "btn" }, { "type": "Button", "targetGraphic": "." } ],
              "children": [ { "name": "Label", "anchorMin": [0,0], "anchorMax": [1,1], "sizeDelta": [0,0],
                "components": [ { "type": "Text", "textId": "play", "fontSize": 44, "outlineColor": "#2E7D32", "outlineWidth": 0.3 } ] } ] },
            { "name": "Hidden", "active": false, "components": [ { "type": "Toggle", "isOn": true, "graphic": "Check" } ],
              "children": [ { "name": "Check", "components": [ { "type": "Image", "color": "#FF000080" } ] } ] }
          ] }
        """;

    [Fact]
    public void BuildsTheTreeWithItsComponentsAndSettings()
    {
        using var host = new HeadlessHost();
        var canvas = Ui.CreateCanvas();
        var root = ViewTemplate.Parse(Good, "Good.json").Instantiate(canvas.RectTransform, Context);
        canvas.UpdateNow();
        var btn = root.Transform.Find("Btn")!.GameObject;
        // The template gives no image type; Sliced follows from the border of the sprite.
        Assert.Equal(ImageType.Sliced, btn.GetComponent<Image>()!.Type);
        Assert.Equal(btn.GetComponent<Image>(), btn.GetComponent<Button>()!.TargetGraphic);
        var label = root.Transform.Find("Btn/Label")!.GameObject.GetComponent<Text>()!;
        Assert.Equal("开始", label.Value);
        Assert.Equal(0.3f, label.OutlineWidth, 3);
        // The label stretches over its parent with no extra size, so it takes the button's 320 x
        // 110.
        Assert.Equal(new Vector2(320, 110), label.RectTransform.Rect.Size);
        var hidden = root.Transform.Find("Hidden")!.GameObject;
        Assert.False(hidden.ActiveSelf);
        // Settings are applied to an inactive node as well.
        Assert.True(hidden.GetComponent<Toggle>()!.IsOn);
        Assert.True(root.ActiveInHierarchy);
    }

    [Fact]
    public void AnItemTemplateInsideAViewIsCopiedFromItsNode()
    {
        using var host = new HeadlessHost();
        var canvas = Ui.CreateCanvas();
        var template = ViewTemplate.Parse(Good, "Good.json");
        var view = template.Instantiate(canvas.RectTransform, Context);
        var item = view.Transform.Find("Hidden")!.GameObject;
        // The copy follows the item's template node, so it starts inactive as the template says.
        var copy = ViewTemplate.Clone(item, canvas.RectTransform, Context)!;
        Assert.Equal("Hidden", copy.Name);
        Assert.False(copy.ActiveSelf);
        Assert.NotSame(item, copy);
        // References must point into the copy; if this were still the view's own Check, toggling
        // the copy would change the original.
        Assert.Same(copy.Transform.Find("Check")!.GameObject.GetComponent<Image>(), copy.GetComponent<Toggle>()!.Graphic);
        // A node path starts with the name of the root.
        Assert.Same(template.Root.Children[1], template.FindNode("View/Hidden"));
        // The canvas was not built from a template, so there is no node to copy and the result is
        // null.
        Assert.Null(ViewTemplate.Clone(canvas.GameObject, null));
    }

    /// <summary>
    /// Each case gives the broken JSON, the node path expected in the exception and a part of its
    /// message. A syntax error has an empty path, because no node is known yet, and a root without
    /// a name is shown as (root).
    /// </summary>
    [Theory]
    [InlineData("{ \"name\": \"V\", ", "", "not valid JSON")]
    [InlineData("""{ "name": "V", "children": [ { "name": "A", "components": [ { "type": "Nope" } ] } ] }""", "V/A", "unknown component \"Nope\"")]
    [InlineData("""{ "name": "V", "children": [ { "name": "A", "components": [ { "type": "Image", "sprite": "missing" } ] } ] }""", "V/A", "sprite 'missing'")]
    [InlineData("""{ "name": "V", "components": [ { "type": "Image", "colour": "#fff" } ] }""", "V", "unknown setting \"colour\"")]
    [InlineData("""{ "name": "V", "children": [ { "name": "S", "components": [ { "type": "ScrollRect", "content": "Nowhere" } ] } ] }""", "V/S", "'Nowhere'")]
    [InlineData("""{ "name": "V", "sizeDelta": [1] }""", "V", "sizeDelta")]
    [InlineData("""{ "children": [] }""", "(root)", "no \"name\"")]
    public void BadTemplatesNameTheFileAndTheNodeAndLeaveNothing(string json, string path, string problem)
    {
        using var host = new HeadlessHost();
        var canvas = Ui.CreateCanvas();
        // Counted before and after, so that objects left behind by a build that stopped halfway
        // would show up as extra roots.
        var before = EngineLoopRoots();
        // Parsing and building run in the same lambda, since a fault may surface in either.
        var ex = Assert.Throws<TemplateException>(() => ViewTemplate.Parse(json, "Bad.json").Instantiate(canvas.RectTransform, Context));
        Assert.Equal("Bad.json", ex.File);
        Assert.Equal(path, ex.NodePath);
        Assert.Contains(problem, ex.Message);
        Assert.Equal(before, EngineLoopRoots());
        Assert.Single(canvas.Transform.Children);
    }

    /// <summary>
    /// Skips roots that are already destroyed but still listed, so they do not count as left
    /// behind.
    /// </summary>
    private static int EngineLoopRoots() => Tuvix.Engine.Timing.EngineLoop.RootObjects.Count(r => !r.IsDestroyed);

    [Fact]
    public void LoadsThroughTheAssetCatalogueAndListsSettingsForLint()
    {
        using var assets = new Tuvix.Tests.Engine.TempAssets();
        // Declared after the assets and therefore disposed before them, so the host never runs
        // with the temporary files gone.
        using var host = new HeadlessHost();
        var key = assets.Add("Assets/Adr/UI/Views/Good.json", Good);
        ViewTemplate? loaded = null;
        TemplateException? error = null;
        // The callback receives a template or an error, and the wait below ends on either, so a
        // failed load shows its error rather than a timeout.
        ViewTemplate.LoadAsync(key, (t, e) => (loaded, error) = (t, e));
        Assert.True(Tuvix.Tests.Engine.Frames.StepUntil(host, () => loaded != null || error != null));
        Assert.Null(error);
        // StringSettings walks the template without building it and yields node path, component
        // kind and value for each use of the setting.
        Assert.Equal(new[] { ("View/Btn", "Image", "btn") }, loaded!.StringSettings("sprite").ToArray());
        Assert.Equal("play", loaded.StringSettings("textId").Single().Value);
        ViewTemplate.LoadAsync("Assets/Adr/UI/Views/None.json", (t, e) => error = e);
        // No frame is stepped here: a key that is not in the catalogue is reported during the call
        // itself.
        Assert.NotNull(error);
        Assert.Equal("Assets/Adr/UI/Views/None.json", error!.File);
        // A key that climbs out of its folder with ".." is refused with the same exception type.
        Assert.Throws<TemplateException>(() => ViewTemplate.Load("Assets/../outside.json"));
    }

    [Fact]
    public void GameKindsRegisterByNameAndReuseTheBuiltInSettings()
    {
        using var host = new HeadlessHost();
        // ApplyText handles the settings shared with the built-in text, and the lambda adds its
        // own on top. Settings a kind does not know are refused, as the colour case above shows,
        // yet both text and maxWidth pass here.
        TemplateComponents.Register<WideText>("TestWideText", (t, s) =>
        {
            TemplateComponents.ApplyText(t, s);
            t.Limit = s.Int("maxWidth", 0);
        });
        var root = ViewTemplate.Parse("""{ "name": "V", "components": [ { "type": "TestWideText", "text": "hi", "maxWidth": 120 } ] }""", "Kinds.json").Instantiate(null, Context);
        var t = root.GetComponent<WideText>()!;
        Assert.Equal(120, t.Limit);
        Assert.Equal("hi", t.Value);
        // The root was built without a parent, so no canvas owns it and the test removes it
        // itself.
        GameObject.DestroyImmediate(root);
    }

    private sealed class WideText : Text
    {
        /// <summary>
        /// Filled from maxWidth by the registered lambda, or 0 when the template leaves it out. It
        /// has no effect on the text's layout.
        /// </summary>
        public int Limit;
    }
}
