using Tuvix.Engine;

namespace Tuvix;

/// <summary>The road lanes and the buses of the open level.</summary>
public sealed class BusContro : Behaviour
{
    public float Interval1;
    public float Interval2;
    public float Interval3;

    /// <summary>Creates the buses of the level's lanes; a lane count outside 1–3 is an error.</summary>
    public void GenerateCar(LevelData level)
    {
        switch (level.roadCount)
        {
            case RoadCount.一条路:
            case RoadCount.两条路:
            case RoadCount.三条路:
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(level), level.roadCount, "lane count must be 1, 2 or 3");
        }
    }

    public void ClearAll()
    {
        Interval1 = 0f;
        Interval2 = 0f;
        Interval3 = 0f;
    }
}
