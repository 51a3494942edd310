/*
 * Runs the level editor scene in a headless host and checks board sizes, painting, placements,
 * undo, saving, loading and the camera. The constructor loads the scene with its default 18 by 24
 * board and a temporary save folder, and Size swaps in a smaller board where a test wants one.
 * Tests either call PaintAt directly or send real pointer input through Stroke, which finds its
 * screen points with ScreenOf and the live camera. Results are read back with Cell and Painted,
 * from the status line or from the files on disk. Dispose restores the shared log switch and
 * deletes the folder.
 */
using System.Numerics;
using Tuvix.Authoring;
using Tuvix.Board;
using Tuvix.Composition;
using Tuvix.Core;
using Tuvix.Engine.Core;
using Tuvix.Engine.Hosting;
using Tuvix.Engine.Rendering;
using Tuvix.Engine.Scene;
using Tuvix.Levels;
using Tuvix.Scene;
using Xunit;

namespace Tuvix.Tests.Authoring;

/// <summary>The editor scene headless: sizes, strokes through the pointer, placements, undo, saving, loading and bad input.</summary>
public sealed class LevelEditorSceneTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "tuvix-editor-scene-" + Guid.NewGuid().ToString("N"));
    private readonly HeadlessHost _host = new();
    private readonly LevelEditor _editor;

    public LevelEditorSceneTests()
    {
        // The scene is loaded only after its save folder is set, so that files are written below
        // the temporary root.
        LevelEditorScene.SaveRoot = _root;
        LevelEditorScene.Register();
        SceneManager.LoadScene(GameStateHelper.LevelEditorSceneName);
        _host.Step(2);
        _editor = LevelEditor.Current!;
    }

    public void Dispose()
    {
        _host.Dispose();
        // Debug.Enabled is static and the play test turns it off, so it is put back here for the
        // tests that follow.
        Debug.Enabled = true;
        if (Directory.Exists(_root))
            Directory.Delete(_root, recursive: true);
    }

    private static SerializableVector3Int C(int x, int z) => new(x, 0, z);

    /// <summary>
    /// The cell has to be on the board. Boards are centred on the origin, so a width w runs from
    /// -w/2 to w/2 - 1: 18 columns are x -9 to 8 and 24 rows are z -12 to 11.
    /// </summary>
    private EGridData Cell(int x, int z) => _editor.LevelData.gridsData[C(x, z)];

    /// <summary>
    /// Counts cells, not strokes: one stroke of the default 2 by 2 brush inside the board adds 4.
    /// </summary>
    private int Painted() => _editor.LevelData.gridsData.Values.Count(c => c.IsOccupied && c.ColorType != ColorType.None);

    /// <summary>
    /// Projects the cell's centre through the current main camera. The result holds only for the
    /// present board and framing, so call it after Size.
    /// </summary>
    private Vector2 ScreenOf(int x, int z)
    {
        var s = Camera.Main!.WorldToScreenPoint(MonoCinfig.Instance!.Grid.CellCenter(C(x, z)));
        return new Vector2(s.X, s.Y);
    }

    /// <summary>Press on a cell, hold for a while, move over more cells, release.</summary>
    private void Stroke(float holdSeconds, params (int X, int Z)[] cells)
    {
        // Painting starts only after the press has been held a while: 0.1 seconds is too short and
        // 0.3 is enough, so callers pass 0.35. The hold comes before the first move, so that the
        // first cell is painted too.
        _host.Pointer.Press(ScreenOf(cells[0].X, cells[0].Z));
        _host.Seconds(holdSeconds);
        foreach (var (x, z) in cells.Skip(1))
        {
            _host.Pointer.Move(ScreenOf(x, z));
            // Gives the editor frames in which to see the pointer on this cell before it moves on.
            _host.Step(2);
        }
        _host.Pointer.Release(ScreenOf(cells[^1].X, cells[^1].Z));
    }

    /// <summary>
    /// Goes through the same text entry as the inspector and fails the test at once if the size is
    /// refused.
    /// </summary>
    private void Size(int w, int l) => Assert.True(_editor.SetSizeText(w.ToString(System.Globalization.CultureInfo.InvariantCulture), l.ToString(System.Globalization.CultureInfo.InvariantCulture)));

    [Fact]
    public void Starts_with_the_default_board_built_in_editor_mode_and_painting_off()
    {
        Assert.True(GameStateHelper.IsInLevelEditorMode);
        Assert.Equal(18 * 24, _editor.LevelData.gridsData.Count);
        Assert.Equal(18 * 24, _editor.pieces.Count);
        Assert.False(_editor.CanPath);
        Assert.All(_editor.pieces, p => Assert.True(p.layer2!.GameObject.ActiveSelf));
        // Cell (-9, 0) lies in the outermost column and is an exit, while (0, 0) in the middle is
        // not.
        Assert.True(Cell(-9, 0).IsExit);
        Assert.False(Cell(0, 0).IsExit);
        Assert.Equal(18 * 24, _editor.GizmoLayer!.Children.Count);
    }

    /// <summary>
    /// Widths run from 4 to 18 and lengths from 4 to 24, so 3 and 25 fall just outside. The 5 by 5
    /// board has both sides in range but is refused for its 25 cells.
    /// </summary>
    [Theory]
    [InlineData("5", "5", LevelEditor.CellCountError)]
    [InlineData("ab", "6", "不是整数")]
    [InlineData("3", "6", "超出范围")]
    [InlineData("6", "25", "超出范围")]
    public void A_refused_size_keeps_the_board_and_says_why(string w, string l, string message)
    {
        // Paints first, so that a board rebuilt at the same size would still be noticed by the
        // lost colours.
        _editor.PaintAt(C(0, 0));
        Assert.False(_editor.SetSizeText(w, l));
        Assert.Contains(message, _editor.Status.Text, StringComparison.Ordinal);
        Assert.Equal(LogLevel.Error, _editor.Status.Level);
        Assert.Equal(18 * 24, _editor.LevelData.gridsData.Count);
        Assert.Equal(4, Painted());
    }

    [Fact]
    public void Every_command_has_a_button_that_reports_without_breaking_the_editor()
    {
        var panel = GameObject.FindObjectOfType<LevelEditorPanel>()!;
        Size(6, 6);
        _editor.PaintAt(C(0, 0));
        // The order matters: the saves come before the loads so that there are files to read, Undo
        // comes before Redo, and ClearAll is last, which is why the board is expected to be empty
        // after the loop.
        string[] names =
        [
            "GenAllCar(方差)", "GenAllCar(贪心)", "PrintTotalPeopleAndCarInfo", "ValidateAllocation", "CalculateColorLayerLevels",
            "ShowOrHidePlaceMent", "SaveLevel", "SaveLevelForJson", "SaveLevelBinary", "LoadLevel", "LoadLevelBinary",
            "PrintEGridDatas", "RefreshAssetDatabase", "Undo", "Redo", "Verify", "Play", "ClearAll",
        ];
        foreach (var name in names)
        {
            // The name is passed as the failure message, so a missing button is named in the test
            // report.
            Assert.True(panel.Commands.ContainsKey(name), name);
            panel.Commands[name].OnClick.Invoke();
            _host.Step();
        }
        Assert.Contains(_editor.LogLines, l => l.Text.StartsWith("已保存 (saved): " + _root, StringComparison.Ordinal));
        Assert.Contains(_editor.LogLines, l => l.Text.StartsWith("GenAllCar", StringComparison.Ordinal));
        Assert.Contains(_editor.LogLines, l => l.Text.Contains("no solver", StringComparison.Ordinal));
        Assert.Empty(_editor.LevelData.gridsData);
        Assert.Equal(15, panel.Fields.Count + panel.Cyclers.Count);
    }

    [Fact]
    public void The_log_panel_shows_what_a_command_wrote_with_the_log_switch_off()
    {
        var panel = GameObject.FindObjectOfType<LevelEditorPanel>()!;
        // The switch is static, so its value is kept here and put back in the finally block even
        // when an assertion fails.
        bool verbose = Debug.Verbose;
        Debug.Verbose = false;
        try
        {
            _editor.PaintAt(C(0, 0));
            panel.Commands["CalculateColorLayerLevels"].OnClick.Invoke();
            panel.Commands["GenAllCar(方差)"].OnClick.Invoke();
            // Validation comes after the generator so that there is a fleet to check against the
            // painted people.
            panel.Commands["ValidateAllocation"].OnClick.Invoke();
            _host.Step();
            var rows = panel.LogRows.Select(r => r.Value).ToList();
            Assert.Contains(rows, r => r.Contains("层级计算完成", StringComparison.Ordinal));
            Assert.Contains(rows, r => r.Contains("验证成功", StringComparison.Ordinal));
            Assert.False(Debug.Verbose);
        }
        finally
        {
            Debug.Verbose = verbose;
        }
    }

    [Fact]
    public void Six_by_six_builds_36_cells_and_actors()
    {
        Size(6, 6);
        Assert.Equal(36, _editor.LevelData.gridsData.Count);
        Assert.Equal(36, _editor.pieces.Count);
        // The 432 actors of the default board must have left the list, and the 36 new ones must be
        // alive.
        Assert.Equal(36, _editor.pieces.Count(p => !p.IsDestroyed));
    }

    [Fact]
    public void Letters_in_the_level_field_are_refused_through_the_inspector()
    {
        var panel = GameObject.FindObjectOfType<LevelEditorPanel>()!;
        // The refused text must not linger: both the editor's number and the text in the field go
        // back to 1.
        panel.Enter("LevelID", "12x");
        Assert.Equal(1, _editor.LevelID);
        Assert.Contains("不是整数", _editor.Status.Text, StringComparison.Ordinal);
        Assert.Equal("1", panel.Fields["LevelID"].Text);
        panel.Enter("LevelID", "7");
        Assert.Equal(7, _editor.LevelID);
    }

    [Fact]
    public void A_4x4_stroke_over_the_edge_paints_only_existing_cells()
    {
        Size(6, 6);
        _editor.currentPathSize = PathSize.PathSize_4X4;
        // The brush grows from the pressed cell towards higher x and z. From (1, 1) it would cover
        // 1 to 4 both ways, but a 6 by 6 board ends at 2, so 4 of its 16 cells are painted.
        Stroke(0.35f, (1, 1));
        Assert.Equal(4, Painted());
        foreach (var (x, z) in new[] { (1, 1), (1, 2), (2, 1), (2, 2) })
            Assert.Equal(ColorType.红, Cell(x, z).ColorType);
    }

    [Fact]
    public void A_held_stroke_paints_along_the_way_and_undo_redo_take_it_back_and_again()
    {
        Size(8, 8);
        int before = _editor.UndoCount;
        // The three stops are two cells apart, so the 2 by 2 brush marks 3 x 4 = 12 cells without
        // overlap. The whole stroke counts as one undo step.
        Stroke(0.35f, (-4, -4), (-2, -4), (0, -4));
        Assert.Equal(12, Painted());
        Assert.Equal(before + 1, _editor.UndoCount);
        _editor.Undo();
        Assert.Equal(0, Painted());
        _editor.Redo();
        Assert.Equal(12, Painted());
        // Pressing the A key must leave the redone stroke as it is.
        _host.Pointer.Key(Tuvix.Engine.Devices.Key.A);
        Assert.Equal(12, Painted());
    }

    [Fact]
    public void Painting_over_people_changes_nothing()
    {
        Size(6, 6);
        Stroke(0.35f, (0, 0));
        int strokes = _editor.UndoCount;
        _editor.currentColorType = ColorType.蓝;
        // The colour is set straight on the field, so the editor is told of the change as the
        // inspector would do.
        _editor.OnSettingChanged();
        Stroke(0.35f, (0, 0));
        Assert.Equal(4, Painted());
        Assert.Equal(ColorType.红, Cell(1, 1).ColorType);
        // A stroke that changed nothing leaves nothing to undo.
        Assert.Equal(strokes, _editor.UndoCount);
    }

    [Fact]
    public void A_short_tap_paints_nothing_and_the_next_press_waits_again()
    {
        Size(6, 6);
        _host.Pointer.Press(ScreenOf(0, 0));
        _host.Seconds(0.1f);
        _host.Pointer.Release(ScreenOf(0, 0));
        // Time passing after the release must not complete the hold.
        _host.Seconds(0.3f);
        Assert.Equal(0, Painted());
        Assert.False(_editor.CanPath);
        _host.Pointer.Press(ScreenOf(0, 0));
        // Still zero right at the second press: the 0.1 seconds of the first tap do not count
        // towards the new hold.
        Assert.Equal(0, Painted());
        _host.Seconds(0.3f);
        Assert.Equal(4, Painted());
        _host.Pointer.Release(ScreenOf(0, 0));
    }

    /// <summary>
    /// Covers the four corners of the 18 by 24 board, x -9 to 8 and z -12 to 11, and two cells on
    /// or near its edges. At (8, 11) only one cell of the 2 by 2 brush lies on the board.
    /// </summary>
    [Theory]
    [InlineData(-9, -12)]
    [InlineData(8, -12)]
    [InlineData(-9, 11)]
    [InlineData(8, 11)]
    [InlineData(0, 11)]
    [InlineData(-9, 10)]
    public void Every_corner_of_the_largest_board_takes_a_stroke_through_the_camera(int x, int z)
    {
        // The corner coordinates above are right only for this size, so a changed default fails
        // here first.
        Assert.Equal((18, 24), (_editor.WidthSize, _editor.LengthSize));
        var at = ScreenOf(x, z);
        Stroke(0.35f, (x, z));
        Assert.Equal(ColorType.红, Cell(x, z).ColorType);
        // The brush lands where the pointer was and nowhere else.
        var painted = _editor.LevelData.gridsData.Values.Where(c => c.ColorType != ColorType.None).Select(c => c.GridPosition).ToList();
        // Each coloured cell must lie within one step of the pressed cell in the direction the
        // brush grows, so a picking error of one cell the other way is caught.
        Assert.All(painted, p => Assert.True(p.x >= x && p.x <= x + 1 && p.z >= z && p.z <= z + 1, $"stray cell {p} for a stroke at ({x}, {z}) on screen {at}"));
    }

    [Fact]
    public void A_stroke_where_the_pointer_finds_no_board_paints_nothing_rather_than_the_last_cell()
    {
        Size(6, 6);
        // Points at a real cell first, so that the editor has a last cell it could wrongly fall
        // back on.
        _host.Pointer.Move(ScreenOf(0, 0));
        _host.Step();
        // Without the pick plane the pointer's ray has no board to hit, and x = 40 is also far
        // outside a board 6 cells wide.
        GameObject.Find("PickPlane")!.SetActive(false);
        var off = Camera.Main!.WorldToScreenPoint(new Vector3(40f, 0f, 0f));
        _host.Pointer.Press(new Vector2(off.X, off.Y));
        _host.Seconds(0.35f);
        _host.Pointer.Release(new Vector2(off.X, off.Y));
        Assert.Equal(0, Painted());
    }

    [Fact]
    public void Placements_lay_where_they_fit_and_the_eraser_takes_them_away()
    {
        Size(6, 6);
        _editor.EPathType = EPathType.DrawPlaceMent;
        _editor.currentPathPlaceMent = PlaceMentType.Ice;
        _editor.DeflaultIceNum = 9;
        _editor.PaintAt(C(0, 0));
        _editor.currentPathPlaceMent = PlaceMentType.Tunnel;
        // The ice covers x and z 0 to 1 and the tunnel would need 1 to 2, so they collide at (1,
        // 1) and the tunnel is skipped.
        _editor.PaintAt(C(1, 1));
        Assert.Single(_editor.LevelData.PlaceMentDatas);
        Assert.Equal(9, _editor.LevelData.PlaceMentDatas[C(0, 0)].LessNumber);
        // Columns -3 to -2 are free, so here the same tunnel fits.
        _editor.PaintAt(C(-3, 1));
        // Over the board's edge (2 x 2 from the last column) is skipped too.
        _editor.PaintAt(C(2, 2));
        Assert.Equal(2, _editor.LevelData.PlaceMentDatas.Count);
        _editor.EPathType = EPathType.PlaceMentEraser;
        // Cell (1, 1) is not the ice's own key, which is (0, 0), but the ice covers it, and that
        // is enough to remove the whole placement. The tunnel is out of reach and stays.
        _editor.PaintAt(C(1, 1));
        Assert.Single(_editor.LevelData.PlaceMentDatas);
        Assert.Single(_editor.placeMents);
        Assert.Null(Cell(1, 1).PlaceMentData);
    }

    [Fact]
    public void The_tunnel_cursor_takes_the_new_opening_side_when_the_setting_changes()
    {
        var panel = GameObject.FindObjectOfType<LevelEditorPanel>()!;
        _editor.EPathType = EPathType.DrawPlaceMent;
        _editor.currentPathPlaceMent = PlaceMentType.Tunnel;
        _editor.OnSettingChanged();
        var cursor = _editor.CellIndicator!;
        // A local function, so the label is looked up and read afresh at each check instead of
        // being compared with an old text.
        string Shown() => cursor.placeMentsDic[PlaceMentType.Tunnel].Transform.FindDeep("Kind")!.GameObject.GetComponent<TextLabel>()!.Text;
        Assert.Equal("T up", Shown());
        // One click moves the cycler from up to down. The setting, the cursor's data and its label
        // must all follow.
        panel.Cyclers["TunnelDirention"].OnClick.Invoke();
        _host.Step();
        Assert.Equal(TunnelDirention.down, _editor.TunnelDirention);
        Assert.Equal(TunnelDirention.down, cursor.placeMentsDic[PlaceMentType.Tunnel].PlaceMentData!.Direction);
        Assert.Equal("T down", Shown());
    }

    [Fact]
    public void The_layer_brush_and_the_eraser_work_on_cells()
    {
        Size(6, 6);
        _editor.PaintAt(C(0, 0));
        _editor.EPathType = EPathType.DrawLayer;
        _editor.DrawGridLayer = 3;
        _editor.PaintAt(C(1, 1));
        // The layer brush changes the cell's layer number, while the colour eraser below takes
        // away all 4 people of the first stroke.
        Assert.Equal(3, Cell(1, 1).GridLayer);
        _editor.EPathType = EPathType.ColorEraser;
        _editor.PaintAt(C(0, 0));
        Assert.Equal(0, Painted());
    }

    [Fact]
    public void A_painted_layered_fleet_generated_saved_board_is_won_by_the_level_solver()
    {
        Size(8, 8);
        // Eight strokes of 4 cells make 32 people: 16 red, 8 blue and 8 green. They fill the rows
        // z -4 to -1 across the full width of the 8 by 8 board.
        ColorType[] colours = [ColorType.红, ColorType.红, ColorType.蓝, ColorType.红, ColorType.绿, ColorType.蓝, ColorType.绿, ColorType.红];
        int i = 0;
        foreach (int z in new[] { -4, -2 })
        {
            foreach (int x in new[] { -4, -2, 0, 2 })
            {
                _editor.currentColorType = colours[i++];
                _editor.PaintAt(C(x, z));
            }
        }
        Assert.True(_editor.Command("CalculateColorLayerLevels", _editor.CalculateColorLayerLevels));
        Assert.NotEmpty(_editor.allUnits);
        Assert.True(_editor.Command("GenAllCar", () => _editor.GenAllCar(GenCarType.方差)));
        // The generated buses must offer exactly one seat for each of the 32 people.
        Assert.Equal(32, _editor.roadCarListone.Sum(c => c.SeatCount));
        Assert.True(_editor.Command("SaveLevel", _editor.SaveLevel));
        Assert.True(File.Exists(_editor.JsonPath));
        string file = _editor.BinaryPath;
        Assert.True(File.Exists(file));

        // The replay gets only the file path, so the level must be winnable from what was saved.
        // Dispose runs on the same host again after the test, so a second call has to be
        // tolerated.
        _host.Dispose();
        var result = LevelReplay.Play(file);
        Assert.True(result.Won, result.Reason);
        Assert.NotEmpty(result.Taps);
    }

    [Fact]
    public void Load_and_save_keep_the_road_rotation()
    {
        Size(6, 6);
        _editor.PaintAt(C(0, 0));
        _editor.roadRotation = RoadRotation.竖;
        _editor.roadCount = RoadCount.三条路;
        Assert.True(_editor.Command("SaveLevel", _editor.SaveLevel));
        _editor.roadRotation = RoadRotation.横;
        foreach (var load in new Action[] { _editor.LoadLevel, _editor.LoadLevelBinary })
        {
            // Reset before each load, so that 竖 can only have come from the file just read and not
            // from the load before it.
            _editor.roadRotation = RoadRotation.横;
            Assert.True(_editor.Command("Load", load));
            Assert.Equal(RoadRotation.竖, _editor.roadRotation);
        }
        // Saves once more after loading and reads both files without the editor, which would show
        // a rotation lost between load and save. SaveLevel writes the JSON and the binary file
        // together.
        Assert.True(_editor.Command("SaveLevel", _editor.SaveLevel));
        Assert.Equal(RoadRotation.竖, LevelFileReader.LoadBinary(File.ReadAllBytes(_editor.BinaryPath)).roadRotation);
        Assert.Equal(RoadRotation.竖, LevelFileReader.LoadJson(File.ReadAllBytes(_editor.JsonPath)).roadRotation);
        Assert.Equal(4, Painted());
        Assert.Equal(36, _editor.pieces.Count);
    }

    [Fact]
    public void Play_saves_and_the_editor_comes_back_with_the_board_and_its_number_even_with_the_log_off()
    {
        Size(6, 6);
        _editor.PaintAt(C(0, 0));
        _editor.LevelID = 33;
        string? played = null;
        // Stands in for the game: it notes the file it was given, turns the log off and goes
        // straight back to the editor scene.
        LevelEditor.Player = file =>
        {
            played = file;
            Debug.Enabled = false;
            SceneManager.LoadScene(GameStateHelper.LevelEditorSceneName);
        };
        _editor.Play();
        _host.Step(3);
        Assert.True(File.Exists(played));
        var back = LevelEditor.Current!;
        // Returning builds a new editor, so the number and the board must have been carried over
        // from the old one.
        Assert.NotSame(_editor, back);
        Assert.Equal(33, back.LevelID);
        Assert.Equal(36, back.LevelData.gridsData.Count);
        Assert.Equal(4, back.LevelData.gridsData.Values.Count(c => c.ColorType == ColorType.红));
        // Opening the editor turns the log back on. Without that, the line expected below would
        // not reach its log.
        Assert.True(Debug.Enabled);
        back.CalculateColorLayerLevels();
        Assert.Contains(back.LogLines, l => l.Text.Contains("层级计算完成", StringComparison.Ordinal));
    }

    /// <summary>
    /// The binary load leaves the board alone for a missing or an empty file. The JSON load of a
    /// missing file clears the board but keeps an undo step.
    /// </summary>
    [Theory]
    [InlineData(true, false, "不存在", false)]
    [InlineData(true, true, "空的", false)]
    [InlineData(false, false, "不存在", true)]
    public void A_level_that_cannot_be_read_says_why_and_loses_no_painted_work(bool binary, bool emptyFile, string message, bool emptiesBoard)
    {
        _editor.PaintAt(C(0, 0));
        _editor.LevelID = 4242;
        if (emptyFile)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(_editor.BinaryPath)!);
            File.WriteAllBytes(_editor.BinaryPath, []);
        }
        int undo = _editor.UndoCount;
        // A missing or empty file does not make the command itself fail: Command returns true and
        // the error shows only in the status. A damaged file, in contrast, makes it return false.
        Assert.True(_editor.Command("Load", binary ? _editor.LoadLevelBinary : _editor.LoadLevel));
        Assert.Contains(message, _editor.Status.Text, StringComparison.Ordinal);
        Assert.Equal(LogLevel.Error, _editor.Status.Level);
        if (emptiesBoard)
        {
            // The JSON load clears the board first; the painted board is one undo away.
            Assert.Empty(_editor.LevelData.gridsData);
            _editor.Undo();
        }
        else
        {
            Assert.Equal(undo, _editor.UndoCount);
        }
        Assert.Equal(18 * 24, _editor.LevelData.gridsData.Count);
        Assert.Equal(18 * 24, _editor.pieces.Count(p => !p.IsDestroyed));
        Assert.Equal(4, Painted());
    }

    [Fact]
    public void Opening_on_a_level_number_that_is_not_there_gives_the_default_board_and_says_why()
    {
        // Static and set before the load, because the editor that will use it does not exist yet.
        LevelEditor.StartLevelId = 4243;
        SceneManager.LoadScene(GameStateHelper.LevelEditorSceneName);
        _host.Step(2);
        var editor = LevelEditor.Current!;
        Assert.Equal(4243, editor.LevelID);
        Assert.Equal(18 * 24, editor.pieces.Count(p => !p.IsDestroyed));
        Assert.Contains("不存在", editor.Status.Text, StringComparison.Ordinal);
        // Falling back to the default board is part of opening, so it must leave no undo step.
        Assert.Equal(0, editor.UndoCount);
    }

    [Fact]
    public void A_damaged_file_is_refused_and_the_board_kept()
    {
        Size(6, 6);
        _editor.PaintAt(C(0, 0));
        Directory.CreateDirectory(Path.GetDirectoryName(_editor.JsonPath)!);
        // The JSON breaks off inside an array, so the parser fails partway, and the painted board
        // must survive that.
        File.WriteAllText(_editor.JsonPath, "{\"gridsDataList\": [1, 2");
        Directory.CreateDirectory(Path.GetDirectoryName(_editor.BinaryPath)!);
        File.WriteAllBytes(_editor.BinaryPath, [0, 1, 0, 0, 0, 255, 255, 255, 255, 7]);
        Assert.False(_editor.Command("LoadLevel", _editor.LoadLevel));
        Assert.False(_editor.Command("LoadLevelBinary", _editor.LoadLevelBinary));
        Assert.Contains("失败", _editor.Status.Text, StringComparison.Ordinal);
        Assert.Equal(36, _editor.LevelData.gridsData.Count);
        Assert.Equal(4, Painted());
        // The log names the command that failed, so the user can tell which load was refused.
        Assert.Contains(_editor.LogLines, l => l.Level == LogLevel.Error && l.Text.Contains("LoadLevelBinary", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_level_file_past_the_size_limit_is_refused_unread_and_the_board_kept(bool binary)
    {
        Size(6, 6);
        _editor.PaintAt(C(0, 0));
        var path = binary ? _editor.BinaryPath : _editor.JsonPath;
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // Sparse: a huge file that costs no disk.
        using (var f = new FileStream(path, FileMode.Create)) f.SetLength(LevelFileLimits.MaxFileBytes * 64L);
        // Counts what this thread allocates during the load. The file is 64 times the limit, so
        // staying under twice the limit shows that its content was not read into memory.
        long before = GC.GetAllocatedBytesForCurrentThread();
        Assert.False(_editor.Command("Load", binary ? _editor.LoadLevelBinary : _editor.LoadLevel));
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < LevelFileLimits.MaxFileBytes * 2L, "the file was read whole");
        Assert.Contains("larger than the limit", _editor.Status.Text, StringComparison.Ordinal);
        Assert.Equal(4, Painted());
    }

    [Fact]
    public void A_save_over_a_pipe_is_refused_and_the_pipe_left_alone()
    {
        // Elsewhere the test returns at once and passes without checking, as it relies on the
        // mkfifo tool.
        if (!OperatingSystem.IsLinux()) return;
        Size(6, 6);
        _editor.PaintAt(C(0, 0));
        Directory.CreateDirectory(Path.GetDirectoryName(_editor.BinaryPath)!);
        using (var p = System.Diagnostics.Process.Start("mkfifo", _editor.BinaryPath)) p.WaitForExit();
        Assert.False(_editor.Command("SaveLevelBinary", _editor.SaveLevelBinary));
        Assert.Contains("not a regular file", _editor.Status.Text, StringComparison.Ordinal);
        // The path must still be a pipe afterwards, so the save may not have replaced it with a
        // normal file.
        Assert.Equal(Tuvix.Engine.Storage.FileKind.Special, Tuvix.Engine.Storage.SafeFile.KindOf(_editor.BinaryPath));
    }

    [Fact]
    public void A_save_into_a_folder_that_cannot_be_written_says_so_and_writes_nothing()
    {
        Directory.CreateDirectory(_root);
        string blocker = Path.Combine(_root, "not-a-folder");
        File.WriteAllText(blocker, "x");
        // The save root is now a plain file, and no folder can be created below a file, so the
        // save has to fail.
        _editor.SaveRoot = blocker;
        _editor.PaintAt(C(0, 0));
        Assert.False(_editor.Command("SaveLevel", _editor.SaveLevel));
        Assert.Equal(LogLevel.Error, _editor.Status.Level);
        Assert.Contains("SaveLevel", _editor.Status.Text, StringComparison.Ordinal);
        Assert.Equal("x", File.ReadAllText(blocker));
        Assert.Equal(4, Painted());
    }

    [Fact]
    public void Clear_all_drops_the_cells_and_undo_brings_them_back()
    {
        Size(6, 6);
        _editor.PaintAt(C(0, 0));
        _editor.ClearAll();
        // One step passes before the actors are checked, so that removals put off to the end of a
        // frame are done.
        _host.Step();
        Assert.Empty(_editor.LevelData.gridsData);
        Assert.Empty(_editor.pieces);
        _editor.Undo();
        Assert.Equal(36, _editor.LevelData.gridsData.Count);
        Assert.Equal(4, Painted());
    }

    [Theory]
    [InlineData(4, 4)]
    [InlineData(18, 24)]
    [InlineData(6, 20)]
    [InlineData(18, 4)]
    public void The_camera_frames_the_whole_board_above_the_inspector(int w, int l)
    {
        Size(w, l);
        _host.Step();
        var cam = Camera.Main!;
        // The board is centred on the origin, so half its width and length give the world position
        // of its four outer corners.
        float hx = w / 2f, hz = l / 2f;
        var xs = new List<float>();
        var ys = new List<float>();
        foreach (var p in new[] { new Vector3(-hx, 0, -hz), new Vector3(hx, 0, -hz), new Vector3(-hx, 0, hz), new Vector3(hx, 0, hz) })
        {
            var s = cam.WorldToScreenPoint(p);
            Assert.InRange(s.X, 0f, Tuvix.Engine.Devices.Screen.Width);
            // Heights are taken as a share of the screen: the board has to stay between 53 and 93
            // percent.
            Assert.InRange(s.Y / Tuvix.Engine.Devices.Screen.Height, 0.53f, 0.93f);
            xs.Add(s.X / Tuvix.Engine.Devices.Screen.Width);
            ys.Add(s.Y / Tuvix.Engine.Devices.Screen.Height);
        }
        // Not lost in a corner: it fills most of the free height or of the width.
        Assert.True(ys.Max() - ys.Min() > 0.22f || xs.Max() - xs.Min() > 0.85f, $"{w}x{l}: {xs.Min()}..{xs.Max()}, {ys.Min()}..{ys.Max()}");
    }
}
