namespace Tuvix.Board;

/// <summary>One placement (obstacle) covering a rectangle of cells. Identity semantics.</summary>
public sealed class PlaceMentData
{
    public PlaceMentType PlaceMentType;

    /// <summary>Origin cell of the footprint: smallest x and smallest z.</summary>
    public SerializableVector3Int GridPosition;

    public SerializableVector2Int Size;
    public TunnelDirention Direction;
    public int LessNumber;
    public List<ColorAndPeople> ColorAndPeopleList = new();

    /// <summary>A copy with its own queue entries (the editor lays copies of a template's record).</summary>
    public PlaceMentData Clone()
    {
        var copy = (PlaceMentData)MemberwiseClone();
        copy.ColorAndPeopleList = new List<ColorAndPeople>(ColorAndPeopleList.Count);
        foreach (var entry in ColorAndPeopleList)
            copy.ColorAndPeopleList.Add(new ColorAndPeople(entry.ColorType, entry.peopleCount, entry.GridLyaer));
        return copy;
    }
}
