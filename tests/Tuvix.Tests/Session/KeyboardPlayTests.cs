/*
 * Plays levels through key presses alone and checks the highlight, its outline and the release of
 * groups. Steer presses arrows until the wanted group is lit, and Enter or Space then sends it off
 * as a tap would. One test plays a shipped level through to the settlement page, the other walks a
 * small level with known neighbours.
 */
using Tuvix.Board;
using Tuvix.Config;
using Tuvix.Engine.Devices;
using Tuvix.Scene;
using Tuvix.Session;
using Tuvix.Tests.Board;
using Xunit;

namespace Tuvix.Tests.Session;

/// <summary>Playing with the keyboard alone: arrows move the highlight from group to group, Enter or Space taps it.</summary>
public sealed class KeyboardPlayTests
{
    private static string ShippedLevel(int n) => Path.Combine(AppContext.BaseDirectory, "Assets", "Adr", "LevelsCfgs", "Bin", $"LevCfg_{n}.bytes");

    /// <summary>Steers the highlight onto <paramref name="target"/> with arrow keys; false when it never gets there.</summary>
    private static bool Steer(SessionFixture f, ColorRegionUnit2X2 target)
    {
        // The limit of 60 rounds turns a highlight that circles without reaching the target into a
        // false result.
        for (int step = 0; step < 60; step++)
        {
            var lit = f.Session.highlighted;
            if (lit != null && lit.Contains(target) && f.Manager.lineRenderer!.GameObject.ActiveSelf) return true;
            // Without a visible highlight there is no position to steer from, so an arrow is
            // pressed just to bring one up.
            if (lit == null || !f.Manager.lineRenderer!.GameObject.ActiveSelf)
            {
                f.Host.Pointer.Key(Key.Right);
                continue;
            }
            var from = lit[0].GetRegionCenter();
            var d = target.GetRegionCenter() - from;
            // The longer axis decides and a tie goes sideways: an offset of x 3 and z -2 gives
            // Right, while x 1 and z -2 gives Down.
            var key = MathF.Abs(d.X) >= MathF.Abs(d.Z) ? (d.X > 0 ? Key.Right : Key.Left) : (d.Z > 0 ? Key.Up : Key.Down);
            f.Host.Pointer.Key(key);
        }
        return false;
    }

    [Fact]
    public void Level_one_is_won_with_keys_alone()
    {
        using var f = new SessionFixture();
        f.AddLevelBytes(1, File.ReadAllBytes(ShippedLevel(1)));
        f.StartAndSettle(1);
        var input = InputManager.Instance!;
        int people = f.PeopleOnBoard;
        for (int frame = 0; frame < 60 * 300; frame++)
        {
            if (f.Views.Exists(v => v.Name == LevelViews.UISettlementPage)) break;
            // A move is made only when release is allowed, the scene is at rest and some unit can
            // leave; otherwise one frame passes. The negated pattern keeps units usable after the
            // block.
            if (!(f.Session.CanReleaseNow && f.Settled && f.Session.GetLeavableUnits() is { Count: > 0 } units))
            {
                f.Host.Step();
                continue;
            }
            var waiting = f.Buses.GetAllRoadCanGoBus().Select(b => b.carData.ColorType).ToHashSet();
            // A colour whose bus is at the stop is preferred, since other groups have to wait in
            // slots and could fill them.
            var target = units.FirstOrDefault(u => waiting.Contains(u.Color)) ?? units[0];
            Assert.True(Steer(f, target), "the highlight never reached a group that can leave");
            int before = f.PeopleOnBoard;
            // The parity of the loop counter picks the key, so both keys have to work as a tap.
            f.Host.Pointer.Key(frame % 2 == 0 ? Key.Enter : Key.Space);
            Assert.True(f.PeopleOnBoard < before, "the highlighted group did not leave");
        }
        Assert.Contains(f.Views, v => v.Name == LevelViews.UISettlementPage);
        Assert.Equal(people, GlobalConfig.RunManCount);
        // Playing by keys must not have switched off mouse input.
        Assert.True(input.UseMouse);
    }

    [Fact]
    public void Arrows_walk_the_highlight_across_groups_and_it_uses_the_selection_outline()
    {
        using var f = new SessionFixture();
        f.AddLevel(1, TestLevels.RedRedBlue());
        f.StartAndSettle(1);
        var line = f.Manager.lineRenderer!;
        Assert.False(line.GameObject.ActiveSelf);
        f.Host.Pointer.Key(Key.Right);
        var first = f.Session.highlighted!;
        Assert.True(line.GameObject.ActiveSelf);
        // The outline must have as many points as the merged contour of the group, so it goes
        // round both units as one shape.
        Assert.Equal(LevelController.ExtractMergedOuterContour(first).Count, line.Points.Count);
        // The two red units are one group: moving up reaches the blue group, down comes back to red.
        f.Host.Pointer.Key(Key.Up);
        Assert.Equal(ColorType.蓝, Assert.Single(f.Session.highlighted!).Color);
        // Nothing lies above blue, so another press must keep the highlight there and not lose it.
        f.Host.Pointer.Key(Key.Up);
        Assert.Equal(ColorType.蓝, Assert.Single(f.Session.highlighted!).Color);
        f.Host.Pointer.Key(Key.Down);
        Assert.All(f.Session.highlighted!, u => Assert.Equal(ColorType.红, u.Color));
        Assert.Equal(2, f.Session.highlighted!.Count);
        // Space sends the red group off like a click.
        f.Host.Pointer.Key(Key.Space);
        // Two units of four people leave together, which leaves blue as the only unit.
        Assert.Equal(8, GlobalConfig.RunManCount);
        Assert.Equal(ColorType.蓝, Assert.Single(f.Level.ColorRegions2X2).Color);
    }
}
