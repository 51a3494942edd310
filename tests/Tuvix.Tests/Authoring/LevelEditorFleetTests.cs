/*
 * Drives the level editor in a headless host and checks what editing single buses does to the
 * lanes, the fleet maps, the totals and the undo history. xUnit builds a new instance for each
 * case, so the constructor gives each one a loaded editor scene, a painted 6 by 6 board and a
 * balanced fleet on the first lane. Most tests pick a bus with SelectBus, apply one edit to the
 * picked bus, then compare the text from Lanes() and the result of CheckFleet. The others go
 * through the inspector's buttons, the saved files and the fleet generator. Dispose shuts the host
 * down and removes the temporary save folder.
 */
using Tuvix.Authoring;
using Tuvix.Board;
using Tuvix.Composition;
using Tuvix.Core;
using Tuvix.Engine.Core;
using Tuvix.Engine.Hosting;
using Tuvix.Engine.Scene;
using Xunit;

namespace Tuvix.Tests.Authoring;

/// <summary>The lanes edited by hand: one bus recoloured, resized, inserted, deleted or moved, the fleet maps following and the totals checked.</summary>
public sealed class LevelEditorFleetTests : IDisposable
{
    /// <summary>
    /// The GUID gives each instance its own folder, so saved levels from one case cannot be read by
    /// another.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "tuvix-editor-fleet-" + Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost _host = new();
    private readonly LevelEditor _editor;

    public LevelEditorFleetTests()
    {
        // Set before the scene is loaded, so that the saves land under the temporary folder.
        LevelEditorScene.SaveRoot = _root;
        LevelEditorScene.Register();
        SceneManager.LoadScene(GameStateHelper.LevelEditorSceneName);
        _host.Step(2);
        _editor = LevelEditor.Current!;
        // 8 red and 4 blue people, carried by red 4, red 4, blue 4 on lane 1.
        Assert.True(_editor.SetSizeText("6", "6"));
        // The brush covers 2 by 2 cells from the given corner, so these two strokes fill x -3 to
        // -2 and x -1 to 0. They must not overlap, since painting over people changes nothing and
        // the count would fall below 8.
        _editor.PaintAt(new SerializableVector3Int(-3, 0, -3));
        _editor.PaintAt(new SerializableVector3Int(-1, 0, -3));
        _editor.currentColorType = ColorType.蓝;
        _editor.PaintAt(new SerializableVector3Int(1, 0, 1));
        // Lane and position both count from zero: lane 0 is the lane called 1 above.
        Assert.True(_editor.InsertBus(0, 0, new CarData(ColorType.红, 4)));
        Assert.True(_editor.InsertBus(0, 1, new CarData(ColorType.红, 4)));
        Assert.True(_editor.InsertBus(0, 2, new CarData(ColorType.蓝, 4)));
        // The fleet must balance before the edit, so that a problem found later can only come from
        // the edit itself.
        Assert.Empty(_editor.CheckFleet());
    }

    public void Dispose()
    {
        _host.Dispose();
        // The folder comes into being only when a test saves, so it may be missing here.
        if (Directory.Exists(_root)) Directory.Delete(_root, recursive: true);
    }

    /// <summary>
    /// Writes the three lanes as text, buses split by spaces and lanes by bars. An empty lane adds
    /// an empty string, so both bars stay: three buses on the first lane give "红4 红4 蓝4||".
    /// </summary>
    private string Lanes() =>
        string.Join("|", Enumerable.Range(0, 3).Select(l => string.Join(" ", _editor.LaneQueue(l).Select(c => $"{c.ColorType}{c.SeatCount}"))));

    /// <summary>
    /// Each row holds the edit, the lanes expected after it and a part of the expected problem,
    /// where an empty text means the totals still match. For "insert" the red seats become 4 + 6 +
    /// 4 = 14 against 8 red people.
    /// </summary>
    [Theory]
    [InlineData("colour", "蓝4 红4 蓝4||", "颜色 红 分配错误: 需要 8 座位, 分配了 4")]
    [InlineData("seats", "红4 红4 蓝6||", "颜色 蓝 分配错误: 需要 4 座位, 分配了 6")]
    [InlineData("insert", "红4 红6 红4 蓝4||", "颜色 红 分配错误: 需要 8 座位, 分配了 14")]
    [InlineData("delete", "红4 蓝4||", "颜色 红 分配错误: 需要 8 座位, 分配了 4")]
    [InlineData("earlier", "红4 蓝4 红4||", "")]
    [InlineData("to the front", "蓝4 红4 红4||", "")]
    [InlineData("next lane", "红4 蓝4|红4|", "")]
    [InlineData("unused lane", "红4 蓝4||红4", "道路三 有 1 辆车")]
    [InlineData("colour with no people", "红4 红4 绿4||", "颜色 绿 分配错误: 需要 0 座位, 分配了 4")]
    public void One_bus_edited_by_hand_updates_the_maps_checks_the_totals_and_undoes(string edit, string lanes, string problem)
    {
        // The edits act on the picked bus, so SelectBus comes first, and a failed pick makes the
        // whole expression false. An unknown edit name throws instead of passing unnoticed.
        Assert.True(edit switch
        {
            "colour" => _editor.SelectBus(0, 0) && _editor.SetBusColor(ColorType.蓝),
            "seats" => _editor.SelectBus(0, 2) && _editor.SetBusSeats(6),
            "insert" => _editor.InsertBus(0, 1, new CarData(ColorType.红, 6)),
            "delete" => _editor.SelectBus(0, 1) && _editor.RemoveBus(),
            "earlier" => _editor.SelectBus(0, 2) && _editor.ShiftBus(-1),
            "to the front" => _editor.SelectBus(0, 2) && _editor.MoveBus(0, 0),
            "next lane" => Lanes2() && _editor.SelectBus(0, 1) && _editor.MoveBusToNextLane(),
            "unused lane" => _editor.SelectBus(0, 1) && _editor.MoveBus(2, 0),
            "colour with no people" => _editor.SelectBus(0, 2) && _editor.SetBusColor(ColorType.绿),
            _ => throw new ArgumentOutOfRangeException(nameof(edit)),
        });
        Assert.Equal(lanes, Lanes());
        var problems = _editor.CheckFleet();
        if (problem.Length == 0)
        {
            Assert.Empty(problems);
            Assert.Contains("合计正确", _editor.Status.Text, StringComparison.Ordinal);
        }
        else
        {
            // An edit that upsets the totals is still carried out: it returned true above, and the
            // problem is only reported in the list and on the status line.
            Assert.Contains(problems, p => p.Contains(problem, StringComparison.Ordinal));
            Assert.Contains(problem, _editor.Status.Text, StringComparison.Ordinal);
            Assert.NotEqual(LogLevel.Info, _editor.Status.Level);
        }
        // The maps follow the lanes.
        int seats = Enumerable.Range(0, 3).Sum(l => _editor.LaneQueue(l).Sum(c => c.SeatCount));
        // The x of each entry in colorCarList adds up to seats, while carDic adds up to buses.
        // After "insert" that is 18 seats and 4 buses.
        Assert.Equal(seats, _editor.colorCarList.Values.Sum(t => t.Sum(v => v.x)));
        Assert.Equal(Enumerable.Range(0, 3).Sum(l => _editor.LaneQueue(l).Count), _editor.carDic.Values.Sum());

        // One Undo must be enough to bring back the starting lanes, whichever edit was made.
        _editor.Undo();
        Assert.Equal("红4 红4 蓝4||", Lanes());
        Assert.Empty(_editor.CheckFleet());
    }

    /// <summary>
    /// Opens a second lane for MoveBusToNextLane to move into. It returns true only so that it can
    /// stand in the &amp;&amp; chain.
    /// </summary>
    private bool Lanes2()
    {
        _editor.roadCount = RoadCount.两条路;
        return true;
    }

    /// <summary>
    /// Positions 0 to 2 hold buses and lanes run from 0 to 2, so 3 is out of range for both. Seat
    /// counts of 5 and 8 are refused, where other tests here use 4, 6 and 10.
    /// </summary>
    [Theory]
    [InlineData("seats 5")]
    [InlineData("colour None")]
    [InlineData("no such bus")]
    [InlineData("no such lane")]
    [InlineData("nothing picked")]
    [InlineData("past the end")]
    [InlineData("bad new bus")]
    public void A_refused_edit_says_why_and_changes_nothing(string edit)
    {
        // The constructor has already made undo steps, so the count is compared with this value
        // and not with zero.
        int undo = _editor.UndoCount;
        Assert.False(edit switch
        {
            "seats 5" => _editor.SelectBus(0, 0) && _editor.SetBusSeats(5),
            "colour None" => _editor.SelectBus(0, 0) && _editor.SetBusColor(ColorType.None),
            "no such bus" => _editor.SelectBus(0, 3),
            "no such lane" => _editor.InsertBus(3, 0, new CarData(ColorType.红, 4)),
            "nothing picked" => NonePicked() && _editor.RemoveBus(),
            "past the end" => _editor.SelectBus(0, 0) && _editor.MoveBus(0, 3),
            "bad new bus" => _editor.InsertBus(0, 0, new CarData(ColorType.红, 8)),
            _ => throw new ArgumentOutOfRangeException(nameof(edit)),
        });
        Assert.NotEqual(LogLevel.Info, _editor.Status.Level);
        Assert.Equal("红4 红4 蓝4||", Lanes());
        Assert.Equal(undo, _editor.UndoCount);
    }

    private bool NonePicked()
    {
        _editor.ClearBusSelection();
        return true;
    }

    [Fact]
    public void The_inspector_edits_a_bus_with_its_chips_and_tools_and_shows_the_totals()
    {
        var panel = GameObject.FindObjectOfType<LevelEditorPanel>()!;
        _host.Step();
        // Three buses give four chips: the extra one, keyed with bus -1, adds a bus at the end of
        // its lane.
        Assert.Equal(4, panel.BusChips.Keys.Count(k => k.Lane == 0));
        Assert.Contains("红 8/8 ✓", panel.FleetTotalsText!.Value, StringComparison.Ordinal);

        panel.BusChips[(0, 1)].OnClick.Invoke();
        Assert.Equal((0, 1), (_editor.SelectedLane, _editor.SelectedBus));
        // One click takes the picked bus from 4 seats to 10, so red has 4 + 10 = 14 seats for 8
        // people.
        panel.FleetTools["seats"].OnClick.Invoke();
        _host.Step();
        Assert.Equal("红4 红10 蓝4||", Lanes());
        Assert.Contains("红 14/8 ✗", panel.FleetTotalsText!.Value, StringComparison.Ordinal);
        Assert.Equal(LogLevel.Error, _editor.Status.Level);

        panel.FleetTools["colour"].OnClick.Invoke();
        // With the starting road count the bus stays on its lane, so only the colour differs in
        // the next check.
        panel.FleetTools["lane"].OnClick.Invoke();
        Assert.Equal("红4 橙10 蓝4||", Lanes());
        panel.FleetTools["later"].OnClick.Invoke();
        // Insert followed by delete must cancel out, which leaves just the effect of "later": the
        // orange bus behind the blue one.
        panel.FleetTools["insert"].OnClick.Invoke();
        panel.FleetTools["delete"].OnClick.Invoke();
        Assert.Equal("红4 蓝4 橙10||", Lanes());
        _host.Step();
        // A new bus at the end of lane 2 in the brush colour; the commands move down under the longer section.
        float commandsBefore = panel.Commands["Play"].GameObject.GetComponent<Tuvix.Engine.UI.RectTransform>()!.Transform.Position.Y;
        _editor.currentColorType = ColorType.紫;
        panel.BusChips[(1, -1)].OnClick.Invoke();
        _host.Step();
        Assert.Equal("红4 蓝4 橙10|紫4|", Lanes());
        Assert.Equal(2, panel.BusChips.Keys.Count(k => k.Lane == 1));
        // Fifteen more clicks make 16 buses on the second lane, and with the adding chip 17. The
        // chip is looked up again for each click, after the panel has had a step to update.
        for (int i = 0; i < 15; i++)
        {
            panel.BusChips[(1, -1)].OnClick.Invoke();
            _host.Step();
        }
        Assert.Equal(17, panel.BusChips.Keys.Count(k => k.Lane == 1));
        Assert.NotEqual(commandsBefore, panel.Commands["Play"].GameObject.GetComponent<Tuvix.Engine.UI.RectTransform>()!.Transform.Position.Y);
    }

    [Fact]
    public void Lanes_edited_by_hand_are_saved_and_read_back()
    {
        Assert.True(_editor.SelectBus(0, 2) && _editor.MoveBus(0, 0));
        Assert.True(_editor.Command("SaveLevel", _editor.SaveLevel));
        // Reads the file without the editor, so the order is proved to be on disk and not just in
        // memory.
        var saved = LevelFileReader.LoadBinary(File.ReadAllBytes(_editor.BinaryPath));
        Assert.Equal([ColorType.蓝, ColorType.红, ColorType.红], saved.roadCarListone.Select(c => c.ColorType));
        // Removes a bus after saving, so the lanes can only match again if the load really
        // replaces them.
        Assert.True(_editor.SelectBus(0, 0) && _editor.RemoveBus());
        Assert.True(_editor.Command("LoadLevelBinary", _editor.LoadLevelBinary));
        Assert.Equal("蓝4 红4 红4||", Lanes());
    }

    [Fact]
    public void Generating_is_one_undo_step_and_the_lanes_come_back()
    {
        Assert.True(_editor.SelectBus(0, 0) && _editor.SetBusSeats(10));
        _editor.GenerateFleet(GenCarType.贪心);
        Assert.DoesNotContain("红10", Lanes(), StringComparison.Ordinal);
        Assert.Empty(_editor.CheckFleet());
        // Undo must stop at the hand-edited lanes with their 10-seat bus. Were the generator to
        // record several steps, one Undo would not get back there.
        _editor.Undo();
        Assert.Equal("红10 红4 蓝4||", Lanes());
    }
}
