/*
 * Drives the static Focus class over small button layouts and reads the outcome from Focus.Current
 * and Focus.Ring. Each test builds its controls, steps the host once, and then moves the focus by
 * direction, by reading order or through Keep. The transform passed to Focus names the view in
 * which the move takes place. Since the focus is static state, each call starts from where the
 * last one left it, and the order of calls within a test matters.
 */
using System.Numerics;
using Tuvix.Engine.Hosting;
using Tuvix.Engine.UI;
using Xunit;

namespace Tuvix.Tests.UI;

/// <summary>Focus in the toolkit: moving by direction and in reading order, the ring, the hand-back when a view over another closes, scrolling into view.</summary>
public sealed class FocusTests
{
    private static Button MakeButton(RectTransform parent, string name, Vector2 pos, Vector2? size = null)
    {
        var rt = Ui.CreateNode(name, parent, size ?? new Vector2(100, 80), pos);
        rt.Add<Image>();
        return rt.Add<Button>();
    }

    /// <summary>A 3 x 3 grid of buttons 150 apart, named by column and row ("A1" top left, "C3" bottom right), with "B2" missing.</summary>
    private static Dictionary<string, Button> Grid(RectTransform parent)
    {
        // Eight buttons result. The middle is left empty so that tests can check a move across a
        // gap.
        var map = new Dictionary<string, Button>();
        for (int col = 0; col < 3; col++)
        {
            for (int row = 0; row < 3; row++)
            {
                var name = $"{(char)('A' + col)}{row + 1}";
                if (name == "B2") continue;
                // Y grows upwards, so row 0 gets the largest Y: A1 is at (-150, 150) and C3 at
                // (150, -150). At 100 x 80 the buttons leave gaps of 50 across and 70 down.
                map[name] = MakeButton(parent, name, new Vector2((col - 1) * 150, (1 - row) * 150));
            }
        }
        return map;
    }

    /// <summary>
    /// A dy of -1 means down. In the gap case C2 is 300 away from A2, while B1 and B3 are only
    /// about 212 away on the diagonal, so being in line must count for more than plain distance.
    /// </summary>
    [Theory]
    [InlineData("A1", 1, 0, "B1")]
    [InlineData("A1", 0, -1, "A2")]
    [InlineData("A2", 1, 0, "C2")] // past the gap to the next in line
    [InlineData("B1", 0, -1, "B3")]
    [InlineData("C3", -1, 0, "B3")]
    [InlineData("C3", 0, 1, "C2")]
    [InlineData("A1", -1, 0, "A1")] // nothing that way: the focus stays
    [InlineData("A1", 0, 1, "A1")]
    public void Arrows_move_to_the_nearest_control_that_way(string from, int dx, int dy, string to)
    {
        using var host = new HeadlessHost();
        var canvas = Ui.CreateCanvas();
        var grid = Grid(canvas.RectTransform);
        host.Step();
        Focus.Set(grid[from], canvas.Transform);
        // Move must also report whether the focus went anywhere: false when from and to are the
        // same.
        Assert.Equal(from != to, Focus.Move(canvas.Transform, new Vector2(dx, dy)));
        Assert.Equal(to, Focus.Current!.GameObject.Name);
    }

    [Fact]
    public void Tab_goes_in_reading_order_round_the_end_and_skips_what_cannot_take_the_focus()
    {
        using var host = new HeadlessHost();
        var canvas = Ui.CreateCanvas();
        var grid = Grid(canvas.RectTransform);
        // Two ways of being unable to take the focus: B1 is still active but not interactable, and
        // C2 is switched off altogether. Six of the eight buttons remain.
        grid["B1"].Interactable = false;
        grid["C2"].GameObject.SetActive(false);
        host.Step();
        var seen = new List<string>();
        // Seven steps over six buttons: the first lands on A1 and the seventh wraps round to it
        // again. One step backwards from there must wrap the other way, to C3.
        for (int i = 0; i < 7; i++)
        {
            Focus.Next(canvas.Transform, backwards: false);
            seen.Add(Focus.Current!.GameObject.Name);
        }
        Assert.Equal(new[] { "A1", "C1", "A2", "A3", "B3", "C3", "A1" }, seen);
        Focus.Next(canvas.Transform, backwards: true);
        Assert.Equal("C3", Focus.Current!.GameObject.Name);
    }

    [Fact]
    public void The_ring_sits_over_the_focused_control_takes_no_clicks_and_a_closed_view_hands_the_focus_back()
    {
        using var host = new HeadlessHost();
        var canvas = Ui.CreateCanvas();
        var under = Ui.CreateStretched("Under", canvas.RectTransform);
        var grid = Grid(under);
        host.Step();
        // Nothing in this view has had the focus yet, so Keep falls back on the button it is
        // given.
        Assert.Same(grid["C3"], Focus.Keep(under.Transform, grid["C3"]));
        // Moves the focus off the fallback, so that the last Keep can tell a remembered control
        // (C2) from the one passed in (C3).
        Focus.Move(under.Transform, new Vector2(0, 1));
        Assert.Same(grid["C2"], Focus.Current);
        Assert.Same(grid["C2"].Transform, Focus.Ring!.Transform.Parent);
        Assert.All(Focus.Ring.GetComponentsInChildren<Image>(), i => Assert.False(i.RaycastTarget));
        Assert.Contains(Focus.Ring.GetComponentsInChildren<Image>(), i => i.Color == Focus.RingColor);
        // A click still reaches the button under the ring.
        int clicks = 0;
        grid["C2"].OnClick.AddListener(() => clicks++);
        host.Pointer.Tap(Focus.Centre(grid["C2"]));
        Assert.Equal(1, clicks);

        // The dialog is a sibling of Under, not a child, so its focus is kept apart from that of
        // the grid.
        var dialog = Ui.CreateNode("Dialog", canvas.RectTransform, new Vector2(400, 300));
        var ok = MakeButton(dialog, "Ok", new Vector2(-80, 0));
        var close = MakeButton(dialog, "Close", new Vector2(80, 0));
        host.Step();
        Assert.Same(ok, Focus.Keep(dialog.Transform, ok));
        Focus.Move(dialog.Transform, new Vector2(1, 0));
        Assert.Same(close, Focus.Current);
        Tuvix.Engine.Scene.GameObject.Destroy(dialog.GameObject);
        // The focus is checked after a step has followed the Destroy; by then it must no longer
        // point at a button of the dialog.
        host.Step();
        Assert.Null(Focus.Current);
        Assert.Same(grid["C2"], Focus.Keep(under.Transform, grid["C3"]));
        Assert.Same(grid["C2"].Transform, Focus.Ring!.Transform.Parent);
    }

    [Fact]
    public void A_focused_item_of_a_scroll_view_is_scrolled_into_the_viewport()
    {
        using var host = new HeadlessHost();
        var canvas = Ui.CreateCanvas();
        var view = Ui.CreateNode("View", canvas.RectTransform, new Vector2(400, 400));
        view.Add<Image>();
        view.Add<RectMask>();
        var scroll = view.Add<ScrollRect>();
        var content = Ui.CreateNode("Content", view, new Vector2(400, 1200));
        content.AnchorMin = content.AnchorMax = new Vector2(0.5f, 1);
        content.Pivot = new Vector2(0.5f, 1);
        scroll.Content = content;
        // Rows are 120 apart and 100 high, so item 8 lies 960 below item 0, far outside a viewport
        // 400 high.
        var items = Enumerable.Range(0, 10).Select(i => MakeButton(content, $"Item{i}", new Vector2(0, 550 - i * 120), new Vector2(400, 100))).ToList();
        host.Step();
        var v = new Vector2[4];
        view.GetWorldCorners(v);
        bool Inside(Button b)
        {
            var c = Focus.Centre(b);
            // Corner 0 gives the bottom edge and corner 2 the top. Only the height of the button's
            // centre is tested, so a partly cut button still counts as inside.
            return c.Y > v[0].Y && c.Y < v[2].Y;
        }
        Assert.False(Inside(items[8]));
        Focus.Set(items[0], view.Transform);
        for (int i = 0; i < 8; i++) Focus.Move(view.Transform, new Vector2(0, -1));
        Assert.Same(items[8], Focus.Current);
        Assert.True(Inside(items[8]), "the focused item is outside the viewport");
        // From item 8 the first step reaches item 9, the last, and the second wraps to item 0,
        // which makes the view scroll all the way back.
        Focus.Next(view.Transform, backwards: false);
        Focus.Next(view.Transform, backwards: false);
        Assert.Same(items[0], Focus.Current);
        Assert.True(Inside(items[0]), "the first item did not scroll back in");
    }
}
