/*
 * Checks the scene lookups, transform helpers and small parsing and chance helpers of Utils,
 * together with the path cache in ComponentFindUtil. The scene tests build small trees of
 * GameObjects inside a HeadlessHost, and a LogCapture collects error messages so a test can tell a
 * quiet null from a reported one. The cache is kept by root transform in static state, so the
 * cache tests call Destroy on their root when they finish with it. Rng and Screen are static as
 * well and are set before use.
 */
using System.Numerics;
using Tuvix.Core;
using Tuvix.Engine.Core;
using Tuvix.Engine.Devices;
using Tuvix.Engine.Hosting;
using Tuvix.Engine.Scene;
using Xunit;

namespace Tuvix.Tests.Core;

public sealed class Marker : Behaviour;

/// <summary>
/// A second empty type, so a lookup can meet an object that has a component, but not the one asked
/// for.
/// </summary>
public sealed class OtherMarker : Behaviour;

public sealed class UtilsTests : IDisposable
{
    private readonly LogCapture _log = new();
    private readonly HeadlessHost _host = new();

    public void Dispose()
    {
        // The host goes first, so the log capture is still in place while it shuts down.
        _host.Dispose();
        _log.Dispose();
    }

    [Fact]
    public void ComponentFindUtil_caches_hits_only()
    {
        var root = new GameObject("Root");
        Assert.Null(ComponentFindUtil.Find("a/b", root.Transform));
        Assert.Null(ComponentFindUtil.GetCache("a/b", root.Transform)); // the miss is not cached

        var a = new GameObject("a", root.Transform);
        var b = new GameObject("b", a.Transform);
        Assert.Same(b, ComponentFindUtil.Find("a/b", root.Transform));

        // After the rename a real search for a/b would find nothing, so getting b back proves the
        // answer came from the cache.
        b.Name = "renamed"; // served from the cache now
        Assert.Same(b, ComponentFindUtil.Find("a/b", root.Transform));

        // Dropping the root's entries forces a new search, which now fails because the child is no
        // longer called b.
        ComponentFindUtil.Destroy(root.Transform);
        Assert.Null(ComponentFindUtil.Find("a/b", root.Transform));
    }

    [Fact]
    public void ComponentFindUtil_generic_find_treats_another_cached_type_as_a_miss()
    {
        var root = new GameObject("Root");
        var child = new GameObject("c", root.Transform);
        var marker = child.AddComponent<Marker>();
        var other = child.AddComponent<OtherMarker>();

        Assert.Same(child, ComponentFindUtil.Find("c", root.Transform)); // caches the object
        // The cached entry is a GameObject, not a Marker, so the generic call searches again. Its
        // result does not replace the entry, as the GetCache assert below shows.
        Assert.Same(marker, ComponentFindUtil.Find<Marker>("c", root.Transform));
        Assert.Same(other, ComponentFindUtil.Find<OtherMarker>("c", root.Transform));
        Assert.Same(child, ComponentFindUtil.GetCache("c", root.Transform)); // first object kept
        Assert.Null(ComponentFindUtil.Find<Marker>("missing", root.Transform));
        ComponentFindUtil.Destroy(root.Transform);
    }

    [Fact]
    public void ComponentFindUtil_does_not_hand_out_destroyed_objects()
    {
        var root = new GameObject("Root");
        var first = new GameObject("c", root.Transform);
        Assert.Same(first, ComponentFindUtil.Find("c", root.Transform));
        // The cache still has an entry for c at this point; it must be passed over in favour of
        // the new object with the same name.
        GameObject.DestroyImmediate(first);
        var second = new GameObject("c", root.Transform);
        Assert.Same(second, ComponentFindUtil.Find("c", root.Transform));
        ComponentFindUtil.Destroy(root.Transform);
    }

    [Fact]
    public void Path_lookups_and_the_missing_component_error()
    {
        var root = new GameObject("Root");
        var child = new GameObject("Body", new GameObject("Model", root.Transform).Transform);
        var marker = child.AddComponent<Marker>();

        Assert.Same(child, Utils.FindAndGetSceneObject(root, "Model/Body"));
        Assert.Same(child, Utils.FindAndGetSceneObject(root.Transform, "Model/Body"));
        Assert.Same(marker, Utils.FindAndGetComponent<Marker>(root.Transform, "Model/Body"));
        Assert.Null(Utils.FindAndGetComponent<OtherMarker>(root, "Model/Body")); // child there, component not
        Assert.Empty(_log.Errors);

        // A missing path does log, once, naming the path and the full type name. The object found
        // without its component, above, stays silent.
        Assert.Null(Utils.FindAndGetComponent<Marker>(marker, "Nope"));
        Assert.Equal(["在路径 Nope 找不到 Tuvix.Tests.Core.Marker 组件"], _log.Errors);
    }

    [Fact]
    public void RecursionFindComponent_searches_the_parents_only()
    {
        var top = new GameObject("Top");
        var topMarker = top.AddComponent<Marker>();
        var mid = new GameObject("Mid", top.Transform);
        var leaf = new GameObject("Leaf", mid.Transform);
        leaf.AddComponent<Marker>();

        // The search begins at the parent: leaf has its own Marker but gets the one from top,
        // reached through mid, which has none. For top there is no parent, so its own Marker does
        // not count.
        Assert.Same(topMarker, Utils.RecursionFindComponent<Marker>(leaf.Transform));
        Assert.Null(Utils.RecursionFindComponent<Marker>(top.Transform));
        Assert.Null(Utils.RecursionFindComponent<OtherMarker>(leaf.Transform));
    }

    [Theory]
    [InlineData(0, "c0")]
    [InlineData(2, "c2")]
    [InlineData(3, null)]
    [InlineData(-1, null)]
    public void TryGetChild(int index, string? expected)
    {
        var parent = new GameObject("P");
        for (int i = 0; i < 3; i++)
            _ = new GameObject("c" + i, parent.Transform);
        Assert.Equal(expected, Utils.TryGetChild(parent.Transform, index)?.Name);
    }

    [Fact]
    public void Direct_children_in_order_and_hiding_them()
    {
        var parent = new GameObject("P");
        var kids = Enumerable.Range(0, 3).Select(i => new GameObject("c" + i, parent.Transform)).ToArray();
        // Sits one level deeper so that a recursive listing would return four transforms instead
        // of three.
        _ = new GameObject("grandchild", kids[0].Transform);

        Assert.Equal(kids.Select(k => k.Transform), Utils.GetTransformsInChildren(parent.Transform));
        // The flag is the active state to set, so false hides the children and true shows them
        // again.
        Utils.HideAllChildren(parent.Transform, false);
        Assert.All(kids, k => Assert.False(k.ActiveSelf));
        Assert.True(parent.ActiveSelf);
        Utils.HideAllChildren(parent.Transform, true);
        Assert.All(kids, k => Assert.True(k.ActiveSelf));
    }

    [Fact]
    public void Position_components_are_replaced_one_at_a_time()
    {
        var parent = new GameObject("P");
        parent.Transform.Position = new Vector3(10, 0, 0);
        var t = new GameObject("C", parent.Transform).Transform;
        t.LocalPosition = new Vector3(1, 2, 3);

        // The parent stands at x = 10, so world x 5 means local x −5. Its y and z are 0, which
        // makes local and world values equal on those axes.
        t.SetPosX(5);
        Assert.Equal(new Vector3(5, 2, 3), t.Position);
        Assert.Equal(-5f, t.GetLocalPosX(), 4);
        t.SetLocalPosY(7);
        t.SetLocalPosZ(8);
        Assert.Equal(new Vector3(-5, 7, 8), t.LocalPosition);
        t.SetPosZ(1);
        t.SetPosY(2);
        Assert.Equal(new Vector3(5, 2, 1), t.Position);
        t.SetLocalPosX(0);
        Assert.Equal(10f, t.GetPosX(), 4);
        Assert.Equal(2f, t.GetPosY(), 4);
        Assert.Equal(1f, t.GetPosZ(), 4);
        Assert.Equal(2f, t.GetLocalPosY(), 4);
        Assert.Equal(1f, t.GetLocalPosZ(), 4);
    }

    [Theory]
    [InlineData(1080, 1920, 10f)]  // 16:9: the default value
    [InlineData(1080, 2400, 20f)]  // 20:9: the max value
    [InlineData(720, 1280, 10f)]
    [InlineData(1080, 1620, 3.7f)]  // 3:2 extrapolates below the default
    public void GetTargetValByRatio_interpolates_between_16_9_and_20_9(int width, int height, float expected)
    {
        // The value follows the long side over the short one. For 1620/1080 = 1.5 the position
        // between 16:9 (1.778) and 20:9 (2.222) is about −0.625, so 10 − 6.25 gives roughly 3.75;
        // the comparison rounds to one decimal.
        Screen.SetSize(width, height);
        Assert.Equal(expected, Utils.GetTargetValByRatio(10f, 20f, false), 1);
        Assert.Equal(expected, Utils.GetTargetValByRatio(10f, 20f, true), 1);
    }

    /// <summary>
    /// Brackets and spaces are optional: a bare 7 is a list of one, and empty text gives an empty
    /// array, not null.
    /// </summary>
    [Theory]
    [InlineData("[1,2,3]", new[] { 1, 2, 3 })]
    [InlineData("", new int[0])]
    [InlineData("[]", new int[0])]
    [InlineData("7", new[] { 7 })]
    [InlineData("[ 4, -5 ]", new[] { 4, -5 })]
    public void ReadInArray(string text, int[] expected) => Assert.Equal(expected, Utils.ReadInArray(text));

    [Theory]
    [InlineData("[1,x]")]
    [InlineData("[1,,2]")]
    public void ReadInArray_rejects_malformed_text(string text) =>
        Assert.Contains(text, Assert.Throws<FormatException>(() => Utils.ReadInArray(text)).Message);

    [Fact]
    public void CheckProbability_extremes_and_range_errors()
    {
        // A fixed seed makes the hit counts below repeatable; Unseed at the end takes it off the
        // static Rng again.
        Rng.Seed(3);
        for (int i = 0; i < 500; i++)
        {
            Assert.False(Utils.CheckProbability(0));
            Assert.True(Utils.CheckProbability(100));
            Assert.False(Utils.CheckProbability(0f, 2));
            Assert.True(Utils.CheckProbability(100f, 2));
        }
        // 25% of 4000 is 1000 hits, allowed to stray by 150; the 12.5% run expects 500, give or
        // take 120.
        int hits = Enumerable.Range(0, 4000).Count(_ => Utils.CheckProbability(25));
        Assert.InRange(hits, 850, 1150);
        hits = Enumerable.Range(0, 4000).Count(_ => Utils.CheckProbability(12.5f, 1));
        Assert.InRange(hits, 380, 620);
        Assert.Empty(_log.Errors);

        // Out-of-range values return false and log instead of throwing. The expected errors follow
        // the order of these calls, and the float overload adds the value.
        Assert.False(Utils.CheckProbability(101));
        Assert.False(Utils.CheckProbability(-1));
        Assert.False(Utils.CheckProbability(100.5f, 1));
        Assert.Equal(["百分比必须在0到100之间", "百分比必须在0到100之间", "概率值必须在0到100之间，当前值: 100.5"], _log.Errors);
        Rng.Unseed();
    }

    /// <summary>
    /// The leading # is optional and letter case is ignored. Pairs are divided by 255, so 80 hex
    /// becomes 128/255, and alpha is 1.
    /// </summary>
    [Theory]
    [InlineData("FF8000", 255, 128, 0)]
    [InlineData("#0a0B0c", 10, 11, 12)]
    public void HexToColor(string hex, int r, int g, int b) =>
        Assert.Equal(new Color(r / 255f, g / 255f, b / 255f, 1f), Utils.HexToColor(hex));

    [Theory]
    [InlineData("FF80")]
    [InlineData("GG0000")]
    public void HexToColor_rejects_malformed_text(string hex) =>
        Assert.Throws<FormatException>(() => Utils.HexToColor(hex));

    /// <summary>
    /// Characters are wrapped in their order with no check for digits, so x gets a tag too.
    /// </summary>
    [Fact]
    public void TextToSpriteText_tags_each_character() =>
        Assert.Equal("<sprite=1><sprite=0><sprite=x>", Utils.TextToSpriteText("10x"));
}
