using Tuvix.Core;
using Tuvix.Engine.Scene;
using Tuvix.Scene;

namespace Tuvix.Traffic;

/// <summary>The standing points of a waiting slot, as both slot kinds read them.</summary>
internal static class SlotPoints
{
    /// <summary>Names of a slot's doors: the entry in front of it and the exit behind it.</summary>
    public const string EntryName = "Entry";

    public const string ExitName = "Exit";

    /// <summary>Adds the <see cref="Point"/> of each child of <paramref name="parent"/>, in child order.</summary>
    public static void Collect(Transform parent, List<Point> points)
    {
        for (int i = 0; i < parent.ChildCount; i++)
        {
            var p = parent.GetChild(i).GameObject.GetComponent<Point>();
            if (p != null) points.Add(p);
        }
    }

    public static int Occupied(List<Point> points)
    {
        int n = 0;
        foreach (var p in points)
        {
            if (p.ManEntity != null) n++;
        }
        return n;
    }

    public static Point? FirstEmpty(List<Point> points)
    {
        foreach (var p in points)
        {
            if (p.IsEmpty) return p;
        }
        LogManager.LogError("既然来到这里 就不可能有空的座位 请检查");
        return null;
    }
}
