/*
 * Checks how a person on the board walks, jumps, sits and animates, and that a ray through its
 * screen point picks it out. A test builds its own BoardFixture, loads a level made with
 * LevelBuilder and steps the host before it reads positions or states, because movement and clips
 * advance with the host's frames. The walking and seating tests take their person off its piece
 * through Released, while the clip and picking tests use the person still standing on its piece.
 * Fixtures are disposed with using, so nothing is carried over in a local from one test to the
 * next.
 */
using System.Numerics;
using Tuvix.App.Showcase;
using Tuvix.Board;
using Tuvix.Content;
using Tuvix.Engine.Picking;
using Tuvix.Engine.Rendering;
using Tuvix.Engine.Scene;
using Tuvix.Engine.Tweening;
using Tuvix.Scene;
using Xunit;

namespace Tuvix.Tests.Scene;

public sealed class StickmanTests
{
    private static ManEntity Released(BoardFixture f, int x, int z)
    {
        var man = f.Piece(x, z).ReleaseMan()!;
        return man;
    }

    [Fact]
    public void A_released_person_walks_the_grid_to_its_target_and_idles_only_after_the_walk()
    {
        using var f = new BoardFixture();
        f.Load(new LevelBuilder().Block(ColorType.红, -9, 10).Level);
        f.Host.Step(2);
        // A block covers two cells each way from its origin, so the one placed at (-9, 10) also
        // holds the person at (-9, 11).
        var man = Released(f, -9, 11);
        Assert.Equal(ManAnimType.Idle, man.state);
        var target = new GameObject("Target");
        target.Transform.Position = new Vector3(0.5f, 0f, 16.5f);

        man.SetTarget(target.Transform);
        Assert.Equal(ManAnimType.Run, man.state);
        Assert.Equal(f.Config.ManAnimSpeed, man.animationPlayer!.Speed);
        Assert.Equal(f.Config.ManMonveSpeed, man.aiPath!.Speed);
        // SetTarget changes the state and speeds at once, but the pathfinding flag rises only in
        // the next host step; the two asserts around Step pin that order.
        Assert.False(man._isPathfinding);
        f.Host.Step();
        Assert.True(man._isPathfinding);
        Assert.Equal(ManAnimType.Run, man.state);

        Assert.True(f.Host.RunUntil(() => man.state == ManAnimType.Idle, 600));
        Assert.True(man.GetReminDistance(target.Transform) < 0.3f);
        Assert.True(man.IsreachedEndOfPath);

        // A new target set while standing at the end of the old path: idle only once the new walk is done.
        target.Transform.Position = new Vector3(-6.5f, 0f, 16.5f);
        man.SetTarget(target.Transform);
        f.Host.Step(3);
        Assert.Equal(ManAnimType.Run, man.state);
        Assert.True(f.Host.RunUntil(() => man.state == ManAnimType.Idle, 600));
        Assert.True(man.GetReminDistance(target.Transform) < 0.3f);

        // Clearing the target must bring Idle immediately, with no step in between.
        man.SetTarget(null);
        Assert.Equal(ManAnimType.Idle, man.state);
    }

    [Fact]
    public void Seated_people_sit_at_scale_0_7_with_no_offset_whether_jumping_or_placed()
    {
        using var f = new BoardFixture();
        f.Load(new LevelBuilder().Block(ColorType.蓝, 0, 0).Level);
        f.Host.Step(2);
        var seatA = new GameObject("SeatA");
        seatA.Transform.Position = new Vector3(0f, 1f, 18f);
        seatA.Transform.EulerAngles = new Vector3(0f, 90f, 0f);
        var seatB = new GameObject("SeatB");
        seatB.Transform.Position = new Vector3(2f, 1f, 18f);

        var jumper = Released(f, 0, 0);
        bool landed = false;
        jumper.TriggerJump(seatA.Transform, () => landed = true);
        Assert.True(jumper._isJumping);
        Assert.Equal(ManAnimType.Jump, jumper.state);
        Assert.False(jumper.aiPath!.Enabled);
        // Half the jump's duration puts the person in mid-air, where the arc must have lifted it
        // above its starting height of zero.
        f.Host.Seconds(f.Config._jumpDuration * 0.5f);
        Assert.True(jumper.Transform.LocalPosition.Y > 0f);
        Assert.True(f.Host.RunUntil(() => landed, 200));
        Assert.False(jumper._isJumping);
        // The landing callback here only sets the flag, so the seat is taken by this separate
        // call, made once the jump has ended.
        jumper.SitOnBusSeat(seatA.Transform);

        var placed = Released(f, 1, 1);
        placed.SitOnBusSeat(seatB.Transform);

        // Both routes must end in the same pose. SeatA is turned by 90 degrees and SeatB is not,
        // so an identity local rotation on both means the person takes its facing from the seat.
        foreach (var (man, seat) in new[] { (jumper, seatA), (placed, seatB) })
        {
            Assert.Same(seat.Transform, man.Transform.Parent);
            Assert.Equal(Vector3.Zero, man.Transform.LocalPosition);
            Assert.Equal(new Vector3(0.7f), man.Transform.LocalScale);
            Assert.Equal(Quaternion.Identity, man.Transform.LocalRotation);
            Assert.Equal(ManAnimType.Sit, man.state);
            Assert.False(man.destinationSetter!.Enabled);
        }
    }

    [Fact]
    public void PlayAnimation_rejects_an_unknown_kind()
    {
        using var f = new BoardFixture();
        f.Load(new LevelBuilder().Block(ColorType.蓝, 0, 0).Level);
        var man = f.Piece(0, 0).ManEntity!;
        var ex = Assert.Throws<ArgumentOutOfRangeException>(() => man.PlayAnimation((ManAnimType)7));
        Assert.Equal("animType", ex.ParamName);
    }

    [Fact]
    public void The_clips_move_the_figure()
    {
        using var f = new BoardFixture();
        f.Load(new LevelBuilder().Block(ColorType.蓝, 0, 0).Level);
        var man = f.Piece(0, 0).ManEntity!;
        var leg = man.Transform.Find("Stickman/LegL")!;
        man.PlayAnimation(ManAnimType.Run);
        // Two samples of the same clip are taken five steps apart; equal rotations would mean that
        // the clip isn't driving the leg.
        f.Host.Step(3);
        var a = leg.LocalRotation;
        f.Host.Step(5);
        Assert.NotEqual(a, leg.LocalRotation);
        man.PlayAnimation(ManAnimType.Sit);
        f.Host.Step();
        // The vector pointing down is turned by the leg's rotation. A Z above 0.9 means the leg
        // lies within about 26 degrees of straight forward.
        Assert.True(Vector3.Transform(-Vector3.UnitY, leg.LocalRotation).Z > 0.9f, "legs point forward when sitting");
    }
}

public sealed class PickingTests
{
    [Theory]
    [InlineData(-9, -12)]
    [InlineData(8, 11)]
    [InlineData(0, 0)]
    public void A_ray_through_a_persons_screen_point_hits_that_person_on_the_tappable_layer(int x, int z)
    {
        using var f = new BoardFixture();
        var b = new LevelBuilder();
        // The steps of two tile the board without gaps: 9 columns by 12 rows make 108 blocks, the
        // last at (7, 10), which reaches the tested cell (8, 11).
        for (int gx = -9; gx < 9; gx += 2)
            for (int gz = -12; gz < 12; gz += 2) b.Block((gx + gz) % 4 == 0 ? ColorType.红 : ColorType.蓝, gx, gz);
        f.Load(b.Level);
        f.Host.Step();
        var man = f.Piece(x, z).ManEntity!;
        var cam = Camera.Main!;
        // The aim is 0.8 above the person's origin, so the ray goes through the body and not the
        // ground point.
        var screen = cam.WorldToScreenPoint(man.Transform.Position + new System.Numerics.Vector3(0f, 0.8f, 0f));
        Assert.True(Physics.Raycast(cam.ScreenPointToRay(screen), out var hit, float.PositiveInfinity, 1 << BoardLayout.TappableLayer));
        // Neighbours stand close on all sides, so the hit must be this very person and not just
        // some person.
        Assert.Same(man, hit.Collider!.GameObject.GetComponent<ManEntity>());
    }
}
