using System.Collections;
using System.Globalization;
using System.Numerics;
using Nimbra.Utils;
using Tuvix.Board;
using Tuvix.Engine.Core;
using Tuvix.Engine.Devices;
using Tuvix.Engine.Rendering;
using Tuvix.Engine.Routines;
using Tuvix.Engine.Scene;
using Tuvix.Engine.Storage;
using Tuvix.Scene;
using Tuvix.UI;

namespace Tuvix.Authoring;

// The editor in its scene: settings, painting, the brush cursor, markers, commands with their log,
// undo and redo of strokes.
public sealed partial class LevelEditor
{
    // Held by the world: a new world starts from these values.
    private sealed class State
    {
        public Action<string, Action<bool, int, string?>>? Verifier;
        public Action<string>? Player;
        public byte[]? Carried;
        public int CarriedLevelId = 1;
        public int? StartLevelId;
        public LevelEditor? Current;
    }

    private static State S => WorldState.Current.Get<State>();

    public const int MinWidth = 4, MaxWidth = 18, MinLength = 4, MaxLength = 24;
    public const float PaintDelay = 0.2f;
    public const string CellCountError = "网格总数必须是4的倍数，请检查网格宽高";
    public const int MaxLogLines = 200;
    public const int MaxUndo = 50;

    public ColorType currentColorType = ColorType.红;
    public PathSize currentPathSize = PathSize.PathSize_2X2;
    public PlaceMentType currentPathPlaceMent = PlaceMentType.Wooden;
    public int DeflaultIceNum = 16;
    public TunnelDirention TunnelDirention = TunnelDirention.up;
    public int DrawGridLayer;
    public EPathType EPathType = EPathType.DrawColor;
    public bool showGridGizmos = true;
    public Color gizmoColor = new(0f, 1f, 1f, 1f);
    public float gizmoRadius = 0.5f;
    public List<ColorRegionUnit> allUnits = new();

    public GameObject? Plane;
    public GameObject? GridPlan;
    public Transform? GridsLayer;
    public Transform? PlaceMentLayer;
    public Transform? GizmoLayer;
    public CellIndicator? CellIndicator;
    public GameObject? mouseIndicator;

    public List<GridPiece> pieces = new();
    public List<PlaceMent> placeMents = new();
    public SerializableVector3Int lastDetectedPosition;
    private bool canPath;
    private Coroutine? _startPainting;
    private bool _wired;
    private bool _placeMentsShown = true;
    private string? _strokeBefore;
    private readonly List<string> _undo = new();
    private readonly List<string> _redo = new();
    private Action<LogLevel, string>? _previousSink;
    private bool _logWasOn = true;
    private int _listening;

    /// <summary>Painting enabled (0.2 s after a press until the release).</summary>
    public bool CanPath => canPath;

    /// <summary>The lines the editor's commands logged, oldest first.</summary>
    public List<(LogLevel Level, string Text)> LogLines { get; } = new();

    /// <summary>The last line worth a look on screen (an error or a result).</summary>
    public (LogLevel Level, string Text) Status { get; private set; } = (LogLevel.Info, "");

    /// <summary>Runs the headless solver on a saved level file and calls back (on the main thread) with won, taps and the reason when not won.</summary>
    public static Action<string, Action<bool, int, string?>>? Verifier { get => S.Verifier; set => S.Verifier = value; }

    /// <summary>Opens a saved level file in the game; the editor scene is loaded again when play ends.</summary>
    public static Action<string>? Player { get => S.Player; set => S.Player = value; }

    /// <summary>A level carried over a trip to the game and back (as binary record), with its number.</summary>
    public static byte[]? Carried { get => S.Carried; set => S.Carried = value; }

    public static int CarriedLevelId { get => S.CarriedLevelId; set => S.CarriedLevelId = value; }

    /// <summary>A level number to read (binary form) when the editor starts.</summary>
    public static int? StartLevelId { get => S.StartLevelId; set => S.StartLevelId = value; }

    public int UndoCount => _undo.Count;
    public int RedoCount => _redo.Count;

    public static LevelEditor? Current { get => S.Current; private set => S.Current = value; }

    /// <summary>
    /// Without a cell layer, Start, Update and OnDestroy do nothing, and RebuildActors leaves the
    /// scene alone.
    /// </summary>
    private bool InScene => GridsLayer != null;

    protected override void Start()
    {
        if (!InScene) return;
        Current = this;
        bool verbose = BeginListen();
        try
        {
            Open();
        }
        finally
        {
            EndListen(verbose);
        }
    }

    private void Open()
    {
        // Back from a level in play (or opened from the game's debug panel): the game's screens stay behind.
        var views = UIManager.Instance;
        if (views.Root != null) views.CloseAllView(UILayer.NoId);
        // The commands report through the log: it stays on in the editor, whatever the game set.
        _logWasOn = Debug.Enabled;
        Debug.Enabled = true;
        _previousSink = Debug.Sink;
        Debug.Sink = Capture;
        var input = InputManager.Instance;
        if (input != null)
        {
            input.ResetInput();
            input.OnClicked += StartPainting;
            input.OnHold += OnPainting;
            input.OnClickUp += CancelPainting;
            input.OnExit += CancelPainting;
            _wired = true;
        }
        if (StartLevelId is int id)
        {
            StartLevelId = null;
            LevelID = id;
            // The default board stands when the level cannot be read.
            UpdateGridSize();
            Command("LoadLevelBinary", LoadLevelBinary);
            _undo.Clear();
        }
        else if (Carried != null)
        {
            var bytes = Carried;
            Carried = null;
            LevelID = CarriedLevelId;
            Command("LoadCarried", () =>
            {
                ApplyLoadedBinary(bytes);
                RebuildActors();
                Report(string.Format(CultureInfo.InvariantCulture, "关卡 {0} 已打开 (opened): {1}", LevelID, Summary()));
            });
        }
        else
        {
            UpdateGridSize();
        }
        canPath = false;
    }

    protected override void OnDestroy()
    {
        if (!InScene) return;
        if (_wired) InputManager.Instance?.ResetInput();
        _wired = false;
        // Puts the old sink back only while Capture is still installed; a sink that someone else
        // set in the meantime stays.
        if (Debug.Sink == Capture) Debug.Sink = _previousSink;
        Debug.Enabled = _logWasOn;
        if (ReferenceEquals(Current, this)) Current = null;
    }

    // Only what the editor itself logs reaches its panel and status line; the game's services that run on
    // beside it after a trip to the game (server time, adverts) write to the log file alone.
    private void Capture(LogLevel level, string text)
    {
        _previousSink?.Invoke(level, text);
        if (_listening == 0) return;
        if (text.StartsWith("[Singleton]", StringComparison.Ordinal) || text.StartsWith("上色了啊", StringComparison.Ordinal) || text.StartsWith("Current Mode:", StringComparison.Ordinal)) return;
        var clean = StripMarkup(text);
        LogLines.Add((level, clean));
        if (LogLines.Count > MaxLogLines) LogLines.RemoveRange(0, LogLines.Count - MaxLogLines);
        if (level != LogLevel.Info || clean.Contains("成功", StringComparison.Ordinal) || clean.Contains("完成", StringComparison.Ordinal))
            Status = (level, clean);
    }

    /// <summary>The line without rich-text colour tags and the logger's prefix.</summary>
    public static string StripMarkup(string text)
    {
        var s = text;
        int open;
        // Cuts out one opening tag per pass, so "<color=red>ok</color>" becomes "ok" once the
        // closing tag is replaced below. A tag without ">" ends the loop, which would otherwise
        // find the same tag forever.
        while ((open = s.IndexOf("<color=", StringComparison.Ordinal)) >= 0)
        {
            int close = s.IndexOf('>', open);
            if (close < 0) break;
            s = s.Remove(open, close - open + 1);
        }
        s = s.Replace("</color>", "", StringComparison.Ordinal);
        const string prefix = "NimbraLogger - ";
        // Checked after the tags are gone, so a prefix that stood inside a colour tag is found as
        // well.
        return s.StartsWith(prefix, StringComparison.Ordinal) ? s[prefix.Length..] : s;
    }

    /// <summary>Shows a line in the log panel and on screen.</summary>
    public void Report(string text, LogLevel level = LogLevel.Info)
    {
        bool verbose = BeginListen();
        try
        {
            Debug.Write(level, text);
            if (!Debug.Enabled) Capture(level, text);
        }
        finally
        {
            EndListen(verbose);
        }
        Status = (level, text);
    }

    // While the editor works its lines are written whatever the log switch says: the panel shows them.
    private bool BeginListen()
    {
        _listening++;
        bool verbose = Debug.Verbose;
        Debug.Verbose = true;
        return verbose;
    }

    private void EndListen(bool verbose)
    {
        Debug.Verbose = verbose;
        _listening--;
    }

    /// <summary>Runs editor work whose log lines belong in the panel (a setting typed in, a command).</summary>
    public void Listen(Action action)
    {
        bool verbose = BeginListen();
        try
        {
            action();
        }
        finally
        {
            EndListen(verbose);
        }
    }

    // ---- settings ----

    /// <summary>Disables painting; the inspector calls it after every change.</summary>
    public void OnSettingChanged()
    {
        // Ends the stroke before anything else, so that what was painted so far becomes an undo
        // step of its own.
        CancelPainting();
        RefreshCursor();
        RefreshGizmos();
    }

    /// <summary>Reads a whole number for a field; letters or a value out of range give a message and change nothing.</summary>
    public bool TryParseField(string heading, string text, int min, int max, out int value)
    {
        // After a failed parse, value is 0; after a range error it holds the number that was
        // refused. Callers should use it only when the method returns true.
        if (!int.TryParse(text.Trim(), NumberStyles.Integer, CultureInfo.InvariantCulture, out value))
        {
            Report($"{heading}: \"{text}\" 不是整数 (not a whole number)", LogLevel.Error);
            return false;
        }
        // Both limits are allowed values: a width of 4 or 18 passes, 3 or 19 does not.
        if (value < min || value > max)
        {
            Report(string.Format(CultureInfo.InvariantCulture, "{0}: {1} 超出范围 {2}–{3} (out of range)", heading, value, min, max), LogLevel.Error);
            return false;
        }
        return true;
    }

    public bool SetLevelIdText(string text)
    {
        if (!TryParseField("关卡ID", text, 1, 99999, out int id)) return false;
        LevelID = id;
        OnSettingChanged();
        return true;
    }

    /// <summary>New board size from the two fields; the board is rebuilt (and emptied) only for a valid size.</summary>
    public bool SetSizeText(string width, string length)
    {
        // Both fields and the cell count are checked before the first assignment, so a bad length
        // cannot leave a new width behind.
        if (!TryParseField("网格宽", width, MinWidth, MaxWidth, out int w)) return false;
        if (!TryParseField("网格长", length, MinLength, MaxLength, out int l)) return false;
        // A board of 6 by 7 has 42 cells, which leaves 2 over, and is refused; 6 by 8 has 48 and
        // passes.
        if (w * l % 4 != 0)
        {
            Report(CellCountError, LogLevel.Error);
            return false;
        }
        // An unchanged size counts as success but returns early, since UpdateGridSize would empty
        // the board.
        if (w == WidthSize && l == LengthSize) return true;
        // Has to come before UpdateGridSize, which clears the cells and placements that this step
        // must bring back.
        PushUndo(Snapshot());
        WidthSize = w;
        LengthSize = l;
        UpdateGridSize();
        OnSettingChanged();
        return true;
    }

    // ---- the grid ----

    public void UpdateGridSize()
    {
        if (WidthSize * LengthSize % 4 != 0)
        {
            Debug.LogError(CellCountError);
            Status = (LogLevel.Error, CellCountError);
            return;
        }
        InitializeGridData();
        RebuildActors();
    }

    /// <summary>
    /// Refills the current LevelData with blank cells and drops its placements. It touches no
    /// actors, so the caller has to run RebuildActors next.
    /// </summary>
    public void InitializeGridData()
    {
        LevelData.gridsData.Clear();
        LevelData.gridPiecesDic.Clear();
        LevelData.PlaceMentDatas.Clear();
        LevelData.placeMentsDic.Clear();
        LevelData.WidthSize = WidthSize;
        LevelData.HeightSize = LengthSize;
        if (WidthSize > 1)
        {
            // Centres the cells on the origin with the upper bound left out: a width of 8 gives x
            // from -4 to 3.
            for (int x = -(WidthSize / 2); x < WidthSize / 2; x++)
            {
                for (int z = -(LengthSize / 2); z < LengthSize / 2; z++)
                {
                    var p = new SerializableVector3Int(x, 0, z);
                    LevelData.gridsData.Add(p, new EGridData { GridPosition = p });
                }
            }
        }
        NimbraLogger.Log(string.Format(CultureInfo.InvariantCulture, "网格初始化完成，共 {0} 个格子", LevelData.gridsData.Count));
    }

    /// <summary>Builds the cell and placement actors of the level in editor mode, marks the exits and shows layer numbers.</summary>
    public void RebuildActors()
    {
        var config = MonoCinfig.Instance;
        if (config == null || GridsLayer == null || PlaceMentLayer == null) return;
        // Ten cells correspond to a scale of 1, so a width of 12 gives 1.2.
        var scale = new Vector3(WidthSize / 10f, 1f, LengthSize / 10f);
        if (Plane != null) Plane.Transform.LocalScale = scale;
        if (GridPlan != null) GridPlan.Transform.LocalScale = scale;
        config.GeneratePieceByGridData(LevelData, pieces, GridsLayer, true);
        config.GeneratePlaceMentByPMData(LevelData, placeMents, PlaceMentLayer, true);
        config.MarkExitCells(LevelData);
        foreach (var piece in pieces)
        {
            // Layer numbers go only on occupied, walkable cells with a colour, the same condition
            // by which Summary counts people.
            if (piece.GridData.IsOccupied && !piece.GridData.IsNoTWalkArea && piece.GridData.ColorType != ColorType.None)
                piece.SetLayer(piece.GridData.GridLayer);
        }
        // Applies the show or hide choice again, so hidden placements stay hidden after a load or
        // an undo.
        PlaceMentLayer.GameObject.SetActive(_placeMentsShown);
        Layout?.Invoke();
        RefreshGizmos();
    }

    /// <summary>Called after the board changed size (the camera frames it again).</summary>
    public Action? Layout;

    /// <summary>Small spheres at every cell coordinate while <see cref="showGridGizmos"/> is on.</summary>
    public void RefreshGizmos()
    {
        if (GizmoLayer == null) return;
        // Removes the old spheres before the checks, so switching the option off or emptying the
        // board also clears them.
        GizmoLayer.DestroyChildren();
        if (!showGridGizmos || LevelData.gridsData.Count == 0) return;
        float r = Math.Clamp(gizmoRadius, 0.1f, 1f);
        foreach (var p in LevelData.gridsData.Keys)
        {
            var go = new GameObject("Gizmo", GizmoLayer);
            go.Transform.LocalPosition = MonoCinfig.Instance!.Grid.CellToWorld(p) + new Vector3(0f, 0.05f, 0f);
            // With the radius held between 0.1 and 1, the scale runs from 0.024 to 0.24; the
            // default 0.5 gives 0.12.
            go.Transform.LocalScale = new Vector3(r * 0.24f);
            var mr = go.AddComponent<MeshRenderer>();
            mr.Primitive = PrimitiveType.Sphere;
            mr.Material = new Material(gizmoColor) { Unlit = true };
        }
    }

    // ---- painting ----

    public void StartPainting()
    {
        if (Input.IsPointerOverUI) return;
        // A new press restarts the delay instead of leaving two waits running.
        if (_startPainting != null) StopCoroutine(_startPainting);
        _startPainting = StartCoroutine(EnableAfterDelay());
    }

    /// <summary>
    /// Enables the stroke once the delay has passed. A release before that stops the coroutine, so
    /// a short click paints nothing and takes no snapshot.
    /// </summary>
    private IEnumerator EnableAfterDelay()
    {
        yield return new WaitForSecondsRealtime(PaintDelay);
        // The wait is over, so CancelPainting must not find a coroutine to stop.
        _startPainting = null;
        canPath = true;
        // Taken before the first cell is painted, so that one undo step covers the whole stroke.
        _strokeBefore = Snapshot();
    }

    /// <summary>
    /// Ends a stroke or a pending one. Release and exit both call it, as do setting changes,
    /// commands, undo and redo; once _strokeBefore is null, a further call records nothing.
    /// </summary>
    public void CancelPainting()
    {
        if (_startPainting != null) StopCoroutine(_startPainting);
        _startPainting = null;
        canPath = false;
        if (_strokeBefore != null)
        {
            // A stroke that left the board as it was adds no step, and so does not empty the redo
            // list either.
            if (Snapshot() != _strokeBefore) PushUndo(_strokeBefore);
            _strokeBefore = null;
        }
    }

    protected override void Update()
    {
        if (!InScene) return;
        var config = MonoCinfig.Instance;
        if (config == null) return;
        TrackPointer(config);
        CellIndicator?.GameObject.SetActive(canPath);
        GridPlan?.SetActive(canPath);
        RefreshCursor();
        bool ctrl = Input.GetKey(Key.LeftControl);
        if (ctrl && Input.GetKeyDown(Key.Z)) Undo();
        if (ctrl && Input.GetKeyDown(Key.Y)) Redo();
    }

    public SerializableVector2Int BrushSize => currentPathSize == PathSize.PathSize_4X4 ? new(4, 4) : new(2, 2);

    private void RefreshCursor()
    {
        var cursor = CellIndicator;
        if (cursor == null) return;
        switch (EPathType)
        {
            case EPathType.DrawColor:
                if (currentColorType == ColorType.None) currentColorType = ColorType.红;
                var tint = MonoCinfig.Instance?.GetCarAndPersonColorByType(currentColorType) ?? Color.White;
                if (cursor.Showing != null || cursor.Color != Half(tint) || !cursor.Size.Equals(BrushSize)) cursor.SetData(tint, BrushSize);
                break;
            case EPathType.DrawPlaceMent:
                if (cursor.Showing != currentPathPlaceMent || (currentPathPlaceMent == PlaceMentType.Tunnel && cursor.ShowingDirection != TunnelDirention))
                    cursor.SetData(currentPathPlaceMent, TunnelDirention);
                break;
            case EPathType.ColorEraser:
                if (cursor.Showing != null || cursor.Color != Half(Color.White) || !cursor.Size.Equals(BrushSize)) cursor.SetData(Color.White, BrushSize);
                break;
            default:
                if (cursor.Showing != null || cursor.Color != Half(Color.White) || !cursor.Size.Equals(new SerializableVector2Int(1, 1))) cursor.SetData(Color.White, new SerializableVector2Int(1, 1));
                break;
        }
    }

    /// <summary>One hold event: paints with the brush at the cell under the pointer while painting is enabled.</summary>
    public void OnPainting()
    {
        if (!canPath || Input.IsPointerOverUI) return;
        // The cell under the pointer now, not the one of the last frame; off the board nothing is painted.
        var config = MonoCinfig.Instance;
        if (config == null || !TrackPointer(config)) return;
        PaintAt(lastDetectedPosition);
    }

    /// <summary>Moves the cursor to the cell under the pointer; false when the pointer is over the inspector or off the board.</summary>
    private bool TrackPointer(MonoCinfig config)
    {
        if (Input.IsPointerOverUI) return false;
        var input = InputManager.Instance;
        if (input == null || !input.TryGetSelectedMapPosition(out var point)) return false;
        lastDetectedPosition = config.Grid.WorldToCell(point);
        if (mouseIndicator != null) mouseIndicator.Transform.Position = point;
        if (CellIndicator != null) CellIndicator.Transform.Position = config.Grid.CellToWorld(lastDetectedPosition);
        return true;
    }

    /// <summary>Applies the current brush at a cell.</summary>
    public void PaintAt(SerializableVector3Int cell)
    {
        // Changes the board without recording an undo step; for a stroke, EnableAfterDelay and
        // CancelPainting take care of that.
        switch (EPathType)
        {
            case EPathType.DrawColor:
                // None would erase instead of paint, so the colour brush falls back to the first
                // choice and keeps it as the setting.
                if (currentColorType == ColorType.None) currentColorType = ColorType.红;
                // The selection is copied first, so painting a cell cannot disturb the loop over
                // it.
                foreach (var data in LevelData.SelectGrid(cell, BrushSize).ToArray())
                    PieceOf(data)?.PathPiece(currentColorType, false);
                break;
            case EPathType.DrawPlaceMent:
                LayPlaceMent(cell);
                break;
            case EPathType.ColorEraser:
                foreach (var data in LevelData.SelectGrid(cell, BrushSize).ToArray())
                {
                    var piece = PieceOf(data);
                    if (piece == null) continue;
                    piece.PathPiece(ColorType.None, false);
                    // Empties the label along with the colour, so no layer number stays on an
                    // erased cell.
                    piece.LabelText = "";
                }
                break;
            case EPathType.PlaceMentEraser:
                if (!LevelData.gridsData.ContainsKey(cell)) break;
                if (LevelData.GetPlaceMent(cell) is PlaceMent actor)
                {
                    // The placement leaves the level data, the actor list and the scene together,
                    // and the exits are marked last, from data that no longer holds it.
                    LevelData.RemovePlaceMent(actor);
                    placeMents.Remove(actor);
                    GameObject.Destroy(actor.GameObject);
                    LevelGrid.MarkExitCells(LevelData);
                }
                break;
            case EPathType.DrawLayer:
                if (LevelData.gridsData.TryGetValue(cell, out var one)) PieceOf(one)?.SetLayer(DrawGridLayer);
                break;
        }
    }

    private static Color Half(Color c) => new(c.R, c.G, c.B, 0.5f);

    /// <summary>
    /// Gives null when the cell has no actor or the actor is not a GridPiece, and callers then skip
    /// that cell.
    /// </summary>
    private GridPiece? PieceOf(EGridData data) =>
        LevelData.gridPiecesDic.TryGetValue(data, out var actor) ? actor as GridPiece : null;

    private void LayPlaceMent(SerializableVector3Int cell)
    {
        var config = MonoCinfig.Instance;
        var template = config?.GetPlaceMentTemplateInEditor(currentPathPlaceMent);
        if (config == null || template?.PlaceMentData == null || PlaceMentLayer == null) return;
        // A cell that does not pass gets nothing and no message, which keeps a held press from
        // filling the log.
        if (!LevelData.CheckIsValidPlaceMent(cell, template.PlaceMentData)) return;
        var go = template.Instantiate(PlaceMentLayer);
        var actor = go.GetComponent<PlaceMent>()!;
        // Position and direction are written to a clone, since writing them to the template's data
        // would carry over to later placements.
        var data = template.PlaceMentData.Clone();
        data.GridPosition = cell;
        data.Direction = TunnelDirention;
        actor.SetData(data);
        go.Transform.Position = config.Grid.CellToWorld(cell);
        placeMents.Add(actor);
        // The ice count and the direction from the settings go along with every placement,
        // whatever its kind.
        LevelData.AddPlaceMent(cell, actor, new PlaceMentVo(DeflaultIceNum, TunnelDirention));
        actor.SetData(data);
    }

    // ---- undo and redo ----

    // The board with the lanes, as the binary form holds them.
    private string Snapshot()
    {
        CopyLanesAndSize();
        LevelData.TransformData(true);
        return Convert.ToBase64String(LevelBinaryFormat.Write(LevelData));
    }

    /// <summary>
    /// Records the state from before a change, so the caller has to take the snapshot before
    /// touching the board.
    /// </summary>
    private void PushUndo(string before)
    {
        _undo.Add(before);
        // Past 50 steps the oldest is forgotten.
        if (_undo.Count > MaxUndo) _undo.RemoveAt(0);
        // A new change starts a new line of history, so the undone states no longer apply.
        _redo.Clear();
    }

    public void Undo() => Step(_undo, _redo, "撤销 (undo)");

    public void Redo() => Step(_redo, _undo, "重做 (redo)");

    private void Step(List<string> from, List<string> to, string what)
    {
        // An open stroke becomes a step first, so Undo takes back that stroke. For Redo, the same
        // step empties the list, and there is nothing left to redo.
        CancelPainting();
        if (from.Count == 0)
        {
            Report(what + ": 没有可用的步骤 (nothing to do)");
            return;
        }
        // Adds the current board to the other list directly, because PushUndo would clear the redo
        // states. With 3 undo and 0 redo steps, one undo leaves 2 and 1.
        to.Add(Snapshot());
        var state = from[^1];
        from.RemoveAt(from.Count - 1);
        RestoreBoard(Convert.FromBase64String(state));
        Report(what);
    }

    private void RestoreBoard(byte[] bytes)
    {
        var level = LevelBinaryFormat.Read(bytes);
        level.CheckNullData();
        level.TransformData(false);
        LevelGrid.CompleteTheGridData(level, out WidthSize, out LengthSize);
        LevelData = level;
        bool lanesChanged = !SameBuses(level.roadCarListone, roadCarListone) || !SameBuses(level.roadCarListtwo, roadCarListtwo) || !SameBuses(level.roadCarListthree, roadCarListthree);
        roadCount = level.roadCount;
        roadRotation = level.roadRotation;
        roadCarListone = new List<CarData>(level.roadCarListone);
        roadCarListtwo = new List<CarData>(level.roadCarListtwo);
        roadCarListthree = new List<CarData>(level.roadCarListthree);
        if (SelectedCar == null) SelectedBus = -1;
        if (lanesChanged) SyncFleetMaps();
        RebuildActors();
    }

    // Bus by bus, the layer included (CarData's equality leaves it out).
    private static bool SameBuses(List<CarData> a, List<CarData> b) =>
        a.Select(c => (c.ColorType, c.SeatCount, c.Layer)).SequenceEqual(b.Select(c => (c.ColorType, c.SeatCount, c.Layer)));

    // ---- commands ----

    /// <summary>Runs a designer command; a failure is reported in the log panel and leaves the board as it was.</summary>
    public bool Command(string name, Action action)
    {
        CancelPainting();
        bool verbose = BeginListen();
        try
        {
            action();
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or LevelDataException or InvalidOperationException or FormatException or ArgumentException or KeyNotFoundException or System.Text.Json.JsonException)
        {
            Report($"{name} 失败 (failed): {ex.Message}", LogLevel.Error);
            return false;
        }
        finally
        {
            EndListen(verbose);
        }
    }

    public void CalculateColorLayerLevels()
    {
        allUnits = LevelData.CalculateColorLayerLevels();
        foreach (var piece in pieces)
        {
            if (piece.GridData.IsOccupied && !piece.GridData.IsNoTWalkArea && piece.GridData.ColorType != ColorType.None)
                piece.SetLayer(piece.GridData.GridLayer);
        }
        Report(string.Format(CultureInfo.InvariantCulture, "层级计算完成: {0} 个颜色区域", allUnits.Count));
    }

    public void ShowOrHidePlaceMent()
    {
        _placeMentsShown = !_placeMentsShown;
        // Switches the actors' layer only; the placements stay in the level data.
        PlaceMentLayer?.GameObject.SetActive(_placeMentsShown);
    }

    public bool PlaceMentsShown => _placeMentsShown;

    public void ClearAll()
    {
        // Must precede the clearing, as it holds the cells that an undo returns.
        PushUndo(Snapshot());
        LevelData.gridsData.Clear();
        LevelData.gridPiecesDic.Clear();
        foreach (var piece in pieces)
        {
            if (!piece.IsDestroyed) GameObject.Destroy(piece.GameObject);
        }
        pieces.Clear();
        // With no cells left, this only removes the old spheres.
        RefreshGizmos();
    }

    public void PrintEGridDatas()
    {
        foreach (var piece in pieces)
            Debug.LogWarning("eGridData.GridPosition" + piece.GridData.GridPosition);
    }

    public static void RefreshAssetDatabase()
    {
    }

    /// <summary>
    /// Reads the level by <see cref="LevelID"/> (JSON form). A level that is not there empties the board,
    /// as one step that undo takes back.
    /// </summary>
    public void LoadLevel() => Load(JsonPath, false);

    /// <summary>Reads the level by <see cref="LevelID"/> (binary form); a missing or empty file changes nothing and says so.</summary>
    public void LoadLevelBinary() => Load(BinaryPath, true);

    private bool Load(string path, bool binary)
    {
        if (!File.Exists(path))
        {
            if (binary)
            {
                Report($"关卡 {LevelID} 不存在，编辑器未改动 (no such level, nothing changed): {path}", LogLevel.Error);
                return false;
            }
            PushUndo(Snapshot());
            InitializeGridData();
            LevelData.gridsData.Clear();
            RebuildActors();
            Report($"关卡 {LevelID} 不存在，棋盘已清空，可撤销 (no such level; board emptied, Ctrl+Z brings it back): {path}", LogLevel.Error);
            return false;
        }
        // Regular files only, and never more than a level can be: a pipe or a huge file is refused unread.
        var bytes = SafeFile.ReadAllBytes(path, LevelFileLimits.MaxFileBytes);
        if (binary && bytes.Length == 0)
        {
            Report($"关卡 {LevelID} 的文件是空的，编辑器未改动 (empty file, nothing changed): {path}", LogLevel.Error);
            return false;
        }
        var before = Snapshot();
        // A damaged file throws before anything is taken over.
        _ = binary ? LevelFileReader.LoadBinary(bytes) : LevelFileReader.LoadJson(bytes);
        if (binary) ApplyLoadedBinary(bytes);
        else ApplyLoadedJson(System.Text.Encoding.UTF8.GetString(bytes));
        PushUndo(before);
        RebuildActors();
        Report($"关卡 {LevelID} 已读取 (loaded): {path}");
        return true;
    }

    /// <summary>Where verify and play write the level they take (never over a shipped level).</summary>
    public static string ScratchDirectory => Path.Combine(Path.GetTempPath(), "tuvix-editor");

    /// <summary>Writes the level to a scratch file and hands it to the verifier.</summary>
    public void Verify()
    {
        if (Verifier == null)
        {
            Report("verify: 没有求解器 (no solver in this run)", LogLevel.Warning);
            return;
        }
        string path = "";
        // Saving runs as a command, so a failed write is reported and the solver is not started.
        if (!Command("verify", () => path = SaveScratch(ScratchDirectory))) return;
        Report("verify: 求解中 (solving) " + path);
        Verifier(path, (won, taps, reason) =>
        {
            if (won) Report(string.Format(CultureInfo.InvariantCulture, "verify: 可以通关 (won) 用 {0} 次点击", taps));
            else Report("verify: 无法通关 (not won): " + (reason ?? "?"), LogLevel.Error);
        });
    }

    /// <summary>Opens the level (from a scratch file) in the game; the board comes back afterwards.</summary>
    public void Play()
    {
        if (Player == null)
        {
            Report("play: 本次运行不能试玩 (no game in this run)", LogLevel.Warning);
            return;
        }
        string path = "";
        if (!Command("play", () => path = SaveScratch(ScratchDirectory))) return;
        // Stored before Player is called, so that the next Start finds the board and its number
        // and opens them again.
        Carried = LevelBinaryFormat.Write(LevelData);
        CarriedLevelId = LevelID;
        Player(path);
    }

    public string Summary()
    {
        // One person stands for each occupied, walkable cell with a colour.
        int people = LevelData.gridsData.Values.Count(c => c.IsOccupied && !c.IsNoTWalkArea && c.ColorType != ColorType.None);
        return string.Format(CultureInfo.InvariantCulture, "{0}x{1} · {2}人 · {3}物 · 车{4}/{5}/{6}", WidthSize, LengthSize, people, LevelData.PlaceMentDatas.Count, roadCarListone.Count, roadCarListtwo.Count, roadCarListthree.Count);
    }
}
