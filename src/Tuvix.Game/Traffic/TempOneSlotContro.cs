/*
 * Keeps people on the Point components found below one node, which Awake gathers in child order.
 * Occupancy is counted from the points at every query, so a point's ManEntity is the record of who
 * stands here. CheckAddMan has to come before AddMan, since a search that finds no empty point
 * logs an error and leaves the person without a place.
 */
using Tuvix.Engine.Scene;
using Tuvix.Scene;

namespace Tuvix.Traffic;

/// <summary>The holding slot: 16 points without colour rules.</summary>
public sealed class TempOneSlotContro : Behaviour
{
    public const int ManSlotCout = 16;

    public List<Point> points = new();
    public Transform? PointsParent;
    public bool isLock;
    public List<ManEntity> mans = new();

    public bool IsLock
    {
        get => isLock;
        set => isLock = value;
    }

    public int ManCount => SlotPoints.Occupied(points);

    protected override void Awake()
    {
        points.Clear();
        PointsParent ??= Transform.Find("Points");
        if (PointsParent != null) SlotPoints.Collect(PointsParent, points);
    }

    public bool CheckAddMan(ManEntity man) => ManCount < ManSlotCout;

    public void AddMan(ManEntity man) => GetEmptySlot()?.SetMan(man);

    public List<ManEntity> GetManList(bool ClearMan)
    {
        // The returned list is shared and refilled by the next call, so a caller that needs it
        // longer must copy it.
        mans.Clear();
        foreach (var p in points)
        {
            if (p.ManEntity == null) continue;
            mans.Add(p.ManEntity);
            if (ClearMan) p.RemoveMan();
        }
        return mans;
    }

    public void RemoveMan(ManEntity man)
    {
        foreach (var p in points)
        {
            if (ReferenceEquals(p.ManEntity, man)) p.RemoveMan();
        }
    }

    public bool IsHasWaitBusMan() => ManCount > 0;

    public Point? GetEmptySlot() => SlotPoints.FirstEmpty(points);

    public void ClearAll()
    {
        foreach (var p in points) p.RemoveMan();
    }
}
