using System.Numerics;
using Tuvix.Engine.Scene;
using Tuvix.Scene;

namespace Tuvix.Traffic;

/// <summary>
/// The ways people walk between the board, the slots and the buses, beside the slots and never across
/// them: into a slot through its entry on the approach lane in front of the row, out of it to a bus
/// through its exit behind the row, from one slot to another along the approach lane, and from the
/// board to a bus through the aisle in the middle of the row.
/// </summary>
public static class WalkRoutes
{
    /// <summary>Sends a person to the entry of <paramref name="slot"/> (a slot node with its doors).</summary>
    public static void ToEntry(ManEntity man, Transform slot)
    {
        var entry = Door(slot, SlotPoints.EntryName);
        var legs = new List<WalkLeg>();
        if (!LeaveToFront(man, slot, legs)) legs.Add(new WalkLeg(entry, true));
        else legs.Add(new WalkLeg(entry, false));
        man.Walk(legs);
    }

    /// <summary>Sends a person onto a standing point: to its slot's entry first, then straight in, at the slot's scale.</summary>
    public static void ToPoint(ManEntity man, Point point)
    {
        var slot = point.Transform.Parent?.Parent;
        if (slot == null)
        {
            man.SetTarget(point.Transform);
            return;
        }
        var entry = Door(slot, SlotPoints.EntryName);
        float scale = ManEntity.ReleasedScale * point.Transform.LossyScale.X;
        var legs = new List<WalkLeg>();
        if (!ReferenceEquals(man.StandingSlot, slot))
        {
            if (LeaveToFront(man, slot, legs) || Flat(man.Transform.Position, entry.Position) <= OneSlotContro.ArriveDistance + 0.01f)
                legs.Add(new WalkLeg(entry, false, scale));
            else legs.Add(new WalkLeg(entry, true));
        }
        legs.Add(new WalkLeg(point.Transform, false, scale));
        man.StandingSlot = slot;
        man.Walk(legs);
    }

    /// <summary>Sends a person to a bus: out of its slot behind the row, or from the board through the aisle.</summary>
    public static void ToBus(ManEntity man, Transform bus, SlotsContro? slots)
    {
        var legs = new List<WalkLeg>();
        var from = man.StandingSlot;
        man.StandingSlot = null;
        if (from != null && !from.GameObject.IsDestroyed)
        {
            legs.Add(new WalkLeg(Door(from, SlotPoints.ExitName), false));
        }
        else if (slots is { AisleIn: { } aisleIn, AisleOut: { } aisleOut } && !aisleIn.GameObject.IsDestroyed)
        {
            legs.Add(new WalkLeg(aisleIn, true));
            legs.Add(new WalkLeg(aisleOut, false, ManEntity.ReleasedScale * aisleOut.LossyScale.X));
        }
        else
        {
            // Over the walk grid as far as it reaches, then straight on to a bus waiting beyond it.
            legs.Add(new WalkLeg(bus, true));
        }
        legs.Add(new WalkLeg(bus, false));
        man.Walk(legs);
    }

    // A person standing in another slot steps out to that slot's entry first; the rest of its way runs
    // straight along the approach lane.
    private static bool LeaveToFront(ManEntity man, Transform to, List<WalkLeg> legs)
    {
        var from = man.StandingSlot;
        man.StandingSlot = null;
        if (from == null || ReferenceEquals(from, to) || from.GameObject.IsDestroyed) return false;
        legs.Add(new WalkLeg(Door(from, SlotPoints.EntryName), false));
        return true;
    }

    private static Transform Door(Transform slot, string name) =>
        slot.Find(name) ?? throw new InvalidOperationException($"slot '{slot.Name}' has no {name}");

    private static float Flat(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();
}
