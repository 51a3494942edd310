namespace Tuvix.Board;

/// <summary>A group of cells of one colour, or one tunnel queue entry standing in for a group.</summary>
public class ColorRegionUnit
{
    public ColorType Color = ColorType.None;

    /// <summary>The cells of the group, in the order in which the grouping found them.</summary>
    public List<ICellActor> GridPieces = new();

    /// <summary>For 2×2 units the cell with smallest x and z; (0,0,0) for other units.</summary>
    public SerializableVector3Int GridPosition;

    /// <summary>The group's layer; −1 when not assigned.</summary>
    public int LayerLevel = -1;

    public bool isTunelRegin;
    public int TunelReginManNumber;
    public ColorAndPeople? tunleRegin;
    public IPlaceMentActor? placeMent;
}
