/*
 * Sets up what the scene tests share. The constructor starts a headless host, registers and loads
 * a launcher scene that builds the board, and then picks up the LevelManager and MonoCinfig
 * instances which that scene created. A test makes a level with a builder, passes it to Load,
 * steps Host, and looks up cells, placements and walkability through the short helpers. Disposing
 * the fixture disposes the host.
 */
using System.Numerics;
using Tuvix.Board;
using Tuvix.Config;
using Tuvix.Content;
using Tuvix.Core;
using Tuvix.Engine.Assets;
using Tuvix.Engine.Core;
using Tuvix.Engine.Hosting;
using Tuvix.Engine.Pathfinding;
using Tuvix.Engine.Scene;
using Tuvix.Scene;
using Tuvix.Session;

namespace Tuvix.Tests.Scene;

/// <summary>A headless game scene with the board part built, and levels made in code loaded through the binary form.</summary>
internal sealed class BoardFixture : IDisposable
{
    public const string LevelName = "LevCfg_T";

    public BoardFixture()
    {
        Host = new HeadlessHost();
        // The scene must be registered before it is loaded by name, and the two instances below
        // can be read only after the load has built them.
        SceneManager.Register(GameStateHelper.LauncherSceneName, () => BoardScene.Build());
        SceneManager.LoadScene(GameStateHelper.LauncherSceneName);
        Manager = LevelManager.Instance!;
        Config = MonoCinfig.Instance!;
    }

    public HeadlessHost Host { get; }

    public LevelManager Manager { get; }

    public MonoCinfig Config { get; }

    /// <summary>
    /// Read from the controller at each use, so it follows the latest Load. The cell and placement
    /// helpers depend on it and need a loaded level.
    /// </summary>
    public LevelData Level => LevelController.Instance.GetLevelData()!;

    public GridGraph Graph => GridPathfinding.Active!;

    /// <summary>Writes the level to its binary form and loads it as the game does.</summary>
    public LevelData Load(LevelData level, string name = LevelName)
    {
        level.TransformData(true);
        var bytes = LevelBinaryFormat.Write(level);
        LevelController.Instance.LoadLevel(new TextAsset(name, bytes));
        // Returns the controller's level and not the argument, so that tests see what survived
        // writing and reading.
        return Level;
    }

    public GridPiece Piece(int x, int z) => Level.PieceAt(new SerializableVector3Int(x, 0, z));

    /// <summary>
    /// Adding 0.5 aims at the cell centre, so cell (-9, -12) asks at (-8.5, -11.5). The search does
    /// not ask for walkable nodes only; otherwise a closed cell would be answered by an open
    /// neighbour.
    /// </summary>
    public bool Walkable(int x, int z) => Graph.IsWalkable(Graph.GetNearest(new Vector3(x + 0.5f, 0f, z + 0.5f)));

    public PlaceMent PlaceMentAt(int x, int z) => Level.PlaceMentAt(new SerializableVector3Int(x, 0, z))!;

    public void Dispose() => Host.Dispose();
}

/// <summary>Levels made in code on the default 18 × 24 board.</summary>
internal sealed class SceneLevelBuilder
{
    /// <summary>
    /// One level is shared by all calls on a builder. Only cells that a call touches get an entry
    /// here; loading supplies the others.
    /// </summary>
    public LevelData Level { get; } = new() { WidthSize = 18, HeightSize = 24 };

    /// <summary>Paints a 2×2 group of people with its origin at (x, z).</summary>
    public SceneLevelBuilder Group(int x, int z, ColorType color)
    {
        for (int i = 0; i < 2; i++)
        {
            for (int j = 0; j < 2; j++)
            {
                var cell = Cell(x + i, z + j);
                cell.ColorType = color;
                cell.IsOccupied = true;
            }
        }
        return this;
    }

    public SceneLevelBuilder Blocked(int x, int z)
    {
        var cell = Cell(x, z);
        cell.IsOccupied = true;
        cell.IsNoTWalkArea = true;
        return this;
    }

    /// <summary>
    /// Marks w × h cells from the low corner (x, z), so the default size at (4, 4) covers 4 to 5 on
    /// both axes. It adds no people: a covered group also needs a Group call on the same cells. The
    /// queue keeps the order in which it is given.
    /// </summary>
    public SceneLevelBuilder Place(PlaceMentType type, int x, int z, int w = 2, int h = 2, TunnelDirention direction = TunnelDirention.up, int less = 0, params (ColorType Color, int Count)[] queue)
    {
        var data = new PlaceMentData
        {
            PlaceMentType = type,
            GridPosition = new SerializableVector3Int(x, 0, z),
            Size = new SerializableVector2Int(w, h),
            Direction = direction,
            LessNumber = less,
        };
        foreach (var (color, count) in queue) data.ColorAndPeopleList.Add(new ColorAndPeople(color, count));
        for (int i = 0; i < w; i++)
        {
            for (int j = 0; j < h; j++)
            {
                var cell = Cell(x + i, z + j);
                cell.IsPlaceMent = true;
                cell.SetPlacement(data);
            }
        }
        Level.PlaceMentDatas.Add(data.GridPosition, data);
        return this;
    }

    public SceneLevelBuilder Lanes(RoadCount count)
    {
        Level.roadCount = count;
        return this;
    }

    /// <summary>
    /// Finds the cell or creates it, so Group and Place can meet on one cell in either order and
    /// add to the same entry.
    /// </summary>
    private EGridData Cell(int x, int z)
    {
        var p = new SerializableVector3Int(x, 0, z);
        if (!Level.gridsData.TryGetValue(p, out var cell))
        {
            cell = new EGridData(p);
            Level.gridsData.Add(p, cell);
        }
        return cell;
    }
}
