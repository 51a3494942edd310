/*
 * Loads the same level bytes twice, lays one copy out through a headless board and the other
 * directly on its records, and requires equal tiles, cell layers and queue layers. The two loads
 * keep either path from seeing what the other wrote.
 */
using Tuvix.Board;
using Tuvix.Engine.Core;
using Tuvix.Engine.Hosting;
using Tuvix.Scene;
using Xunit;

namespace Tuvix.Tests.Board;

/// <summary>The record-level tiling and layering give what the actor path gives on a freshly built board.</summary>
public class RecordLayoutTests
{
    /// <summary>
    /// "sample" matches no named arm in Builder and gets the full board with three roads.
    /// </summary>
    public static TheoryData<string> Levels => new() { "full", "sample", "islands" };

    private static LevelBuilder Builder(string name) => name switch
    {
        "full" => LevelBuilder.FullBoard(),
        "islands" => TestBoard.Draw(
            "RRRRRRRR",
            "RRRRRRRR",
            "RRBBGGRR",
            "RRBBGGRR",
            "RRRRYY..",
            "RRRRYY.#"),
        _ => LevelBuilder.FullBoard().Road(RoadCount.三条路),
    };

    [Theory]
    [MemberData(nameof(Levels))]
    public void Record_tiling_and_layers_match_the_actor_path(string name)
    {
        using var host = new HeadlessHost();
        var bytes = LevelBinaryFormat.Write(Builder(name).Build());

        var scene = LevelFileReader.LoadBinary(bytes);
        var board = HeadlessBoard.BuildTiledAndLayered(scene);

        var records = LevelFileReader.LoadBinary(bytes);
        // The record path takes its steps one by one: exits, then tiles, then layers.
        LevelGrid.MarkExitCells(records);
        var quads = records.TileCellsInto2x2();
        records.CalculateCellLayers();

        // Compared as sequences, so order counts too; joining the cell positions into a string
        // makes the tuples compare by value.
        Assert.Equal(
            scene.ColorRegions2X2.Select(u => (u.GridPosition, u.Color, string.Join(" ", u.GridPieces.Select(p => p.GridData.GridPosition)))),
            quads.Select(q => (q.GridPosition, q.Color, string.Join(" ", q.Cells.Select(c => c.GridPosition)))));
        Assert.Equal(scene.gridsData.Values.Select(c => (c.GridPosition, c.GridLayer)), records.gridsData.Values.Select(c => (c.GridPosition, c.GridLayer)));
        Assert.Equal(
            scene.PlaceMentDatas.Values.SelectMany(p => p.ColorAndPeopleList).Select(e => e.GridLyaer),
            records.PlaceMentDatas.Values.SelectMany(p => p.ColorAndPeopleList).Select(e => e.GridLyaer));
        // Rules out a match in which both paths left each layer at zero.
        Assert.Contains(records.gridsData.Values, c => c.GridLayer > 0);
        board.Destroy();
    }
}
