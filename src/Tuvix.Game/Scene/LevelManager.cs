using System.Globalization;
using System.Numerics;
using System.Text;
using Nimbra.Utils;
using Tuvix.Board;
using Tuvix.Config;
using Tuvix.Core;
using Tuvix.Engine.Core;
using Tuvix.Engine.Rendering;
using Tuvix.Engine.Scene;
using Tuvix.Engine.Timing;

namespace Tuvix.Scene;

/// <summary>
/// Owner of the board of the open level: builds it in a fixed order, owns the created actors, knows
/// the waiting area and the lanes, draws the selection outline and ticks the level session.
/// </summary>
public sealed partial class LevelManager : SingletonMono<LevelManager>
{
    /// <summary>Height of the selection outline over the board: on the cell borders, just above the tiles.</summary>
    public const float OutlineHeight = 0.02f;

    /// <summary>How long a refused group's outline stays red.</summary>
    public const float RefusedFlashSeconds = 0.4f;

    public static readonly Color RefusedOutlineColor = new(0.92f, 0.25f, 0.2f);

    /// <summary>Called once a level's board is built (the scene frames its camera and ground on it).</summary>
    public Action<LevelData>? OnBoardBuilt;

    /// <summary>Called before a level's buses are made: the scene places its traffic rig over the level's board.</summary>
    public Action<LevelData>? PlaceTraffic;

    /// <summary>The node carrying the slots, lanes, road and buses.</summary>
    public Transform? TrafficRigNode;

    private Color _outlineColor = Color.White;
    private float _flashLeft;

    /// <summary>The waiting area, the holding slot and the lanes beside the board (the traffic part of the scene).</summary>
    public IBoardTraffic? Traffic;

    public Transform? GridsLayer;
    public Transform? PlaceMentLayer;
    public Transform? MansLayer;
    public Transform? RoadBackGround;
    public LineRenderer? lineRenderer;

    /// <summary>The person hit when the current press began.</summary>
    public ManEntity? man;

    public Transform? UFOPoint;
    public List<GridPiece> pieces = new();
    public List<PlaceMent> _placeMents = new();
    public List<ManEntity> _manEntities = new();
    public List<Vector3> showPos = new();

    protected override void Awake()
    {
        base.Awake();
        if (lineRenderer != null) lineRenderer.GameObject.SetActive(false);
    }

    /// <summary>Wires the scene nodes (the scene builder calls it) and hides the outline.</summary>
    public void Setup(Transform gridsLayer, Transform placeMentLayer, Transform mansLayer, Transform roadBackGround, LineRenderer outline)
    {
        GridsLayer = gridsLayer;
        PlaceMentLayer = placeMentLayer;
        MansLayer = mansLayer;
        RoadBackGround = roadBackGround;
        lineRenderer = outline;
        _outlineColor = outline.Color;
        outline.GameObject.SetActive(false);
    }

    protected override void Update()
    {
        if (_flashLeft > 0f)
        {
            _flashLeft -= Time.DeltaTime;
            if (_flashLeft <= 0f) UpdateLineRenender(null);
        }
        Link<IBoardSession>.Current?.Update();
    }

    /// <summary>Whether a refused group's outline is showing red now.</summary>
    public bool IsFlashingRefused => _flashLeft > 0f;

    /// <summary>Shows the outline of a refused group in red for a moment, then hides it.</summary>
    public void FlashRefused(List<Vector3> points)
    {
        UpdateLineRenender(points);
        if (lineRenderer == null || points.Count == 0) return;
        lineRenderer.Color = RefusedOutlineColor;
        _flashLeft = RefusedFlashSeconds;
    }

    public void Init() => Traffic?.Init();

    /// <summary>
    /// Builds the board of a level. A level that cannot be built raises <see cref="LevelBuildException"/>
    /// naming the level and the fault, and leaves no board behind.
    /// </summary>
    public void GenerateLevel(LevelData level, string levelName = "unnamed")
    {
        var config = MonoCinfig.Instance!;
        var problem = LevelSceneValidator.FindProblem(level, config, this);
        if (problem != null)
        {
            ClearAll();
            throw new LevelBuildException(levelName, problem);
        }
        try
        {
            PlaceTraffic?.Invoke(level);
            config.GeneratePieceByGridData(level, pieces, Required(GridsLayer, "GridsLayer"), false);
            config.GeneratePlaceMentByPMData(level, _placeMents, Required(PlaceMentLayer, "PlaceMentLayer"), false);
            config.MarkExitCells(level);
            level.GroupGridsInto2x2();
            var mansLayer = Required(MansLayer, "MansLayer");
            foreach (var cell in level.gridsData.Values)
            {
                if (cell.ColorType != ColorType.None && cell.IsOccupied)
                    config.GenerateManByGridData(cell, _manEntities, mansLayer);
            }
            Traffic?.GenerateCar(level);
            GenerateBackGround(level);
            level.CalculateColorLayerLevels();
            OnBoardBuilt?.Invoke(level);
        }
        catch (Exception ex) when (ex is not LevelBuildException)
        {
            ClearAll();
            throw new LevelBuildException(levelName, ex.Message, ex);
        }
    }

    private static Transform Required(Transform? node, string name) =>
        node ?? throw new InvalidOperationException($"the board scene has no {name}");

    /// <summary>Creates one person on a cell (tunnels refill their mouth with it).</summary>
    public ManEntity GenerateMan(EGridData gridData) =>
        MonoCinfig.Instance!.GenerateManByGridData(gridData, _manEntities, Required(MansLayer, "MansLayer"));

    /// <summary>Shows the road background of the level's lane layout.</summary>
    public void GenerateBackGround(LevelData level)
    {
        var name = RoadBackGroundName(level);
        if (RoadBackGround == null) return;
        for (int i = 0; i < RoadBackGround.ChildCount; i++) RoadBackGround.GetChild(i).GameObject.SetActive(false);
        NimbraLogger.Log(name, NimbraLogger.LogColor.Cyan);
        if (name.Length == 0) return;
        RoadBackGround.Find(name)?.GameObject.SetActive(true);
    }

    /// <summary>"Road_1_1", "Road_3_{rotation}", or empty for two lanes; other lane counts are an error.</summary>
    public static string RoadBackGroundName(LevelData level) => level.roadCount switch
    {
        RoadCount.三条路 => string.Format(CultureInfo.InvariantCulture, "Road_3_{0}", (int)level.roadRotation),
        RoadCount.一条路 => "Road_1_1",
        RoadCount.两条路 => "",
        _ => throw new ArgumentOutOfRangeException(nameof(level), level.roadCount, "lane count must be 1, 2 or 3"),
    };

    /// <summary>Removes every actor of the open level and resets the waiting area and lanes.</summary>
    public void ClearAll()
    {
        GlobalConfig.ClearAll();
        UFOMovement.Instance?.Clear();
        man = null;
        UpdateLineRenender(null);
        foreach (var piece in pieces)
        {
            if (!piece.IsDestroyed) GameObject.Destroy(piece.GameObject);
        }
        foreach (var placement in _placeMents)
        {
            if (!placement.IsDestroyed) GameObject.Destroy(placement.GameObject);
        }
        foreach (var person in _manEntities)
        {
            if (!person.IsDestroyed) GameObject.Destroy(person.GameObject);
        }
        pieces.Clear();
        _placeMents.Clear();
        _manEntities.Clear();
        Traffic?.ClearAll();
    }

    /// <summary>Draws the outline of the selected group on its cell borders, or hides it for no points.</summary>
    public void UpdateLineRenender(List<Vector3>? points)
    {
        if (lineRenderer == null) return;
        _flashLeft = 0f;
        lineRenderer.Color = _outlineColor;
        if (points == null || points.Count == 0)
        {
            lineRenderer.GameObject.SetActive(false);
            return;
        }
        showPos.Clear();
        lineRenderer.GameObject.SetActive(true);
        foreach (var p in points) showPos.Add(new Vector3(p.X, OutlineHeight, p.Z));
        lineRenderer.SetPositions(showPos);
    }

    public void PrintLinePoint()
    {
        if (lineRenderer == null) return;
        var sb = new StringBuilder("打印line的点: ");
        int n = Math.Min(lineRenderer.Points.Count, 100);
        for (int i = 0; i < n; i++)
        {
            var p = lineRenderer.Points[i];
            sb.Append('\n').Append(string.Create(CultureInfo.InvariantCulture, $"({p.X:F2}, {p.Y:F2}, {p.Z:F2})"));
        }
        Debug.Log(sb.ToString());
    }
}
