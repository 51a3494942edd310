/*
 * Checks how ScreenRect.Merge turns changed rectangles into a limited number of redraw passes on a
 * 720 x 1280 view, with each visible change inside a pass.
 */
using Tuvix.Engine.Raylib;
using Xunit;

namespace Tuvix.Tests.EngineRaylib;

/// <summary>The parts of the view redrawn in a frame: changed rectangles joined into a few passes over whole tiles.</summary>
public sealed class ScreenRectTests
{
    private static long Covered(IEnumerable<ScreenRect> rects) => rects.Sum(r => r.Area);

    [Fact]
    public void Overlapping_changes_join_and_far_ones_stay_apart_while_few()
    {
        // The first two overlap between 30 and 40 and become one pass; the third is far off and
        // keeps its own, within the three allowed.
        var rects = new List<ScreenRect> { new(10, 10, 40, 40), new(30, 30, 60, 60), new(600, 1000, 620, 1020) };
        var passes = ScreenRect.Merge(rects, 3, 720, 1280);
        Assert.Equal(2, passes.Count);
        // Every changed pixel is inside a pass.
        foreach (var r in rects)
            Assert.Contains(passes, p => p.X0 <= r.X0 && p.Y0 <= r.Y0 && p.X1 >= r.X1 && p.Y1 >= r.Y1);
        // The limit is 92,160 pixels; one pass around all three changes would cover at least 610 x
        // 1010 = 616,100.
        Assert.True(Covered(passes) < 720L * 1280 / 10);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void Many_scattered_changes_end_in_at_most_the_passes_allowed(int max)
    {
        var rects = Enumerable.Range(0, 40).Select(i => new ScreenRect(i % 8 * 90, i / 8 * 250, i % 8 * 90 + 10, i / 8 * 250 + 10)).ToList();
        var passes = ScreenRect.Merge(rects, max, 720, 1280);
        Assert.InRange(passes.Count, 1, max);
        foreach (var r in rects)
            Assert.Contains(passes, p => p.X0 <= r.X0 && p.Y0 <= r.Y0 && p.X1 >= r.X1 && p.Y1 >= r.Y1);
    }

    [Fact]
    public void Changes_off_screen_or_empty_ask_for_nothing()
    {
        var rects = new List<ScreenRect> { ScreenRect.Empty, new(-50, -50, -10, -10), new(800, 100, 900, 200) };
        Assert.Empty(ScreenRect.Merge(rects, 3, 720, 1280));
        // Around gives whole pixels with a margin: 0.5 goes down to -1 and 10.2 up to 12.
        Assert.Equal(new ScreenRect(-1, 9, 12, 21), ScreenRect.Around(0.5f, 10f, 10.2f, 19.5f));
    }
}
