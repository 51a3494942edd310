/*
 * Plays whole levels through SessionFixture and checks winning, the holding slot, the revive offer
 * and the settle time behind it. Most tests add a level, start it, tap people and run the host
 * until the board has settled, because the next tap relies on the previous release being finished.
 * PlayToWin, FillHoldingSlot and RunNoting carry the repeated parts. The progress is read from the
 * session, the slots, the buses and the list of opened views, and partly from the static
 * GlobalConfig.
 */
using GameConfig;
using Tuvix.Board;
using Tuvix.Config;
using Tuvix.Core;
using Tuvix.Engine.Tweening;
using Tuvix.Scene;
using Tuvix.Session;
using Tuvix.Tests.Board;
using Tuvix.Traffic;
using Xunit;

namespace Tuvix.Tests.Session;

/// <summary>Levels played headless through the start event, taps on the camera image and the per-frame session.</summary>
public sealed class PlayThroughTests
{
    /// <summary>Taps the first group that can leave whenever the board accepts a release, until the win view opens.</summary>
    private static bool PlayToWin(SessionFixture f, int maxFrames)
    {
        // One pass is either a tap or a host step, so maxFrames limits both together. The win view
        // is looked for before anything else, which stops the tapping as soon as it opens.
        for (int frame = 0; frame < maxFrames; frame++)
        {
            if (f.Views.Exists(v => v.Name == LevelViews.UISettlementPage)) return true;
            // All three conditions are needed: the session must accept a release, earlier people
            // must have arrived, and some group must have a way out. Otherwise the loop steps and
            // lets buses and people move on.
            if (f.Session.CanReleaseNow && f.Settled && f.Session.GetLeavableUnits() is { Count: > 0 } units)
            {
                // One person stands for the group, since tapping any of its members releases it.
                var man = units[0].GridPieces[0].ManEntity!;
                f.Tap(man);
                continue;
            }
            f.Host.Step();
        }
        return false;
    }

    [Fact]
    public void A_level_is_won_by_taps_and_the_level_number_advances()
    {
        using var f = new SessionFixture();
        // Two levels in the table give level 1 a successor to advance to.
        ConfigData.game_level.InitMap([new Game_LevelCfg { id = 1 }, new Game_LevelCfg { id = 2 }]);
        f.AddLevel(1, TestLevels.RedRedBlue());
        f.Start(1);
        Assert.Equal(GameState.Play, f.State);
        // Totals are set by the start: 12 people for 3 buses. After the win the run count must
        // equal the same 12.
        Assert.Equal(12, GlobalConfig.TotalManCount);
        Assert.Equal(3, GlobalConfig.TotalCar);

        Assert.True(PlayToWin(f, 60 * 120), "the level was not won");
        Assert.Equal(GameState.PlayPause, f.State);
        Assert.Equal(12, GlobalConfig.RunManCount);
        Assert.Equal(100, f.Session.GetLevelProgress());
        Assert.Equal(3, f.Buses.finishBusList.Count);
        Assert.Equal(2, f.Session.LevelId);
        // Analytics gets the number of the level just won, 1, although LevelId has already moved
        // on to 2.
        Assert.Equal(new object?[] { 1 }, f.Tracker.Values("Level_win", "level_id"));
        Assert.Equal(1, f.Session.playerSaveData!.dailyPassDic.Values.Sum());
        Assert.Equal(0, f.PeopleOnBoard);
    }

    [Fact]
    public void Winning_the_last_level_keeps_its_number()
    {
        using var f = new SessionFixture();
        // Level 2 is the last entry of the table, so the win has no next number to take.
        ConfigData.game_level.InitMap([new Game_LevelCfg { id = 1 }, new Game_LevelCfg { id = 2 }]);
        f.AddLevel(2, TestLevels.RedRedBlue());
        f.Start(2);
        Assert.True(PlayToWin(f, 60 * 120), "the level was not won");
        Assert.Equal(2, f.Session.LevelId);
        Assert.Contains(f.Views, v => v.Name == LevelViews.UISettlementPage);
    }

    /// <summary>Taps blue, green and yellow into the three open slots and pink into the holding slot.</summary>
    private static void FillHoldingSlot(SessionFixture f)
    {
        // The order of the taps decides the outcome: the first three colours take slots 0, 1 and
        // 2, and the fourth finds none left. Waiting for a settled board after each tap keeps that
        // order fixed.
        f.AddLevel(1, TestLevels.FillsTheHoldingSlot());
        f.StartAndSettle(1);
        foreach (var (x, z) in new[] { (-5, 2), (-5, -2), (3, 2), (3, -2) })
        {
            f.Tap(x, z);
            Assert.True(f.Host.RunUntil(() => f.Settled, 600), "people never arrived");
        }
    }

    [Fact]
    public void A_filled_holding_slot_on_a_settled_board_offers_the_revive_after_two_settled_seconds()
    {
        using var f = new SessionFixture();
        FillHoldingSlot(f);
        Assert.Equal(4, f.Holding.ManCount);
        // Two of the five slots stay empty although people are being held, so an empty slot is not
        // by itself an open one.
        Assert.Equal(new[] { ColorType.蓝, ColorType.绿, ColorType.黄, ColorType.None, ColorType.None }, f.Slots.oneSlotContros.Select(s => s.ColorType));

        Assert.True(f.Host.RunUntil(() => f.Views.Exists(v => v.Name == LevelViews.UIRevivePage), 600), "no revive offer");
        // The upper bound of 0.05 s checks that the offer comes within a few frames of the delay
        // running out and not at some later time.
        Assert.InRange(f.Session.CheckGameTime, LevelController.ReviveDelay, LevelController.ReviveDelay + 0.05f);
        Assert.Equal(GameState.PlayPause, f.State);
        // Another second must add no offer: the game is paused by the first one, so the count has
        // to stay as it is.
        int offers = f.Views.Count(v => v.Name == LevelViews.UIRevivePage);
        f.Host.Seconds(1f);
        Assert.Equal(offers, f.Views.Count(v => v.Name == LevelViews.UIRevivePage));
    }

    [Fact]
    public void Revive_empties_the_holding_slot_and_the_two_rearmost_slots_onto_buses()
    {
        using var f = new SessionFixture();
        FillHoldingSlot(f);
        // The pause is the sign that the offer has been made, and Revive is called from that
        // state.
        Assert.True(f.Host.RunUntil(() => f.State == GameState.PlayPause, 600));
        // The people are copied into lists before Revive empties their places. They are later
        // compared with the passengers, in order.
        var pink = f.Holding.GetManList(false).ToList();
        var green = f.Slots.oneSlotContros[1].GetAllWaitBusMan(false).ToList();
        var yellow = f.Slots.oneSlotContros[2].GetAllWaitBusMan(false).ToList();

        f.Session.Revive();

        Assert.Equal(GameState.Play, f.State);
        Assert.Equal(0, f.Holding.ManCount);
        // Of the filled slots 0, 1 and 2, the two at the back, green and yellow, are cleared, and
        // blue at the front keeps its people.
        Assert.Equal(ColorType.蓝, f.Slots.oneSlotContros[0].ColorType);
        Assert.Equal(0, f.Slots.oneSlotContros[1].ManCount);
        Assert.Equal(0, f.Slots.oneSlotContros[2].ManCount);
        // Revived people may sit in a bus of either list, so both are searched. First throws if no
        // bus has the colour.
        BusEntity BusOf(ColorType c) => f.Buses.busList1.Concat(f.Buses.busList1ing).First(b => b.carData.ColorType == c);
        Assert.Equal(pink, BusOf(ColorType.粉).ManEntities);
        Assert.Equal(green, BusOf(ColorType.绿).ManEntities);
        Assert.Equal(yellow, BusOf(ColorType.黄).ManEntities);

        // The settle timer resumes, and drops to 0 on the first settled frame without anybody held.
        f.Host.Step();
        Assert.Equal(0f, f.Session.CheckGameTime);
    }

    [Fact]
    public void People_held_while_a_bus_drives_in_board_it_and_no_revive_is_offered()
    {
        using var f = new SessionFixture();
        f.AddLevel(1, TestLevels.EightRedAndThreeColours());
        f.StartAndSettle(1);
        // Three other colours fill the open slots, so red people without a seat can only go to the
        // holding slot.
        foreach (var (x, z) in new[] { (-5, 2), (-5, -2), (3, 2) })
        {
            f.Tap(x, z);
            Assert.True(f.Host.RunUntil(() => f.Settled, 600));
        }
        f.Tap(-1, -5);
        // Eight red people are tapped and the bus takes four, which leaves 4 held.
        Assert.Equal(4, f.Holding.ManCount);
        var held = f.Holding.GetManList(false).ToList();

        // The first bus to finish is the one that took four at once; the second must carry the
        // held four, in the same order.
        Assert.True(f.Host.RunUntil(() => f.Buses.finishBusList.Count == 2, 60 * 30), "the second red bus never left");
        Assert.DoesNotContain(f.Views, v => v.Name == LevelViews.UIRevivePage);
        Assert.Equal(GameState.Play, f.State);
        Assert.Equal(0, f.Holding.ManCount);
        Assert.Equal(held, f.Buses.finishBusList[1].ManEntities);
        Assert.True(f.Session.CheckGameTime < LevelController.ReviveDelay);
    }

    /// <summary>Steps until the condition holds, noting the largest settle time counted on the way.</summary>
    private static float RunNoting(SessionFixture f, Func<bool> until, int maxFrames, string what)
    {
        // The settle time can fall back to 0 along the way, so the last value alone would hide
        // that it had run. The largest value shows it.
        float most = 0f;
        for (int i = 0; i < maxFrames && !until(); i++)
        {
            f.Host.Step();
            most = MathF.Max(most, f.Session.CheckGameTime);
        }
        // The loop also ends when the frames run out, so the condition is checked once more to
        // tell the two apart.
        Assert.True(until(), what);
        return most;
    }

    [Fact]
    public void Level_two_out_of_space_a_blue_eight_at_a_blue_four_boards_four_holds_four_and_the_next_blue_bus_takes_them()
    {
        using var f = new SessionFixture();
        // Uses the bytes of the game's own level 2, so the tapped cells below are tied to that
        // level's layout. A changed level file would need new taps.
        f.AddLevelBytes(2, File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Assets", "Adr", "LevelsCfgs", "Bin", "LevCfg_2.bytes")));
        f.StartAndSettle(2);
        void TapAndSettle(int x, int z)
        {
            f.Tap(x, z);
            Assert.True(f.Host.RunUntil(() => f.Settled, 600), "people never arrived");
        }
        // Yellow waits while the first pink bus fills; the pink buses take what they can.
        TapAndSettle(-4, 2);
        TapAndSettle(-2, 0);
        TapAndSettle(-4, -6);
        // The pattern asks for exactly one bus in the list, a blue one, already at its stop. With
        // a second bus there the split checked below could come out differently.
        Assert.True(f.Host.RunUntil(() => f.Buses.GetAllRoadCanGoBus() is [{ carData.ColorType: ColorType.蓝, IsAtBusPoint: true }] && f.Settled, 3000), "no blue bus at the stop");
        // More pink while the blue bus waits: every open slot now holds another colour.
        TapAndSettle(-2, 4);
        TapAndSettle(2, -2);
        var blueBus = f.Buses.GetAllRoadCanGoBus()[0];
        Assert.Equal(4, blueBus.RemainingSeats);
        // Each unlocked slot holds a colour, and CheckAddMan returns null for a blue person. So
        // the people who get no seat have only the holding slot left.
        Assert.All(f.Slots.oneSlotContros.Where(s => !s.IsLock), s => Assert.NotEqual(ColorType.None, s.ColorType));
        Assert.Null(f.Slots.CheckAddMan(f.PersonAt(-4, -4)));
        Assert.Equal(0, f.Holding.ManCount);

        // Taken before the tap, while the people are still on their cells. The order of this list
        // is the order in which they are shared out: people 1 to 4 go to the bus, 5 to 8 to the
        // holding slot.
        var blue = f.Level.SeleceMax16Pieces(f.PersonAt(-4, -4).GridPiece!.GridData).SelectMany(u => u.GridPieces).Select(p => p.ManEntity!).ToList();
        Assert.Equal(8, blue.Count);
        f.Tap(-4, -4);

        // The tap rule: the first four to the bus at the stop, the rest to the holding slot (no waiting slot takes blue).
        Assert.Equal(blue.Take(4), blueBus.ManEntities);
        Assert.Equal(blue.Skip(4), f.Holding.GetManList(false));
        float counted = RunNoting(f, () => f.Buses.finishBusList.Contains(blueBus) && f.Holding.ManCount == 0, 60 * 20, "the held blue people never left the holding slot");
        // Exactly 0 means that no time was counted towards a revive while the blue four were held,
        // since buses were still moving.
        Assert.Equal(0f, counted);
        Assert.DoesNotContain(f.Views, v => v.Name == LevelViews.UIRevivePage);
        Assert.Equal(GameState.Play, f.State);
        var next = f.Buses.busList1ing.Concat(f.Buses.finishBusList).First(b => b != blueBus && b.carData.ColorType == ColorType.蓝);
        // Sorting both sides by hash code compares who is on the bus and leaves out the order of
        // boarding.
        Assert.Equal(blue.Skip(4).OrderBy(m => m.GetHashCode()), next.ManEntities.OrderBy(m => m.GetHashCode()));
    }

    public enum Stall
    {
        /// <summary>Passengers still on their way into a full bus, then the next bus of the lane driving in.</summary>
        BusesStillMoving,

        /// <summary>Everybody of a release walks to the holding slot: the two seconds start when they stand there.</summary>
        WalkingToTheHoldingSlot,

        /// <summary>After a revive, the next stay in the holding slot gets its two seconds in full.</summary>
        AfterARevive,
    }

    [Theory]
    [InlineData(Stall.BusesStillMoving)]
    [InlineData(Stall.WalkingToTheHoldingSlot)]
    [InlineData(Stall.AfterARevive)]
    public void The_stall_check_counts_only_settled_frames_of_one_stay_in_the_holding_slot(Stall stall)
    {
        using var f = new SessionFixture();
        if (stall == Stall.BusesStillMoving)
        {
            // Eight red at a red bus of four, every slot taken: four board, four wait for the red bus behind it.
            f.AddLevel(1, TestLevels.EightRedAndThreeColours());
            f.StartAndSettle(1);
            foreach (var (x, z) in new[] { (-5, 2), (-5, -2), (3, 2) })
            {
                f.Tap(x, z);
                Assert.True(f.Host.RunUntil(() => f.Settled, 600));
            }
            f.Tap(-1, -5);
            Assert.Equal(4, f.Holding.ManCount);
            // This case ends here: the held people leave by the second bus, so there is no revive
            // to wait for.
            Assert.Equal(0f, RunNoting(f, () => f.Buses.finishBusList.Count == 2, 60 * 30, "the second red bus never left"));
            return;
        }

        // The other two cases share this start. Three colours fill the open slots, and the pink
        // tap that follows in either case goes to the holding slot.
        f.AddLevel(1, TestLevels.FillsTheHoldingSlot());
        f.StartAndSettle(1);
        foreach (var (x, z) in new[] { (-5, 2), (-5, -2), (3, 2) })
        {
            f.Tap(x, z);
            Assert.True(f.Host.RunUntil(() => f.Settled, 600));
        }
        if (stall == Stall.AfterARevive)
        {
            f.Tap(3, -2);
            Assert.True(f.Host.RunUntil(() => f.State == GameState.PlayPause, 600), "no revive offer");
            f.Session.Revive();
            Assert.True(f.Host.RunUntil(() => f.Settled, 600));
            // The next stay: the blue people waiting in the first slot sent to the holding slot, every slot shut.
            var blue = f.Slots.oneSlotContros[0].GetAllWaitBusMan(true).ToList();
            Assert.Equal(4, blue.Count);
            // With the slots locked, the people can only remain in the holding slot.
            foreach (var slot in f.Slots.oneSlotContros) slot.IsLock = true;
            foreach (var man in blue) f.Holding.AddMan(man);
        }
        else
        {
            f.Tap(3, -2);
        }
        Assert.True(f.Holding.ManCount > 0);
        // Everybody stands once no point of the holding slot reports CheckMan any more.
        bool Standing() => f.Holding.points.All(p => !p.CheckMan);
        // Without this the wait below could end at once and prove nothing about the walk.
        Assert.False(Standing());
        Assert.Equal(0f, RunNoting(f, Standing, 600, "nobody reached the holding slot"));
        float stoodAt = GlobalConfig.GameTime;
        // After a revive an offer is already in the list, so the wait is for one more than before
        // and not for any.
        int offers = f.Views.Count(v => v.Name == LevelViews.UIRevivePage);
        Assert.True(f.Host.RunUntil(() => f.Views.Count(v => v.Name == LevelViews.UIRevivePage) > offers, 600), "no revive offer");
        // Measured by game time from the moment all stand there. The 0.02 s are slack for the
        // frame in which standing was noticed. Time carried over from the walk or an earlier stay
        // would bring the offer too soon and fail here.
        Assert.True(GlobalConfig.GameTime - stoodAt >= LevelController.ReviveDelay - 0.02f,
            $"the revive came {GlobalConfig.GameTime - stoodAt:0.00} s after everybody stood in the holding slot");
    }

    [Fact]
    public void Nothing_is_decided_in_the_first_five_seconds()
    {
        using var f = new SessionFixture();
        f.AddLevel(1, TestLevels.RedRedBlue());
        f.Start(1);
        f.Host.Seconds(4.5f);
        // Confirms that 4.5 stepped seconds are still inside the delay, so the missing views mean
        // something.
        Assert.True(GlobalConfig.GameTime < LevelController.DecisionDelay);
        Assert.Equal(GameState.Play, f.State);
        Assert.DoesNotContain(f.Views, v => v.Name is LevelViews.UIRevivePage or LevelViews.UISettlementPage);
    }
}
