using System.Numerics;
using Tuvix.Config;
using Tuvix.Engine.Devices;
using Tuvix.Engine.Hosting;
using Tuvix.Engine.Scene;
using Tuvix.Engine.UI;
using Tuvix.Session;
using Tuvix.Tests.Board;
using Tuvix.Tests.Session;
using Xunit;

namespace Tuvix.Tests.Engine;

/// <summary>
/// Button edges that arrive together before one frame (a quick click, a touchpad tap) reach the
/// frames in order, one edge per button a frame, and every reader of the pointer gets the click.
/// </summary>
public sealed class QuickClickTests
{
    /// <summary>Writes down each frame's buttons: "L+" pressed, "L-" released, "L" held; "@x,y" the pointer.</summary>
    private sealed class Recorder : Behaviour
    {
        public readonly List<string> Frames = new();

        protected internal override void Update()
        {
            var parts = new List<string>();
            string[] names = ["L", "R", "M"];
            for (int b = 0; b < names.Length; b++)
            {
                if (Input.GetMouseButtonDown(b)) parts.Add(names[b] + "+");
                else if (Input.GetMouseButtonUp(b)) parts.Add(names[b] + "-");
                else if (Input.GetMouseButton(b)) parts.Add(names[b]);
            }
            if (Input.GetPadButtonDown(PadButton.A)) parts.Add("A+");
            else if (Input.GetPadButton(PadButton.A)) parts.Add("A");
            parts.Add($"@{Input.MousePosition.X:0},{Input.MousePosition.Y:0}");
            Frames.Add(string.Join(" ", parts));
        }
    }

    [Theory]
    // A click whose press and release came in one poll: the press frame, then the release frame.
    [InlineData("L+@10,10 L-@10,10", "L+ @10,10|L- @10,10|@50,50")]
    // A double click in one poll: four frames, in order.
    [InlineData("L+@10,10 L-@10,10 L+@12,10 L-@12,10", "L+ @10,10|L- @10,10|L+ @12,10|L- @12,10|@50,50")]
    // Edges of different buttons share a frame; the second edge of the left button waits.
    [InlineData("L+@10,10 R+@20,20 L-@30,30", "L+ R+ @20,20|L- R @30,30|R @50,50")]
    // A press that moved before its release: each edge where it happened.
    [InlineData("L+@10,10 L-@90,10", "L+ @10,10|L- @90,10|@50,50")]
    // A controller's button goes through the same queue: its press and release in one poll make two frames, beside the mouse's.
    [InlineData("A+ A-", "A+ @50,50|@50,50")]
    [InlineData("A+ L+@10,10 A- A+ L-@10,10", "L+ A+ @10,10|L @50,50|L- A+ @10,10|A @50,50")]
    public void Queued_edges_reach_the_frames_in_order(string queued, string frames)
    {
        using var host = new HeadlessHost();
        var recorder = new GameObject("Recorder").AddComponent<Recorder>();
        host.Step();
        recorder.Frames.Clear();
        Input.SetMousePosition(new Vector2(50, 50));
        foreach (var edge in queued.Split(' '))
        {
            if (edge[0] == 'A')
            {
                Input.QueuePad(PadButton.A, edge[1] == '+');
                continue;
            }
            int button = "LRM".IndexOf(edge[0], StringComparison.Ordinal);
            var xy = edge[3..].Split(',');
            Input.QueueButton(button, edge[1] == '+', new Vector2(float.Parse(xy[0], System.Globalization.CultureInfo.InvariantCulture), float.Parse(xy[1], System.Globalization.CultureInfo.InvariantCulture)));
        }
        int expected = frames.Split('|').Length;
        for (int i = 0; i < expected; i++)
        {
            // The host sets the live pointer before each frame; queued edges put it where they happened.
            Input.SetMousePosition(new Vector2(50, 50));
            host.Step();
        }
        Assert.Equal(frames, string.Join("|", recorder.Frames));
        Assert.Equal(0, Input.QueuedEdges);
    }

    [Fact]
    public void A_quick_click_presses_a_button_and_an_item_of_a_scroll_list_once()
    {
        using var host = new HeadlessHost();
        var canvas = Ui.CreateCanvas();
        var log = new List<string>();
        var plain = Ui.CreateNode("Plain", canvas.RectTransform, new Vector2(100, 100), new Vector2(0, 400));
        plain.Add<Image>();
        plain.Add<Button>().OnClick.AddListener(() => log.Add("Plain"));
        var view = Ui.CreateNode("List", canvas.RectTransform, new Vector2(300, 300));
        view.Add<Image>();
        var scroll = view.Add<ScrollRect>();
        var content = Ui.CreateNode("Content", view, new Vector2(300, 300));
        scroll.Content = content;
        var item = Ui.CreateNode("Item", content, new Vector2(200, 80));
        item.Add<Image>();
        item.Add<Button>().OnClick.AddListener(() => log.Add("Item"));
        host.Step(2);

        host.Pointer.Click(new Vector2(360, 640 + 400));
        host.Step();
        host.Pointer.Click(new Vector2(360, 640));
        host.Step(3);
        Assert.Equal(new[] { "Plain", "Item" }, log);
        Assert.False(scroll.IsDragging);
    }

    [Fact]
    public void A_quick_click_on_a_group_selects_it_and_sends_it_off()
    {
        using var f = new SessionFixture();
        f.AddLevel(1, TestLevels.RedRedBlue());
        f.StartAndSettle(1);
        var man = f.PersonAt(-2, -2);
        f.Host.Pointer.Click(LevelController.TapPoint(man)!.Value);
        Assert.Same(man, f.Manager.man);
        f.Host.Step();
        Assert.Equal(8, GlobalConfig.RunManCount);
        Assert.Equal(1, GlobalConfig.ClickTime);
    }
}
