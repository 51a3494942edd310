using System.Numerics;
using Tuvix.Board;
using Tuvix.Engine.Scene;

namespace Tuvix.Scene;

/// <summary>
/// A board of bare cell and placement actors without templates or people: enough for grouping,
/// layers, exit tests and selection (tools, benchmarks, tests).
/// </summary>
public sealed class HeadlessBoard
{
    private readonly List<GameObject> _objects;

    public LevelData Level { get; }

    /// <summary>The actors' objects: children of the given parent, or root objects when none was given.</summary>
    public IReadOnlyList<GameObject> Objects => _objects;

    private HeadlessBoard(List<GameObject> objects, LevelData level)
    {
        _objects = objects;
        Level = level;
    }

    /// <summary>Creates one actor per cell and per placement, records them in the level's actor maps and marks exits.</summary>
    public static HeadlessBoard Build(LevelData level, Transform? parent = null)
    {
        var objects = new List<GameObject>(level.gridsData.Count + level.PlaceMentDatas.Count);
        level.gridPiecesDic.Clear();
        level.placeMentsDic.Clear();
        foreach (var cell in level.gridsData.Values)
        {
            var go = new GameObject("Grid", parent);
            objects.Add(go);
            go.Transform.LocalPosition = new Vector3(cell.GridPosition.x, cell.GridPosition.y, cell.GridPosition.z);
            var piece = go.AddComponent<GridPiece>();
            piece.GridData = cell;
            piece.levelData = level;
            level.gridPiecesDic.Add(cell, piece);
        }
        foreach (var data in level.PlaceMentDatas.Values)
        {
            var go = new GameObject("PlaceMent_" + data.PlaceMentType, parent);
            objects.Add(go);
            go.Transform.LocalPosition = new Vector3(data.GridPosition.x, data.GridPosition.y, data.GridPosition.z);
            var actor = go.AddComponent<PlaceMent>();
            actor.PlaceMentData = data;
            actor.levelData = level;
            actor.IceRunManNumber = data.LessNumber;
            level.placeMentsDic.Add(data, actor);
        }
        LevelGrid.MarkExitCells(level);
        return new HeadlessBoard(objects, level);
    }

    /// <summary>Builds the actors, tiles the board into 2×2 units and assigns layers.</summary>
    public static HeadlessBoard BuildTiledAndLayered(LevelData level, Transform? parent = null)
    {
        var board = Build(level, parent);
        level.GroupGridsInto2x2();
        level.CalculateColorLayerLevels();
        return board;
    }

    /// <summary>Destroys the actors at once; the level's actor maps are emptied.</summary>
    public void Destroy()
    {
        for (int i = _objects.Count - 1; i >= 0; i--)
            GameObject.DestroyImmediate(_objects[i]);
        _objects.Clear();
        Level.gridPiecesDic.Clear();
        Level.placeMentsDic.Clear();
    }
}
