using Tuvix.Engine;

namespace Tuvix;

/// <summary>The holding slot: 16 points without colour rules.</summary>
public sealed class TempOneSlotContro : Behaviour
{
    public const int ManSlotCout = 16;

    public List<Point> points = new();

    protected override void Awake()
    {
        points.Clear();
        var parent = Transform.Find("Points");
        if (parent == null) return;
        for (int i = 0; i < parent.ChildCount; i++)
        {
            var p = parent.GetChild(i).GameObject.GetComponent<Point>();
            if (p != null) points.Add(p);
        }
    }

    public void ClearAll()
    {
        foreach (var p in points) p.RemoveMan();
    }
}
