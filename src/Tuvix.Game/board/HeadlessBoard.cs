using System.Numerics;
using Tuvix.Engine;

namespace Tuvix;

/// <summary>
/// A board of bare cell and placement actors without templates or people: enough for grouping,
/// layers, exit tests and selection (tools, benchmarks, tests).
/// </summary>
public sealed class HeadlessBoard
{
    public GameObject Root { get; }
    public LevelData Level { get; }

    private HeadlessBoard(GameObject root, LevelData level)
    {
        Root = root;
        Level = level;
    }

    /// <summary>Creates one actor per cell and per placement, records them in the level's actor maps and marks exits.</summary>
    public static HeadlessBoard Build(LevelData level, Transform? parent = null)
    {
        var root = new GameObject("HeadlessBoard", parent);
        level.gridPiecesDic.Clear();
        level.placeMentsDic.Clear();
        foreach (var cell in level.gridsData.Values)
        {
            var go = new GameObject("Grid", root.Transform);
            go.Transform.LocalPosition = new Vector3(cell.GridPosition.x, cell.GridPosition.y, cell.GridPosition.z);
            var piece = go.AddComponent<GridPiece>();
            piece.GridData = cell;
            piece.levelData = level;
            level.gridPiecesDic.Add(cell, piece);
        }
        foreach (var data in level.PlaceMentDatas.Values)
        {
            var go = new GameObject("PlaceMent_" + data.PlaceMentType, root.Transform);
            go.Transform.LocalPosition = new Vector3(data.GridPosition.x, data.GridPosition.y, data.GridPosition.z);
            var actor = go.AddComponent<PlaceMent>();
            actor.PlaceMentData = data;
            actor.levelData = level;
            actor.IceRunManNumber = data.LessNumber;
            level.placeMentsDic.Add(data, actor);
        }
        LevelGrid.MarkExitCells(level);
        return new HeadlessBoard(root, level);
    }

    /// <summary>Builds the actors, tiles the board into 2×2 units and assigns layers.</summary>
    public static HeadlessBoard BuildTiledAndLayered(LevelData level, Transform? parent = null)
    {
        var board = Build(level, parent);
        level.GroupGridsInto2x2();
        level.CalculateColorLayerLevels();
        return board;
    }

    public void Destroy() => GameObject.DestroyImmediate(Root);
}
