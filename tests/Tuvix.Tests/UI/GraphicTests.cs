/*
 * Checks how UI graphics turn into vertices, draw commands and pointer hits. Each test makes its
 * own HeadlessHost and canvas, adds nodes, then either asks one graphic for its mesh with
 * RebuildMesh or steps the host and reads the canvas draw list. The meshes are measured in the
 * node's local space with the pivot at the origin, while raycasts use screen coordinates in which
 * the canvas centre is (360, 640). Lift and Broken plug a mesh modifier and a failing graphic into
 * the same path.
 */
using System.Numerics;
using Tuvix.Engine.Hosting;
using Tuvix.Engine.Scene;
using Tuvix.Engine.Tweening;
using Tuvix.Engine.UI;
using Xunit;

namespace Tuvix.Tests.UI;

public sealed class GraphicTests
{
    /// <summary>Lifts every vertex by its x, as a wave effect does.</summary>
    private sealed class Lift : Behaviour, IMeshModifier
    {
        public bool IsModifierActive => IsActiveAndEnabled;

        public void ModifyMesh(UiMeshBuilder mesh)
        {
            // Iterates by ref so that the new height is written into the mesh's own vertices.
            foreach (ref var v in mesh.Vertices) v.Position.Y += v.Position.X * 0.1f;
        }
    }

    [Fact]
    public void GridImagesFeedMeshModifiers()
    {
        using var host = new HeadlessHost();
        var canvas = Ui.CreateCanvas();
        var rt = Ui.CreateNode("Wave", canvas.RectTransform, new Vector2(100, 20));
        var img = rt.Add<Image>();
        img.SetGrid(10, 2);
        rt.Add<Lift>();
        var mesh = img.RebuildMesh();
        Assert.Equal(20, mesh.QuadCount);
        var v = mesh.Vertices.ToArray();
        // The 100 x 20 rectangle has its top right corner at (50, 10), and Lift adds 50 * 0.1 = 5
        // to y. The bottom left corner sinks by the same amount.
        Assert.Contains(v, x => x.Position.X == 50 && x.Position.Y == 10 + 5);
        Assert.Contains(v, x => x.Position.X == -50 && x.Position.Y == -10 - 5);
    }

    [Fact]
    public void GroupAlphaAndTweensReachTheDrawnVertices()
    {
        using var host = new HeadlessHost();
        var canvas = Ui.CreateCanvas();
        var group = Ui.CreateNode("G", canvas.RectTransform, new Vector2(100, 100));
        var cg = group.Add<CanvasGroup>();
        var img = Ui.CreateNode("I", group, new Vector2(100, 100)).Add<Image>();
        img.Type = ImageType.Filled;
        img.FillMethod = FillMethod.Horizontal;
        cg.Alpha = 0.5f;
        host.Step();
        // The group's alpha reaches the child's vertices as a byte: 0.5 * 255 = 127.5, rounded up
        // to 128.
        Assert.All(canvas.DrawList.Vertices.ToArray(), v => Assert.Equal(128, v.A));

        cg.DoFade(0f, 0.5f);
        img.DoFillAmount(0.5f, 0.5f);
        group.DoAnchorPos(new Vector2(100, 0), 0.5f);
        // Runs 0.1 seconds past the end of the three tweens, so they have landed on their end
        // values, which are compared without a tolerance.
        host.Seconds(0.6f);
        Assert.Equal(0f, cg.Alpha);
        Assert.Equal(0.5f, img.FillAmount);
        Assert.Equal(new Vector2(100, 0), group.AnchoredPosition);
        // The canvas centre at 360 plus the anchored offset of 100.
        Assert.Equal(460f, group.Transform.Position.X, 3);
        // Fully faded: nothing drawn, but it still blocks the pointer.
        Assert.Equal(0, canvas.DrawList.VertexCount);
        Assert.Same(img, UiSystem.Raycast(new Vector2(460, 640)));
    }

    [Fact]
    public void StencilMaskClipsHitsToItsShape()
    {
        using var host = new HeadlessHost();
        var canvas = Ui.CreateCanvas();
        var mask = Ui.CreateNode("M", canvas.RectTransform, new Vector2(100, 100));
        // The mask's own image takes no hits, so the raycasts below depend on Big and on the
        // mask's shape.
        mask.Add<Image>().RaycastTarget = false;
        mask.Add<Mask>();
        var big = Ui.CreateNode("Big", mask, new Vector2(400, 400)).Add<Image>();
        host.Step();
        Assert.Same(big, UiSystem.Raycast(new Vector2(360, 640)));
        // x = 480 is inside Big, which reaches 360 + 200 = 560, but outside the mask, which ends
        // at 360 + 50 = 410.
        Assert.Null(UiSystem.Raycast(new Vector2(360 + 120, 640)));
        var cmds = canvas.DrawList.Commands;
        var push = cmds.Single(c => c.Kind == UiCommandKind.StencilPush);
        // The push is recorded at depth 0, before the mask counts, and what it encloses is drawn
        // at depth 1. The pop has to be the last command, after the masked content.
        var draw = cmds.Single(c => c.Kind == UiCommandKind.Draw && c.StencilDepth == 1);
        Assert.Equal(StencilTest.InsideMasks, draw.Stencil);
        Assert.Equal(0, push.StencilDepth);
        Assert.Equal(UiCommandKind.StencilPop, cmds[^1].Kind);
    }

    /// <summary>
    /// Two words break at the space when 150 is too narrow, unless overflow is allowed. The five
    /// Chinese characters have no space and still break, into three lines. Explicit newlines count
    /// too, and the empty line between b and c makes the fourth.
    /// </summary>
    [Theory]
    [InlineData("hello world", 1000f, HorizontalWrap.Wrap, 1)]
    [InlineData("hello world", 150f, HorizontalWrap.Wrap, 2)]
    [InlineData("hello world", 150f, HorizontalWrap.Overflow, 1)]
    [InlineData("开始游戏吧", 100f, HorizontalWrap.Wrap, 3)]
    [InlineData("a\nb\n\nc", 1000f, HorizontalWrap.Wrap, 4)]
    public void TextBreaksLinesByWidth(string value, float width, HorizontalWrap wrap, int lines)
    {
        using var host = new HeadlessHost();
        var canvas = Ui.CreateCanvas();
        var t = Ui.CreateNode("T", canvas.RectTransform, new Vector2(width, 400)).Add<Text>();
        t.FontSize = 40;
        t.HorizontalOverflow = wrap;
        t.Value = value;
        var mesh = t.RebuildMesh();
        Assert.Equal(lines, t.LineCount);
        // Spaces and newlines produce no quads, so "hello world" gives 10.
        Assert.Equal(value.Count(c => c != ' ' && c != '\n'), mesh.QuadCount);
        // An overflowing line may leave the rectangle, so the bounds are checked for wrapped text,
        // with one unit of slack on each side.
        if (wrap == HorizontalWrap.Wrap)
            Assert.All(mesh.Vertices.ToArray(), v => Assert.InRange(v.Position.X, -width / 2 - 1, width / 2 + 1));
    }

    /// <summary>
    /// The x and y of a case name the edge the text must touch: the 400 x 200 rectangle runs from
    /// -200 to 200 and from -100 to 100 with y up. Zero stands for centred on that axis.
    /// </summary>
    [Theory]
    [InlineData(TextAnchor.UpperLeft, -200f, 100f)]
    [InlineData(TextAnchor.MiddleCenter, 0f, 0f)]
    [InlineData(TextAnchor.LowerRight, 200f, -100f)]
    public void TextAlignsItsBlockInTheRectangle(TextAnchor anchor, float x, float y)
    {
        using var host = new HeadlessHost();
        var canvas = Ui.CreateCanvas();
        var t = Ui.CreateNode("T", canvas.RectTransform, new Vector2(400, 200)).Add<Text>();
        t.FontSize = 40;
        t.Alignment = anchor;
        t.Value = "Hi";
        var v = t.RebuildMesh().Vertices.ToArray();
        float minX = v.Min(p => p.Position.X), maxX = v.Max(p => p.Position.X), minY = v.Min(p => p.Position.Y), maxY = v.Max(p => p.Position.Y);
        var width = t.MeasureWidth("Hi");
        // Turns the edge into the expected left side of the text: the edge itself on the left, the
        // edge minus the text width on the right, and minus half the width when centred.
        var expectX = x < 0 ? x : x > 0 ? x - width : -width / 2;
        Assert.Equal(expectX, minX, 1);
        Assert.Equal(expectX + width, maxX, 1);
        if (y > 0) Assert.Equal(y, maxY, 0);
        else if (y < 0) Assert.Equal(y, minY, 0);
        else Assert.Equal(0, (minY + maxY) / 2, 0);
    }

    /// <summary>
    /// Throws each time its mesh is built, to show that the canvas contains the failure.
    /// </summary>
    private sealed class Broken : Graphic
    {
        protected override void PopulateMesh(UiMeshBuilder mesh, UiRect rect) => throw new InvalidOperationException("broken");
    }

    [Fact]
    public void ABrokenGraphicDrawsNothingAndTheRestStillDraws()
    {
        using var host = new HeadlessHost();
        var canvas = Ui.CreateCanvas();
        Ui.CreateNode("Bad", canvas.RectTransform).Add<Broken>();
        Ui.CreateNode("Good", canvas.RectTransform).Add<Image>();
        host.Step(3);
        // The four vertices are the quad of the Good image. The canvas must also end up clean, or
        // the failing graphic would force a rebuild each frame.
        Assert.Equal(4, canvas.DrawList.VertexCount);
        Assert.False(canvas.IsDirty);
    }
}
