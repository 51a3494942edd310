namespace Tuvix.Board;

/// <summary>
/// Builds a level record in code, the way the editor would paint it: 2×2 colour blocks, blocked
/// cells, placements and lane queues. <see cref="Build"/> returns the record with its persisted lists
/// filled, ready to be written in either form.
/// </summary>
public sealed class LevelBuilder
{
    private readonly LevelData _level = new();

    public LevelBuilder(int width = LevelData.DefaultWidth, int height = LevelData.DefaultHeight)
    {
        _level.WidthSize = width;
        _level.HeightSize = height;
        LevelGrid.CompleteTheGridData(_level, out _, out _);
    }

    /// <summary>Smallest x of the board.</summary>
    public int MinX => -(_level.EffectiveWidth / 2);

    /// <summary>Smallest z of the board.</summary>
    public int MinZ => -(_level.EffectiveHeight / 2);

    public LevelData Level => _level;

    private EGridData Cell(int x, int z) =>
        _level.gridsData.TryGetValue(new SerializableVector3Int(x, 0, z), out var cell)
            ? cell
            : throw new ArgumentOutOfRangeException(nameof(x), $"cell {x},0,{z} is not on the board");

    /// <summary>Paints one person onto an empty cell.</summary>
    public LevelBuilder Person(ColorType color, int x, int z)
    {
        var cell = Cell(x, z);
        cell.ColorType = color;
        cell.IsOccupied = color != ColorType.None;
        return this;
    }

    /// <summary>Paints a 2×2 block of people with its origin at (x, z).</summary>
    public LevelBuilder Block(ColorType color, int x, int z)
    {
        for (int i = 0; i < 2; i++)
        {
            for (int j = 0; j < 2; j++)
                Person(color, x + i, z + j);
        }
        return this;
    }

    /// <summary>Makes a cell blocked: occupied, not walkable, no colour.</summary>
    public LevelBuilder Blocked(int x, int z)
    {
        var cell = Cell(x, z);
        cell.ColorType = ColorType.None;
        cell.IsOccupied = true;
        cell.IsNoTWalkArea = true;
        return this;
    }

    /// <summary>Lays a placement; a wooden block turns the empty cells of its footprint into blocked cells.</summary>
    public LevelBuilder Placement(PlaceMentType type, int x, int z, int width = 2, int length = 2,
        TunnelDirention direction = TunnelDirention.up, int lessNumber = 0, params ColorAndPeople[] queue)
    {
        var data = new PlaceMentData
        {
            PlaceMentType = type,
            GridPosition = new SerializableVector3Int(x, 0, z),
            Size = new SerializableVector2Int(width, length),
            Direction = direction,
            LessNumber = lessNumber,
            ColorAndPeopleList = new List<ColorAndPeople>(queue),
        };
        if (!_level.CheckIsValidPlaceMent(data.GridPosition, data))
            throw new ArgumentException($"a {type} at {data.GridPosition} does not fit");
        foreach (var position in LevelData.CalculatePositions(data.GridPosition, data.Size))
        {
            var cell = _level.gridsData[position];
            cell.IsPlaceMent = true;
            cell.SetPlacement(data);
            if (type == PlaceMentType.Wooden && !cell.IsOccupied)
            {
                cell.IsOccupied = true;
                cell.IsNoTWalkArea = true;
            }
        }
        _level.PlaceMentDatas.Add(data.GridPosition, data);
        return this;
    }

    public LevelBuilder Tunnel(int x, int z, TunnelDirention direction, params ColorAndPeople[] queue) =>
        Placement(PlaceMentType.Tunnel, x, z, 2, 2, direction, 0, queue);

    public LevelBuilder Road(RoadCount count, RoadRotation rotation = RoadRotation.横)
    {
        _level.roadCount = count;
        _level.roadRotation = rotation;
        return this;
    }

    /// <summary>Appends buses to lane 1, 2 or 3.</summary>
    public LevelBuilder Lane(int lane, params CarData[] cars)
    {
        var list = lane switch
        {
            1 => _level.roadCarListone,
            2 => _level.roadCarListtwo,
            3 => _level.roadCarListthree,
            _ => throw new ArgumentOutOfRangeException(nameof(lane)),
        };
        list.AddRange(cars);
        return this;
    }

    /// <summary>The record with <see cref="LevelData.EGridDataList"/> and <see cref="LevelData.PlaceMentDataList"/> filled.</summary>
    public LevelData Build()
    {
        _level.TransformData(true);
        return _level;
    }

    /// <summary>
    /// A full 18 × 24 board of 2×2 blocks in eight colours, with a wooden block, a tunnel opening to
    /// the right with an empty block in front of it and two groups queued, ice and a "?" cover over
    /// people: 424 people on the board and 8 in the tunnel, 432 in all. Lanes are left empty.
    /// </summary>
    public static LevelBuilder FullBoard()
    {
        var b = new LevelBuilder(LevelData.DefaultWidth, LevelData.DefaultHeight);
        var woodenBlock = (x: 1, z: 2);
        var tunnelFront = (x: -7, z: 0);
        for (int x = b.MinX; x < -b.MinX; x += 2)
        {
            for (int z = b.MinZ; z < -b.MinZ; z += 2)
            {
                if ((x, z) == woodenBlock || (x, z) == tunnelFront)
                    continue;
                var color = (ColorType)(1 + (((x - b.MinX) / 2 * 3 + (z - b.MinZ) / 2 * 5) & 7));
                b.Block(color, x, z);
            }
        }
        b.Placement(PlaceMentType.Wooden, woodenBlock.x, woodenBlock.z);
        b.Tunnel(-9, 0, TunnelDirention.right, new ColorAndPeople(ColorType.红, 1), new ColorAndPeople(ColorType.蓝, 1));
        b.Placement(PlaceMentType.Ice, 3, -4, lessNumber: 16);
        b.Placement(PlaceMentType.WenHao, -3, 4);
        return b;
    }
}
