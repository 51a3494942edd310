/*
 * Taps a button through the whole path from pointer to click listener: a tap at the canvas centre
 * must count once, and a tap far outside the button must add nothing.
 */
using System.Numerics;
using Tuvix.Engine.Hosting;
using Tuvix.Engine.UI;
using Xunit;

namespace Tuvix.Tests.UI;

public sealed class SmokeTests
{
    [Fact]
    public void ButtonClickRuns()
    {
        using var host = new HeadlessHost();
        var canvas = Ui.CreateCanvas();
        var b = Ui.CreateNode("B", canvas.RectTransform, new Vector2(200, 100));
        b.Add<Image>();
        var button = b.Add<Button>();
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        // Lays the button out before the tap. It then covers x from 260 to 460 and y from 590 to
        // 690, so (360, 640) hits it and (10, 10) does not.
        host.Step();
        host.Pointer.Tap(new Vector2(360, 640));
        Assert.Equal(1, clicks);
        host.Pointer.Tap(new Vector2(10, 10));
        Assert.Equal(1, clicks);
    }
}
