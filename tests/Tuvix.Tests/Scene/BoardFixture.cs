using System.Numerics;
using Tuvix.Board;
using Tuvix.Composition;
using Tuvix.Core;
using Tuvix.Engine.Assets;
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
