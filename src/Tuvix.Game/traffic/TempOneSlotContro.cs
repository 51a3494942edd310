/*
 * Keeps people on the points found under one parent node. A point's ManEntity reference records
 * who stands there, so counting, searching and removal walk the points. Callers can ask
 * CheckAddMan first, because AddMan places nobody when no point is free.
 */
using Tuvix.Engine;

namespace Tuvix;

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

    public int ManCount
    {
        get
        {
            int n = 0;
            foreach (var p in points)
            {
                if (p.ManEntity != null) n++;
            }
            return n;
        }
    }

    protected override void Awake()
    {
        points.Clear();
        // A parent that is already set is kept; the lookup by name runs only when the field is
        // null.
        PointsParent ??= Transform.Find("Points");
        if (PointsParent == null) return;
        for (int i = 0; i < PointsParent.ChildCount; i++)
        {
            var p = PointsParent.GetChild(i).GameObject.GetComponent<Point>();
            if (p != null) points.Add(p);
        }
    }

    public bool CheckAddMan(ManEntity man) => ManCount < ManSlotCout;

    public void AddMan(ManEntity man) => GetEmptySlot()?.SetMan(man);

    /// <summary>
    /// Refills and returns the shared mans list in point order, so a result that a caller holds
    /// changes with the next call.
    /// </summary>
    public List<ManEntity> GetManList(bool ClearMan)
    {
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

    public Point? GetEmptySlot()
    {
        foreach (var p in points)
        {
            if (p.IsEmpty) return p;
        }
        // Reached only when no point is free; the null makes AddMan do nothing.
        LogManager.LogError("既然来到这里 就不可能有空的座位 请检查");
        return null;
    }

    public void ClearAll()
    {
        foreach (var p in points) p.RemoveMan();
    }
}
