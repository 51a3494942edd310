/*
 * Checks which waiting slot takes a person, what a slot shows while it fills and empties, and how
 * people are handed back. A normal slot holds sixteen people of one colour, counting both those on
 * their way and those on a point; the holding slot holds sixteen of mixed colours. Callers ask for
 * acceptance first and add the person afterwards, so the next question sees the new count and
 * colour. People are created far off, which keeps those on their way from arriving during a test.
 */
using System.Numerics;
using Tuvix.Board;
using Tuvix.Engine.Rendering;
using Tuvix.Engine.Scene;
using Tuvix.Scene;
using Tuvix.Tests.Scene;
using Tuvix.Traffic;
using Xunit;

namespace Tuvix.Tests.Traffic;

public sealed class SlotAcceptanceTests
{
    /// <summary>
    /// Far enough from the slots that a person sent to one stays on the way for as long as the test
    /// looks.
    /// </summary>
    private static readonly Vector3 FarAway = new(0f, 0f, -30f);

    /// <summary>
    /// The state a slot is brought into before it is asked to accept someone.
    /// </summary>
    public enum Setup
    {
        Empty,
        RedComing,
        RedStanding,
        SixteenCounted,
        Locked,
        PersonOnItsPoint,
    }

    [Theory]
    [InlineData(Setup.Empty, ColorType.红, true)]
    [InlineData(Setup.Empty, ColorType.浅蓝, true)]
    [InlineData(Setup.RedComing, ColorType.红, true)]
    [InlineData(Setup.RedComing, ColorType.蓝, false)]
    [InlineData(Setup.RedStanding, ColorType.红, true)]
    [InlineData(Setup.RedStanding, ColorType.蓝, false)]
    [InlineData(Setup.SixteenCounted, ColorType.红, false)]
    [InlineData(Setup.Locked, ColorType.红, false)]
    [InlineData(Setup.PersonOnItsPoint, ColorType.红, false)]
    public void A_slot_accepts_or_refuses_a_person(Setup setup, ColorType color, bool accepted)
    {
        using var f = new TrafficFixture();
        f.Load(new LevelBuilder());
        // Slots 4 and 5 start locked, so the locked case takes slot 4 and the others use the open
        // slot 1.
        var slot = f.Slot(setup == Setup.Locked ? 4 : 1);
        ManEntity candidate = f.Person(color, FarAway);
        switch (setup)
        {
            case Setup.RedComing:
                slot.AddMan(f.Person(ColorType.红, FarAway));
                break;
            case Setup.RedStanding:
                // Placing someone straight on a point bypasses the coming list and shows that a
                // standing person alone fixes the slot's colour.
                slot.points[3].SetMan(f.Person(ColorType.红, FarAway));
                break;
            case Setup.SixteenCounted:
                // Ten on the way and six on points make sixteen. Neither group fills the slot
                // alone, so a refusal proves that both are added up.
                for (int i = 0; i < 10; i++) slot.AddMan(f.Person(ColorType.红, FarAway));
                for (int i = 0; i < 6; i++) slot.points[i].SetMan(f.Person(ColorType.红, FarAway));
                break;
            case Setup.PersonOnItsPoint:
                slot.points[0].SetMan(f.Person(ColorType.红, FarAway));
                // The candidate becomes the person already standing there; the colour matches and
                // there is room, so only being in the slot can cause the refusal.
                candidate = slot.points[0].ManEntity!;
                break;
        }

        Assert.Equal(accepted, slot.CheckAddMan(candidate));
    }

    [Fact]
    public void Full_locked_and_emptied_slots_show_their_number_sign_and_colour()
    {
        using var f = new TrafficFixture();
        f.Load(new LevelBuilder());
        // The looks are compared by reference with the configured materials, so an equal-looking
        // copy would not pass.
        var none = f.Board.Config.GetCPColorCfgByType(ColorType.None);
        var red = f.Board.Config.GetCPColorCfgByType(ColorType.红);

        // Index 1 to 5 in row order; 4 and 5 start locked: plus sign, no number.
        Assert.Equal(new[] { 1, 2, 3, 4, 5 }, f.Slots.oneSlotContros.Select(s => s.Index));
        Assert.Equal(new[] { false, false, false, true, true }, f.Slots.oneSlotContros.Select(s => s.IsLock));
        var locked = f.Slot(4);
        Assert.True(locked.Plus!.GameObject.ActiveSelf);
        Assert.False(locked.numberText!.GameObject.ActiveSelf);
        var open = f.Slot(1);
        Assert.False(open.Plus!.GameObject.ActiveSelf);
        Assert.True(open.numberText!.GameObject.ActiveSelf);
        Assert.Equal("16", open.numberText.Text);
        Assert.Same(none.等待区材质1, open.MeshRenderer!.Materials[0]);

        for (int i = 0; i < 16; i++)
        {
            var man = f.Person(ColorType.红, FarAway);
            // The controller must name the same slot all sixteen times: a colour that is already
            // waiting does not open a second one while there is room.
            Assert.Same(open, f.Slots.CheckAddMan(man));
            open.AddMan(man);
        }
        // Number, colour and materials are read after a step, which lets the slot refresh its
        // look. The number shows free places: 16 - 16 = 0.
        f.Host.Step();
        Assert.Equal("0", open.numberText.Text);
        Assert.Equal(ColorType.红, open.ColorType);
        Assert.Same(red.等待区材质1, open.MeshRenderer.Materials[0]);
        Assert.Same(red.等待区材质2, open.MeshRenderer.Materials[1]);
        Assert.Same(red.等待区材质2, open.rimRenderers[0].Material);
        Assert.True(open.symbolRenderer!.GameObject.ActiveSelf);
        Assert.Same(SymbolMeshes.Get(red.Symbol), open.symbolRenderer.CustomMesh);
        Assert.False(open.CheckAddMan(f.Person(ColorType.红, FarAway)));

        // Handing everyone over empties the slot: number 16, the None look, no symbol.
        var people = open.GetAllWaitBusMan(true);
        Assert.Equal(16, people.Count);
        Assert.Equal(0, open.ManCount);
        Assert.Equal("16", open.numberText.Text);
        Assert.Equal(ColorType.None, open.ColorType);
        Assert.Same(none.等待区材质1, open.MeshRenderer.Materials[0]);
        Assert.False(open.symbolRenderer.GameObject.ActiveSelf);

        // Unlocking (the add-slot booster) swaps the sign for the number.
        Assert.Same(locked, f.Slots.GetLockSlot());
        locked.IsLock = false;
        Assert.False(locked.Plus.GameObject.ActiveSelf);
        Assert.True(locked.numberText.GameObject.ActiveSelf);
        Assert.Same(f.Slot(5), f.Slots.GetLockSlot());
    }

    [Fact]
    public void Two_colours_open_one_slot_each_and_a_colour_already_waiting_is_topped_up()
    {
        using var f = new TrafficFixture();
        f.Load(new LevelBuilder());
        // Asks the controller for a slot and adds the person to it at once; without the adding,
        // the next colour would find the same slot empty.
        OneSlotContro Send(ColorType c)
        {
            var man = f.Person(c, FarAway);
            var slot = f.Slots.CheckAddMan(man)!;
            slot.AddMan(man);
            return slot;
        }

        Assert.Same(f.Slot(1), Send(ColorType.红));
        Assert.Same(f.Slot(2), Send(ColorType.蓝));
        // Red goes back to slot 1 although slot 3 is still empty, which keeps a free slot for
        // another colour.
        Assert.Same(f.Slot(1), Send(ColorType.红));
        Assert.Same(f.Slot(3), Send(ColorType.绿));
        // Slots 4 and 5 are locked: a fourth colour finds no slot.
        Assert.Null(f.Slots.CheckAddMan(f.Person(ColorType.黄, FarAway)));
        Assert.Equal(new[] { f.Slot(1), f.Slot(2), f.Slot(3) }, f.Slots.GetAllHaveManSlotContros());
        Assert.True(f.Slots.IsHasOnComingMan());
    }

    [Fact]
    public void The_rearmost_unlocked_slot_with_people_is_handed_back()
    {
        using var f = new TrafficFixture();
        f.Load(new LevelBuilder());
        f.Slot(1).AddMan(f.Person(ColorType.红, FarAway));
        f.Slot(2).AddMan(f.Person(ColorType.蓝, FarAway));
        f.Slot(2).AddMan(f.Person(ColorType.蓝, FarAway));
        // A locked slot with people in it (as after a booster) is skipped.
        f.Slot(5).comingPeople.Add(f.Person(ColorType.绿, FarAway));

        // With false the people are only listed and slot 2 still counts two. With true they are
        // taken out, so the next call falls back to slot 1 and the one after finds nobody.
        var back = f.Slots.GetBackOneContro(false);
        Assert.Equal(2, back.Count);
        Assert.All(back, m => Assert.Equal(ColorType.蓝, m.ManData.ColorType));
        Assert.Equal(2, f.Slot(2).ManCount);

        f.Slots.GetBackOneContro(true);
        Assert.Equal(0, f.Slot(2).ManCount);
        var next = f.Slots.GetBackOneContro(true);
        Assert.Single(next);
        Assert.Equal(ColorType.红, next[0].ManData.ColorType);
        Assert.Empty(f.Slots.GetBackOneContro(true));
    }

    [Fact]
    public void The_holding_slot_takes_sixteen_of_any_colour()
    {
        using var f = new TrafficFixture();
        f.Load(new LevelBuilder());
        // None is left out as it is not a person's colour; the remainder below cycles through the
        // others, so neighbours differ in colour.
        var colors = Enum.GetValues<ColorType>().Where(c => c != ColorType.None).ToArray();
        for (int i = 0; i < 16; i++)
        {
            var man = f.Person(colors[i % colors.Length], FarAway);
            Assert.True(f.Holding.CheckAddMan(man));
            f.Holding.AddMan(man);
        }
        Assert.Equal(16, f.Holding.ManCount);
        Assert.False(f.Holding.CheckAddMan(f.Person(ColorType.红, FarAway)));
        // A person holds a point in the holding slot from the moment of adding, even while still
        // far away, so point 0 is filled without a step.
        var first = f.Holding.points[0].ManEntity!;
        f.Holding.RemoveMan(first);
        Assert.Equal(15, f.Holding.ManCount);
        // The other fifteen points stay taken, so the freed point is the only one that can be
        // returned.
        Assert.Same(f.Holding.points[0], f.Holding.GetEmptySlot());
        Assert.Equal(15, f.Holding.GetManList(true).Count);
        Assert.False(f.Holding.IsHasWaitBusMan());
    }
}
