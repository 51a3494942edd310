using Tuvix.Engine;

namespace Tuvix;

/// <summary>One waiting slot of the row: 16 standing points, one colour at a time.</summary>
public sealed class OneSlotContro : Behaviour
{
    public const int ManSlotCout = 16;

    public List<Point> points = new();
    public List<ManEntity> comingPeople = new();

    /// <summary>Position in the row; slots above 3 start locked.</summary>
    public int Index = 1;

    public bool isLock;

    public void Init()
    {
        comingPeople.Clear();
        foreach (var p in points) p.RemoveMan();
        isLock = Index > 3;
    }

    public void ClearAll()
    {
        comingPeople.Clear();
        foreach (var p in points) p.RemoveMan();
    }
}
