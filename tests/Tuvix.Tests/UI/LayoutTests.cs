/*
 * Checks where rectangles end up: anchors and pivots, reparenting, canvas scaling, layout groups
 * and the rebuild count. Each test builds a small tree under its own HeadlessHost, and changes to
 * sizes or groups are laid out by canvas.UpdateNow or host.Step before the results are read. Local
 * positions are measured from the parent's pivot with y pointing up, so the expected numbers can
 * be worked out by hand from sizes, padding and spacing.
 */
using System.Numerics;
using Tuvix.Engine.Hosting;
using Tuvix.Engine.UI;
using Xunit;

namespace Tuvix.Tests.UI;

public sealed class LayoutTests
{
    /// <summary>
    /// The size on an axis is the anchor span plus sizeDelta, and the pivot point sits at
    /// anchoredPosition from the anchors. In the third case 400 - 20 = 380 wide and 200 - 40 = 160
    /// high, which leaves margins of 10 and 20. In the fourth the top left corner is at (10, 190),
    /// so the bottom is 190 - 30 = 160.
    /// </summary>
    public static TheoryData<float[], float[]> AnchorCases => new()
    {
        // anchorMin, anchorMax, pivot, anchoredPosition, sizeDelta -> world rect x, y, w, h in a 400 x 200 parent at (0,0)
        { new float[] { 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0, 0, 100, 50 }, new float[] { 150, 75, 100, 50 } },
        { new float[] { 0, 0, 1, 1, 0.5f, 0.5f, 0, 0, 0, 0 }, new float[] { 0, 0, 400, 200 } },
        { new float[] { 0, 0, 1, 1, 0.5f, 0.5f, 0, 0, -20, -40 }, new float[] { 10, 20, 380, 160 } },
        { new float[] { 0, 1, 0, 1, 0, 1, 10, -10, 50, 30 }, new float[] { 10, 160, 50, 30 } },
        { new float[] { 1, 0, 1, 0, 1, 0, -5, 5, 20, 20 }, new float[] { 375, 5, 20, 20 } },
        { new float[] { 0, 0, 1, 0, 0.5f, 0, 0, 0, 0, 40 }, new float[] { 0, 0, 400, 40 } },
        { new float[] { 0.25f, 0.5f, 0.75f, 0.5f, 0.5f, 0.5f, 0, 10, 0, 20 }, new float[] { 100, 100, 200, 20 } },
    };

    [Theory]
    [MemberData(nameof(AnchorCases))]
    public void AnchorsPivotAndSizePlaceTheRectangle(float[] v, float[] want)
    {
        using var host = new HeadlessHost();
        var parent = new Tuvix.Engine.Scene.GameObject("P").AddComponent<RectTransform>();
        // Anchors, pivot and position at zero put the parent's bottom left corner on the world
        // origin, so the child's world corners can be compared directly with the table.
        parent.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(400, 200));
        var child = Ui.CreateNode("C", parent);
        // The ten numbers are read in pairs, in the order given at the head of the table.
        child.Set(new(v[0], v[1]), new(v[2], v[3]), new(v[4], v[5]), new(v[6], v[7]), new(v[8], v[9]));
        Span<Vector2> c = stackalloc Vector2[4];
        child.GetWorldCorners(c);
        // Corner 0 is the bottom left and corner 2 the top right, so their difference is the width
        // and height.
        Assert.Equal(want[0], c[0].X, 3);
        Assert.Equal(want[1], c[0].Y, 3);
        Assert.Equal(want[2], c[2].X - c[0].X, 3);
        Assert.Equal(want[3], c[2].Y - c[0].Y, 3);
    }

    [Fact]
    public void LocalPositionAndAnchoredPositionMoveTogether()
    {
        using var host = new HeadlessHost();
        var parent = new Tuvix.Engine.Scene.GameObject("P").AddComponent<RectTransform>();
        parent.SizeDelta = new Vector2(400, 200);
        var child = Ui.CreateNode("C", parent);
        child.AnchorMin = child.AnchorMax = new Vector2(1, 1);
        child.AnchoredPosition = new Vector2(-10, -10);
        // The top right anchor is at (200, 100) from the parent's centre, and the offset of -10 on
        // both axes gives (190, 90). Setting the local position to zero must therefore read back
        // as (-200, -100).
        Assert.Equal(new Vector3(190, 90, 0), child.Transform.LocalPosition);
        child.Transform.LocalPosition = new Vector3(0, 0, 0);
        Assert.Equal(new Vector2(-200, -100), child.AnchoredPosition);
        child.OffsetMin = new Vector2(-60, -60);
        Assert.Equal(new Vector2(-60, -60), child.OffsetMin);
    }

    /// <summary>
    /// SetParent with false keeps the anchored position, and with true keeps the world position and
    /// recomputes the anchored one. Both modes are run on the same node, one after the other.
    /// </summary>
    [Fact]
    public void ReparentingKeepsTheAnchoredPositionOrTheWorldPosition()
    {
        using var host = new HeadlessHost();
        var canvas = Ui.CreateCanvas();
        var a = Ui.CreateNode("A", canvas.RectTransform, new Vector2(200, 200), new Vector2(-100, 0));
        var b = Ui.CreateNode("B", canvas.RectTransform, new Vector2(400, 400), new Vector2(100, 0));
        var c = Ui.CreateNode("C", a, new Vector2(10, 10), new Vector2(5, 5));
        canvas.UpdateNow();
        // Growing a parent and adding parts before the next layout leaves the child's values alone.
        a.SizeDelta = new Vector2(300, 300);
        c.Add<Image>();
        c.Add<CanvasGroup>();
        Assert.Equal(new Vector2(5, 5), c.AnchoredPosition);
        c.Transform.SetParent(b.Transform, false);
        Assert.Equal(new Vector2(5, 5), c.AnchoredPosition);
        canvas.UpdateNow();
        var world = c.Transform.Position;
        c.Transform.SetParent(a.Transform, true);
        canvas.UpdateNow();
        Assert.Equal(world, c.Transform.Position);
        // C stood 5 right of B's centre, which is at 100, while A's centre is at -100, so from A
        // it is 100 + 5 + 100 = 205. Growing A did not move its centre.
        Assert.Equal(new Vector2(205, 5), c.AnchoredPosition);
    }

    /// <summary>
    /// The scale is the smaller of width / 720 and height / 1280, and the canvas size is the screen
    /// size divided by it. For 1920 x 1080 that is the smaller of 2.667 and 0.84375, so the canvas
    /// is 1920 / 0.84375 = 2275.6 wide and 1280 high.
    /// </summary>
    [Theory]
    [InlineData(720, 1280, 1f, 720, 1280)]
    [InlineData(1000, 1000, 1000f / 1280, 1280, 1280)]
    [InlineData(1920, 1080, 1080f / 1280, 2275.6f, 1280)]
    [InlineData(360, 1280, 0.5f, 720, 2560)]
    public void ScalerKeepsTheWholeReferenceVisible(int w, int h, float scale, float cw, float ch)
    {
        using var host = new HeadlessHost(width: w, height: h);
        var canvas = Ui.CreateCanvas();
        Assert.Equal(scale, canvas.ScaleFactor, 4);
        var r = canvas.RectTransform.Rect;
        Assert.Equal(cw, r.Width, 1);
        Assert.Equal(ch, r.Height, 1);
        // Neither side may drop below the 720 x 1280 reference; the 0.1 absorbs float rounding.
        Assert.True(r.Width >= 719.9f && r.Height >= 1279.9f);
        var full = Ui.CreateStretched("Full", canvas.RectTransform);
        canvas.UpdateNow();
        Span<Vector2> c = stackalloc Vector2[4];
        // World corners are in screen pixels, so a stretched node must span the real width and
        // height whatever the scale.
        full.GetWorldCorners(c);
        Assert.Equal(0, c[0].X, 2);
        Assert.Equal(w, c[2].X, 2);
        Assert.Equal(h, c[2].Y, 2);
    }

    [Fact]
    public void UnchangedTreeIsNotRebuiltAndAChangeIs()
    {
        using var host = new HeadlessHost();
        var canvas = Ui.CreateCanvas();
        var n = Ui.CreateNode("N", canvas.RectTransform);
        n.Add<Image>();
        // Lets the first builds finish, so that the count taken next is a settled baseline.
        host.Step(2);
        var built = canvas.RebuildCount;
        host.Step(5);
        Assert.Equal(built, canvas.RebuildCount);
        // A transform change and a colour change must each cost exactly one rebuild.
        n.Transform.LocalScale = new Vector3(2, 2, 1);
        host.Step();
        Assert.Equal(built + 1, canvas.RebuildCount);
        n.GetComponent<Image>()!.Color = Tuvix.Engine.Core.Color.Red;
        host.Step();
        Assert.Equal(built + 2, canvas.RebuildCount);
    }

    [Fact]
    public void LayoutGroupsPlaceChildren()
    {
        using var host = new HeadlessHost();
        var canvas = Ui.CreateCanvas();
        var row = Ui.CreateNode("Row", canvas.RectTransform, new Vector2(300, 100));
        var h = row.Add<HorizontalLayoutGroup>();
        h.Spacing = 10;
        h.Padding = new LayoutPadding(5, 5, 5, 5);
        var a = Ui.CreateNode("A", row, new Vector2(50, 20));
        var b = Ui.CreateNode("B", row, new Vector2(60, 20));
        var grid = Ui.CreateNode("Grid", canvas.RectTransform, new Vector2(230, 300));
        var g = grid.Add<GridLayoutGroup>();
        g.CellSize = new Vector2(100, 50);
        g.Spacing = new Vector2(10, 10);
        var cells = Enumerable.Range(0, 5).Select(i => Ui.CreateNode("G" + i, grid)).ToArray();
        canvas.UpdateNow();
        // Row: top-left corner of the row at (-150, 50) in its local space.
        Assert.Equal(new Vector3(-150 + 5 + 25, 50 - 5 - 10, 0), a.Transform.LocalPosition);
        Assert.Equal(-150 + 5 + 50 + 10 + 30, b.Transform.LocalPosition.X, 3);
        // Grid: two columns fit 230 wide; the fifth cell starts the third row.
        Assert.Equal(new Vector3(-115 + 50, 150 - 25, 0), cells[0].Transform.LocalPosition);
        // Two cells and a gap take 100 + 10 + 100 = 210 of the 230, and a third would need 320.
        // Each row moves down by 50 + 10, so the fifth cell starts 120 below the top, with its
        // centre at 150 - 120 - 25 = 5.
        Assert.Equal(-115 + 110 + 50, cells[1].Transform.LocalPosition.X, 3);
        Assert.Equal(150 - 120 - 25, cells[4].Transform.LocalPosition.Y, 3);
    }

    [Fact]
    public void ControlledChildrenTakeTheirPreferredSizesOrShareTheRoom()
    {
        using var host = new HeadlessHost();
        var canvas = Ui.CreateCanvas();
        var row = Ui.CreateNode("Row", canvas.RectTransform, new Vector2(400, 100));
        var h = row.Add<HorizontalLayoutGroup>();
        // With both axes controlled, the group sets the children's sizes: the width from
        // LayoutElement or from the text, the height from the row.
        h.ChildControlWidth = true;
        h.ChildControlHeight = true;
        var a = Ui.CreateNode("A", row);
        a.Add<LayoutElement>().PreferredWidth = 120;
        var label = Ui.CreateNode("B", row).Add<Text>();
        label.FontSize = 40;
        label.Value = "Hello";
        var fitter = row.Add<ContentSizeFitter>();
        // Makes the row as wide as its children prefer, so its width becomes 120 plus the label's
        // and no longer 400.
        fitter.HorizontalFit = FitMode.PreferredSize;
        canvas.UpdateNow();
        Assert.Equal(120, a.Rect.Width, 3);
        Assert.Equal(100, a.Rect.Height, 3);
        Assert.Equal(label.PreferredWidth, label.RectTransform.Rect.Width, 3);
        Assert.Equal(120 + label.PreferredWidth, row.Rect.Width, 2);

        fitter.HorizontalFit = FitMode.Unconstrained;
        // The fitter has changed the row's width, so it is set back to 400 once the fitter no
        // longer drives it.
        row.SizeDelta = new Vector2(400, 100);
        h.ChildForceExpandWidth = true;
        h.Spacing = 20;
        canvas.UpdateNow();
        // The children share what the spacing leaves: (400 - 20) / 2 = 190 each, whatever widths
        // they prefer.
        Assert.Equal(190, a.Rect.Width, 3);
        Assert.Equal(190, label.RectTransform.Rect.Width, 3);
    }
}
