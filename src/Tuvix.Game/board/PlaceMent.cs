using Tuvix.Engine;

namespace Tuvix;

/// <summary>
/// Scene actor of one placement. This part carries the record and the ice and cover states that
/// exit tests and selection read.
/// </summary>
public class PlaceMent : Behaviour
{
    public PlaceMentData? PlaceMentData;

    /// <summary>The open level.</summary>
    public LevelData? levelData;

    public bool isFinishWenHaoState;
    public int IceRunManNumber;
    public bool isFinishIceState;
    public int preRunManCount = int.MinValue;
    public int preIceState = -1;

    /// <summary>True when the placement is not ice or the ice is gone.</summary>
    public bool IsFinishIceState => PlaceMentData?.PlaceMentType != PlaceMentType.Ice || isFinishIceState;

    /// <summary>True when the placement is not a "?" cover or the cover is revealed.</summary>
    public bool IsFinishWenhaoState => PlaceMentData?.PlaceMentType != PlaceMentType.WenHao || isFinishWenHaoState;

    /// <summary>Groups still queued in a tunnel.</summary>
    public int GetTunnelDownManGroupCount()
    {
        int total = 0;
        if (PlaceMentData != null)
        {
            foreach (var entry in PlaceMentData.ColorAndPeopleList)
                total += entry.peopleCount;
        }
        return total;
    }
}
