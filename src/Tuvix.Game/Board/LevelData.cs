namespace Tuvix.Board;

/// <summary>
/// The level record: persisted board content (sizes, cells, placements, lanes) plus the run-time
/// maps rebuilt at load. Every map is walked in insertion order.
/// </summary>
public sealed partial class LevelData
{
    public const int DefaultWidth = 18;
    public const int DefaultHeight = 24;

    public int WidthSize;
    public int HeightSize;

    public OrderedDictionary<SerializableVector3Int, EGridData> gridsData = new();
    public OrderedDictionary<SerializableVector3Int, ColorRegionUnit2X2> corRegionUnit2X2Dic = new();
    public OrderedDictionary<SerializableVector3Int, PlaceMentData> PlaceMentDatas = new();
    public OrderedDictionary<EGridData, ICellActor> gridPiecesDic = new();
    public OrderedDictionary<PlaceMentData, IPlaceMentActor> placeMentsDic = new();
    public List<EGridData> CurSelectGrids = new();

    public List<EGridData> EGridDataList = new();
    public List<PlaceMentData> PlaceMentDataList = new();
    public RoadCount roadCount = RoadCount.一条路;
    public RoadRotation roadRotation = RoadRotation.横;
    public List<CarData> roadCarListone = new();
    public List<CarData> roadCarListtwo = new();
    public List<CarData> roadCarListthree = new();

    public List<ColorRegionUnit2X2> ColorRegions2X2 = new();

    private OrderedDictionary<ColorType, int> colorsPeople = new();

    /// <summary>People per colour, tunnel queues included. Returns the same map object on every call.</summary>
    public OrderedDictionary<ColorType, int> CaculateEveryColorPeople()
    {
        CheckNullData();
        colorsPeople.Clear();
        foreach (var cell in gridsData.Values)
        {
            if (cell.IsOccupied && cell.ColorType != ColorType.None)
                Add(cell.ColorType, 1);
        }
        foreach (var placement in PlaceMentDatas.Values)
        {
            if (placement.PlaceMentType != PlaceMentType.Tunnel)
                continue;
            foreach (var entry in placement.ColorAndPeopleList)
                Add(entry.ColorType, entry.peopleCount * 4);
        }
        return colorsPeople;

        void Add(ColorType color, int count)
        {
            colorsPeople.TryGetValue(color, out int current);
            colorsPeople[color] = current + count;
        }
    }

    public int CaculateTotalPeople()
    {
        int total = 0;
        foreach (int count in CaculateEveryColorPeople().Values)
            total += count;
        return total;
    }

    /// <summary>Buses of all three lanes, whatever <see cref="roadCount"/> says.</summary>
    public int CaculateTotalCar() => roadCarListone.Count + roadCarListtwo.Count + roadCarListthree.Count;

    public ICellActor GetGridPieceByGridPosition(SerializableVector3Int gridPosition) => gridPiecesDic[gridsData[gridPosition]];

    /// <summary>Creates, empty, every collection that is missing (a record built without its constructor).</summary>
    public void CheckNullData()
    {
        gridsData ??= new();
        corRegionUnit2X2Dic ??= new();
        PlaceMentDatas ??= new();
        gridPiecesDic ??= new();
        placeMentsDic ??= new();
        EGridDataList ??= new();
        PlaceMentDataList ??= new();
        CurSelectGrids ??= new();
        colorsPeople ??= new();
    }

    /// <summary>
    /// Converts between the run-time maps and the persisted lists: true before writing, false after
    /// reading. Reading fails with <see cref="LevelDataException"/> on a duplicate cell or placement origin.
    /// </summary>
    public void TransformData(bool Ser)
    {
        if (Ser)
        {
            EGridDataList.Clear();
            PlaceMentDataList.Clear();
            foreach (var cell in gridsData.Values)
            {
                if (cell.IsOccupied || cell.IsPlaceMent)
                    EGridDataList.Add(cell);
            }
            foreach (var placement in PlaceMentDatas.Values)
                PlaceMentDataList.Add(placement);
            return;
        }

        gridsData.Clear();
        PlaceMentDatas.Clear();
        gridsData.EnsureCapacity(EGridDataList.Count);
        foreach (var cell in EGridDataList)
        {
            if (!gridsData.TryAdd(cell.GridPosition, cell))
                throw new LevelDataException($"duplicate cell at {cell.GridPosition}");
        }
        foreach (var placement in PlaceMentDataList)
        {
            foreach (var cell in SelectGrid(placement.GridPosition, placement.Size))
                cell.SetPlacement(placement);
            if (!PlaceMentDatas.TryAdd(placement.GridPosition, placement))
                throw new LevelDataException($"duplicate placement origin at {placement.GridPosition}");
        }
    }
}
