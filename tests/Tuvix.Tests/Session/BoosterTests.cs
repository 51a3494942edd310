/*
 * Exercises the level boosters (refresh, saucer, clear, revive, extra slot and forced boarding)
 * against a running level. Tests build a SessionFixture, add a level, start it, call the session
 * or the level manager, and then step the host so that tweens and walking play out. StartAndSettle
 * is used where a booster needs a bus at the stop, while plain Start is enough for direct calls or
 * for the case without one. Much of the outcome is read from static state such as GlobalConfig, so
 * the order of arming, tapping and stepping matters.
 */
using Tuvix.Board;
using Tuvix.Config;
using Tuvix.Core;
using Tuvix.Engine.Core;
using Tuvix.Engine.Rendering;
using Tuvix.Engine.Scene;
using Tuvix.Player;
using Tuvix.Scene;
using Tuvix.Tests.Board;
using Tuvix.Tests.Scene;
using Tuvix.Traffic;
using Xunit;

namespace Tuvix.Tests.Session;

/// <summary>The boosters applied to a running level.</summary>
public sealed class BoosterTests
{
    /// <summary>
    /// Gives the tally a refresh must preserve, counting people on the board and people still
    /// inside tunnels in the same unit. Two occupied red cells on layer 0 plus a red tunnel entry
    /// on layer 0 with peopleCount 1 give 2 + 4 = 6 under (0, red).
    /// </summary>
    private static Dictionary<(int Layer, ColorType Color), int> PeoplePerLayerAndColour(LevelData level)
    {
        var counts = new Dictionary<(int, ColorType), int>();
        void Add(int layer, ColorType color, int n)
        {
            // A key not seen before leaves c at 0, so the first addition stores n itself.
            counts.TryGetValue((layer, color), out var c);
            counts[(layer, color)] = c + n;
        }
        foreach (var cell in level.gridsData.Values)
        {
            // Cells without a colour or without an occupant are left out, as they hold nobody to
            // preserve.
            if (cell.ColorType != ColorType.None && cell.IsOccupied) Add(cell.GridLayer, cell.ColorType, 1);
        }
        foreach (var p in level.PlaceMentDatas.Values)
        {
            // A tunnel entry counts in fours, so its peopleCount is multiplied to match the cells,
            // which count single people.
            foreach (var e in p.ColorAndPeopleList) Add(e.GridLyaer, e.ColorType, e.peopleCount * 4);
        }
        return counts;
    }

    /// <summary>
    /// Colours may move between groups, but the tally per layer and colour has to come out equal,
    /// and the person on a cell must carry that cell's colour. Four seeds run the same checks over
    /// different shuffles.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Refresh_keeps_the_people_per_colour_and_layer_and_matches_people_to_their_cells(int seed)
    {
        using var f = new SessionFixture();
        f.AddLevel(1, TestLevels.ForRefresh());
        f.StartAndSettle(1);
        var before = PeoplePerLayerAndColour(f.Level);
        // Seeding comes after the level has settled, so random draws made during start-up cannot
        // shift those of the refresh.
        Rng.Seed(seed);

        f.Session.RefreshMan();

        // The busy flag is already down when the call returns, although the scale pulses are still
        // to play; the records can therefore be compared without stepping.
        Assert.False(GlobalConfig.IsOnPropItemAnim);
        Assert.Equal(before, PeoplePerLayerAndColour(f.Level));
        foreach (var piece in f.Level.gridPiecesDic.Values)
        {
            if (piece.ManEntity is { } man) Assert.Equal(piece.GridData.ColorType, man.ManData.ColorType);
        }
        // The 2×2 units were rebuilt from the new colours.
        foreach (var unit in f.Level.ColorRegions2X2)
            Assert.All(unit.GridPieces, p => Assert.Equal(unit.Color, p.GridData.ColorType));
        // Half a second lets the pulses run out, after which the scale must be back at 1 to three
        // decimals.
        f.Host.Seconds(0.5f);
        Assert.All(f.Level.gridPiecesDic.Values.Where(p => p.ManEntity != null), p => Assert.Equal(1f, p.ManEntity!.Transform.LocalScale.X, 3));
    }

    /// <summary>
    /// One shuffle may happen to hand back the same arrangement, so up to ten are tried and the
    /// loop stops at the first difference. The fixed seed keeps the outcome repeatable.
    /// </summary>
    [Fact]
    public void Refreshes_change_which_group_has_which_colour()
    {
        using var f = new SessionFixture();
        f.AddLevel(1, TestLevels.ForRefresh());
        f.StartAndSettle(1);
        // ToList takes a copy of the colours; a lazy query would read the cells again after the
        // refresh and compare them with themselves.
        var start = f.Level.gridsData.Values.Select(c => c.ColorType).ToList();
        Rng.Seed(7);
        bool changed = false;
        for (int i = 0; i < 10 && !changed; i++)
        {
            f.Session.RefreshMan();
            changed = !start.SequenceEqual(f.Level.gridsData.Values.Select(c => c.ColorType));
        }
        Assert.True(changed, "ten refreshes left every colour where it was");
    }

    /// <summary>Starts the refresh level: its red 2×2 region at (-5, -5), the tunnel region, and the red people by row (z -4, then z -5).</summary>
    private static (ColorRegionUnit Red, ColorRegionUnit Tunnel, List<ManEntity> Top, List<ManEntity> Bottom) RedRegionBesideATunnel(SessionFixture f)
    {
        f.AddLevel(1, TestLevels.ForRefresh());
        f.Start(1);
        var regions = f.Level.GetSameColorLayerRegions(true);
        // Tunnel regions are ruled out before the cell search, and the region is then recognised
        // by one of its cells, (-5, 0, -5).
        var red = regions.First(r => !r.isTunelRegin && r.GridPieces.Any(p => p.GridData.GridPosition == new SerializableVector3Int(-5, 0, -5)));
        var tunnel = regions.First(r => r.isTunelRegin);
        // The rows are collected as people before any swap, so a test can follow the same
        // individuals whatever happens to their colours.
        List<ManEntity> Row(int z) => red.GridPieces.Where(p => p.GridData.GridPosition.z == z).Select(p => p.ManEntity!).ToList();
        return (red, tunnel, Row(-4), Row(-5));
    }

    /// <summary>
    /// Separates the data change, which is complete when ChangeRegioMan returns, from its display,
    /// which runs row by row. The sampling times pin the stagger: at 0.05 s only the z -4 row has
    /// grown, at 0.15 s the z -5 row has too, and at 0.45 s both are back at 1.
    /// </summary>
    [Fact]
    public void A_colour_swap_writes_the_records_at_once_and_pulses_the_rows_from_the_highest_z()
    {
        using var f = new SessionFixture();
        var (red, tunnel, top, bottom) = RedRegionBesideATunnel(f);

        f.Manager.ChangeRegioMan(red, tunnel);

        // A tunnel region keeps its colour in its tunleRegin record, while the board region keeps
        // it in its cells, so the two sides of the swap are checked in different places.
        Assert.Equal(ColorType.红, tunnel.tunleRegin!.ColorType);
        Assert.All(red.GridPieces, p => Assert.Equal(ColorType.蓝, p.GridData.ColorType));
        Assert.All(top.Concat(bottom), m => Assert.Equal(ColorType.蓝, m.ManData.ColorType));
        f.Host.Seconds(0.05f);
        Assert.All(top, m => Assert.True(m.Transform.LocalScale.X > 1f));
        // The comparison is exact, without a tolerance, because the pulse of this row must not
        // have begun.
        Assert.All(bottom, m => Assert.Equal(1f, m.Transform.LocalScale.X));
        f.Host.Seconds(0.1f);
        Assert.All(bottom, m => Assert.True(m.Transform.LocalScale.X > 1f));
        f.Host.Seconds(0.3f);
        Assert.All(top.Concat(bottom), m => Assert.Equal(1f, m.Transform.LocalScale.X, 3));
    }

    /// <summary>
    /// Follows the materials through a swap at 0.05, 0.15, 0.30 and 0.80 seconds: first row bright,
    /// second row bright, first row fading, all finished. Changing the row delay or the flash times
    /// in the manager means revisiting these sampling points.
    /// </summary>
    [Fact]
    public void A_swapped_row_flashes_into_its_new_colour_on_its_turn_while_later_rows_keep_their_old_look()
    {
        using var f = new SessionFixture();
        var (red, tunnel, top, bottom) = RedRegionBesideATunnel(f);
        // Taken before the swap, because the second row must still hold this very material object
        // after the first row has begun to flash.
        var oldLook = bottom[0].bodyRenderer!.Material;
        // The expected blue is 人不可以移动的材质, the variant for people who cannot move, so a swap that
        // put on the movable variant would fail.
        var blue = MonoCinfig.Instance!.GetCPColorCfgByType(ColorType.蓝).人不可以移动的材质!;
        // Bright needs both the flash colour on the body and limbs that share the body's material
        // object; a limb with an equal but separate material does not pass.
        static bool Bright(ManEntity m) => m.bodyRenderer!.Material.Color == ManEntity.FlashColor && m.limbRenderers.All(l => ReferenceEquals(l.Material, m.bodyRenderer.Material));

        f.Manager.ChangeRegioMan(red, tunnel);
        f.Host.Seconds(0.05f);

        // The first row flashes bright over a few sparks; the second still wears red.
        Assert.All(top, m => Assert.True(m.IsFlashing && Bright(m)));
        // Look already names the final material while the renderer still shows the flash, so the
        // two must not be taken for the same thing in mid-flash.
        Assert.All(top, m => Assert.Same(blue, m.Look));
        Assert.All(bottom, m => Assert.False(m.IsFlashing));
        Assert.All(bottom, m => Assert.Same(oldLook, m.bodyRenderer!.Material));
        var sparks = f.Manager.Transform.Find("SwapSparks")!.GameObject.GetComponent<ParticleEffect>()!;
        // The exact product shows that only the first row has thrown its sparks so far; an early
        // second row would raise the count.
        Assert.Equal(top.Count * LevelManager.SwapSparksPerMan, sparks.ParticleCount);

        f.Host.Seconds(0.1f);
        Assert.All(bottom, m => Assert.True(m.IsFlashing && Bright(m)));
        // Fading: the first row is no longer bright but not yet blue.
        f.Host.Seconds(0.15f);
        Assert.All(top, m => Assert.True(m.IsFlashing && !Bright(m) && m.bodyRenderer!.Material.Color != blue.Color));

        f.Host.Seconds(0.5f);
        Assert.All(top.Concat(bottom), m =>
        {
            Assert.False(m.IsFlashing);
            Assert.Same(blue, m.bodyRenderer!.Material);
            Assert.All(m.limbRenderers, l => Assert.Same(blue, l.Material));
            Assert.Equal(1f, m.Transform.LocalScale.X, 3);
        });
        // The sparks must have died out as well, so that nothing of the swap lingers on the
        // screen.
        Assert.Equal(0, sparks.ParticleCount);
    }

    /// <summary>
    /// A flash ends by putting on its own final look, so a colour set in the meantime has to cancel
    /// the flash and not merely paint over it.
    /// </summary>
    [Fact]
    public void A_new_look_set_during_a_flash_wins_over_it()
    {
        using var f = new SessionFixture();
        f.AddLevel(1, TestLevels.ForRefresh());
        f.Start(1);
        var man = f.Level.gridPiecesDic.Values.First(p => p.ManEntity != null).ManEntity!;
        man.FlashLook(0.1f, 0.3f);
        Assert.True(man.IsFlashing);
        man.ManData.ColorType = ColorType.绿;
        // With false the person takes 人可以移动的材质, the movable variant, which is why green is looked
        // up under that name below.
        man.UpdateMatByColor(false);
        var green = MonoCinfig.Instance!.GetCPColorCfgByType(ColorType.绿).人可以移动的材质!;
        Assert.False(man.IsFlashing);
        Assert.Same(green, man.bodyRenderer!.Material);
        // The wait of 0.6 is longer than the flash values 0.1 and 0.3 together, so a flash still
        // running in the background would have replaced green by now.
        f.Host.Seconds(0.6f);
        Assert.Same(green, man.bodyRenderer!.Material);
    }

    /// <summary>
    /// A null partner must neither throw nor recolour the region that was given; a half-done swap
    /// would change the number of people per colour.
    /// </summary>
    [Fact]
    public void A_swap_with_a_missing_unit_is_skipped()
    {
        using var f = new SessionFixture();
        f.AddLevel(1, TestLevels.ForRefresh());
        f.Start(1);
        var region = f.Level.GetSameColorLayerRegions(false)[0];
        var colour = region.GridPieces[0].GridData.ColorType;
        f.Manager.ChangeRegioMan(region, null);
        Assert.All(region.GridPieces, p => Assert.Equal(colour, p.GridData.ColorType));
    }

    /// <summary>
    /// Refresh depends on a bus that has reached the stop. The level is started without settling,
    /// and the empty list from GetAllRoadCanGoBus confirms that precondition before the call.
    /// </summary>
    [Fact]
    public void Refresh_without_a_bus_at_a_stop_changes_nothing()
    {
        using var f = new SessionFixture();
        f.AddLevel(1, TestLevels.ForRefresh());
        f.Start(1);
        Assert.Empty(f.Buses.GetAllRoadCanGoBus());
        // Colours and units are both copied, since comparing the live collections with themselves
        // would pass whatever the refresh did.
        var colours = f.Level.gridsData.Values.Select(c => c.ColorType).ToList();
        var units = f.Level.ColorRegions2X2.ToList();

        f.Session.RefreshMan();

        Assert.Equal(colours, f.Level.gridsData.Values.Select(c => c.ColorType));
        Assert.Equal(units, f.Level.ColorRegions2X2);
    }

    /// <summary>
    /// The flag is raised by hand to stand for a refresh in progress. The level is settled first,
    /// so a missing bus cannot be the reason why nothing happens.
    /// </summary>
    [Fact]
    public void Refresh_called_inside_a_running_refresh_is_ignored()
    {
        using var f = new SessionFixture();
        f.AddLevel(1, TestLevels.ForRefresh());
        f.StartAndSettle(1);
        GlobalConfig.IsOnPropItemAnim = true;
        var units = f.Level.ColorRegions2X2;
        f.Session.RefreshMan();
        // Checked by reference, so even a list rebuilt with equal units would count as a refresh
        // that went through.
        Assert.Same(units, f.Level.ColorRegions2X2);
        // The ignored call must leave the flag up, because it belongs to the run that is still
        // going on.
        Assert.True(GlobalConfig.IsOnPropItemAnim);
    }

    /// <summary>
    /// Covers the whole flight: arming, choosing the group by a tap, lifting, seating and returning
    /// home. The group has no way out on foot, so only the saucer can bring it to the buses.
    /// </summary>
    [Fact]
    public void The_saucer_lifts_a_walled_in_group_of_eight_into_the_two_red_buses()
    {
        using var f = new SessionFixture();
        f.AddLevel(1, TestLevels.WalledRed());
        f.StartAndSettle(1);
        // The order of the cells matters: the first four form the block at x -2 and -1, the last
        // four the block at x 0 and 1, and the seating checks below split the list at that point.
        var red = new[] { (-2, -1), (-1, -1), (-2, 0), (-1, 0), (0, -1), (1, -1), (0, 0), (1, 0) }.Select(p => f.PersonAt(p.Item1, p.Item2)).ToList();
        Assert.False(f.Level.HasExitConnection(f.Level.FindSingle2X2Region(red[0].GridPiece!.GridData)!));
        var saucer = UFOMovement.Instance!;
        float height = saucer.Transform.Position.Y;
        // Buses in busList1ing are placed before those in busList1, so the first red one found is
        // the one expected to fill first.
        var reds = f.Buses.busList1ing.Concat(f.Buses.busList1).Where(b => b.carData.ColorType == ColorType.红).ToList();
        var first = reds[0];
        var second = reds[1];

        // This call only arms the saucer; nobody is lifted until the tap names a group.
        f.Session.UFOMan();
        Assert.True(GlobalConfig.IsOnUseUFOItem);
        f.Tap(red[0]);

        Assert.True(GlobalConfig.IsOnPropItemAnim);
        // The eight people count as gone, and have left their cells, as soon as the tap is
        // handled, well before they sit in a bus.
        Assert.Equal(8, GlobalConfig.RunManCount);
        Assert.All(red, m => Assert.Null(m.GridPiece));
        var heights = new List<float>();
        // The condition runs repeatedly while the host steps, so it also serves to sample the
        // saucer's height along the flight. All samples must equal the height at rest, which means
        // the saucer flies level.
        Assert.True(f.Host.RunUntil(() =>
        {
            heights.Add(saucer.Transform.Position.Y);
            return !GlobalConfig.IsOnPropItemAnim;
        }, 60 * 20), "the saucer never finished");

        Assert.False(GlobalConfig.IsOnUseUFOItem);
        Assert.All(heights, h => Assert.Equal(height, h, 3));
        // Compares order as well as membership: people take seats in the order of the lifted list,
        // four in each bus.
        Assert.Equal(red.Take(4), first.seatManDic.Values);
        Assert.Equal(red.Skip(4), second.seatManDic.Values);
        Assert.True(System.Numerics.Vector3.Distance(saucer.HomePosition, saucer.Transform.Position) < 1e-3f, "the saucer is not home");
        Assert.True(f.Host.RunUntil(() => f.Buses.finishBusList.Count == 2, 60 * 20), "the red buses never left");
    }

    /// <summary>
    /// Guards the gap between being let down and sitting. Without a reservation, somebody else of
    /// the colour could take a seat in that time, and a person from the saucer would find the bus
    /// full.
    /// </summary>
    [Fact]
    public void Seats_are_promised_to_the_people_the_saucer_lets_down_before_they_land()
    {
        using var f = new SessionFixture();
        f.AddLevel(1, TestLevels.WalledRed());
        f.StartAndSettle(1);
        var red = new[] { (-2, -1), (-1, -1), (-2, 0), (-1, 0), (0, -1), (1, -1), (0, 0), (1, 0) }.Select(p => f.PersonAt(p.Item1, p.Item2)).ToList();
        var first = f.Buses.busList1ing.Concat(f.Buses.busList1).First(b => b.carData.ColorType == ColorType.红);

        f.Session.UFOMan();
        f.Tap(red[0]);
        // This wait has to come first: everybody is active before the lift, so the next condition
        // would hold at once and prove nothing.
        Assert.True(f.Host.RunUntil(() => red.All(m => !m.GameObject.ActiveSelf), 60 * 20), "the saucer never drew the group up");
        Assert.True(f.Host.RunUntil(() => red.Take(4).All(m => m.GameObject.ActiveSelf), 60 * 20), "the saucer never let the first four down");

        // None has landed yet, but the bus has no seat left for anybody else of the colour.
        Assert.Empty(first.seatManDic);
        // The seat dictionary is still empty but no seat remains, so RemainingSeats must subtract
        // promised seats as well as taken ones.
        Assert.Equal(0, first.RemainingSeats);
        Assert.False(first.CheckAddMan(red[4]));
        Assert.True(f.Host.RunUntil(() => !GlobalConfig.IsOnPropItemAnim, 60 * 20), "the saucer never finished");
        Assert.Equal(red.Take(4), first.seatManDic.Values);
    }

    /// <summary>
    /// An empty list starts no flight whose end could lower the busy flag, so the flag must be down
    /// after one step or taps would stay blocked.
    /// </summary>
    [Fact]
    public void A_saucer_handed_nobody_leaves_taps_open_and_is_not_busy()
    {
        using var f = new SessionFixture();
        f.AddLevel(1, TestLevels.WalledRed());
        f.StartAndSettle(1);
        var saucer = UFOMovement.Instance!;

        saucer.AbsorbMan(new List<ManEntity>());
        f.Host.Step();

        Assert.False(GlobalConfig.IsOnPropItemAnim);
        Assert.False(saucer.IsBusy);
        Assert.True(f.Session.IsTapAccepted);
    }

    /// <summary>
    /// Releasing on empty ground disarms the saucer, announces the cancel once and credits the
    /// item, with no one leaving the board.
    /// </summary>
    [Fact]
    public void An_armed_saucer_released_on_empty_ground_is_cancelled()
    {
        using var f = new SessionFixture();
        f.AddLevel(1, TestLevels.WalledRed());
        f.StartAndSettle(1);
        int cancelled = 0;
        int items = ItemController.Instance.GetItemCount(ItemId.UFO吸走);
        // The number 4711 is the key under which the handler is registered, and the same key
        // removes it in the finally block.
        PubSubManager.Instance.Register(GameGlobalEventConfig.EventID_PropItem_CancelUFOUFO, 4711, () => cancelled++);
        try
        {
            f.Session.UFOMan();
            f.TapNothing();
            f.Host.Step();
            Assert.False(GlobalConfig.IsOnUseUFOItem);
            Assert.False(GlobalConfig.IsOnPropItemAnim);
            Assert.Equal(1, cancelled);
            // Arming and cancelling together raise the count by one, say from 3 to 4, so a caller
            // that takes the item before arming ends up even.
            Assert.Equal(items + 1, ItemController.Instance.GetItemCount(ItemId.UFO吸走));
            Assert.Equal(new object?[] { "Ad_prop_2" }, f.Tracker.Values("Prop_cost", "prop_id"));
            Assert.Equal(0, GlobalConfig.RunManCount);
        }
        finally
        {
            // The bus of events is a shared instance, so the handler is removed even when an
            // assertion fails; otherwise it would outlive this test.
            PubSubManager.Instance.unRegister(4711);
        }
    }

    /// <summary>Taps blue, green and yellow into slots 1 to 3 while a red bus waits at the stop.</summary>
    private static void FillThreeSlots(SessionFixture f)
    {
        f.AddLevel(1, TestLevels.FillsTheHoldingSlot());
        f.StartAndSettle(1);
        // Each group must come to rest before the next tap, which keeps the order fixed: blue at
        // index 0, green at 1 and yellow at 2 of oneSlotContros.
        foreach (var (x, z) in new[] { (-5, 2), (-5, -2), (3, 2) })
        {
            f.Tap(x, z);
            Assert.True(f.Host.RunUntil(() => f.Settled, 600));
        }
    }

    /// <summary>
    /// One call clears at most two slots, working from the back: with blue, green and yellow
    /// waiting, yellow and green go and blue stays with its 4 people.
    /// </summary>
    [Fact]
    public void ClearMan_empties_the_two_rearmost_occupied_slots_onto_their_buses()
    {
        using var f = new SessionFixture();
        FillThreeSlots(f);
        // Copied beforehand, because the slot no longer holds these people after the clear.
        var green = f.Slots.oneSlotContros[1].GetAllWaitBusMan(false).ToList();
        var yellow = f.Slots.oneSlotContros[2].GetAllWaitBusMan(false).ToList();

        f.Session.ClearMan();

        Assert.Equal(new object?[] { "Ad_prop_3" }, f.Tracker.Values("Prop_cost", "prop_id"));
        Assert.Equal(new[] { 4, 0, 0, 0, 0 }, f.Slots.oneSlotContros.Select(s => s.ManCount));
        BusEntity BusOf(ColorType c) => f.Buses.busList1ing.Concat(f.Buses.busList1).First(b => b.carData.ColorType == c);
        // ManEntities lists the people directly after the call, before any stepping, so it shows
        // who was assigned and not who has sat down.
        Assert.Equal(green, BusOf(ColorType.绿).ManEntities);
        Assert.Equal(yellow, BusOf(ColorType.黄).ManEntities);

        // One occupied slot left: the first pass empties it, the second finds nothing.
        f.Session.ClearMan();
        Assert.All(f.Slots.oneSlotContros, s => Assert.Equal(0, s.ManCount));
    }

    /// <summary>
    /// Clear and revive must send people on foot and not jump them across the scene. Revive
    /// additionally empties the holding area, which is filled by a fourth tap here since the three
    /// open slots are taken.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void People_sent_off_by_a_clear_or_a_revive_run_step_by_step_to_their_queued_buses_and_sit_down(bool revive)
    {
        using var f = new SessionFixture();
        FillThreeSlots(f);
        if (revive)
        {
            f.Tap(3, -2);
            Assert.True(f.Host.RunUntil(() => f.Settled, 600));
            Assert.Equal(4, f.Holding.ManCount);
        }
        // Collected before the booster runs, as the slots and the holding area are emptied at once
        // by it.
        var sent = f.Slots.oneSlotContros[1].GetAllWaitBusMan(false).Concat(f.Slots.oneSlotContros[2].GetAllWaitBusMan(false))
            .Concat(f.Holding.GetManList(false)).ToList();
        // Keyed by colour, so the level must have just one bus of each colour; a second one would
        // make ToDictionary throw.
        var seats = f.Buses.busList1ing.Concat(f.Buses.busList1).ToDictionary(b => b.carData.ColorType);
        // Their buses wait in the queue behind the red one at the stop, beyond where anybody can walk.
        Assert.All(sent, m => Assert.True(System.Numerics.Vector3.Distance(m.Transform.Position, seats[m.ManData.ColorType].Transform.Position) > 8f));

        if (revive) f.Session.Revive();
        else f.Session.ClearMan();

        // The slots are free at once.
        Assert.Equal(new[] { 4, 0, 0, 0, 0 }, f.Slots.oneSlotContros.Select(s => s.ManCount));
        Assert.Equal(0, f.Holding.ManCount);
        Assert.All(f.Slots.oneSlotContros.Take(3).Skip(1), s => Assert.Equal("16", s.numberText!.Text));

        var last = sent.Select(m => m.Transform.Position).ToList();
        var walked = new float[sent.Count];
        // The longest walk in one frame at 60 frames a second; a speed of 6 would give 0.1, and
        // the check below then accepts up to 0.101.
        float step = MonoCinfig.Instance!.ManMonveSpeed / 60f;
        bool offPath = false;
        // Being entered in the seat dictionary is not enough, because it can happen while the jump
        // still plays; the person must also have stopped jumping and show the sitting pose.
        bool Seated(ManEntity m) => seats[m.ManData.ColorType].seatManDic.Values.Contains(m) && !m._isJumping && m.state == ManAnimType.Sit;
        Assert.True(f.Host.RunUntil(() =>
        {
            for (int i = 0; i < sent.Count; i++)
            {
                var m = sent[i];
                var at = m.Transform.Position;
                // Jumping and seated people are left out, as their movement is not walking and may
                // exceed the walking step.
                if (!m._isJumping && !Seated(m))
                {
                    float d = System.Numerics.Vector3.Distance(last[i], at);
                    Assert.True(d <= step * 1.01f, $"person {i} moved {d} in one frame from {last[i]} to {at} frame {Tuvix.Engine.Timing.Time.FrameCount} off={m.IsWalkingStraight}");
                    walked[i] += d;
                }
                offPath |= m.IsWalkingStraight;
                // Updated on skipped frames too, so the length of a jump is not charged to the
                // next walking frame.
                last[i] = at;
            }
            return sent.All(Seated);
        }, 60 * 20), "not everybody sat down");

        // Every one of them ran a good way on foot, part of it straight off the walk grid.
        Assert.All(walked, w => Assert.True(w > 3f, $"walked only {w}"));
        Assert.True(offPath);
        foreach (var m in sent)
        {
            // The dictionary runs from seat to person, so the seat is found by searching for the
            // person, whose final position must then lie within 0.2 of it.
            var seat = seats[m.ManData.ColorType].seatManDic.First(kv => kv.Value == m).Key;
            Assert.True(System.Numerics.Vector3.Distance(seat.Position, m.Transform.Position) < 0.2f);
            Assert.False(m.IsWalkingStraight);
        }
    }

    /// <summary>
    /// Three calls meet two locked slots: the first two open indices 3 and 4 in order, and the last
    /// has nothing left to open and must pass quietly.
    /// </summary>
    [Fact]
    public void AddSlot_unlocks_the_first_locked_slot_and_then_nothing()
    {
        using var f = new SessionFixture();
        f.AddLevel(1, TestLevels.RedRedBlue());
        f.Start(1);
        Assert.Equal(new[] { false, false, false, true, true }, f.Slots.oneSlotContros.Select(s => s.IsLock));
        f.Session.AddSlot();
        Assert.Equal(new[] { false, false, false, false, true }, f.Slots.oneSlotContros.Select(s => s.IsLock));
        f.Session.AddSlot();
        f.Session.AddSlot();
        Assert.All(f.Slots.oneSlotContros, s => Assert.False(s.IsLock));
    }

    /// <summary>
    /// Four blocks give 16 people for buses with 6 and 10 seats. The first bus takes six, which
    /// splits the second block, and the other ten go to the next bus.
    /// </summary>
    [Fact]
    public void Forced_boarding_fills_the_buses_of_the_colour_in_order()
    {
        using var f = new SessionFixture();
        f.AddLevel(1, new LevelBuilder(TestLevels.SessionSize, TestLevels.SessionSize)
            .Block(ColorType.红, -4, -4).Block(ColorType.红, -2, -4).Block(ColorType.红, 0, -4).Block(ColorType.红, 2, -4)
            .Road(RoadCount.一条路)
            .Lane(1, new CarData(ColorType.红, 6), new CarData(ColorType.红, 10))
            .Build());
        f.Start(1);
        var people = f.Level.ColorRegions2X2.SelectMany(u => u.GridPieces).Select(p => p.ManEntity!).ToList();
        // ForceManToBus removes people from the list it is given, so it gets a copy and people
        // keeps the original order for the checks.
        var given = new List<ManEntity>(people);

        f.Session.ForceManToBus(given);

        Assert.Empty(given);
        var buses = f.Buses.busList1ing.Concat(f.Buses.busList1).ToList();
        Assert.Equal(people.Take(6), buses[0].ManEntities);
        Assert.Equal(people.Skip(6), buses[1].ManEntities);
    }
}
