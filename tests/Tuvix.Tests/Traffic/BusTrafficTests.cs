/*
 * Drives buses through a loaded board scene: departure from the lane queue, the stop, boarding,
 * and leaving when full. Tests load lanes through the fixture, advance the headless host until a
 * condition holds, then read the state of the bus and its controller. A bus starts in a lane's
 * queue list, moves to that lane's running list when it departs and reaches the finished list once
 * it leaves full. Where departure timing, boarding distance or seating is the subject, people are
 * placed by hand, or clocks and config values are set directly, so that one rule can be watched
 * alone.
 */
using System.Numerics;
using Tuvix.Board;
using Tuvix.Composition;
using Tuvix.Content;
using Tuvix.Core;
using Tuvix.Engine.Scene;
using Tuvix.Engine.Timing;
using Tuvix.Scene;
using Tuvix.Traffic;
using Xunit;

namespace Tuvix.Tests.Traffic;

public sealed class BusTrafficTests
{
    private static readonly CarData Red4 = new(ColorType.红, 4);
    private static readonly CarData Blue4 = new(ColorType.蓝, 4);

    [Fact]
    public void Released_people_walk_to_the_bus_at_the_stop_jump_in_and_the_full_bus_leaves_and_is_counted()
    {
        using var f = new TrafficFixture();
        // The block supplies the 2×2 group that is released below: four red people for a red bus
        // with four seats, so that one group fills it exactly.
        f.Load(new LevelBuilder().Block(ColorType.红, 0, 10), lane1: new[] { Red4 });
        var bus = f.Buses.busList1[0];
        Assert.Equal(HoodStatus.Closed, bus.HoodStatus);
        Assert.True(f.Host.RunUntil(() => f.AtStop(bus), 600));
        Assert.Equal(HoodStatus.Open, bus.HoodStatus);
        Assert.Equal(new[] { bus }, f.Buses.GetAllRoadCanGoBus());
        // The seat label is read one step after the arrival, when the bus has had a frame at its
        // stop to show it.
        f.Host.Step();
        Assert.True(bus.SeatText!.GameObject.ActiveSelf, "the seat count shows at the stop");
        Assert.Equal("0/4", bus.SeatText.Text);

        var people = f.Release(0, 10);
        foreach (var man in people)
        {
            // Acceptance is asked before each boarding because AddMan changes the answer: after
            // the fourth person the bus is full and refuses the first one, even though nobody sits
            // yet.
            Assert.True(bus.CheckAddMan(man));
            bus.AddMan(man);
        }
        Assert.True(bus.IsFull);
        f.Host.Step();
        // The count is of people on their seats: those on the way are not in it yet.
        Assert.Equal("0/4", bus.SeatText.Text);
        Assert.False(bus.CheckAddMan(people[0]));
        Assert.True(f.Buses.IsHasOnComingMan());

        // Everyone is in the air or seated before the bus may go; it goes once all sit.
        Assert.True(f.Host.RunUntil(() => !bus.HasOnComingMan, 600));
        // An empty coming list means only that all have begun their jump or landed, so the bus
        // must still be standing here.
        Assert.True(f.AtStop(bus));
        Assert.True(f.Host.RunUntil(() => bus.SeatedCount == 4, 600));
        f.Host.Step();
        Assert.Equal("4/4", bus.SeatText.Text);
        Assert.True(f.Host.RunUntil(() => f.Buses.finishBusList.Contains(bus), 600));
        Assert.True(f.Buses.IsFinishAll);
        Assert.True(f.Host.RunUntil(() => people.All(m => m.state == ManAnimType.Sit), 120));
        Assert.Empty(f.Buses.busList1ing);
        // The dictionary maps a seat to its person. Someone seated is a child of the seat with no
        // offset and a scale of 0.7, and so travels with the bus.
        for (int i = 0; i < 4; i++)
        {
            var seat = bus.AllSeats[i];
            var man = bus.seatManDic[seat];
            Assert.Same(seat, man.Transform.Parent);
            Assert.Equal(Vector3.Zero, man.Transform.LocalPosition);
            Assert.Equal(new Vector3(0.7f), man.Transform.LocalScale);
            Assert.Equal(ManAnimType.Sit, man.state);
        }
        Assert.True(bus.psSmoke!.GameObject.ActiveSelf);
        Assert.True(bus.car_full!.GameObject.ActiveSelf);

        // At the end of the lane it disappears and frees the end waypoint.
        Assert.True(f.Host.RunUntil(() => !bus.GameObject.ActiveSelf, 600));
        Assert.False(f.Buses.busPointList1[^1].IsOccupied);
    }

    [Fact]
    public void A_person_beyond_the_jump_distance_keeps_walking_and_a_full_bus_waits_for_its_last_jumper()
    {
        using var f = new TrafficFixture();
        f.Load(new LevelBuilder(), lane1: new[] { Red4 });
        // The long jump makes the half second waited below fall inside the last person's flight;
        // with a short one the checks in mid-air could come too late.
        f.Board.Config._jumpDuration = 1.5f;
        var bus = f.Buses.busList1[0];
        Assert.True(f.Host.RunUntil(() => f.AtStop(bus), 600));

        // The three stand at x offsets -1, 0 and 1 and 3 units from the bus along z, near enough
        // to jump in the next step.
        var near = Enumerable.Range(0, 3).Select(i => f.Person(ColorType.红, bus.Transform.Position + new Vector3(-1f + i, 0f, -3f))).ToList();
        var far = f.Person(ColorType.红, new Vector3(0f, 0f, -6f));
        foreach (var man in near) bus.AddMan(man);
        bus.AddMan(far);
        f.Host.Step();
        // The near ones took seats 1 to 3 in seat order (last sent first); the far one still walks.
        Assert.Equal(3, bus.seatManDic.Count);
        // A person leaves the coming list and gets an entry in the seat dictionary when the jump
        // starts, so the two collections split the four people by who has jumped.
        Assert.Equal(new[] { far }, bus.OnComingMan);
        Assert.DoesNotContain(bus.AllSeats[3], bus.seatManDic.Keys);

        // The fourth entry appears at take-off, not at landing: the person is still jumping when
        // the count reaches 4.
        Assert.True(f.Host.RunUntil(() => bus.seatManDic.Count == 4, 1200));
        Assert.Same(far, bus.seatManDic[bus.AllSeats[3]]);
        Assert.True(far._isJumping);
        f.Host.Seconds(0.5f);
        Assert.True(f.AtStop(bus));
        Assert.False(bus.IsAllAtBusPoint);
        Assert.True(f.Host.RunUntil(() => !far._isJumping, 600));
        // The small limit matters: the bus has to finish almost at once after the last landing, so
        // the jump was all it waited for.
        Assert.True(f.Host.RunUntil(() => f.Buses.finishBusList.Contains(bus), 3));
    }

    [Theory]
    [InlineData(18, 24)]
    [InlineData(6, 8)]
    public void The_jump_distance_shrinks_with_the_traffic_rig(int width, int height)
    {
        using var f = new TrafficFixture();
        f.Load(new LevelBuilder(width, height), lane1: new[] { Red4 });
        var bus = f.Buses.busList1[0];
        Assert.True(f.Host.RunUntil(() => f.AtStop(bus), 600));
        // The scale is read from the bus's parent, the traffic rig. A board 18 wide leaves it at
        // exactly 1, while one 6 wide brings it below 1.
        float scale = bus.Transform.Parent!.LossyScale.X;
        Assert.True(width < 18 ? scale < 1f : scale == 1f, $"rig scale {scale}");
        float reach = f.Board.Config.JumpDistance * scale;

        // Both offsets lie on the z axis alone, so the distance is the offset itself: 90 % of the
        // scaled reach jumps, 110 % keeps walking. With an unscaled reach on the small board, the
        // far person could be taken too early.
        var near = f.Person(ColorType.红, bus.Transform.Position + new Vector3(0f, 0f, -0.9f * reach));
        var far = f.Person(ColorType.红, bus.Transform.Position + new Vector3(0f, 0f, -1.1f * reach));
        bus.AddMan(near);
        bus.AddMan(far);
        f.Host.Step();
        Assert.True(near._isJumping);
        Assert.Equal(new[] { far }, bus.OnComingMan);
    }

    [Theory]
    [InlineData(18, 24)]
    [InlineData(6, 8)]
    public void The_seat_count_shrinks_with_the_traffic_rig_but_less(int width, int height)
    {
        using var f = new TrafficFixture();
        f.Load(new LevelBuilder(width, height), lane1: new[] { Red4 });
        var label = f.Buses.busList1[0].SeatText!;
        // The label of the small board must shrink by at least 1 % but keep at least half its
        // size, so that the count stays readable.
        if (width < 18)
            Assert.InRange(label.Size, BoardLayout.SeatLabelSize * 0.5f, BoardLayout.SeatLabelSize * 0.99f);
        else
            Assert.Equal(BoardLayout.SeatLabelSize, label.Size);
        // The outline follows the size at 16 %, whichever board is loaded.
        Assert.Equal(label.Size * 0.16f, label.OutlineWidth, 4);
    }

    [Fact]
    public void The_second_bus_of_a_lane_waits_behind_the_first_and_moves_up_when_it_leaves()
    {
        using var f = new TrafficFixture();
        f.Load(new LevelBuilder(), lane1: new[] { Red4, Blue4 });
        var first = f.Buses.busList1[0];
        var second = f.Buses.busList1[1];
        var points = f.Buses.busPointList1;
        // The stop's place in the lane is looked up rather than fixed, since the queued bus is
        // expected exactly one waypoint before it.
        int stop = points.FindIndex(p => p.IsWaitPoint);

        Assert.True(f.Host.RunUntil(() => f.Buses.busList1ing.Contains(second), 600));
        // Once the second bus is running, the start waypoint may be occupied, but no longer by the
        // first bus.
        Assert.False(points[0].IsOccupied && ReferenceEquals(points[0].BusEntity, first));
        f.Host.Seconds(4f);
        Assert.True(f.AtStop(first));
        Assert.True(second.IsAtBusPoint);
        Assert.Equal(stop - 1, second.busPointInfo!.Index);
        // Standing at a waypoint is not enough to take people: only the bus at the stop can go,
        // opens its roof and shows its count.
        Assert.False(second.IsCanGoBus);
        Assert.Equal(HoodStatus.Closed, second.HoodStatus);
        Assert.True(first.SeatText!.GameObject.ActiveSelf);
        Assert.False(second.SeatText!.GameObject.ActiveSelf, "a queued bus shows no seat count");
        Assert.Equal(new[] { first }, f.Buses.GetAllRoadCanGoBus());
        // More than one bus length between the two positions means that the queued bus does not
        // overlap the one in front.
        Assert.True(Vector3.Distance(first.Transform.Position, second.Transform.Position) > BusTemplates.Length(4));

        // The sequence is lazy, so a person is created just before boarding. Four of them fill the
        // first bus, which is what lets the second move up.
        foreach (var man in Enumerable.Range(0, 4).Select(_ => f.Person(ColorType.红, first.Transform.Position + new Vector3(0f, 0f, -2f))))
            first.AddMan(man);
        Assert.True(f.Host.RunUntil(() => f.AtStop(second), 900));
        f.Host.Step();
        Assert.True(second.SeatText.GameObject.ActiveSelf);
        Assert.Contains(first, f.Buses.finishBusList);
        Assert.Equal(new[] { second }, f.Buses.GetAllRoadCanGoBus());
    }

    [Fact]
    public void Lanes_one_and_three_send_their_first_bus_after_about_two_seconds_and_lane_two_after_three()
    {
        using var f = new TrafficFixture();
        f.Load(new LevelBuilder(), RoadCount.三条路, RoadRotation.竖, new[] { Red4 }, new[] { Red4 }, new[] { Red4 });
        // An empty entry means that the lane has sent nothing yet; only the first frame with one
        // running bus is recorded, so later frames cannot overwrite the time.
        var departed = new float?[3];
        float t = 0f;
        while (t < 4f)
        {
            f.Host.Step();
            t += f.Host.Dt;
            for (int n = 1; n <= 3; n++)
            {
                if (departed[n - 1] == null && f.Buses.RunningList(n).Count == 1) departed[n - 1] = t;
            }
        }
        // The range allows for the frame length and summed rounding while keeping two and three
        // seconds clearly apart.
        Assert.InRange(departed[0]!.Value, 1.9f, 2.2f);
        Assert.InRange(departed[1]!.Value, 2.9f, 3.2f);
        Assert.InRange(departed[2]!.Value, 1.9f, 2.2f);

        // A paused game sends nothing off.
        f.Buses.ClearAll();
        f.Buses.GenerateCar(f.Board.Level);
        f.Buses.PlayState = new FixedPlayState(false);
        // Three seconds are plenty: the first departure delay has already run out and clearing
        // keeps it so, which leaves the paused state as the only thing holding the bus back.
        f.Host.Seconds(3f);
        Assert.Empty(f.Buses.busList1ing);
        Assert.Single(f.Buses.busList1);

        // Unset, the application root's state counts.
        f.Buses.PlayState = null;
        // A new GameManager is not in the Play state, so nothing leaves until the state is set
        // below.
        var root = new GameObject("Root").AddComponent<GameManager>();
        f.Host.Seconds(3f);
        Assert.Empty(f.Buses.busList1ing);
        root.gameState = GameState.Play;
        Assert.True(f.Host.RunUntil(() => f.Buses.busList1ing.Count == 1, 300));
        // The test made this root itself, so it removes it too rather than leave a playing state
        // behind.
        GameObject.Destroy(root.GameObject);
    }

    /// <summary>
    /// Gives the bus controller a fixed answer to whether the game is playing, in place of the
    /// application root's state.
    /// </summary>
    private sealed class FixedPlayState(bool playing) : IPlayState
    {
        public bool IsPlaying => playing;
    }

    [Fact]
    public void Queries_list_front_buses_at_stops_and_buses_with_seats_running_first_interleaved_by_lane()
    {
        using var f = new TrafficFixture();
        var red6 = new CarData(ColorType.红, 6);
        f.Load(new LevelBuilder(), RoadCount.三条路, RoadRotation.横,
            Enumerable.Repeat(Red4, 7).ToArray(), new[] { Red4, Blue4 }, new[] { red6, Red4 });
        // Lane 1 holds six buses between its start and its stop; the seventh stays queued.
        bool Settled() => f.Buses.busList1ing.Count == 6 && f.Buses.busList2ing.Count == 2 && f.Buses.busList3ing.Count == 2
            && f.Buses.busList1ing.Concat(f.Buses.busList2ing).Concat(f.Buses.busList3ing).All(b => b.IsAtBusPoint);
        Assert.True(f.Host.RunUntil(Settled, 1800));
        Assert.Single(f.Buses.busList1);

        var l1 = f.Buses.busList1ing;
        var l2 = f.Buses.busList2ing;
        var l3 = f.Buses.busList3ing;
        Assert.Equal(new[] { l1[0], l2[0], l3[0] }, f.Buses.GetAllRoadCanGoBus());
        Assert.False(f.Buses.IsHasOnCoingToWaitPointCar());

        // The order takes the front bus of the lanes, then the second ones, and so on. Lane 2
        // drops out after its first because its second bus is blue; the bus still queued in lane 1
        // comes last.
        var expected = new List<BusEntity> { l1[0], l2[0], l3[0], l1[1], l3[1], l1[2], l1[3], l1[4], l1[5], f.Buses.busList1[0] };
        Assert.Equal(expected, f.Buses.GetAllHasSeatSBus(ColorType.红));
        Assert.Equal(new[] { l2[1] }, f.Buses.GetAllHasSeatSBus(ColorType.蓝));

        // Seats taken by people still walking already count.
        for (int i = 0; i < 4; i++) l1[0].AddMan(f.Person(ColorType.红, new Vector3(0f, 0f, -30f)));
        Assert.Equal(l2[0], f.Buses.GetAllHasSeatSBus(ColorType.红)[0]);
    }

    [Fact]
    public void Clearing_destroys_every_bus_and_resets_the_intervals_but_not_the_first_departure_delay()
    {
        using var f = new TrafficFixture();
        f.Load(new LevelBuilder(), lane1: new[] { Red4, Blue4 });
        Assert.True(f.Host.RunUntil(() => f.Buses.busList1ing.Count == 1, 600));
        var all = f.Buses.busList1.Concat(f.Buses.busList1ing).ToList();
        // Read after the first departure, so the value already includes the opening delay and
        // shows whether clearing sets it back.
        float curTime = f.Buses.CurTime;
        f.Buses.ClearAll();
        Assert.Empty(f.Buses.busList1);
        Assert.Empty(f.Buses.busList1ing);
        Assert.Equal(0f, f.Buses.Interval1);
        Assert.Equal(curTime, f.Buses.CurTime);
        Assert.All(f.Buses.busPointList1, p => Assert.False(p.IsOccupied));
        // Destruction is checked after a step because a destroyed object goes at the end of the
        // frame, not during the call.
        f.Host.Step();
        Assert.All(all, b => Assert.True(b.IsDestroyed));

        // The next level's first bus leaves after the lane interval only.
        f.Buses.GenerateCar(f.Board.Level);
        // 1.1 seconds lie below the two seconds of a first departure, so a bus on the road proves
        // that the opening delay was not waited for again.
        f.Host.Seconds(1.1f);
        Assert.Single(f.Buses.busList1ing);
    }

    [Fact]
    public void The_roof_hides_seated_people_while_closed_and_shows_them_when_open()
    {
        using var f = new TrafficFixture();
        f.Load(new LevelBuilder(), lane1: new[] { Red4 });
        var bus = f.Buses.busList1[0];
        var man = f.Person(ColorType.红, new Vector3(0f, 0f, -30f));
        // This seats a person directly, without walk or jump, so the roof can be tested on a bus
        // that never reached its stop and is still closed.
        bus.AddManToEmptySeat(man);
        Assert.Same(bus.AllSeats[0], man.Transform.Parent);
        f.Host.Seconds(0.1f);
        Assert.False(man.GameObject.ActiveSelf);
        Assert.True(bus.CloseBus!.GameObject.ActiveSelf);
        Assert.False(bus.OpenBus!.GameObject.ActiveSelf);

        // Setting the status switches the roof and the seated people at once; no step runs before
        // the checks.
        bus.HoodStatus = HoodStatus.Open;
        Assert.True(man.GameObject.ActiveSelf);
        Assert.True(bus.OpenBus.GameObject.ActiveSelf);
        Assert.False(bus.CloseBus.GameObject.ActiveSelf);
        // Three seats are free and the roof is open, yet a person who already sits here is
        // refused.
        Assert.False(bus.CheckAddMan(man));
    }

    [Fact]
    public void A_spring_runs_after_each_seating_and_a_second_one_replaces_the_first()
    {
        using var f = new TrafficFixture();
        f.Load(new LevelBuilder(), lane1: new[] { Red4 });
        var bus = f.Buses.busList1[0];
        bus.AddManToEmptySeat(f.Person(ColorType.红, Vector3.Zero));
        // The spring starts from 1.1 times the size in the same call, so no step is needed to see
        // it.
        Assert.Equal(new Vector3(1.1f), bus.Transform.LocalScale);
        var firstTween = bus._currentTween;
        Assert.True(bus.psSmoke1!.GameObject.ActiveSelf);
        // 0.2 seconds leave the first spring unfinished; the second seating must then stop it and
        // start again from 1.1, or two tweens would write the same scale.
        f.Host.Seconds(0.2f);
        bus.AddManToEmptySeat(f.Person(ColorType.红, Vector3.Zero));
        Assert.False(firstTween!.IsActive);
        Assert.Equal(new Vector3(1.1f), bus.Transform.LocalScale);
        f.Host.Seconds(0.6f);
        Assert.Null(bus._currentTween);
        Assert.False(bus.psSmoke1.GameObject.ActiveSelf);
        // The end scale is compared with a tolerance because the tween computes it in floating
        // point.
        Assert.True(Vector3.Distance(Vector3.One, bus.Transform.LocalScale) < 1e-3f);
    }

    [Fact]
    public void A_bus_due_to_leave_in_the_last_frame_after_the_quit_notice_stays_put_without_an_error()
    {
        using var log = new Tuvix.Tests.Core.LogCapture();
        using var f = new TrafficFixture();
        f.Load(new LevelBuilder(), lane1: new[] { Red4 });
        var bus = f.Buses.busList1[0];
        // Both waits are moved past their ends, so the bus would depart on the next step if
        // nothing held it back.
        f.Buses.CurTime = f.Buses.FirstDepartTime + 1f;
        f.Buses.Interval1 = 10f;

        // The quit notice takes the singletons away; the host then runs one more frame.
        EngineLoop.NotifyQuit();
        f.Host.Step(2);

        Assert.Empty(log.Errors);
        // Besides the empty error log, the bus must still head its queue: a half-done departure
        // would have taken it off the list or marked it as departed.
        Assert.False(bus.IsDepart);
        Assert.Same(bus, f.Buses.busList1[0]);
    }
}
