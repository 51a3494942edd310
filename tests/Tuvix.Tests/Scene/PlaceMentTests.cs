/*
 * Plays through the placements that change during a game: ice that thaws, tunnels that push out
 * groups, and covers that hide the colour of people. Ice and covers react while the host steps,
 * ice by reading the static GlobalConfig.RunManCount, whereas a tunnel acts when CheckManEngine is
 * called. Levels come from SceneLevelBuilder, where a Group supplies the people and a Place on the
 * same cells covers them.
 */
using Tuvix.Board;
using Tuvix.Config;
using Tuvix.Content;
using Tuvix.Engine.Core;
using Tuvix.Engine.Scene;
using Tuvix.Scene;
using Xunit;

namespace Tuvix.Tests.Scene;

public sealed class PlaceMentTests
{
    [Fact]
    public void Ice_thaws_by_released_count()
    {
        using var f = new BoardFixture();
        f.Load(new SceneLevelBuilder().Group(0, 0, ColorType.红).Place(PlaceMentType.Ice, 0, 0, less: 8).Level);
        f.Host.Step();
        var ice = f.PlaceMentAt(0, 0);
        Assert.Equal("8", ice.CounterText!.Text);
        Assert.Equal(0, ice.preIceState);
        Assert.False(ice.IceEffect!.GameObject.ActiveSelf);

        // The counter shows 8 minus the released people. The stage changes at 4, 6 and 8 released,
        // so 3 is still stage 0 and 7 stays at stage 2.
        var cases = new (int Released, string Shown, int Stage)[] { (3, "5", 0), (4, "4", 1), (6, "2", 2), (7, "1", 2), (8, "0", 3) };
        foreach (var (released, shown, stage) in cases)
        {
            // The ice is not told of the change; it picks up the count during the next frame.
            GlobalConfig.RunManCount = released;
            f.Host.Step();
            Assert.Equal(shown, ice.CounterText.Text);
            Assert.Equal(stage, ice.preIceState);
            // The child whose index equals the stage is the only one shown, so at stage 3 none of
            // the three is left.
            for (int i = 0; i < 3; i++) Assert.Equal(i == stage, ice.Icesss!.GetChild(i).GameObject.ActiveSelf);
        }
        Assert.True(ice.IsFinishIceState);
        Assert.True(ice.IceEffect.GameObject.ActiveSelf);
        Assert.False(ice.CounterText.GameObject.ActiveSelf);
        // The thaw effect is given time to finish, after which both the ice and the effect are
        // inactive.
        f.Host.Seconds(1.1f);
        Assert.False(ice.GameObject.ActiveSelf);
        Assert.False(ice.IceEffect.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_tunnel_pushes_out_and_refills_with_its_counter()
    {
        using var f = new BoardFixture();
        f.Load(new SceneLevelBuilder()
            .Group(0, 0, ColorType.红)
            .Place(PlaceMentType.Tunnel, 0, 0, direction: TunnelDirention.up, queue: new[] { (ColorType.红, 2), (ColorType.蓝, 1) })
            .Level);
        f.Host.Step();
        var tunnel = f.PlaceMentAt(0, 0);
        // The counter includes the group standing in the tunnel: one there plus 2 + 1 in the queue
        // makes 4.
        Assert.Equal("4", tunnel.CounterText!.Text);
        // Wrapping first makes 180 and -180 the same angle, so either sign passes.
        Assert.Equal(-180f, Mathx.Wrap360(tunnel.ObjShow!.LocalEulerAngles.Y) - 360f, 2);

        // One call moves the standing group to the four cells in front and refills the tunnel from
        // the head of the queue, which takes red from 2 to 1.
        tunnel.CheckManEngine(f.Manager);
        Assert.Equal("3", tunnel.CounterText.Text);
        Assert.Equal(ColorType.红, f.Piece(0, 2).GridData.ColorType);
        Assert.NotNull(f.Piece(1, 3).ManEntity);
        Assert.Equal(ColorType.红, f.Piece(0, 0).ManEntity!.GetData().ColorType);
        Assert.Equal(new[] { (ColorType.红, 1), (ColorType.蓝, 1) }, tunnel.PlaceMentData!.ColorAndPeopleList.Select(e => (e.ColorType, e.peopleCount)));
        // The pushed group is registered as a new 2×2 region at the end of the list, with its four
        // cells.
        Assert.Equal(4, f.Level.ColorRegions2X2.Last().GridPieces.Count);
        // The people need some time to walk out; only then are they idle and exactly on their cell
        // centres.
        f.Host.Seconds(0.6f);
        Assert.Equal(ManAnimType.Idle, f.Piece(0, 2).ManEntity!.state);
        Assert.Equal(new System.Numerics.Vector3(0.5f, 0f, 2.5f), f.Piece(0, 2).ManEntity!.Transform.Position);

        // Front occupied: nothing moves and the counter stays.
        tunnel.CheckManEngine(f.Manager);
        Assert.Equal("3", tunnel.CounterText.Text);

        // Each round empties the front and pushes once more. The last red group goes in first,
        // then blue, and in the final round blue is pushed out with nothing left to follow it.
        var expected = new[] { "2", "1", "0" };
        foreach (var shown in expected)
        {
            foreach (var (x, z) in new[] { (0, 2), (1, 2), (0, 3), (1, 3) })
            {
                var man = f.Piece(x, z).ReleaseMan();
                if (man != null) GameObject.Destroy(man.GameObject);
            }
            tunnel.CheckManEngine(f.Manager);
            Assert.Equal(shown, tunnel.CounterText.Text);
        }
        Assert.Null(f.Piece(0, 0).ManEntity);
        Assert.Empty(tunnel.PlaceMentData.ColorAndPeopleList);
        Assert.Equal(ColorType.蓝, f.Piece(0, 2).GridData.ColorType);
    }

    [Fact]
    public void Revealing_one_cover_reveals_the_connected_hidden_patch_together()
    {
        using var f = new BoardFixture();
        var b = new SceneLevelBuilder();
        // Three connected hidden red groups from the left edge inward, and one hidden red group walled in elsewhere.
        foreach (var x in new[] { -9, -7, -5 }) b.Group(x, 0, ColorType.红).Place(PlaceMentType.WenHao, x, 0);
        b.Group(4, 4, ColorType.红).Place(PlaceMentType.WenHao, 4, 4);
        // These groups close off the one at (4, 4). The cells right above it, at z 6 and 7, stay
        // empty, but they are walled in too, so touching open ground is not enough to be revealed.
        foreach (var (x, z) in new[] { (2, 4), (2, 6), (6, 4), (6, 6), (4, 2), (4, 8) }) b.Group(x, z, ColorType.绿);
        f.Load(b.Level);

        var hidden = f.Piece(-5, 0).ManEntity!;
        Assert.True(hidden.Stickman_Question!.GameObject.ActiveSelf);
        Assert.False(hidden.Stickman_Symbol!.GameObject.ActiveSelf);
        Assert.Equal(StickmanTemplate.HiddenColor, hidden.bodyRenderer!.Color);
        // Asking for a colour update while the person is hidden must not give the real colour
        // away.
        hidden.UpdateMatByColor(true);
        Assert.Equal(StickmanTemplate.HiddenColor, hidden.bodyRenderer.Color);

        f.Host.Step();
        foreach (var x in new[] { -9, -7, -5 })
        {
            Assert.True(f.PlaceMentAt(x, 0).isFinishWenHaoState);
            // Looks at the far corner of each group, to show that the reveal reaches more than the
            // cell at the placement's origin.
            var man = f.Piece(x + 1, 1).ManEntity!;
            Assert.True(man.IsFinishWen);
            Assert.False(man.Stickman_Question!.GameObject.ActiveSelf);
            Assert.True(man.Stickman_Symbol!.GameObject.ActiveSelf);
            Assert.Equal(f.Config.GetCarAndPersonColorByType(ColorType.红), man.bodyRenderer!.Color);
        }
        Assert.False(f.PlaceMentAt(4, 4).isFinishWenHaoState);
        Assert.False(f.Piece(4, 4).ManEntity!.IsFinishWen);
    }
}

/// <summary>
/// Checks that the arrow, the push and the facing of the people agree for each of the four tunnel
/// sides.
/// </summary>
public sealed class TunnelSideTests
{
    [Theory]
    [InlineData(TunnelDirention.up, 0, 1)]
    [InlineData(TunnelDirention.down, 0, -1)]
    [InlineData(TunnelDirention.left, -1, 0)]
    [InlineData(TunnelDirention.right, 1, 0)]
    public void The_mouth_faces_its_side_and_pushes_its_group_that_way(TunnelDirention side, int dx, int dz)
    {
        using var f = new BoardFixture();
        f.Load(new SceneLevelBuilder().Group(0, 0, ColorType.紫).Place(PlaceMentType.Tunnel, 0, 0, direction: side, queue: new[] { (ColorType.绿, 1) }).Level);
        f.Host.Step();
        var tunnel = f.PlaceMentAt(0, 0);
        // The tunnel covers cells 0 and 1 on both axes, which is the ground from 0 to 2, so its
        // centre is at 1.
        var centre = new System.Numerics.Vector3(1f, 0f, 1f);
        var arrow = tunnel.ObjShow!.Find("Arrow")!.Position - centre;
        // Dividing by the length leaves a unit direction, and rounding turns it into -1, 0 or 1
        // for comparison with the side.
        Assert.Equal(dx, MathF.Round(arrow.X / arrow.Length()));
        Assert.Equal(dz, MathF.Round(arrow.Z / arrow.Length()));

        tunnel.CheckManEngine(f.Manager);
        // A group is two cells wide, so it lands two cells away: for the left side its origin goes
        // from (0, 0) to (-2, 0).
        var pushed = f.Piece(2 * dx, 2 * dz).ManEntity!;
        Assert.Equal(ColorType.紫, pushed.GetData().ColorType);
        var facing = pushed.Transform.Forward;
        Assert.Equal(dx, MathF.Round(facing.X));
        Assert.Equal(dz, MathF.Round(facing.Z));
        // The queued green group stands in the tunnel as soon as the call returns, without a frame
        // in between.
        Assert.Equal(ColorType.绿, f.Piece(0, 0).ManEntity!.GetData().ColorType);
    }
}
