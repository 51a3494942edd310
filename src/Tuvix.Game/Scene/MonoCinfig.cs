/*
 * Holds the colour table, actor templates and tuning values of the board, and turns level records
 * into scene actors. Cells have to be built before people, because GeneratePieceByGridData fills
 * gridPiecesDic and GenerateManByGridData indexes into it to place each person. Cell and placement
 * generation both destroy the previous actors, clear the caller's list and the level's dictionary,
 * then refill the two together so that they stay in step. Lookups scan their lists from the front
 * and the first match wins. A missing cell, placement or person template stops generation with an
 * exception.
 */
using System.Globalization;
using Tuvix.Board;
using Tuvix.Core;
using Tuvix.Engine.Core;
using Tuvix.Engine.Rendering;
using Tuvix.Engine.Scene;
using Tuvix.Engine.Tweening;

namespace Tuvix.Scene;

/// <summary>
/// The board scene's configuration: the colour table, the templates of cells, placements, buses and
/// people, the movement and dispatch tuning, and the generation steps shared by the game and the editor.
/// </summary>
public sealed class MonoCinfig : SingletonMono<MonoCinfig>
{
    /// <summary>
    /// Row order matters when a colour appears twice: both colour lookups stop at the first
    /// matching row.
    /// </summary>
    public List<CarAndPersonColor> carAndPersonColors = new();
    public Material? specialPMat;
    public List<ActorTemplate> placeMentsInEditor = new();
    public List<ActorTemplate> placeMentsInGame = new();
    public ActorTemplate? PieceTemplate;
    public List<ActorTemplate> BusTemplateList = new();
    public ActorTemplate? ManTemplate;
    public float ManAnimSpeed = 1f;
    public float ManMonveSpeed = 1f;
    public float BusStartInterval = 1f;
    public float BusSpeed = 5f;
    public float _jumpHeight = 3f;
    public float _jumpDuration = 1f;

    /// <summary>Easing of the jump into a seat.</summary>
    public Ease _jumpTEasen = Ease.OutQuad;

    public float JumpDistance = 5f;
    public CellGrid Grid = new();

    /// <summary>People play their animation clips; a headless run that only needs the rules switches it off.</summary>
    public bool AnimateMen = true;

    protected override void Awake()
    {
        base.Awake();
        // TableColor is static, so GridPiece can look up tints without holding a reference to this
        // component; the last instance to wake supplies the table.
        GridPiece.TableColor = GetCarAndPersonColorByType;
    }

    /// <summary>Tint of a colour: the first table row's colour, white when the table lacks it.</summary>
    public Color GetCarAndPersonColorByType(ColorType colorType)
    {
        foreach (var row in carAndPersonColors)
        {
            if (row.ColorType == colorType) return row.Color;
        }
        return Color.White;
    }

    /// <summary>The first row of a colour, or an all-empty row with key None.</summary>
    public CarAndPersonColor GetCPColorCfgByType(ColorType colorType)
    {
        foreach (var row in carAndPersonColors)
        {
            if (row.ColorType == colorType) return row;
        }
        return CarAndPersonColor.Empty;
    }

    /// <summary>
    /// Matches by template name, built from the seat count: SeatCount 6 looks for "Bus_6". Renaming
    /// a template therefore breaks the lookup, and a seat count without a template gives null.
    /// </summary>
    public ActorTemplate? GetBusTemplateByCartData(CarData carData)
    {
        var name = string.Format(CultureInfo.InvariantCulture, "Bus_{0}", carData.SeatCount);
        foreach (var template in BusTemplateList)
        {
            if (template.Name == name) return template;
        }
        return null;
    }

    public ActorTemplate? GetPlaceMentTemplateInGame(PlaceMentType type) => FindPlacement(placeMentsInGame, type);

    public ActorTemplate? GetPlaceMentTemplateInEditor(PlaceMentType type) => FindPlacement(placeMentsInEditor, type);

    public ActorTemplate? GetPlaceMentByTypeInGame(PlaceMentType type) => GetPlaceMentTemplateInGame(type);

    public ActorTemplate? GetPlaceMentByTypeInEditor(PlaceMentType type) => GetPlaceMentTemplateInEditor(type);

    /// <summary>
    /// Templates that carry no placement record are skipped; null means that no template of this
    /// kind is in the list, which InitializedPlaceMentByPD turns into an exception.
    /// </summary>
    private static ActorTemplate? FindPlacement(List<ActorTemplate> list, PlaceMentType type)
    {
        foreach (var template in list)
        {
            if (template.PlaceMentData != null && template.PlaceMentData.PlaceMentType == type) return template;
        }
        return null;
    }

    public void CompleteTheGridData(LevelData level, out int WidthSize, out int LengthSize) =>
        LevelGrid.CompleteTheGridData(level, out WidthSize, out LengthSize);

    /// <summary>One cell actor per cell record, in map order, tinted and blocked as the record says.</summary>
    public void GeneratePieceByGridData(LevelData level, List<GridPiece> pieces, Transform parent, bool isEditor)
    {
        foreach (var piece in pieces)
        {
            // The list can still hold actors that were already destroyed with an earlier board, so
            // only the living ones are destroyed here.
            if (!piece.IsDestroyed) GameObject.Destroy(piece.GameObject);
        }
        pieces.Clear();
        level.gridPiecesDic.Clear();
        var template = PieceTemplate ?? throw new InvalidOperationException("the cell template (PieceTemplate) is missing");
        foreach (var cell in level.gridsData.Values)
        {
            var go = template.Instantiate(parent);
            // The position is set as a local one, so the whole board follows the parent node.
            var local = Grid.CellToWorld(cell.GridPosition);
            go.Transform.LocalPosition = local;
            go.Transform.LocalRotation = System.Numerics.Quaternion.Identity;
            var piece = go.GetComponent<GridPiece>() ?? throw new InvalidOperationException($"template '{template.Key}' builds no GridPiece");
            level.gridPiecesDic.Add(cell, piece);
            // The record and level are attached before the tint, block and Init calls below, so
            // the piece already knows its cell when they run.
            piece.GridData = cell;
            piece.levelData = level;
            pieces.Add(piece);
            if (cell.ColorType != ColorType.None) piece.PathPiece(cell.ColorType, true);
            if (cell.IsNoTWalkArea) piece.PathNotWaleArea(true);
            piece.Init(isEditor);
        }
    }

    /// <summary>
    /// Replaces all placement actors with one per record. Each actor runs its SetData before it
    /// enters placeMentsDic, so SetData cannot rely on finding itself there.
    /// </summary>
    public void GeneratePlaceMentByPMData(LevelData level, List<PlaceMent> placeMents, Transform parent, bool isEditor)
    {
        foreach (var actor in placeMents)
        {
            if (!actor.IsDestroyed) GameObject.Destroy(actor.GameObject);
        }
        placeMents.Clear();
        level.placeMentsDic.Clear();
        foreach (var data in level.PlaceMentDatas.Values)
        {
            var actor = InitializedPlaceMentByPD(data, placeMents, parent, isEditor);
            level.placeMentsDic.Add(data, actor);
        }
    }

    public PlaceMent InitializedPlaceMentByPD(PlaceMentData placeMentData, List<PlaceMent> placeMents, Transform parent, bool isEditor)
    {
        var template = (isEditor ? GetPlaceMentTemplateInEditor(placeMentData.PlaceMentType) : GetPlaceMentTemplateInGame(placeMentData.PlaceMentType))
            ?? throw new InvalidOperationException($"no {(isEditor ? "editor" : "game")} template for placement kind {placeMentData.PlaceMentType}");
        var go = template.Instantiate(parent);
        var actor = go.GetComponent<PlaceMent>() ?? throw new InvalidOperationException($"template '{template.Key}' builds no PlaceMent");
        // The position must be set before SetData, which blocks the path nodes under the footprint
        // by reading the actor's world position.
        go.Transform.LocalPosition = Grid.CellToWorld(placeMentData.GridPosition);
        actor.SetData(placeMentData);
        placeMents.Add(actor);
        return actor;
    }

    public void MarkExitCells(LevelData level) => LevelGrid.MarkExitCells(level);

    /// <summary>Creates one person standing on a cell of the open level.</summary>
    public ManEntity GenerateManByGridData(EGridData gridData, List<ManEntity> manEntities, Transform mansLayer)
    {
        var level = Link<IBoardSession>.Current?.GetLevelData() ?? throw new InvalidOperationException("no level is open");
        var template = ManTemplate ?? throw new InvalidOperationException("the person template (ManTemplate) is missing");
        // Marked only after the level and template checks, so a failure in either leaves the
        // cell's record untouched.
        gridData.IsOccupied = true;
        var go = template.Instantiate(mansLayer);
        var man = go.GetComponent<ManEntity>() ?? throw new InvalidOperationException($"template '{template.Key}' builds no ManEntity");
        manEntities.Add(man);
        // CellToWorld gives the cell's corner, so half a cell is added in x and z to stand the
        // person in the middle; the height stays as it is.
        go.Transform.LocalPosition = Grid.CellToWorld(gridData.GridPosition) + new System.Numerics.Vector3(0.5f, 0f, 0.5f) * Grid.CellSize;
        // The indexer throws when the cell has no actor yet, which is why cells are generated
        // first.
        level.gridPiecesDic[gridData].Piece.SetManEntity(man, false);
        // A person on a cell under a "?" placement starts hidden: SetData then shows the question
        // mark instead of the colour.
        man.SetData(new ManData(gridData.ColorType, gridData.PlaceMentData is { PlaceMentType: PlaceMentType.WenHao }, gridData.GridLayer));
        // This has to follow SetData, which is what finds the person's animation player; before
        // that the field may still be null and nothing would be switched off.
        if (!AnimateMen && man.animationPlayer != null) man.animationPlayer.Enabled = false;
        return man;
    }
}
