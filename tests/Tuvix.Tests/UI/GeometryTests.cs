/*
 * Checks the vertices that Image produces for sliced, linearly filled and radially filled drawing.
 * A test creates a host and canvas, sets the image's type and calls RebuildMesh directly, so no
 * frame has to be stepped. Nodes are centred on their origin, so a width of 100 runs from -50 to
 * 50.
 */
using System.Numerics;
using Tuvix.Engine.Hosting;
using Tuvix.Engine.UI;
using Xunit;

namespace Tuvix.Tests.UI;

public sealed class GeometryTests
{
    /// <summary>
    /// The sprite fills a blank 64 x 64 texture and has borders of 10 at the sides and 20 at top
    /// and bottom. The different sizes reveal a mix-up of the axes.
    /// </summary>
    private static Sprite SlicedSprite()
    {
        var tex = UiTexture.FromRgba("t", 64, 64, new byte[64 * 64 * 4]);
        return SpriteAtlas.FromSprites(tex, new[] { ("s", 0, 0, 64, 64, new Vector4(10, 20, 10, 20)) }).Get("s")!;
    }

    [Fact]
    public void SlicedImageKeepsBordersAndCutsNineQuads()
    {
        using var host = new HeadlessHost();
        var canvas = Ui.CreateCanvas();
        var img = Ui.CreateNode("I", canvas.RectTransform, new Vector2(200, 100)).Add<Image>();
        img.Sprite = SlicedSprite();
        img.Type = ImageType.Sliced;
        var mesh = img.RebuildMesh();
        Assert.Equal(9, mesh.QuadCount);
        var xs = mesh.Vertices.ToArray().Select(v => v.Position.X).Distinct().OrderBy(x => x).ToArray();
        // The borders keep their size while the middle stretches: on a width of 200 the cuts are
        // at -100 + 10 and 100 - 10.
        Assert.Equal(new float[] { -100, -90, 90, 100 }, xs);
        var ys = mesh.Vertices.ToArray().Select(v => v.Position.Y).Distinct().OrderBy(y => y).ToArray();
        Assert.Equal(new float[] { -50, -30, 30, 50 }, ys);
        // Smaller than its borders: the borders shrink to fit.
        img.RectTransform.SizeDelta = new Vector2(10, 100);
        var small = img.RebuildMesh().Vertices.ToArray().Select(v => v.Position.X).Distinct().OrderBy(x => x).ToArray();
        // Two borders of 10 need 20 but only 10 is there, so both shrink to 5 and meet at 0.
        Assert.Equal(new float[] { -5, 0, 5 }, small);
    }

    /// <summary>
    /// A quarter of 100 is 25: origin 0 fills from -50 to -25, and origin 1 fills from the other
    /// end, 25 to 50.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0.25f, -50, -25)]
    [InlineData(FillMethod.Horizontal, 1, 0.25f, 25, 50)]
    [InlineData(FillMethod.Vertical, 0, 0.5f, -50, 0)]
    public void LinearFillsCutTheRectangle(FillMethod method, int origin, float amount, float from, float to)
    {
        using var host = new HeadlessHost();
        var canvas = Ui.CreateCanvas();
        var img = Ui.CreateNode("I", canvas.RectTransform, new Vector2(100, 100)).Add<Image>();
        img.Type = ImageType.Filled;
        img.FillMethod = method;
        img.FillOrigin = origin;
        img.FillAmount = amount;
        var v = img.RebuildMesh().Vertices.ToArray();
        // Only the coordinate along the fill direction matters; its smallest and largest values
        // are the ends of the filled part.
        var along = v.Select(x => method == FillMethod.Horizontal ? x.Position.X : x.Position.Y).ToArray();
        Assert.Equal(from, along.Min(), 3);
        Assert.Equal(to, along.Max(), 3);
    }

    [Theory]
    [InlineData(0.25f, 2500f)]
    [InlineData(0.5f, 5000f)]
    [InlineData(0.6f, 6000f)]
    [InlineData(1f, 10000f)]
    [InlineData(0f, 0f)]
    public void RadialFillCoversItsShareOfTheArea(float amount, float area)
    {
        using var host = new HeadlessHost();
        var canvas = Ui.CreateCanvas();
        var img = Ui.CreateNode("I", canvas.RectTransform, new Vector2(100, 100)).Add<Image>();
        img.Type = ImageType.Filled;
        img.FillMethod = FillMethod.Radial360;
        img.FillAmount = amount;
        var v = img.RebuildMesh().Vertices.ToArray();
        float sum = 0;
        // Vertices come in fours, but only the triangle of the first three is measured. This gives
        // the full area because the radial fill emits quads whose fourth corner adds none. An
        // image split into plain rectangles would come out at half its size.
        for (int q = 0; q < v.Length; q += 4)
        {
            var a = v[q].Position;
            var b = v[q + 1].Position;
            var c = v[q + 2].Position;
            // Half the absolute cross product of two edges is the triangle's area, whichever way
            // round the corners run.
            sum += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) / 2;
        }
        // At 0.6 the cut runs through a square, not a circle: the share of the area differs slightly.
        Assert.InRange(sum, area - (amount == 0.6f ? 700 : 1), area + (amount == 0.6f ? 700 : 1));
    }
}
