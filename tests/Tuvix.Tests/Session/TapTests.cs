/*
 * Drives the real level scene with pointer presses and releases and checks what the session did
 * through its public state. Each test builds a fixture on one written level, waits until the first
 * bus stands at its stop, then taps and reads the board, the slots, the opened views and the
 * counters in GlobalConfig. RunManCount counts the people sent off and ClickTime the taps accepted
 * for counting, so together they tell a tap that was ignored from one that was counted but moved
 * nobody. Setup has to come before the baselines are read, because putting a person in the holding
 * slot changes the board too.
 */
using System.Numerics;
using Tuvix.Board;
using Tuvix.Config;
using Tuvix.Core;
using Tuvix.Engine.Core;
using Tuvix.Engine.Rendering;
using Tuvix.Engine.Scene;
using Tuvix.Scene;
using Tuvix.Session;
using Tuvix.Tests.Board;
using Tuvix.Traffic;
using Xunit;

namespace Tuvix.Tests.Session;

/// <summary>Press and release on the board: what each tap does, and that bad taps do nothing more.</summary>
public sealed class TapTests
{
    /// <summary>
    /// The level file must be on disk before the start event, since the session loads it by its
    /// number. The caller owns the fixture and disposes it.
    /// </summary>
    private static SessionFixture Playing(LevelData level)
    {
        var f = new SessionFixture();
        f.AddLevel(1, level);
        f.StartAndSettle(1);
        return f;
    }

    /// <summary>
    /// ToList fixes each person's cell at the time of the call. Without it the query would run
    /// again later and compare the board with itself.
    /// </summary>
    private static List<(ManEntity Man, GridPiece? Cell)> Snapshot(SessionFixture f) =>
        f.Level.gridPiecesDic.Values.Where(p => p.ManEntity != null).Select(p => (p.ManEntity!, (GridPiece?)p)).ToList();

    [Fact]
    public void A_press_outlines_the_group_above_the_board_and_the_release_sends_it_to_the_bus()
    {
        // Pressing only selects, so the person is still in place and the same tap point serves for
        // the release.
        using var f = Playing(TestLevels.RedRedBlue());
        var man = f.PersonAt(-2, -2);
        var outline = f.Manager.lineRenderer!;
        f.Host.Pointer.Press(LevelController.TapPoint(man)!.Value);

        Assert.True(outline.GameObject.ActiveSelf);
        Assert.Equal(12, outline.Points.Count);
        Assert.All(outline.Points, p => Assert.Equal(LevelManager.OutlineHeight, p.Y));
        Assert.Equal(2, f.Session.colorRegionUnit2X2s!.Count);
        Assert.Same(man, f.Manager.man);

        f.Host.Pointer.Release(LevelController.TapPoint(man)!.Value);
        Assert.False(outline.GameObject.ActiveSelf);
        Assert.Null(f.Session.colorRegionUnit2X2s);
        Assert.Null(f.Manager.man);
        // Two groups of four leave on one tap: four fill the first bus and the other four wait in
        // slot 0, which makes 8 people run for a single counted click.
        Assert.Equal(8, GlobalConfig.RunManCount);
        Assert.Equal(1, GlobalConfig.ClickTime);
        var bus = f.Buses.GetAllRoadCanGoBus()[0];
        Assert.Equal(4, bus.ManEntities.Count);
        Assert.Equal(4, f.Slots.oneSlotContros[0].ManCount);
        // Both red groups must also be gone from the region list, or a later tap could still find
        // them.
        Assert.Equal(ColorType.蓝, Assert.Single(f.Level.ColorRegions2X2).Color);
    }

    public enum BadTap
    {
        OnNothing,
        OnPersonWhoCannotLeave,
        DuringBoosterAnimation,
        WhilePaused,
        WhileHoldingSlotOccupied,
        OnUnlockedSlot,
    }

    /// <summary>
    /// countedTaps is how much ClickTime should grow. An animation or a pause stops the tap before
    /// it is counted (0); the other cases are counted and then come to nothing (1).
    /// </summary>
    [Theory]
    [InlineData(BadTap.OnNothing, 1)]
    [InlineData(BadTap.OnPersonWhoCannotLeave, 1)]
    [InlineData(BadTap.DuringBoosterAnimation, 0)]
    [InlineData(BadTap.WhilePaused, 0)]
    [InlineData(BadTap.WhileHoldingSlotOccupied, 1)]
    [InlineData(BadTap.OnUnlockedSlot, 1)]
    public void A_bad_tap_moves_nobody(BadTap kind, int countedTaps)
    {
        using var f = Playing(TestLevels.WalledRed());
        // Captured messages are the way to see why a tap was refused. They are cleared first so
        // that one from the level start can't match, and the finally block switches the capture
        // off even when an assertion fails.
        Debug.Capture = true;
        Debug.ClearCaptured();
        try
        {
            ManEntity? target = null;
            // OnNothing and OnUnlockedSlot have no case here and leave target null, so the slot
            // has to be tested before the null check when the tap is made.
            switch (kind)
            {
                case BadTap.OnPersonWhoCannotLeave:
                    target = f.PersonAt(-2, -1);
                    break;
                case BadTap.DuringBoosterAnimation:
                    target = f.PersonAt(-4, -3);
                    // The flag alone makes the session refuse taps, so no booster has to be
                    // played.
                    GlobalConfig.IsOnPropItemAnim = true;
                    break;
                case BadTap.WhilePaused:
                    target = f.PersonAt(-4, -3);
                    PubSubManager.Instance.Publish(GameGlobalEventConfig.EventId_Game_LevelPause);
                    f.Host.Step();
                    // Makes sure the pause has taken hold; otherwise the tap below would be
                    // testing a running game.
                    Assert.True(f.Session.isPaused);
                    break;
                case BadTap.WhileHoldingSlotOccupied:
                    target = f.PersonAt(-4, -3);
                    // The held person comes from another cell than the target, so the target is
                    // still there to be tapped.
                    Hold(f, f.PersonAt(2, 1));
                    break;
            }
            // Taken after the setup, because Hold removes a person from the board and that must
            // not count as a change made by the tap.
            var before = Snapshot(f);
            int run = GlobalConfig.RunManCount;
            int views = f.Views.Count;
            int clicks = GlobalConfig.ClickTime;

            // A refusal the release will make shows while the finger is still down: the group outlined red.
            bool refusedGroup = kind is BadTap.OnPersonWhoCannotLeave or BadTap.WhileHoldingSlotOccupied;
            var line = f.Manager.lineRenderer!;
            if (kind == BadTap.OnUnlockedSlot) f.Host.Pointer.Tap(SlotPoint(f, 0));
            else if (target == null) f.TapNothing();
            else
            {
                var at = LevelController.TapPoint(target)!.Value;
                f.Host.Pointer.Press(at);
                // During an animation or a pause the press draws no outline at all, not even a red
                // one.
                Assert.Equal(refusedGroup, line.GameObject.ActiveSelf);
                if (refusedGroup)
                {
                    Assert.Equal(LevelManager.RefusedOutlineColor, line.Color);
                    // The expected contour is worked out from the whole group the target belongs
                    // to, so an outline around only part of it would show up as a different point
                    // count.
                    Assert.Equal(LevelController.ExtractMergedOuterContour(f.Level.SeleceMax16Pieces(target.GridPiece!.GridData)).Count, line.Points.Count);
                }
                f.Host.Pointer.Release(at);
            }

            // The first check catches a person who left or appeared, the second one who is still
            // on the board but now belongs to another cell.
            Assert.Equal(before.Select(b => b.Man), Snapshot(f).Select(s => s.Man));
            Assert.All(before, b => Assert.Same(b.Cell, b.Man.GridPiece));
            Assert.Equal(run, GlobalConfig.RunManCount);
            Assert.Equal(clicks + countedTaps, GlobalConfig.ClickTime);
            Assert.Null(f.Session.colorRegionUnit2X2s);
            Assert.Null(f.Manager.OneSlot);
            // Only a refused group keeps its outline, flashing red for a moment.
            Assert.Equal(refusedGroup, line.GameObject.ActiveSelf);
            Assert.Equal(refusedGroup, f.Manager.IsFlashingRefused);
            var newViews = f.Views.Skip(views).ToList();
            if (kind == BadTap.WhileHoldingSlotOccupied)
            {
                // The press frame raises both press and hold, and each shows the tip.
                Assert.NotEmpty(newViews);
                Assert.All(newViews, v => Assert.Equal(LevelViews.UITipsPage, v.Name));
            }
            else
                Assert.Empty(newViews);
            // Both refused cases flash red, but only the person with no way out logs this message,
            // so it tells the two reasons apart.
            bool refused = Debug.Captured.Any(l => l.Message.Contains("Exit没有出口", StringComparison.Ordinal));
            Assert.Equal(kind == BadTap.OnPersonWhoCannotLeave, refused);
        }
        finally
        {
            Debug.Capture = false;
            Debug.ClearCaptured();
        }
    }

    /// <summary>Puts a person into the holding slot, with every waiting slot locked so that it stays there.</summary>
    private static void Hold(SessionFixture f, ManEntity man)
    {
        foreach (var slot in f.Slots.oneSlotContros) slot.IsLock = true;
        // ReleaseMan empties the cell and hands over the person, so nobody is on the board and in
        // the slot at once. The step then gives the scene a frame in which to move the person on,
        // and the count shows that it didn't.
        f.Holding.AddMan(man.GridPiece!.ReleaseMan()!);
        f.Host.Step();
        Assert.Equal(1, f.Holding.ManCount);
    }

    /// <summary>
    /// Projects the slot's world position to the screen and drops the depth. The index counts from
    /// 0.
    /// </summary>
    private static Vector2 SlotPoint(SessionFixture f, int slot)
    {
        var p = Camera.Main!.WorldToScreenPoint(f.Slots.oneSlotContros[slot].Transform.Position);
        return new Vector2(p.X, p.Y);
    }

    [Fact]
    public void A_tap_on_a_locked_slot_opens_the_add_slot_offer()
    {
        using var f = Playing(TestLevels.WalledRed());
        f.Host.Pointer.Tap(SlotPoint(f, 3));
        // The game page is left out because it isn't an answer to the tap; Single then demands
        // exactly one other view.
        Assert.Equal(LevelViews.UIAddSlotPage, Assert.Single(f.Views, v => v.Name != LevelViews.UIGamePage).Name);
        Assert.Null(f.Manager.OneSlot);
    }

    [Fact]
    public void A_tap_while_the_holding_slot_is_occupied_cancels_an_armed_saucer()
    {
        using var f = Playing(TestLevels.WalledRed());
        Hold(f, f.PersonAt(2, 1));
        f.Session.UFOMan();
        f.Tap(f.PersonAt(-4, -3));
        Assert.False(GlobalConfig.IsOnUseUFOItem);
        Assert.False(GlobalConfig.IsOnPropItemAnim);
        // Hold adds the person directly without raising RunManCount, so 0 means that neither the
        // tap nor the saucer sent anyone.
        Assert.Equal(0, GlobalConfig.RunManCount);
    }

    [Fact]
    public void Taps_during_the_saucer_flight_are_refused()
    {
        using var f = Playing(TestLevels.WalledRed());
        f.Session.UFOMan();
        // An ordinary tap on this person is refused for want of an exit; with the saucer armed it
        // starts the flight.
        f.Tap(-2, -1);
        Assert.True(GlobalConfig.IsOnPropItemAnim);
        // Read after the first tap, so only the second one could change it.
        int clicks = GlobalConfig.ClickTime;
        var blue = f.PersonAt(-4, -3);
        f.Tap(blue);
        Assert.Same(blue, f.PersonAt(-4, -3));
        Assert.Equal(clicks, GlobalConfig.ClickTime);
        // The 8 come from the saucer's tap alone; the blue group adds none.
        Assert.Equal(8, GlobalConfig.RunManCount);
    }
}
