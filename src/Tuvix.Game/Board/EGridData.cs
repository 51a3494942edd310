namespace Tuvix.Board;

/// <summary>One board cell. Identity semantics: maps keyed by cells compare references.</summary>
public sealed class EGridData
{
    public SerializableVector3Int GridPosition;
    public bool IsOccupied;
    public bool IsPlaceMent;

    /// <summary>The placement covering the cell; the file stores its backing field.</summary>
    public PlaceMentData? PlaceMentData { get; set; }

    public ColorType ColorType;
    public bool IsExit;
    public bool IsNoTWalkArea;
    public int GridLayer;

    public EGridData()
    {
    }

    public EGridData(SerializableVector3Int gridPosition)
    {
        GridPosition = gridPosition;
    }

    public void SetColor(ColorType cfgColorType) => ColorType = cfgColorType;

    public void SetPlacement(PlaceMentData? placeMentData) => PlaceMentData = placeMentData;
}
