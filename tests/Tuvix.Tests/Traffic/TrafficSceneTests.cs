/*
 * Loads levels into a headless board scene and checks what traffic builds from them and how people
 * then move. Loading fills the bus lists. The tests then hand people to slots and buses themselves
 * through AddMan and RemoveMan, and step the host until a condition holds or a frame limit runs
 * out. TrafficSceneTests looks at the built buses, paths, slots and load errors. SlotWalkTests
 * checks the position of each walker after every frame against the slot floors. Tests make their
 * own TrafficFixture and dispose it at the end, and a level must be loaded before its buses or
 * people are used.
 */
using System.Numerics;
using Tuvix.Board;
using Tuvix.Content;
using Tuvix.Engine.Paths;
using Tuvix.Engine.Scene;
using Tuvix.Scene;
using Tuvix.Tests.Scene;
using Tuvix.Traffic;
using Xunit;

namespace Tuvix.Tests.Traffic;

public sealed class TrafficSceneTests
{
    [Theory]
    [InlineData(4)]
    [InlineData(6)]
    [InlineData(10)]
    public void Each_bus_template_has_exactly_its_seats_two_bodies_three_effect_groups_and_its_symbol(int seats)
    {
        using var f = new TrafficFixture();
        // One car in lane 1 is enough: the first entry of busList1 is built from it, and the seat
        // count picks the template, so 6 seats must give a bus named "Bus_6" with six children
        // under "Seats".
        f.Load(new LevelBuilder(), lane1: new[] { new CarData(ColorType.紫, seats) });
        var bus = f.Buses.busList1[0];
        Assert.Equal("Bus_" + seats, bus.GameObject.Name);
        Assert.Equal(seats, bus.Transform.Find("Seats")!.ChildCount);
        Assert.Equal(seats, bus.AllSeats.Count);
        Assert.NotNull(bus.OpenBus!.GameObject.GetComponent<BusBody>());
        Assert.NotNull(bus.CloseBus!.GameObject.GetComponent<BusBody>());
        Assert.All(new[] { bus.psSmoke, bus.psSmoke1, bus.car_full }, fx => Assert.NotNull(fx));

        // Bodies dressed from the colour table by seat count; material 0 stays the template's own.
        var row = f.Board.Config.GetCPColorCfgByType(ColorType.紫);
        var open = bus.OpenBus.GameObject.GetComponent<BusBody>()!;
        var closed = bus.CloseBus.GameObject.GetComponent<BusBody>()!;
        Assert.Same(row.汽车材质1, open.Materials[1]);
        Assert.Same(row.汽车材质3, open.Materials[2]);
        // The closed body depends on the seat count. With 4 seats, material 1 is 汽车材质1 and no
        // further material is checked. With 6 or 10 seats, material 1 is 汽车材质2 and 汽车材质1 moves to
        // index 2.
        Assert.Same(seats == 4 ? row.汽车材质1 : row.汽车材质2, closed.Materials[1]);
        if (seats != 4) Assert.Same(row.汽车材质1, closed.Materials[2]);
        Assert.DoesNotContain(open.Materials[0], new[] { row.汽车材质1, row.汽车材质2, row.汽车材质3 });

        // The symbol is on the bus, so colour is never the only clue.
        Assert.NotEmpty(bus.symbolRenderers);
        // Symbols share one texture, and the offset selects the cell, so both must match the
        // colour's row. The NotEmpty check comes first because Assert.All passes on an empty list.
        Assert.All(bus.symbolRenderers, r =>
        {
            Assert.Equal(SymbolAtlas.Key, r.Material.Texture);
            Assert.Equal(SymbolAtlas.CellOffset(row.Symbol), r.Material.TextureOffset);
        });
        Assert.All(bus.symbolRenderers, r => Assert.True(r.GameObject.ActiveSelf));
    }

    [Fact]
    public void Every_lane_path_is_registered_with_one_stop_that_lies_within_jump_distance_of_walkable_ground()
    {
        using var f = new TrafficFixture();
        f.Load(new LevelBuilder());
        var graph = f.Board.Graph;
        // The loaded level has one horizontal lane, yet the paths of the three-lane layouts are
        // looked up as well: registration must not depend on the lane count of the current level.
        var names = new[] { "Path_1_1", "Path_3_0_1", "Path_3_0_2", "Path_3_0_3", "Path_3_1_1", "Path_3_1_2", "Path_3_1_3" };
        foreach (var name in names)
        {
            var path = PathRegistry.Get(name);
            Assert.True(path != null, name);
            // The stop is found by its object name, so renaming a waypoint in a path breaks this
            // lookup. Exactly one match is required, as the queue and the boarding distance are
            // both measured from it.
            var stops = path!.Waypoints.Where(w => w.GameObject.Name.Contains("WaitPoint", StringComparison.Ordinal)).ToList();
            Assert.Single(stops);
            var stop = stops[0].Position;
            // People can only board from ground they can walk on, so the distance runs from the
            // nearest walkable node to the stop and must stay strictly below JumpDistance.
            var ground = graph.NodePosition(graph.GetNearest(stop, walkableOnly: true));
            Assert.True(Vector3.Distance(ground, stop) < f.Board.Config.JumpDistance, $"{name}: stop {stop} is {Vector3.Distance(ground, stop)} from walkable ground");

            // Between two waypoints up to the stop there is room for the longest bus, so queued buses never overlap.
            int stopIndex = path.Waypoints.ToList().IndexOf(stops[0]);
            // Each waypoint is compared with the one before it, hence the start at 1. Gaps after
            // the stop are left out, because only the stretch up to it is used for queueing. The
            // 10-seat bus gives the length that every gap must exceed.
            for (int i = 1; i <= stopIndex; i++)
                Assert.True(Vector3.Distance(path.GetPosition(i - 1), path.GetPosition(i)) > BusTemplates.Length(10), $"{name}: waypoints {i - 1} and {i}");
        }
    }

    [Fact]
    public void Slots_have_sixteen_points_and_a_waiting_bus_never_covers_the_slot_row()
    {
        using var f = new TrafficFixture();
        f.Load(new LevelBuilder());
        Assert.Equal(5, f.Slots.oneSlotContros.Count);
        Assert.All(f.Slots.oneSlotContros, s => Assert.Equal(16, s.points.Count));
        Assert.Equal(16, f.Holding.points.Count);

        // The far edge of the slot row is its centre plus half its depth, and the lanes lie at
        // greater Z. A bus on a horizontal lane or at the vertical exit reaches towards the row by
        // half its width. At the vertical stop it stands along Z, so half its length counts there.
        float slotTop = BoardLayout.SlotRowZ + BoardLayout.SlotDepth / 2f;
        float halfLength = BusTemplates.Length(10) / 2f, halfWidth = BusTemplates.Width / 2f;
        Assert.True(BoardLayout.LaneZ(1) - halfWidth > slotTop);
        Assert.True(BoardLayout.OneLaneZ - halfWidth > slotTop);
        Assert.True(BoardLayout.VerticalStopZ - halfLength > slotTop);
        Assert.True(BoardLayout.VerticalExitZ - halfWidth > slotTop);
    }

    [Fact]
    public void Lane_counts_outside_one_to_three_and_missing_paths_are_clear_errors()
    {
        using var f = new TrafficFixture();
        f.Load(new LevelBuilder());
        // The cast gives an enum value beyond the three lane counts. GenerateCar is called
        // directly here, so its own exception type is seen. A failure during a full load arrives
        // as a LevelBuildException instead, as the next test shows.
        var level = new LevelData { roadCount = (RoadCount)4 };
        Assert.Throws<ArgumentOutOfRangeException>(() => f.Buses.GenerateCar(level));

        // The path is removed only after the level has loaded, so the second GenerateCar call is
        // the one that misses it. The message must name the path, so that a broken scene can be
        // traced.
        PathRegistry.Unregister(PathRegistry.Get("Path_1_1")!);
        var one = new LevelData { roadCount = RoadCount.一条路 };
        one.roadCarListone.Add(new CarData(ColorType.红, 4));
        var error = Assert.Throws<InvalidOperationException>(() => f.Buses.GenerateCar(one));
        Assert.Contains("Path_1_1", error.Message);
    }

    [Fact]
    public void A_level_whose_lane_path_is_missing_fails_by_name_and_leaves_no_board_or_bus()
    {
        using var f = new TrafficFixture();
        // Only the path of lane 2 is removed, while lane 1 keeps its path and has a bus of its
        // own. The failure must therefore also leave nothing behind from lane 1 or from the red
        // block, and the message has to name both the level and the path.
        PathRegistry.Unregister(PathRegistry.Get("Path_3_1_2")!);
        var error = Assert.Throws<LevelBuildException>(() => f.Load(new LevelBuilder().Block(ColorType.红, 0, 0), RoadCount.三条路, RoadRotation.竖,
            new[] { new CarData(ColorType.红, 4) }, new[] { new CarData(ColorType.红, 4) }));
        Assert.Contains(BoardFixture.LevelName, error.Message);
        Assert.Contains("Path_3_1_2", error.Message);
        Assert.Empty(f.Manager.pieces);
        Assert.Empty(f.Manager._manEntities);
        Assert.Empty(f.Buses.busList1);
        // One frame passes before the scene-wide search, so the check covers what is still alive
        // after a step and not only what the manager's lists say.
        f.Host.Step();
        Assert.Empty(GameObject.FindObjectsOfType<BusEntity>());
    }

    [Fact]
    public void A_two_lane_level_shows_the_closed_road_and_creates_no_bus()
    {
        using var f = new TrafficFixture();
        // Lane 1 does carry a car here, so the empty bus list comes from the two-lane setting and
        // not from a lack of cars. The three seconds that follow show that no bus sets off later
        // either.
        f.Load(new LevelBuilder(), RoadCount.两条路, lane1: new[] { new CarData(ColorType.红, 4) });
        Assert.Empty(f.Buses.busList1);
        Assert.True(f.Buses.twoLaneSign!.GameObject.ActiveSelf);
        f.Host.Seconds(3f);
        Assert.Empty(f.Buses.busList1ing);

        // A second load in the same scene must undo the closed road: the sign is hidden again and
        // the car in lane 1 becomes a bus.
        f.Load(new LevelBuilder(), lane1: new[] { new CarData(ColorType.红, 4) });
        Assert.False(f.Buses.twoLaneSign.GameObject.ActiveSelf);
        Assert.Single(f.Buses.busList1);
    }

    [Fact]
    public void Released_people_walk_to_a_slot_and_to_the_holding_slot_and_stand_on_their_points()
    {
        using var f = new TrafficFixture();
        f.Load(new LevelBuilder().Block(ColorType.绿, -4, 10).Block(ColorType.黄, 4, 10));
        var toSlot = f.Release(-4, 10);
        var toHolding = f.Release(4, 10);
        foreach (var man in toSlot)
        {
            // A slot is asked for again for each person, after the previous one was added. All
            // four greens must get slot 1, also once it already holds some of them.
            var slot = f.Slots.CheckAddMan(man)!;
            Assert.Same(f.Slot(1), slot);
            slot.AddMan(man);
        }
        foreach (var man in toHolding) f.Holding.AddMan(man);
        // The number shows free places: 16 points less 4 people gives 12. It is already right
        // before anyone has arrived, so places count as taken from AddMan on, and the same 12 is
        // expected again once all four stand there.
        Assert.Equal("12", f.Slot(1).numberText!.Text);

        // Arrival needs all of these conditions: four people on points, no point in either slot
        // with CheckMan still set, and nobody still on the way to a slot.
        bool Standing() => f.Slot(1).GetOnPointsManCount() == 4 && f.Slot(1).points.All(p => !p.CheckMan)
            && f.Holding.points.All(p => !p.CheckMan) && !f.Slots.IsHasOnComingMan();
        Assert.True(f.Host.RunUntil(Standing, 900));
        f.Host.Step();
        foreach (var p in f.Slot(1).points.Take(4).Concat(f.Holding.points.Take(4)))
        {
            Assert.NotNull(p.ManEntity);
            Assert.True(Vector3.Distance(p.Transform.Position, p.ManEntity!.Transform.Position) < 0.25f);
            Assert.Equal(ManAnimType.Idle, p.ManEntity.state);
        }
        Assert.Equal(ColorType.绿, f.Slot(1).ColorType);
        Assert.Equal("12", f.Slot(1).numberText!.Text);
        Assert.Equal(4, f.Holding.ManCount);
    }
}

/// <summary>People walk beside the slots, never across them: to a slot, to the holding slot, from a slot to a bus.</summary>
public sealed class SlotWalkTests
{
    /// <summary>
    /// Each walk is run on a large and on a small board. The slots are scaled down over a narrow
    /// board, so distances and floor sizes differ between the two.
    /// </summary>
    public static TheoryData<int, int> Sizes => new() { { 18, 24 }, { 6, 8 } };

    // The floors of every slot and the holding slot on the ground, in world units.
    private static List<(Transform Slot, Vector2 Min, Vector2 Max)> Floors(TrafficFixture f)
    {
        // The rectangles are flat: X stays X, and world Z is stored in the Y of each Vector2, so a
        // comparison with Min.Y is one along Z.
        var floors = new List<(Transform, Vector2, Vector2)>();
        foreach (var slot in f.Slots.oneSlotContros.Select(s => s.Transform).Append(f.Holding.Transform))
        {
            var c = slot.Position;
            // The half width is multiplied by the world scale, so the floor shrinks with the slot.
            // The same half is used along Z, which makes the floor a square around the slot's
            // centre.
            float half = BoardLayout.SlotWidth / 2f * slot.LossyScale.X;
            floors.Add((slot, new Vector2(c.X - half, c.Z - half), new Vector2(c.X + half, c.Z + half)));
        }
        return floors;
    }

    // Runs until done, and fails when a walker stands inside the floor of a slot other than the one it
    // leaves and the one it goes to.
    private static void WalkBeside(TrafficFixture f, IEnumerable<(ManEntity Man, Transform? Own)> walkers, Func<bool> done, int maxFrames, Transform? from = null, bool mayJumpAtOnce = false)
    {
        // The floors are measured once, before the first frame, which holds only as long as the
        // slots do not move during the walk.
        var floors = Floors(f);
        var list = walkers.ToList();
        int samples = 0;
        for (int frame = 0; frame < maxFrames && !done(); frame++)
        {
            f.Host.Step();
            foreach (var (man, own) in list)
            {
                // People count as walkers only while they are children of MansLayer. Once they get
                // another parent, as when boarding a bus, their position no longer says anything
                // about walking and they are skipped.
                if (man.IsDestroyed || man.Transform.Parent != f.Manager.MansLayer) continue;
                var p = man.Transform.Position;
                samples++;
                foreach (var (slot, min, max) in floors)
                {
                    // A walker may stand in the slot it goes to and in the one it came from. For
                    // people heading to a bus, own is null and matches no slot, so every floor
                    // except from is forbidden.
                    if (ReferenceEquals(slot, own) || ReferenceEquals(slot, from)) continue;
                    Assert.False(p.X > min.X && p.X < max.X && p.Z > min.Y && p.Z < max.Y, $"frame {frame}: a walker at ({p.X:F2}, {p.Z:F2}) is inside {slot.Name}");
                }
            }
        }
        Assert.True(done(), "the walkers never got there");
        // Without this count the test would pass with nothing checked if done() were true at once
        // or nobody was on the ground. mayJumpAtOnce lifts the demand where people can board
        // without walking.
        Assert.True(mayJumpAtOnce || samples > 0, "no walker was watched");
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void People_walk_to_a_far_slot_and_to_the_holding_slot_on_the_approach_lane(int width, int height)
    {
        using var f = new TrafficFixture();
        // A block is 2 wide, so -b.MinX - 2 puts it against the right edge of a board centred on
        // zero. With MinX at -9, for example, the origin is 7 and the group fills columns 7 and 8.
        var b = new LevelBuilder(width, height);
        // The right-hand group goes to slot 1 at the far left, the left-hand one to the holding slot at the far right.
        f.Load(b.Block(ColorType.绿, -b.MinX - 2, b.MinZ).Block(ColorType.黄, b.MinX, b.MinZ));
        var toSlot = f.Release(-b.MinX - 2, b.MinZ);
        var toHolding = f.Release(b.MinX, b.MinZ);
        // People are added to slot 1 directly, without CheckAddMan choosing, so that the longest
        // way across the row is certain to be walked.
        foreach (var man in toSlot) f.Slot(1).AddMan(man);
        foreach (var man in toHolding) f.Holding.AddMan(man);
        bool Standing() => f.Slot(1).GetOnPointsManCount() == 4 && f.Slot(1).points.All(p => !p.CheckMan) && f.Holding.points.All(p => !p.CheckMan);
        WalkBeside(f, toSlot.Select(m => (m, (Transform?)f.Slot(1).Transform)).Concat(toHolding.Select(m => (m, (Transform?)f.Holding.Transform))), Standing, 1500);

        // Sixteen people fit on the floor: each stands on its point, at the slot's scale.
        foreach (var p in f.Slot(1).points.Take(4).Concat(f.Holding.points.Take(4)))
        {
            Assert.True(Vector3.Distance(p.Transform.Position, p.ManEntity!.Transform.Position) < 0.05f);
            Assert.Equal(ManEntity.ReleasedScale * p.Transform.LossyScale.X, p.ManEntity.Transform.LocalScale.X, 3);
        }

        // From the holding slot to slot 2: out of its front and along the lane, not across slots 3 to 5.
        var moving = f.Holding.GetManList(false).ToList();
        // The people were copied into a list first, so removing them from the holding slot cannot
        // disturb the loop. Each leaves the old slot before joining the new one. They start inside
        // the holding slot's floor, which is why it is passed as from below.
        foreach (var man in moving)
        {
            f.Holding.RemoveMan(man);
            f.Slot(2).AddMan(man);
        }
        WalkBeside(f, moving.Select(m => (m, (Transform?)f.Slot(2).Transform)), () => f.Slot(2).GetOnPointsManCount() == 4 && f.Slot(2).points.All(p => !p.CheckMan), 1500, f.Holding.Transform);
    }

    [Theory]
    [MemberData(nameof(Sizes))]
    public void People_leave_a_slot_for_a_bus_behind_the_row_and_reach_a_bus_from_the_board_through_the_aisle(int width, int height)
    {
        using var f = new TrafficFixture();
        var b = new LevelBuilder(width, height);
        // Blue comes first in lane 1 and has four seats for the four blue people. Red queues
        // behind it and reaches the stop only after blue has filled up and left.
        f.Load(b.Block(ColorType.红, b.MinX, b.MinZ).Block(ColorType.蓝, -b.MinX - 2, b.MinZ),
            lane1: new[] { new CarData(ColorType.蓝, 4), new CarData(ColorType.红, 4) });
        var blue = f.Buses.busList1[0];
        var red = f.Buses.busList1[1];
        var reds = f.Release(b.MinX, b.MinZ);
        foreach (var man in reds) f.Slot(1).AddMan(man);
        Assert.True(f.Host.RunUntil(() => f.Slot(1).GetOnPointsManCount() == 4 && f.Slot(1).points.All(p => !p.CheckMan), 1500));

        // The blue group walks from the board's right edge to the blue bus at its stop.
        Assert.True(f.Host.RunUntil(() => f.AtStop(blue), 1200));
        var blues = f.Release(-b.MinX - 2, b.MinZ);
        foreach (var man in blues) blue.AddMan(man);
        // Leaving MansLayer marks a person as aboard. No slot is exempt on this walk, so crossing
        // slot 1, where the red people stand, fails as well.
        WalkBeside(f, blues.Select(m => (m, (Transform?)null)), () => blues.All(m => m.Transform.Parent != f.Manager.MansLayer), 1500);

        // The red people wait in slot 1 at the far left until the red bus stops, then walk to it behind the row.
        Assert.True(f.Host.RunUntil(() => f.AtStop(red), 1500));
        foreach (var man in f.Slot(1).GetAllWaitBusMan(false).ToList())
        {
            f.Slot(1).RemoveMan(man);
            red.AddMan(man);
        }
        // Over a narrow board the shrunken rig puts every slot within jumping distance of the stop.
        WalkBeside(f, reds.Select(m => (m, (Transform?)f.Slot(1).Transform)), () => reds.All(m => m.Transform.Parent != f.Manager.MansLayer), 1500, mayJumpAtOnce: width < BoardLayout.BoardWidth);
    }
}
