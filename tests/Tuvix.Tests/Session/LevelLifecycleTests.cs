/*
 * Checks how a session opens, reopens and refuses levels. Levels are registered with the fixture
 * under a number and started through the session, and the tests then look at the loading flag, the
 * load error, the opened views, the tracked events and the people on the board. Two further tests
 * cover the progress figure and a win without a usable level table, and neither of them loads a
 * level.
 */
using Tuvix.Board;
using Tuvix.Config;
using Tuvix.Core;
using Tuvix.Engine.Tweening;
using Tuvix.Scene;
using Tuvix.Session;
using Tuvix.Tests.Board;
using Tuvix.Tests.Scene;
using Xunit;

namespace Tuvix.Tests.Session;

/// <summary>Starting, restarting and loading levels, and what a missing or broken level file leaves behind.</summary>
public sealed class LevelLifecycleTests
{
    /// <summary>
    /// The second call arrives while isLoading is up and must not queue another load. The three
    /// extra steps give a wrongly queued one time to show as a second event, page or set of people.
    /// </summary>
    [Fact]
    public void A_second_start_while_loading_is_ignored()
    {
        using var f = new SessionFixture();
        f.AddLevel(1, TestLevels.RedRedBlue());
        f.Session.LevelId = 1;
        f.Session.LevelStart(0);
        Assert.True(f.Session.isLoading);
        f.Session.LevelStart(0);
        f.WaitLoaded();
        f.Host.Step(3);

        Assert.Equal(1, f.LoadedEvents);
        Assert.Single(f.Views, v => v.Name == LevelViews.UIGamePage);
        Assert.Equal(12, f.Level.gridPiecesDic.Values.Count(p => p.ManEntity != null));
    }

    /// <summary>
    /// The ways a level can be unplayable. Missing has no case in the switch below, because leaving
    /// level 7 unregistered is what produces it.
    /// </summary>
    public enum BadFile
    {
        Missing,
        Garbage,
        NotTileable,
        NoPeople,
        NoBuses,
    }

    /// <summary>
    /// A failed load has to end cleanly: flag down, no level data, nobody created, and a message
    /// that names the level and is shown as a tip. Level 1 is then started in the same session to
    /// prove that nothing blocks it.
    /// </summary>
    [Theory]
    [InlineData(BadFile.Missing)]
    [InlineData(BadFile.Garbage)]
    [InlineData(BadFile.NotTileable)]
    [InlineData(BadFile.NoPeople)]
    [InlineData(BadFile.NoBuses)]
    public void A_level_that_cannot_be_played_leaves_the_loading_state_with_a_message_and_a_later_start_is_honoured(BadFile kind)
    {
        using var f = new SessionFixture();
        switch (kind)
        {
            case BadFile.Garbage:
                f.AddLevelBytes(7, [0x00, 0x01, 0x00, 0x00, 0x00, 0xFF, 0xFF, 0xFF, 0xFF, 0x01, 0x42, 0x42]);
                break;
            case BadFile.NotTileable:
                // A lone person cannot be part of a 2×2 unit, so this board cannot be cut into
                // units.
                f.AddLevel(7, new LevelBuilder(TestLevels.SessionSize, TestLevels.SessionSize).Person(ColorType.红, 0, 0).Road(RoadCount.一条路).Build());
                break;
            case BadFile.NoPeople:
                f.AddLevel(7, new LevelBuilder(TestLevels.SessionSize, TestLevels.SessionSize).Blocked(0, 0).Road(RoadCount.一条路).Lane(1, new CarData(ColorType.红, 4)).Build());
                break;
            case BadFile.NoBuses:
                f.AddLevel(7, new LevelBuilder(TestLevels.SessionSize, TestLevels.SessionSize).Block(ColorType.红, 0, 0).Road(RoadCount.一条路).Build());
                break;
        }
        f.AddLevel(1, TestLevels.RedRedBlue());

        f.Start(7);

        Assert.False(f.Session.isLoading);
        Assert.Null(f.Session.GetLevelData());
        Assert.Contains("level 7", f.Session.LastLoadError);
        if (kind is BadFile.NoPeople or BadFile.NoBuses)
            Assert.Contains(kind == BadFile.NoPeople ? "has no people" : "has no buses", f.Session.LastLoadError);
        Assert.Contains(f.Views, v => v.Name == LevelViews.UITipsPage && (v.Data as string) == f.Session.LastLoadError);
        // The loaded event comes for a failed load too, so a listener cannot take it as proof that
        // a level is open.
        Assert.Equal(1, f.LoadedEvents);
        Assert.Empty(f.Manager._manEntities);
        // Six seconds pass to catch a delayed win or loss page, which a board with no people or no
        // buses could otherwise bring up.
        f.Host.Seconds(6f);
        Assert.DoesNotContain(f.Views, v => v.Name is LevelViews.UISettlementPage or LevelViews.UIRevivePage);

        f.Start(1);
        Assert.Null(f.Session.LastLoadError);
        Assert.Equal(12, f.Manager._manEntities.Count);
    }

    /// <summary>
    /// The level played before must be closed as well; if its data stayed, boosters and taps would
    /// act on a board that is no longer meant to be open.
    /// </summary>
    [Theory]
    [InlineData(BadFile.Missing)]
    [InlineData(BadFile.Garbage)]
    public void A_level_that_cannot_be_played_after_a_played_one_leaves_no_level_open(BadFile kind)
    {
        using var f = new SessionFixture();
        f.AddLevel(1, TestLevels.RedRedBlue());
        if (kind == BadFile.Garbage) f.AddLevelBytes(7, [0x00, 0x01, 0x00, 0x00, 0x00, 0xFF, 0xFF, 0xFF, 0xFF, 0x01, 0x42, 0x42]);
        f.StartAndSettle(1);

        f.Start(7);

        Assert.NotNull(f.Session.LastLoadError);
        Assert.Null(f.Session.GetLevelData());
        Assert.Empty(f.Session.GetLeavableUnits());
        // With no level open, a refresh and a tap have to pass without throwing.
        f.Session.RefreshMan();
        f.TapNothing();
        f.Host.Seconds(6f);
        Assert.DoesNotContain(f.Views, v => v.Name is LevelViews.UISettlementPage or LevelViews.UIRevivePage);
    }

    /// <summary>
    /// Eight people are sent off first, so the restart has something to undo: the count returns to
    /// 0 and all 12 people and 3 units are back.
    /// </summary>
    [Fact]
    public void A_restart_builds_the_level_again_from_its_file()
    {
        using var f = new SessionFixture();
        f.AddLevel(1, TestLevels.RedRedBlue());
        f.StartAndSettle(1);
        f.Tap(-2, -2);
        Assert.Equal(8, GlobalConfig.RunManCount);

        // The published 2 is the reason for the restart and must reappear below as both lose_type
        // and restart_type, while start_type goes from 0 for the first start to 1 for the restart.
        PubSubManager.Instance.Publish(GameGlobalEventConfig.EventId_Game_LevelRestart, 2);
        f.Host.Step();
        f.WaitLoaded();
        f.Host.Step();

        Assert.Equal(0, GlobalConfig.RunManCount);
        Assert.Equal(GameState.Play, f.State);
        Assert.Equal(new object?[] { 0, 1 }, f.Tracker.Values("Level_start", "start_type"));
        Assert.Equal(new object?[] { 0, 1 }, f.Tracker.Values("USER_LEVEL_START", "start_type"));
        Assert.Equal(2, f.Tracker.Values("Time_level", "time").OfType<float>().Count());
        Assert.Equal(new object?[] { 2 }, f.Tracker.Values("Level_lose", "lose_type"));
        Assert.Equal(new object?[] { 2 }, f.Tracker.Values("Level_restart", "restart_type"));
        Assert.Equal(new object?[] { 2 }, f.Tracker.Values("USER_LEVEL_RETRY", "lose_type"));
        Assert.Equal(12, f.Level.gridPiecesDic.Values.Count(p => p.ManEntity != null));
        Assert.Equal(3, f.Level.ColorRegions2X2.Count);
        Assert.All(f.Slots.oneSlotContros, s => Assert.Equal(0, s.ManCount));
        Assert.Equal(2, f.LoadedEvents);
    }

    /// <summary>
    /// Halves go to the even side: 1 of 8 is 12.5 and gives 12, 3 of 8 is 37.5 and gives 38. A
    /// total of 0 acts like 1, so 5 of 0 gives 500 and nothing is divided by zero.
    /// </summary>
    [Theory]
    [InlineData(1, 8, 12)]
    [InlineData(3, 8, 38)]
    [InlineData(0, 0, 0)]
    [InlineData(5, 0, 500)]
    [InlineData(8, 8, 100)]
    public void Progress_is_rounded_to_the_even_neighbour(int run, int total, int expected)
    {
        using var f = new SessionFixture();
        GlobalConfig.RunManCount = run;
        GlobalConfig.TotalManCount = total;
        Assert.Equal(expected, f.Session.GetLevelProgress());
    }

    /// <summary>
    /// Winning must move from level 3 to 4 even when the table is null, empty or has a row for id 1
    /// only; in all three cases the lookup for level 4 gives null.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("{\"game_level\": []}")]
    [InlineData("{\"game_level\": [{\"id\": 1, \"Level_Rewards\": \"20\"}]}")]
    public void Without_a_sound_level_table_a_win_still_advances_the_level(string? table)
    {
        using var f = new SessionFixture();
        // The table is static and shared with other tests, so it is kept here and put back in the
        // finally block even if an assertion fails.
        var saved = GameConfig.ConfigData.game_level;
        try
        {
            GameConfig.ConfigData.game_level = GameConfig.ConfigTableLoader.Parse<GameConfig.Game_LevelCfgReader, GameConfig.Game_LevelCfg>(
                GameConfig.Game_LevelCfgReader.Path, GameConfig.Game_LevelCfgReader.Member, table, r => r.game_level);
            f.Session.LevelId = 3;
            f.Session.LevelWin();
            Assert.Equal(4, f.Session.LevelId);
            Assert.Null(f.Session.GetCurLevelCfg());
        }
        finally
        {
            GameConfig.ConfigData.game_level = saved;
        }
    }
}
