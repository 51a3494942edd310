/*
 * Checks that a level which cannot be built fails as a whole. Each case adds one fault to a small
 * level or removes a template it needs, loads it through BoardFixture and expects a
 * LevelBuildException naming the level and the fault. Afterwards no level data, pieces, people or
 * placements may remain, and a good level must still load. Templates sit in a registry shared
 * between tests, so they are registered again after each case.
 */
using Tuvix.Board;
using Tuvix.Composition;
using Tuvix.Content;
using Tuvix.Engine.Assets;
using Tuvix.Engine.Devices;
using Tuvix.Engine.Scene;
using Tuvix.Scene;
using Tuvix.Session;
using Xunit;

namespace Tuvix.Tests.Scene;

public sealed class BadLevelTests
{
    /// <summary>
    /// Each pair is a key for the switch in the test and a fragment of the expected message. A key
    /// without a matching case would add no fault.
    /// </summary>
    public static TheoryData<string, string> Cases => new()
    {
        { "tunnel off the board", "front (0, 12) lies off the board" },
        { "cover over empty cell", "\"?\" cover at (2, 2) lies over the empty cell (2, 2)" },
        { "missing ice template", "missing template for the Ice placement at (0, 0)" },
        { "missing person template", "missing template for the person" },
        { "lane count", "roadCount" },
        { "untileable", "2x2" },
        { "missing bus template", "missing template for a bus of 5 seats (\"Bus_5\")" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_bad_level_names_itself_and_its_fault_and_leaves_no_board(string fault, string message)
    {
        using var f = new BoardFixture();
        var b = new LevelBuilder().Block(ColorType.红, -9, -12);
        switch (fault)
        {
            case "tunnel off the board":
                // A block spans two cells each way, so a tunnel at z = 10 facing up opens onto z =
                // 12.
                b.Block(ColorType.蓝, 0, 10).Placement(PlaceMentType.Tunnel, 0, 10, direction: TunnelDirention.up);
                break;
            case "cover over empty cell":
                b.Placement(PlaceMentType.WenHao, 2, 2);
                break;
            case "missing ice template":
                b.Block(ColorType.蓝, 0, 0).Placement(PlaceMentType.Ice, 0, 0, lessNumber: 4);
                Templates.Unregister(PlaceMentTemplates.Key(PlaceMentType.Ice, false));
                break;
            case "missing person template":
                Templates.Unregister(StickmanTemplate.Key);
                break;
            case "lane count":
                b.Road((RoadCount)4);
                break;
            case "missing bus template":
                b.Level.roadCarListone.Add(new CarData(ColorType.红, 5));
                break;
            case "untileable":
                b.Block(ColorType.蓝, 0, 0);
                // Recolouring one of the block's four cells leaves three blue and one red, which
                // no single-coloured 2x2 piece can cover.
                b.Level.gridsData[new SerializableVector3Int(1, 0, 1)].ColorType = ColorType.红;
                break;
        }
        try
        {
            var ex = Assert.Throws<LevelBuildException>(() => f.Load(b.Level, "LevCfg_99"));
            Assert.Contains("LevCfg_99", ex.Message);
            Assert.Contains(message, ex.Message);
            // One frame passes first, so whatever the failed load had built must be gone from the
            // scene by then.
            f.Host.Step();
            Assert.Null(LevelController.Instance.GetLevelData());
            Assert.Empty(f.Manager.pieces);
            Assert.Empty(f.Manager._placeMents);
            Assert.Empty(GameObject.FindObjectsOfType<GridPiece>(true));
            Assert.Empty(GameObject.FindObjectsOfType<ManEntity>(true));
            Assert.Empty(GameObject.FindObjectsOfType<PlaceMent>(true));

            // The game stays usable: a good level loads afterwards.
            BoardScene.RegisterTemplates();
            f.Load(new LevelBuilder().Block(ColorType.绿, 0, 0).Level);
            // One block covers four cells, with one person on each.
            Assert.Equal(4, f.Manager._manEntities.Count);
        }
        finally
        {
            // Repeated here because a failed assertion above would skip the first call and leave
            // later tests without templates.
            BoardScene.RegisterTemplates();
        }
    }

    [Fact]
    public void Unreadable_bytes_name_the_level_and_an_empty_asset_changes_nothing()
    {
        using var f = new BoardFixture();
        var ex = Assert.Throws<LevelBuildException>(() => LevelController.Instance.LoadLevel(new TextAsset("LevCfg_5", new byte[] { 0, 1, 2, 3, 4 })));
        Assert.Contains("LevCfg_5", ex.Message);
        // An asset with no bytes, or no asset, is ignored without an exception, unlike the five
        // unreadable bytes above.
        LevelController.Instance.LoadLevel(new TextAsset("LevCfg_6", Array.Empty<byte>()));
        LevelController.Instance.LoadLevel(null);
        Assert.Null(LevelController.Instance.GetLevelData());
        Assert.Empty(f.Manager.pieces);
    }
}
