using System.Collections;
using System.Globalization;
using System.Numerics;
using Tuvix.Board;
using Tuvix.Core;
using Tuvix.Engine.Core;
using Tuvix.Engine.Rendering;
using Tuvix.Engine.Routines;
using Tuvix.Engine.Scene;

namespace Tuvix.Scene;

/// <summary>
/// Scene actor of one board cell. The actor's position is the cell's origin corner. It shows the cell
/// (game look <see cref="layer1"/>, editor look <see cref="layer2"/>), remembers the person standing on
/// it and keeps the cell's pathfinding node walkable or not.
/// </summary>
public class GridPiece : Behaviour, ICellActor
{
    // Held by the world: a new world starts from these values.
    private sealed class State
    {
        public Func<ColorType, Color> TableColor = _ => Color.White;
    }

    private static State S => WorldState.Current.Get<State>();

    private static readonly Color BlockedTint = new(0.5f, 0.5f, 0.5f, 1f);
    private static readonly Color DarkFloor = new(0.84f, 0.86f, 0.9f, 1f);

    private string _labelText = "";
    private Color _tint = Color.White;
    private Coroutine? _pendingBlock;
    private bool _bound;

    /// <summary>The cell record this actor shows.</summary>
    public EGridData GridData = new();

    /// <summary>The level whose placement actors answer <see cref="IsFinishIceState"/>.</summary>
    public LevelData? levelData;

    /// <summary>The cell's layer number, or "X" for a blocked cell (editor look).</summary>
    public TextLabel? Text;

    /// <summary>The tinted cell square.</summary>
    public MeshRenderer? _renderer;

    public Transform? layer1;
    public Transform? layer2;
    public Transform? centerPoint;

    /// <summary>The person standing on the cell.</summary>
    public ManEntity? ManEntity;

    public bool isObstacle;

    /// <summary>Colour of a painted cell; the board scene points this at its colour table.</summary>
    public static Func<ColorType, Color> TableColor { get => S.TableColor; set => S.TableColor = value; }

    /// <summary>Text of the cell's label.</summary>
    public string LabelText
    {
        get => _labelText;
        set
        {
            _labelText = value;
            Bind();
            if (Text != null) Text.Text = value;
        }
    }

    /// <summary>Tint of the cell square.</summary>
    public Color Tint
    {
        get => _tint;
        set
        {
            _tint = value;
            Bind();
            if (_renderer != null) _renderer.Color = value;
        }
    }

    protected override void Awake() => Bind();

    private void Bind()
    {
        if (_bound) return;
        _bound = true;
        layer1 ??= Transform.Find("layer1");
        layer2 ??= Transform.Find("layer2");
        centerPoint ??= Transform.Find("centerPoint");
        Text ??= GameObject.GetComponentInChildren<TextLabel>(true);
        _renderer ??= Transform.Find("layer2/Square")?.GameObject.GetComponent<MeshRenderer>() ?? GameObject.GetComponentInChildren<MeshRenderer>(true);
    }

    EGridData ICellActor.GridData => GridData;

    public Vector3 Origin => Transform.Position;

    public Vector3 GetGridCenter() => Transform.Position + new Vector3(0.5f, 0f, 0.5f);

    /// <summary>Shows the game or the editor look; in game mode the node is walkable exactly for an empty, unblocked cell.</summary>
    public void Init(bool isEditor)
    {
        Bind();
        layer1?.GameObject.SetActive(!isEditor);
        layer2?.GameObject.SetActive(isEditor);
        if (layer1 != null)
        {
            // Game look: a checkered floor; a blocked cell is a dark block instead of a tile.
            var p = GridData.GridPosition;
            var tile = layer1.Find("Tile")?.GameObject;
            if (tile?.GetComponent<MeshRenderer>() is { } floor && (((p.x + p.z) & 1) == 1)) floor.Color = DarkFloor;
            tile?.SetActive(!GridData.IsNoTWalkArea);
            layer1.Find("Blocked")?.GameObject.SetActive(GridData.IsNoTWalkArea);
        }
        if (GameStateHelper.IsInGameMode)
            ControGridObstacle(GridData.ColorType == ColorType.None && !GridData.IsNoTWalkArea);
    }

    public void ControGridObstacle(bool isWalkable) => BoardGraph.SetWalkableNearest(GetGridCenter(), isWalkable);

    public void ControGridObstacleFalse() => ControGridObstacle(false);

    /// <summary>Puts a person on the cell; its node is blocked from the next frame (a later call restarts that wait).</summary>
    public void SetManEntity(ManEntity man, bool IsEditDataByMan)
    {
        ManEntity = man;
        man.GridPiece = this;
        if (IsEditDataByMan)
        {
            var data = man.GetData();
            GridData.IsOccupied = true;
            GridData.ColorType = data.ColorType;
            GridData.GridLayer = data.GridLayer;
        }
        CancelPendingBlock();
        if (IsActiveAndEnabled)
            _pendingBlock = StartCoroutine(BlockNextFrame());
        else
            ControGridObstacleFalse();
    }

    private IEnumerator BlockNextFrame()
    {
        yield return null;
        _pendingBlock = null;
        ControGridObstacleFalse();
    }

    private void CancelPendingBlock()
    {
        if (_pendingBlock == null) return;
        StopCoroutine(_pendingBlock);
        _pendingBlock = null;
    }

    /// <summary>The person leaves: the record is emptied and the node walkable at once unless a wooden block or tunnel lies on it.</summary>
    public void ClearManEntity()
    {
        GridData.IsOccupied = false;
        GridData.ColorType = ColorType.None;
        GridData.GridLayer = 0;
        if (ManEntity != null && ReferenceEquals(ManEntity.GridPiece, this))
            ManEntity.GridPiece = null;
        ManEntity = null;
        // A block still waiting for its frame would otherwise close the now empty cell.
        CancelPendingBlock();
        var placement = GridData.PlaceMentData;
        if (placement == null || placement.PlaceMentType is PlaceMentType.Ice or PlaceMentType.WenHao)
            BoardGraph.SetWalkableNearest(GetGridCenter(), true, immediate: true);
    }

    /// <summary>The person standing on the cell, after it left the cell.</summary>
    public ManEntity? ReleaseMan()
    {
        var man = ManEntity;
        ClearManEntity();
        return man;
    }

    /// <summary>True unless the cell lies under ice whose thaw is not finished.</summary>
    public bool IsFinishIceState
    {
        get
        {
            var placement = GridData.PlaceMentData;
            if (placement == null || placement.PlaceMentType != PlaceMentType.Ice)
                return true;
            if (levelData == null || !levelData.placeMentsDic.TryGetValue(placement, out var actor))
                throw new KeyNotFoundException($"no placement actor for the ice at {placement.GridPosition}");
            return actor.IsFinishIceState;
        }
    }

    /// <summary>True for a cell under a wooden block or a tunnel.</summary>
    public bool CheckIsAlwaysNotWalkable() =>
        GridData.PlaceMentData is { PlaceMentType: PlaceMentType.Wooden or PlaceMentType.Tunnel };

    public void SetLayer(int level)
    {
        GridData.GridLayer = level;
        LabelText = level.ToString(CultureInfo.InvariantCulture);
    }

    public void SetColor(Color color) => Tint = color;

    /// <summary>Blocks the cell: grey, "X", occupied and not walkable. An occupied cell is left alone unless initialising.</summary>
    public void PathNotWaleArea(bool isInit)
    {
        if (GridData.IsOccupied && !isInit)
            return;
        SetColor(BlockedTint);
        GridData.IsOccupied = true;
        GridData.IsNoTWalkArea = true;
        LabelText = "X";
    }

    /// <summary>Paints a colour onto an empty cell, erases with <see cref="ColorType.None"/>, or only tints when initialising.</summary>
    public void PathPiece(ColorType currentColorType, bool isInit)
    {
        if (currentColorType != ColorType.None && GridData.IsOccupied && !isInit)
            return;
        if (isInit)
        {
            SetColor(TableColor(currentColorType));
            return;
        }
        if (currentColorType == ColorType.None && GridData.IsOccupied)
        {
            SetColor(Color.White);
            GridData.IsOccupied = false;
            GridData.ColorType = ColorType.None;
            GridData.IsNoTWalkArea = false;
            return;
        }
        if (!GridData.IsOccupied)
        {
            GridData.ColorType = currentColorType;
            SetColor(TableColor(currentColorType));
            GridData.IsOccupied = currentColorType != ColorType.None;
            Debug.LogWarning("上色了啊 +" + currentColorType);
            if (currentColorType == ColorType.None)
                LabelText = "";
        }
    }

    /// <summary>Debugging hook: flips <see cref="isObstacle"/> and applies it to the node at once.</summary>
    public void GridObstacleTest()
    {
        isObstacle = !isObstacle;
        BoardGraph.SetWalkableNearest(GetGridCenter(), isObstacle, immediate: true);
        BoardGraph.Active?.FlushGraphUpdates();
    }

    /// <summary>Debugging hook: drops the cell's placement reference.</summary>
    public void Test() => GridData.SetPlacement(null);

    /// <summary>Debugging hook: logs the cell's placement.</summary>
    public void Test2() => Debug.Log(GridData.PlaceMentData);

    /// <summary>Debugging hook: flips the visibility of the cell actor.</summary>
    public void ActiveText() => GameObject.SetActive(!GameObject.ActiveSelf);
}
