/*
 * Builds the level editor's on-screen controls and keeps them in step with a LevelEditor, which
 * holds the settings, fleet lanes and log. Build must come first: it makes the header, the
 * scrolling inspector and the log, and wires each control to a callback on the editor. After that
 * Update polls the editor, redrawing the header and log and rebuilding the fleet section when its
 * key differs. Command and fleet buttons go through the editor's Command method, while setting
 * fields and cyclers set values directly and then tell the editor that a setting changed.
 * Positions are laid out by hand from the top left, so y values are negative and fall as content
 * grows.
 */
using System.Collections.Immutable;
using System.Globalization;
using System.Numerics;
using Tuvix.Board;
using Tuvix.Engine.Core;
using Tuvix.Engine.Scene;
using Tuvix.Engine.UI;
using Tuvix.Scene;

namespace Tuvix.Authoring;

/// <summary>
/// The editor's inspector: a header with the board summary and the last message, every setting of
/// the editor (fields, cycling buttons, read-only fleet lists) and every command as a button, and a
/// log panel with the newest lines the commands wrote.
/// </summary>
public sealed class LevelEditorPanel : Behaviour
{
    /// <summary>
    /// The inspector is anchored to the bottom and raised by LogHeight, so with these numbers the
    /// log covers 0 to 150 and the inspector 150 to 670 above the bottom edge.
    /// </summary>
    public const float InspectorHeight = 520f;
    public const float LogHeight = 150f;
    public const float HeaderHeight = 96f;
    private const int LogRowCount = 5;

    private static readonly Color TextDark = Color.FromBytes(0x34, 0x40, 0x4F);
    private static readonly Color TextGrey = Color.FromBytes(0x7A, 0x85, 0x96);
    private static readonly Color ErrorRed = Color.FromBytes(0xD6, 0x45, 0x3B);
    private static readonly Color WarnOrange = Color.FromBytes(0xC2, 0x65, 0x12);
    private static readonly Color OkGreen = Color.FromBytes(0x2E, 0x7D, 0x32);

    /// <summary>
    /// The cycle order of the gizmoColor button. ColorName compares against the first four entries
    /// by index and calls anything else red, so the order here and the names there must change
    /// together.
    /// </summary>
    private static readonly ImmutableArray<Color> GizmoColors =
    [
        new(0f, 1f, 1f, 1f), new(1f, 1f, 0f, 1f), new(1f, 0f, 1f, 1f), new(1f, 1f, 1f, 1f), new(1f, 0.3f, 0.2f, 1f),
    ];

    public LevelEditor? Editor;
    /// <summary>
    /// All three stay null until Build. _commands is kept because it has to move whenever the fleet
    /// section above it changes height; _fleet is the node that each rebuild throws away.
    /// </summary>
    private RectTransform? _content, _commands, _fleet;
    /// <summary>
    /// Both are set in Build before the first RebuildFleet, which uses them to place the fleet and
    /// the commands and to size the scroll content.
    /// </summary>
    private float _fleetTop, _commandsHeight;
    /// <summary>
    /// The FleetKey value the present fleet section was built from; Update compares it with a fresh
    /// one.
    /// </summary>
    private int _fleetKey;
    private readonly Dictionary<string, InputField> _fields = new();
    private readonly Dictionary<string, Text> _values = new();
    /// <summary>
    /// Labels paired with the function that yields their text. Rows fills the list for cyclers and
    /// read-only lines, and RefreshValues runs through it.
    /// </summary>
    private readonly List<(Func<string> Read, Text Label)> _refresh = new();
    private readonly List<Text> _logRows = new();
    private Text? _summary, _status;
    /// <summary>
    /// Starts at −1, a count no log can have, so the first Update draws the rows even when the log
    /// is empty.
    /// </summary>
    private int _seenLog = -1;
    /// <summary>
    /// Holds the full message, not the shortened one on screen; comparing with the shortened text
    /// would make a long message look new on every Update.
    /// </summary>
    private string _lastStatus = "";

    /// <summary>The field controls by setting name (tests type into them).</summary>
    public IReadOnlyDictionary<string, InputField> Fields => _fields;

    /// <summary>The command buttons by command name.</summary>
    public Dictionary<string, Button> Commands { get; } = new();

    /// <summary>The cycling buttons by setting name.</summary>
    public Dictionary<string, Button> Cyclers { get; } = new();

    /// <summary>
    /// Shows the message after fitting to the header, so a long one ends in an ellipsis here and
    /// differs from the editor's own status text.
    /// </summary>
    public Text? StatusText => _status;

    /// <summary>The bus chips of the fleet section by lane and index; index −1 is the lane's "+" (a new bus at its end).</summary>
    public Dictionary<(int Lane, int Index), Button> BusChips { get; } = new();

    /// <summary>The fleet section's tools by name: earlier, later, lane, delete, colour, seats, insert.</summary>
    public Dictionary<string, Button> FleetTools { get; } = new();

    /// <summary>The fleet section's line of seats against people per colour.</summary>
    public Text? FleetTotalsText { get; private set; }

    /// <summary>The rows of the log panel, top to bottom.</summary>
    public IReadOnlyList<Text> LogRows => _logRows;

    /// <summary>
    /// Creates all nodes under root and fills the lookup tables. It is written to run once per
    /// panel: a second call would add a second set of nodes and five more log rows. The order
    /// inside matters, since the fleet section needs the content node, the commands node and both
    /// stored heights.
    /// </summary>
    public void Build(RectTransform root, LevelEditor editor)
    {
        Editor = editor;
        // With no atlas the sprites below are simply set to null and the layout is unaffected.
        var atlas = SpriteAtlas.Default;

        // Header: title, board summary and the last message.
        var header = Ui.CreateNode("Header", root);
        header.AnchorMin = new Vector2(0, 1);
        header.AnchorMax = new Vector2(1, 1);
        header.Pivot = new Vector2(0.5f, 1);
        header.SizeDelta = new Vector2(0, HeaderHeight);
        header.AnchoredPosition = Vector2.Zero;
        header.Add<Image>().Color = new Color(1f, 1f, 1f, 0.85f);
        Label(header, "Title", "关卡编辑器 Level editor", 30, TextDark, new Vector2(16, -6), new Vector2(340, 40));
        _summary = Label(header, "Summary", "", 24, TextGrey, new Vector2(366, -8), new Vector2(340, 36));
        _summary.Alignment = TextAnchor.MiddleRight;
        _summary.HorizontalOverflow = HorizontalWrap.Overflow;
        _status = Label(header, "Status", "", 24, TextDark, new Vector2(16, -50), new Vector2(690, 40));
        _status.HorizontalOverflow = HorizontalWrap.Overflow;

        // The inspector: one scroll view of settings and commands.
        var panel = Ui.CreateNode("Inspector", root);
        panel.AnchorMin = new Vector2(0, 0);
        panel.AnchorMax = new Vector2(1, 0);
        panel.Pivot = new Vector2(0.5f, 0);
        panel.SizeDelta = new Vector2(0, InspectorHeight);
        panel.AnchoredPosition = new Vector2(0, LogHeight);
        var bg = panel.Add<Image>();
        bg.Sprite = atlas?.Get("panel_white");
        bg.Type = ImageType.Sliced;
        bg.BorderScale = 0.5f;

        var view = Ui.CreateNode("Viewport", panel);
        view.Stretch();
        view.OffsetMin = new Vector2(8, 8);
        view.OffsetMax = new Vector2(-8, -8);
        view.Add<Image>().Color = Color.FromBytes(0xF3, 0xF6, 0xFB);
        view.Add<RectMask>();
        var scroll = view.Add<ScrollRect>();
        // Anchored across the top with its pivot on the top edge, so added height extends
        // downwards. The height itself is set at the end of RebuildFleet.
        var content = Ui.CreateNode("Content", view);
        content.AnchorMin = new Vector2(0, 1);
        content.AnchorMax = new Vector2(1, 1);
        content.Pivot = new Vector2(0.5f, 1);
        scroll.Content = content;
        scroll.Viewport = view;
        scroll.Horizontal = false;

        float y = -6f;
        var rows = new Rows(this, content);
        rows.Field("LevelID", "关卡ID", () => Inv(editor.LevelID), t => editor.SetLevelIdText(t));
        // The editor takes width and length together, so each field sends its own new text plus
        // the text now in the other. The lookup happens when the edit ends, which is why this line
        // may name LengthSize before that field exists. Ending an edit with 12 while the length
        // reads 16 passes "12" and "16".
        rows.Field("WidthSize", "网格宽 (4–18)", () => Inv(editor.WidthSize), t => editor.SetSizeText(t, _fields["LengthSize"].Text));
        rows.Field("LengthSize", "网格长 (4–24)", () => Inv(editor.LengthSize), t => editor.SetSizeText(_fields["WidthSize"].Text, t));
        // None is passed over, so clicking cannot select it as the brush colour.
        rows.Cycle("currentColorType", "选择要涂的颜色", () => editor.currentColorType.ToString(), () => editor.currentColorType = Next(editor.currentColorType, ColorType.None));
        rows.Cycle("currentPathSize", "选择要涂的Size", () => editor.currentPathSize == PathSize.PathSize_2X2 ? "2 x 2" : "4 x 4", () => editor.currentPathSize = Next(editor.currentPathSize));
        rows.Cycle("currentPathPlaceMent", "选择要涂的放置物", () => editor.currentPathPlaceMent.ToString(), () => editor.currentPathPlaceMent = Next(editor.currentPathPlaceMent));
        rows.Field("DeflaultIceNum", "设置冰冻的初始数值", () => Inv(editor.DeflaultIceNum), t => Int(editor, "设置冰冻的初始数值", t, 1, 999, v => editor.DeflaultIceNum = v));
        rows.Cycle("TunnelDirention", "设置地下通道的方向", () => editor.TunnelDirention.ToString(), () => editor.TunnelDirention = Next(editor.TunnelDirention));
        rows.Field("DrawGridLayer", "设置手动刷层级参数", () => Inv(editor.DrawGridLayer), t => Int(editor, "设置手动刷层级参数", t, 0, 99, v => editor.DrawGridLayer = v));
        rows.Cycle("EPathType", "选择笔刷的类型", () => editor.EPathType.ToString(), () => editor.EPathType = Next(editor.EPathType));
        rows.Cycle("showGridGizmos", "Gizmos 设置", () => editor.showGridGizmos ? "开 on" : "关 off", () => editor.showGridGizmos = !editor.showGridGizmos);
        // A colour missing from the list gives index −1, which becomes 0, so the next click starts
        // at the first entry; from the last entry, 4, the remainder wraps to 0 as well.
        rows.Cycle("gizmoColor", "gizmoColor", () => ColorName(editor.gizmoColor), () => editor.gizmoColor = GizmoColors[(GizmoColors.IndexOf(editor.gizmoColor) + 1) % GizmoColors.Length]);
        rows.Field("gizmoRadius", "gizmoRadius", () => editor.gizmoRadius.ToString("0.##", CultureInfo.InvariantCulture), t => Radius(editor, t));
        rows.Cycle("roadCount", "roadCount 道路", () => editor.roadCount.ToString(), () => editor.roadCount = Next(editor.roadCount));
        rows.Cycle("roadRotation", "roadRotation 方向", () => editor.roadRotation.ToString(), () => editor.roadRotation = Next(editor.roadRotation));
        // Closes the grid of cells before the full-width lines start; without it the first line
        // would overlap the last row of settings.
        rows.EndPairs();
        rows.Info("carDic", () => Join(editor.carDic.Select(kv => $"{kv.Key.ColorType}{kv.Key.SeatCount}×{kv.Value}")));
        rows.Info("colorsPeople", () => Join(editor.colorsPeople.Select(kv => $"{kv.Key}:{kv.Value}")));
        rows.Info("colorLayerPeopleCount", () => Join(editor.colorLayerPeopleCount.Select(kv => $"{kv.Key}[" + string.Join(",", kv.Value.Select(l => $"L{l.Key}:{l.Value}")) + "]")));
        rows.Info("colorCarList", () => Join(editor.colorCarList.Select(kv => $"{kv.Key}(" + string.Join(",", kv.Value.Select(t => $"{t.x}/L{t.y}")) + ")")));
        rows.Info("allUnits 所有的颜色区域", () => Inv(editor.allUnits.Count) + " 个区域");
        y = rows.Y - 10f;
        _content = content;
        // With fifteen settings in five rows and five read-only lines, rows.Y ends at −638 and the
        // fleet starts at −648.
        _fleetTop = y;
        // Gets no vertical position here, because that depends on the height of the fleet section;
        // RebuildFleet sets it.
        _commands = Ui.CreateNode("Commands", content, new Vector2(716, 10));
        _commands.AnchorMin = _commands.AnchorMax = new Vector2(0, 1);
        _commands.Pivot = new Vector2(0, 1);

        // Commands.
        (string Name, string Label, Action Run, string Sprite)[] commands =
        [
            ("GenAllCar(方差)", "GenAllCar 方差", () => Fleet(editor, GenCarType.方差), "btn_green"),
            ("GenAllCar(贪心)", "GenAllCar 贪心", () => Fleet(editor, GenCarType.贪心), "btn_green"),
            ("PrintTotalPeopleAndCarInfo", "PrintTotal…Info", editor.PrintTotalPeopleAndCarInfo, "btn_blue"),
            ("ValidateAllocation", "ValidateAllocation", editor.ValidateAllocation, "btn_blue"),
            ("CalculateColorLayerLevels", "CalcLayerLevels", editor.CalculateColorLayerLevels, "btn_green"),
            ("ShowOrHidePlaceMent", "Show/Hide 放置物", editor.ShowOrHidePlaceMent, "btn_blue"),
            ("SaveLevel", "SaveLevel", () => Saved(editor, editor.SaveLevel, editor.JsonPath, editor.BinaryPath), "btn_orange"),
            ("SaveLevelForJson", "SaveLevelForJson", () => Saved(editor, editor.SaveLevelForJson, editor.JsonPath), "btn_orange"),
            ("SaveLevelBinary", "SaveLevelBinary", () => Saved(editor, editor.SaveLevelBinary, editor.BinaryPath), "btn_orange"),
            ("LoadLevel", "LoadLevel", editor.LoadLevel, "btn_blue"),
            ("LoadLevelBinary", "LoadLevelBinary", editor.LoadLevelBinary, "btn_blue"),
            ("ClearAll", "ClearAll", editor.ClearAll, "btn_red"),
            ("PrintEGridDatas", "PrintEGridDatas", editor.PrintEGridDatas, "btn_blue"),
            ("RefreshAssetDatabase", "RefreshAssetDB", LevelEditor.RefreshAssetDatabase, "btn_grey"),
            ("Undo", "撤销 Ctrl+Z", editor.Undo, "btn_grey"),
            ("Redo", "重做 Ctrl+Y", editor.Redo, "btn_grey"),
            ("Verify", "verify 求解", editor.Verify, "btn_green"),
            ("Play", "play 试玩", editor.Play, "btn_green"),
        ];
        const float bw = 228f, bh = 58f, gap = 6f;
        // Three buttons a row, filled left to right: index 4 lands in column 1, row 1, at x 240
        // and y −64 within the commands node.
        for (int i = 0; i < commands.Length; i++)
        {
            // These locals are new in each pass, so every click handler keeps its own name and
            // action.
            var (name, label, run, sprite) = commands[i];
            int col = i % 3, row = i / 3;
            var rt = Ui.CreateNode(name, _commands, new Vector2(bw, bh));
            rt.AnchorMin = rt.AnchorMax = new Vector2(0, 1);
            rt.Pivot = new Vector2(0, 1);
            rt.AnchoredPosition = new Vector2(6 + col * (bw + gap), -row * (bh + gap));
            var img = rt.Add<Image>();
            img.Sprite = atlas?.Get(sprite);
            img.Type = ImageType.Sliced;
            img.BorderScale = 0.45f;
            var button = rt.Add<Button>();
            var text = Ui.CreateStretched("Label", rt).Add<Text>();
            text.Value = label;
            text.FontSize = 24;
            text.Alignment = TextAnchor.MiddleCenter;
            text.Color = Color.White;
            text.SetOutlinePixels(new Color(0f, 0f, 0f, 0.45f), 2);
            // The action is handed to the editor to run under its name rather than called here.
            // The refresh follows because a command such as LoadLevel can alter many settings at
            // once.
            button.OnClick.AddListener(() => { editor.Command(name, run); RefreshValues(); });
            Commands[name] = button;
        }
        // Integer division after adding 2 rounds the row count up: 18 commands give 6 rows, and a
        // nineteenth would give 7. Six rows of 64 plus the margin come to 394.
        _commandsHeight = (commands.Length + 2) / 3 * (bh + gap) + 10f;
        // Has to follow the commands, as it positions their node and adds their height to the
        // scroll content.
        RebuildFleet();

        // The log panel.
        var log = Ui.CreateNode("LogPanel", root);
        log.AnchorMin = new Vector2(0, 0);
        log.AnchorMax = new Vector2(1, 0);
        log.Pivot = new Vector2(0.5f, 0);
        log.SizeDelta = new Vector2(0, LogHeight);
        log.Add<Image>().Color = new Color(0.13f, 0.15f, 0.19f, 0.95f);
        for (int i = 0; i < LogRowCount; i++)
        {
            // Five rows of 28 below a margin of 6 end at 146, just inside the log's height of 150;
            // more rows need a larger LogHeight.
            var t = Label(log, "Line" + i, "", 24, Color.White, new Vector2(12, -6 - i * 28), new Vector2(696, 28));
            t.HorizontalOverflow = HorizontalWrap.Overflow;
            _logRows.Add(t);
        }
        // The read-only lines are created empty and get their first text here.
        RefreshValues();
    }

    protected override void Update()
    {
        var editor = Editor;
        if (editor == null) return;
        // Polling a key lets the section follow changes from any source, such as undo or a load.
        // It also means that a clicked chip is not destroyed inside its own click handler but
        // replaced on a later Update.
        if (FleetKey(editor) != _fleetKey) RebuildFleet();
        if (_summary != null) _summary.Value = editor.Summary();
        if (_status != null && editor.Status.Text != _lastStatus)
        {
            _lastStatus = editor.Status.Text;
            _status.Value = FitWidth(_status, editor.Status.Text, 688f);
            _status.Color = editor.Status.Level switch { LogLevel.Error => ErrorRed, LogLevel.Warning => WarnOrange, _ => OkGreen };
        }
        int count = editor.LogLines.Count;
        // The line count serves as the change signal, so the rows are not measured and fitted
        // again on every Update.
        if (count != _seenLog)
        {
            _seenLog = count;
            for (int i = 0; i < _logRows.Count; i++)
            {
                int at = count - _logRows.Count + i;
                var row = _logRows[i];
                if (at < 0)
                {
                    row.Value = "";
                    continue;
                }
                var (level, text) = editor.LogLines[at];
                row.Value = FitWidth(row, text, 696f);
                row.Color = level switch { LogLevel.Error => Color.FromBytes(0xFF, 0x8A, 0x80), LogLevel.Warning => Color.FromBytes(0xFF, 0xD2, 0x3F), _ => Color.FromBytes(0xE6, 0xEC, 0xF5) };
            }
            // New log lines are also taken as a cue to reread the settings, which picks up changes
            // made without this panel's buttons as long as they wrote to the log.
            RefreshValues();
        }
    }

    /// <summary>Shows the editor's current values in every control.</summary>
    public void RefreshValues()
    {
        // Runs before the null check because these readers hold the editor given to Build and do
        // not use the Editor field.
        foreach (var (read, label) in _refresh) label.Value = read();
        if (Editor == null) return;
        foreach (var (name, field) in _fields)
        {
            // The field being typed in is left alone, otherwise a refresh would overwrite a
            // half-finished entry.
            if (field.IsFocused) continue;
            // Fields are matched by name, since the reader given to Rows.Field only supplies the
            // first text. A setting added in Build needs an arm here too; a name without one keeps
            // the text it already shows.
            string now = name switch
            {
                "LevelID" => Inv(Editor.LevelID),
                "WidthSize" => Inv(Editor.WidthSize),
                "LengthSize" => Inv(Editor.LengthSize),
                "DeflaultIceNum" => Inv(Editor.DeflaultIceNum),
                "DrawGridLayer" => Inv(Editor.DrawGridLayer),
                "gizmoRadius" => Editor.gizmoRadius.ToString("0.##", CultureInfo.InvariantCulture),
                _ => field.Text,
            };
            field.SetTextWithoutNotify(now);
        }
    }

    /// <summary>Types a value into a field and ends the edit, as a designer would.</summary>
    public void Enter(string field, string text)
    {
        // Throws for a name that is not in Fields, so Build must have run. The text is set before
        // the field is activated and deactivated, so the end of the edit hands over the new value.
        var f = _fields[field];
        f.Text = text;
        f.ActivateInputField();
        f.DeactivateInputField();
    }

    // ---- the fleet section: the lanes bus by bus, the picked bus and the tools that edit it ----

    private const float ChipSize = 42f, ChipStep = 46f, ToolW = 172f, ToolH = 50f;
    /// <summary>
    /// Fifteen steps of 46 from x 4 put the right edge of the last chip at 690, within the
    /// section's width of 704.
    /// </summary>
    private const int ChipsPerRow = 15;

    /// <summary>
    /// Condenses what the fleet section depends on into one number: the picked bus, the road count,
    /// each lane's buses in order, and the people and seats per colour. Anything new that the
    /// section shows must be added here, or the section will go stale. Keys are only comparable
    /// within one run, as HashCode is seeded per process.
    /// </summary>
    private static int FleetKey(LevelEditor editor)
    {
        var hash = new HashCode();
        hash.Add(editor.SelectedLane);
        hash.Add(editor.SelectedBus);
        hash.Add(editor.roadCount);
        for (int lane = 0; lane < 3; lane++)
        {
            var queue = editor.LaneQueue(lane);
            // The count marks where one lane ends, so a bus moved from the end of one lane to the
            // start of the next still changes the sequence that is hashed.
            hash.Add(queue.Count);
            foreach (var car in queue)
            {
                hash.Add(car.ColorType);
                hash.Add(car.SeatCount);
                hash.Add(car.Layer);
            }
        }
        foreach (var (color, layers) in editor.colorLayerPeopleCount)
        {
            hash.Add(color);
            foreach (int n in layers.Values) hash.Add(n);
        }
        foreach (var (color, triples) in editor.colorCarList)
        {
            hash.Add(color);
            foreach (var t in triples) hash.Add(t.x);
        }
        return hash.ToHashCode();
    }

    /// <summary>Builds the fleet section anew for the lanes as they stand and moves the commands under it.</summary>
    public void RebuildFleet()
    {
        var editor = Editor;
        // Does nothing until Build has made the content and commands nodes.
        if (editor == null || _content == null || _commands == null) return;
        // Stored before building, so the next Update finds equal keys and does not rebuild again.
        _fleetKey = FleetKey(editor);
        if (_fleet != null) GameObject.Destroy(_fleet.GameObject);
        // The old entries point at buttons of the node just destroyed. Callers should look a chip
        // or tool up again after a rebuild instead of holding on to it.
        BusChips.Clear();
        FleetTools.Clear();
        var fleet = _fleet = Ui.CreateNode("Fleet", _content, new Vector2(704, 10));
        fleet.AnchorMin = fleet.AnchorMax = new Vector2(0, 1);
        fleet.Pivot = new Vector2(0, 1);
        fleet.AnchoredPosition = new Vector2(6, _fleetTop);

        float y = 0f;
        Label(fleet, "Heading", "车队 fleet · 点车选中 (click a bus to pick it)", 24, TextGrey, new Vector2(8, y), new Vector2(696, 32));
        y -= 34f;
        string totals = editor.FleetTotals();
        // The colour depends on the text itself: one ✗ anywhere in the editor's totals turns the
        // whole line red. It is tested on the full string, before fitting could cut the mark off.
        FleetTotalsText = Label(fleet, "Totals", "座/人 seats/people: " + totals, 24, totals.Contains('✗', StringComparison.Ordinal) ? ErrorRed : OkGreen, new Vector2(8, y), new Vector2(696, 32));
        FleetTotalsText.Value = FitWidth(FleetTotalsText, FleetTotalsText.Value, 690f);
        y -= 36f;

        string[] listNames = ["roadCarListone", "roadCarListtwo", "roadCarListthree"];
        for (int lane = 0; lane < 3; lane++)
        {
            var queue = editor.LaneQueue(lane);
            string use = lane < editor.LanesInUse ? "" : " · 未使用 not in use";
            Label(fleet, "Lane" + lane, string.Format(CultureInfo.InvariantCulture, "{0} {1}: {2} 辆 · {3} 座{4}", LevelEditor.LaneNames[lane], listNames[lane], queue.Count, queue.Sum(c => c.SeatCount), use), 24, TextDark, new Vector2(8, y), new Vector2(696, 30));
            y -= 32f;
            // Runs one step past the last bus, and that extra step places the "+" chip, so an
            // empty lane still offers a way to add a bus.
            for (int i = 0; i <= queue.Count; i++)
            {
                int col = i % ChipsPerRow, row = i / ChipsPerRow;
                var at = new Vector2(4 + col * ChipStep, y - row * ChipStep);
                // A for loop has one variable shared by all its passes, so the click handlers need
                // copies; without them each chip would act on the values left when the loops
                // ended.
                int l = lane, index = i;
                if (i == queue.Count)
                {
                    BusChips[(lane, -1)] = Chip(fleet, "Add" + lane, at, Color.FromBytes(0xC9, 0xD1, 0xDC), "+", false, () => AppendBus(editor, l));
                    break;
                }
                var car = queue[i];
                // Falls back to white when there is no colour configuration to ask.
                var tint = MonoCinfig.Instance?.GetCarAndPersonColorByType(car.ColorType) ?? Color.White;
                bool picked = editor.SelectedLane == lane && editor.SelectedBus == i;
                BusChips[(lane, i)] = Chip(fleet, $"Bus{lane}_{i}", at, tint, Inv(car.SeatCount), picked, () => Run(editor, "SelectBus", () => editor.SelectBus(l, index)));
            }
            // The row count includes the "+" chip: 14 buses and the "+" fill one row, while 15
            // buses push the "+" onto a second, and 15 / 15 + 1 gives 2.
            y -= (queue.Count / ChipsPerRow + 1) * ChipStep + 4f;
        }

        // Positions count from zero in the editor and from one on screen, so index 0 reads as bus
        // 1.
        string picked2 = editor.SelectedCar is { } sel
            ? string.Format(CultureInfo.InvariantCulture, "选中 picked: {0} 第 {1} 辆 · {2} · {3} 座 · L{4}", LevelEditor.LaneNames[editor.SelectedLane], editor.SelectedBus + 1, sel.ColorType, sel.SeatCount, sel.Layer)
            : "选中 picked: —";
        Label(fleet, "Picked", picked2, 24, TextDark, new Vector2(8, y), new Vector2(696, 32));
        y -= 36f;

        (string Name, string Label, Action Run, string Sprite)[] tools =
        [
            ("earlier", "◀ 前移 earlier", () => editor.ShiftBus(-1), "btn_blue"),
            ("later", "后移 later ▶", () => editor.ShiftBus(1), "btn_blue"),
            ("lane", "换道 lane", () => editor.MoveBusToNextLane(), "btn_blue"),
            ("delete", "删除 delete", () => editor.RemoveBus(), "btn_red"),
            ("colour", "颜色 colour", () => NextColour(editor), "btn_green"),
            ("seats", "座位 seats", () => NextSeats(editor), "btn_green"),
            ("insert", "插入 insert", () => InsertCopy(editor), "btn_green"),
        ];
        for (int i = 0; i < tools.Length; i++)
        {
            var (name, label, run, sprite) = tools[i];
            var rt = Ui.CreateNode("Tool_" + name, fleet, new Vector2(ToolW, ToolH));
            rt.AnchorMin = rt.AnchorMax = new Vector2(0, 1);
            rt.Pivot = new Vector2(0, 1);
            // Four tools to a row: index 5 gives column 1, row 1, which is x 176 and 56 below the
            // first row.
            rt.AnchoredPosition = new Vector2(i % 4 * (ToolW + 4f), y - i / 4 * (ToolH + 6f));
            var img = rt.Add<Image>();
            img.Sprite = SpriteAtlas.Default?.Get(sprite);
            img.Type = ImageType.Sliced;
            img.BorderScale = 0.45f;
            var button = rt.Add<Button>();
            var text = Ui.CreateStretched("Label", rt).Add<Text>();
            text.Value = label;
            text.FontSize = 22;
            text.Alignment = TextAnchor.MiddleCenter;
            text.Color = Color.White;
            text.SetOutlinePixels(new Color(0f, 0f, 0f, 0.45f), 2);
            button.OnClick.AddListener(() => Run(editor, name, run));
            FleetTools[name] = button;
        }
        // Space for two rows is fixed here. Seven tools use them and an eighth would fit, but a
        // ninth needs this factor raised or it will overlap the commands.
        y -= 2 * (ToolH + 6f) + 8f;

        // y has only been lowered from 0, so its negation is the height used. Three empty lanes
        // give 472.
        float height = -y;
        fleet.SizeDelta = new Vector2(704, height);
        // Fleet top and height decide where the commands begin: −648 − 472 = −1120 for empty
        // lanes.
        _commands.AnchoredPosition = new Vector2(0, _fleetTop - height);
        // The scroll content must reach the end of the commands, or the last ones could not be
        // scrolled to: 1120 + 394 = 1514 for empty lanes.
        _content.SizeDelta = new Vector2(0, -(_fleetTop - height) + _commandsHeight);
    }

    /// <summary>
    /// The common path for picking a bus and for the fleet tools: the editor runs the action under
    /// the given name, then the controls reread their values.
    /// </summary>
    private void Run(LevelEditor editor, string name, Action action)
    {
        editor.Command(name, action);
        RefreshValues();
    }

    /// <summary>
    /// Adds a four-seat bus at the end of a lane in the brush colour, or in 红 when the brush is
    /// None. It takes the layer of the lane's last bus, or 0 in an empty lane. It calls Command
    /// itself, so its chip does not go through Run.
    /// </summary>
    private static void AppendBus(LevelEditor editor, int lane)
    {
        var queue = editor.LaneQueue(lane);
        var color = editor.currentColorType == ColorType.None ? ColorType.红 : editor.currentColorType;
        int layer = queue.Count > 0 ? queue[^1].Layer : 0;
        editor.Command("InsertBus", () => editor.InsertBus(lane, queue.Count, new CarData(color, 4, layer)));
    }

    /// <summary>
    /// Passes the picked bus's own data and its own index to InsertBus. With nothing picked it only
    /// reports a warning.
    /// </summary>
    private static void InsertCopy(LevelEditor editor)
    {
        if (editor.SelectedCar is not { } car)
        {
            editor.Report("先选一辆车 (pick a bus first)", LogLevel.Warning);
            return;
        }
        editor.InsertBus(editor.SelectedLane, editor.SelectedBus, car);
    }

    /// <summary>
    /// Steps the picked bus to the next colour, passing over None so that a bus always gets a real
    /// colour.
    /// </summary>
    private static void NextColour(LevelEditor editor)
    {
        if (editor.SelectedCar is { } car) editor.SetBusColor(Next(car.ColorType, ColorType.None));
        else editor.Report("先选一辆车 (pick a bus first)", LogLevel.Warning);
    }

    private static void NextSeats(LevelEditor editor)
    {
        if (editor.SelectedCar is not { } car)
        {
            editor.Report("先选一辆车 (pick a bus first)", LogLevel.Warning);
            return;
        }
        // A seat count that is not among the options gives −1, so the step lands on the first
        // option; the remainder wraps the last option to the first as well.
        int at = LevelEditor.SeatOptions.IndexOf(car.SeatCount);
        editor.SetBusSeats(LevelEditor.SeatOptions[(at + 1) % LevelEditor.SeatOptions.Length]);
    }

    /// <summary>
    /// A chip is two stacked images: the outer one shows as a border around the tinted inner one.
    /// Picking a bus widens that border from 2 to 5 and turns it from white to dark.
    /// </summary>
    private Button Chip(RectTransform parent, string name, Vector2 topLeft, Color tint, string label, bool picked, Action click)
    {
        var rt = Ui.CreateNode(name, parent, new Vector2(ChipSize, ChipSize));
        rt.AnchorMin = rt.AnchorMax = new Vector2(0, 1);
        rt.Pivot = new Vector2(0, 1);
        rt.AnchoredPosition = topLeft;
        rt.Add<Image>().Color = picked ? Color.FromBytes(0x1B, 0x1E, 0x24) : Color.White;
        var button = rt.Add<Button>();
        var inner = Ui.CreateStretched("Fill", rt);
        float inset = picked ? 5f : 2f;
        inner.OffsetMin = new Vector2(inset, inset);
        inner.OffsetMax = new Vector2(-inset, -inset);
        inner.Add<Image>().Color = tint;
        var text = Ui.CreateStretched("Seats", rt).Add<Text>();
        text.Value = label;
        text.FontSize = 22;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Color = Color.White;
        text.SetOutlinePixels(Color.FromBytes(0x1B, 0x1E, 0x24), 2);
        button.OnClick.AddListener(() =>
        {
            click();
            // Needed for the "+" chip, whose action does not refresh by itself; for bus chips it
            // repeats the refresh done in Run.
            RefreshValues();
        });
        return button;
    }

    private static void Saved(LevelEditor editor, Action save, params string[] paths)
    {
        // The paths are reported after save returns; if it throws, no line is written here.
        save();
        foreach (var path in paths) editor.Report("已保存 (saved): " + path);
    }

    private static void Fleet(LevelEditor editor, GenCarType method)
    {
        editor.GenerateFleet(method);
        int buses = editor.roadCarListone.Count + editor.roadCarListtwo.Count + editor.roadCarListthree.Count;
        // The summary line is written only when the lanes hold at least one bus. Lanes of 3, 2 and
        // 0 buses are reported as 5 with (3/2/0).
        if (buses > 0)
            editor.Report(string.Format(CultureInfo.InvariantCulture, "GenAllCar({0}) 完成: {1} 辆车 ({2}/{3}/{4})", method, buses, editor.roadCarListone.Count, editor.roadCarListtwo.Count, editor.roadCarListthree.Count));
    }

    /// <summary>
    /// Shared by the whole-number fields. Parsing and the range are left to the editor's
    /// TryParseField; on failure the setting keeps its value. On success the value is stored before
    /// the editor is told, so whatever reacts sees the new one.
    /// </summary>
    private static bool Int(LevelEditor editor, string heading, string text, int min, int max, Action<int> set)
    {
        if (!editor.TryParseField(heading, text, min, max, out int v)) return false;
        set(v);
        editor.OnSettingChanged();
        return true;
    }

    private static bool Radius(LevelEditor editor, string text)
    {
        // Both limits are accepted. Parsing is culture-independent, so "0.5" works on every system
        // while "0,5" is refused.
        if (!float.TryParse(text.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out float r) || r < 0.1f || r > 1f)
        {
            editor.Report($"gizmoRadius: \"{text}\" 应为 0.1–1.0 (must be 0.1 to 1.0)", LogLevel.Error);
            return false;
        }
        editor.gizmoRadius = r;
        editor.OnSettingChanged();
        return true;
    }

    /// <summary>
    /// Returns the following enum value in the order of Enum.GetValues, wrapping from last to
    /// first. When that value is the one to skip, it takes the one after. For values A, B, C with B
    /// skipped, A leads to C and C to A.
    /// </summary>
    private static T Next<T>(T value, T? skip = null) where T : struct, Enum
    {
        var all = Enum.GetValues<T>();
        int i = Array.IndexOf(all, value);
        var next = all[(i + 1) % all.Length];
        if (skip.HasValue && EqualityComparer<T>.Default.Equals(next, skip.Value)) next = all[(i + 2) % all.Length];
        return next;
    }

    /// <summary>
    /// The guards decide the result and the switched value itself is ignored. Red is the fallback,
    /// so a colour outside GizmoColors is also called red.
    /// </summary>
    private static string ColorName(Color c) => c.R switch
    {
        _ when c == GizmoColors[0] => "青 cyan",
        _ when c == GizmoColors[1] => "黄 yellow",
        _ when c == GizmoColors[2] => "品红 magenta",
        _ when c == GizmoColors[3] => "白 white",
        _ => "红 red",
    };

    private static string Join(IEnumerable<string> parts)
    {
        // An empty list shows a dash, so its line does not look as if it failed to load.
        var s = string.Join(" ", parts);
        return s.Length == 0 ? "—" : s;
    }

    /// <summary>
    /// Keeps digits and sign the same under every system culture, so text shown in a field can be
    /// parsed back.
    /// </summary>
    private static string Inv(int v) => v.ToString(CultureInfo.InvariantCulture);

    /// <summary>The text, cut with an ellipsis where it would run past the width.</summary>
    private static string FitWidth(Text label, string s, float width)
    {
        if (label.MeasureWidth(s) <= width) return s;
        // Drops one character at a time, measuring with the ellipsis included, and stops at one
        // character even if that is still too wide.
        int n = s.Length;
        while (n > 1 && label.MeasureWidth(s[..n] + "…") > width) n--;
        return s[..n] + "…";
    }

    /// <summary>
    /// Limits by character count, not by width. The ellipsis counts towards max: for 58, a longer
    /// text keeps 57 characters.
    /// </summary>
    private static string Shorten(string s, int max) => s.Length <= max ? s : s[..(max - 1)] + "…";

    /// <summary>
    /// Places a text box by its top-left corner relative to the parent's top-left corner, so a y of
    /// −50 means 50 below the parent's top.
    /// </summary>
    private static Text Label(RectTransform parent, string name, string value, float size, Color color, Vector2 topLeft, Vector2 box)
    {
        var rt = Ui.CreateNode(name, parent, box);
        rt.AnchorMin = rt.AnchorMax = new Vector2(0, 1);
        rt.Pivot = new Vector2(0, 1);
        rt.AnchoredPosition = topLeft;
        var t = rt.Add<Text>();
        t.Value = value;
        t.FontSize = size;
        t.Color = color;
        t.Alignment = TextAnchor.MiddleLeft;
        return t;
    }

    /// <summary>Lays the settings out three a row, then full-width read-only lines.</summary>
    private sealed class Rows(LevelEditorPanel owner, RectTransform content)
    {
        private const float CellW = 230f, CellH = 86f, Gap = 4f, ControlH = 46f;
        private int _index;
        /// <summary>
        /// The top of the current row, or of the next free line once EndPairs has run. Build reads
        /// it afterwards to find where the fleet section starts.
        /// </summary>
        public float Y = -6f;

        // Three settings a row: the heading on top, the control under it.
        private RectTransform NextCell(string name)
        {
            int col = _index % 3;
            // Moves down only when a new row starts, not when one is full. The fourth setting has
            // index 3 and column 0, so Y goes from −6 to −96.
            if (col == 0 && _index > 0) Y -= CellH + Gap;
            _index++;
            var rt = Ui.CreateNode(name, content, new Vector2(CellW, CellH));
            rt.AnchorMin = rt.AnchorMax = new Vector2(0, 1);
            rt.Pivot = new Vector2(0, 1);
            rt.AnchoredPosition = new Vector2(6 + col * (CellW + Gap), Y);
            rt.Add<Image>().Color = Color.White;
            // The setting's name stands in as the heading until the caller replaces it with the
            // display text through Heading.
            var head = Label(rt, "Heading", name, 24, TextGrey, new Vector2(8, -2), new Vector2(CellW - 12, 32));
            head.HorizontalOverflow = HorizontalWrap.Overflow;
            return rt;
        }

        /// <summary>
        /// Finds the label by its node name, so the name must stay the same as the one given in
        /// NextCell.
        /// </summary>
        private static void Heading(RectTransform cell, string heading) =>
            cell.Transform.Find("Heading")!.GameObject.GetComponent<Text>()!.Value = heading;

        private static RectTransform Control(RectTransform cell, string name)
        {
            var rt = Ui.CreateNode(name, cell, new Vector2(CellW - 12, ControlH));
            rt.AnchorMin = rt.AnchorMax = new Vector2(0, 1);
            rt.Pivot = new Vector2(0, 1);
            // Starts below the 32-high heading and ends at 80, inside the cell's height of 86.
            rt.AnchoredPosition = new Vector2(6, -34);
            return rt;
        }

        public void Field(string name, string heading, Func<string> read, Func<string, bool> apply)
        {
            var cell = NextCell(name);
            Heading(cell, heading);
            var rt = Control(cell, "Field");
            var img = rt.Add<Image>();
            img.Sprite = SpriteAtlas.Default?.Get("input_field");
            img.Type = ImageType.Sliced;
            img.BorderScale = 0.4f;
            var field = rt.Add<InputField>();
            var text = Ui.CreateStretched("Text", rt).Add<Text>();
            text.RectTransform.OffsetMin = new Vector2(10, 0);
            text.FontSize = 28;
            text.Color = TextDark;
            text.Alignment = TextAnchor.MiddleLeft;
            field.TextComponent = text;
            field.CharacterLimit = 8;
            field.SetTextWithoutNotify(read());
            // The typed text is applied when the edit ends, through the editor's Listen where
            // there is an editor. The refresh then writes the editor's values back, so a refused
            // entry does not linger in a field that has lost focus.
            field.OnEndEdit.AddListener(t =>
            {
                if (owner.Editor != null) owner.Editor.Listen(() => apply(t));
                else apply(t);
                owner.RefreshValues();
            });
            owner._fields[name] = field;
        }

        /// <summary>
        /// A button that shows the current value and moves to the next one on each click. The label
        /// is also registered in _refresh, so it follows changes made elsewhere, such as a loaded
        /// level.
        /// </summary>
        public void Cycle(string name, string heading, Func<string> read, Action next)
        {
            var cell = NextCell(name);
            Heading(cell, heading);
            var rt = Control(cell, "Cycle");
            var img = rt.Add<Image>();
            img.Sprite = SpriteAtlas.Default?.Get("btn_blue");
            img.Type = ImageType.Sliced;
            img.BorderScale = 0.4f;
            var button = rt.Add<Button>();
            var text = Ui.CreateStretched("Label", rt).Add<Text>();
            text.FontSize = 26;
            text.Color = Color.White;
            text.Alignment = TextAnchor.MiddleCenter;
            text.SetOutlinePixels(Color.FromBytes(0x1E, 0x5F, 0xA8), 2);
            text.Value = read();
            owner._refresh.Add((read, text));
            button.OnClick.AddListener(() =>
            {
                // The value changes first, then the editor is told, and the label is read last so
                // that it shows what the editor ended up with.
                next();
                owner.Editor?.OnSettingChanged();
                text.Value = read();
            });
            owner.Cyclers[name] = button;
        }

        public void EndPairs()
        {
            // NextCell leaves Y at the top of the row it is filling, so the last row's height
            // still has to be taken off, whether that row is full or not.
            if (_index > 0) Y -= CellH + 6f;
        }

        /// <summary>
        /// Adds a read-only line and moves Y down by 36 for the next one. It expects EndPairs to
        /// have been called if there were cells before it.
        /// </summary>
        public void Info(string heading, Func<string> read)
        {
            var rt = Ui.CreateNode(heading, content, new Vector2(704, 34));
            rt.AnchorMin = rt.AnchorMax = new Vector2(0, 1);
            rt.Pivot = new Vector2(0, 1);
            rt.AnchoredPosition = new Vector2(6, Y);
            var t = Label(rt, "Value", "", 24, TextDark, new Vector2(8, 0), new Vector2(696, 34));
            t.HorizontalOverflow = HorizontalWrap.Overflow;
            // Only registered here; the text first appears with the next RefreshValues. Heading
            // and value together are cut to 58 characters to stay on one line.
            owner._refresh.Add((() => Shorten(heading + ": " + read(), 58), t));
            Y -= 36f;
        }
    }
}
