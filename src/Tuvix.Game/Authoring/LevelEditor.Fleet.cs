using System.Collections.Immutable;
using System.Globalization;
using System.Text;
using Tuvix.Board;
using Tuvix.Engine.Core;

namespace Tuvix.Authoring;

// The lanes edited by hand: one bus at a time gets another colour or seat count, is inserted, deleted
// or moved; the fleet maps follow the lanes and the totals are checked after every edit.
public sealed partial class LevelEditor
{
    public static readonly ImmutableArray<string> LaneNames = ["道路一", "道路二", "道路三"];

    /// <summary>The lane (0–2) of the bus picked for editing.</summary>
    public int SelectedLane { get; private set; }

    /// <summary>The index of the bus picked for editing in <see cref="SelectedLane"/>; −1 when none is.</summary>
    public int SelectedBus { get; private set; } = -1;

    /// <summary>The queue of lane 0, 1 or 2.</summary>
    public List<CarData> LaneQueue(int lane) => lane switch
    {
        0 => roadCarListone,
        1 => roadCarListtwo,
        2 => roadCarListthree,
        _ => throw new ArgumentOutOfRangeException(nameof(lane), lane, "lanes are 0, 1 and 2"),
    };

    /// <summary>How many lanes the game plays for <see cref="roadCount"/>.</summary>
    public int LanesInUse => roadCount switch
    {
        RoadCount.一条路 => 1,
        RoadCount.两条路 => 2,
        _ => 3,
    };

    /// <summary>The picked bus, or null.</summary>
    public CarData? SelectedCar =>
        SelectedBus >= 0 && SelectedLane is >= 0 and <= 2 && SelectedBus < LaneQueue(SelectedLane).Count ? LaneQueue(SelectedLane)[SelectedBus] : null;

    /// <summary>Picks a bus for the edits that follow; false (with a message) when there is no such bus.</summary>
    public bool SelectBus(int lane, int index)
    {
        if (!ValidLane(lane)) return false;
        if (index < 0 || index >= LaneQueue(lane).Count)
        {
            Report(string.Format(CultureInfo.InvariantCulture, "{0} 没有第 {1} 辆车 (no such bus)", LaneNames[lane], index + 1), LogLevel.Error);
            return false;
        }
        SelectedLane = lane;
        SelectedBus = index;
        return true;
    }

    public void ClearBusSelection() => SelectedBus = -1;

    /// <summary>Gives the picked bus another colour.</summary>
    public bool SetBusColor(ColorType color)
    {
        if (color == ColorType.None || !Enum.IsDefined(color))
        {
            Report($"车辆颜色 {color} 不可用 (not a bus colour)", LogLevel.Error);
            return false;
        }
        return EditSelected(car => car with { ColorType = color });
    }

    /// <summary>Gives the picked bus another seat count (10, 6 or 4).</summary>
    public bool SetBusSeats(int seats)
    {
        if (!SeatOptions.Contains(seats))
        {
            Report(string.Format(CultureInfo.InvariantCulture, "座位数 {0} 不可用，只有 10、6、4 (seats must be 10, 6 or 4)", seats), LogLevel.Error);
            return false;
        }
        return EditSelected(car => car with { SeatCount = seats });
    }

    /// <summary>Inserts a bus into a lane before <paramref name="index"/> (the lane's count: at the end) and picks it.</summary>
    public bool InsertBus(int lane, int index, CarData car)
    {
        if (!ValidLane(lane)) return false;
        var queue = LaneQueue(lane);
        if (index < 0 || index > queue.Count)
        {
            Report(string.Format(CultureInfo.InvariantCulture, "{0}: 位置 {1} 超出范围 (no such place)", LaneNames[lane], index + 1), LogLevel.Error);
            return false;
        }
        if (car.ColorType == ColorType.None || !Enum.IsDefined(car.ColorType) || !SeatOptions.Contains(car.SeatCount))
        {
            Report($"车辆 {car} 不可用 (a bus needs a colour and 10, 6 or 4 seats)", LogLevel.Error);
            return false;
        }
        PushUndo(Snapshot());
        queue.Insert(index, car);
        SelectedLane = lane;
        SelectedBus = index;
        FleetEdited(string.Format(CultureInfo.InvariantCulture, "{0} 第 {1} 辆插入 (inserted) {2}{3}", LaneNames[lane], index + 1, car.ColorType, car.SeatCount));
        return true;
    }

    /// <summary>Deletes the picked bus; the next one in its lane (or the one before) is picked.</summary>
    public bool RemoveBus()
    {
        if (SelectedCar is not { } car) return NoneSelected();
        PushUndo(Snapshot());
        var queue = LaneQueue(SelectedLane);
        int at = SelectedBus;
        queue.RemoveAt(at);
        SelectedBus = queue.Count == 0 ? -1 : Math.Min(at, queue.Count - 1);
        FleetEdited(string.Format(CultureInfo.InvariantCulture, "{0} 第 {1} 辆删除 (deleted) {2}{3}", LaneNames[SelectedLane], at + 1, car.ColorType, car.SeatCount));
        return true;
    }

    /// <summary>Moves the picked bus to a lane before <paramref name="index"/> of that lane as it is without the bus (its count: at the end).</summary>
    public bool MoveBus(int lane, int index)
    {
        if (SelectedCar is not { } car) return NoneSelected();
        if (!ValidLane(lane)) return false;
        var from = LaneQueue(SelectedLane);
        var to = LaneQueue(lane);
        int room = ReferenceEquals(from, to) ? to.Count - 1 : to.Count;
        if (index < 0 || index > room)
        {
            Report(string.Format(CultureInfo.InvariantCulture, "{0}: 位置 {1} 超出范围 (no such place)", LaneNames[lane], index + 1), LogLevel.Error);
            return false;
        }
        if (lane == SelectedLane && index == SelectedBus) return true;
        PushUndo(Snapshot());
        int fromLane = SelectedLane, fromIndex = SelectedBus;
        from.RemoveAt(SelectedBus);
        to.Insert(index, car);
        SelectedLane = lane;
        SelectedBus = index;
        FleetEdited(string.Format(CultureInfo.InvariantCulture, "{0}{1} 从 {2} 第 {3} 辆移到 {4} 第 {5} 辆 (moved)", car.ColorType, car.SeatCount, LaneNames[fromLane], fromIndex + 1, LaneNames[lane], index + 1));
        return true;
    }

    /// <summary>Moves the picked bus one place earlier (−1) or later (+1) in its lane.</summary>
    public bool ShiftBus(int step)
    {
        if (SelectedCar == null) return NoneSelected();
        int index = SelectedBus + step;
        if (index < 0 || index >= LaneQueue(SelectedLane).Count)
        {
            Report("已经在队首或队尾 (already at the end of the lane)", LogLevel.Warning);
            return false;
        }
        return MoveBus(SelectedLane, index);
    }

    /// <summary>Moves the picked bus to the end of the next lane in use.</summary>
    public bool MoveBusToNextLane()
    {
        if (SelectedCar == null) return NoneSelected();
        int lane = (SelectedLane + 1) % Math.Max(LanesInUse, SelectedLane + 1);
        if (lane == SelectedLane)
        {
            Report("只有一条路，先设置 roadCount (one lane in use: set roadCount first)", LogLevel.Warning);
            return false;
        }
        return MoveBus(lane, LaneQueue(lane).Count);
    }

    /// <summary>Sets the fleet maps from the lanes as they now stand (colour by colour in lane order) and recounts the people per layer.</summary>
    public void SyncFleetMaps()
    {
        CaculatePeople();
        carDic.Clear();
        colorCarList.Clear();
        for (int lane = 0; lane < 3; lane++)
        {
            foreach (var car in LaneQueue(lane))
            {
                if (!colorCarList.TryGetValue(car.ColorType, out var triples))
                {
                    triples = new List<SerializableVector3Int>();
                    colorCarList.Add(car.ColorType, triples);
                }
                triples.Add(new SerializableVector3Int(car.SeatCount, car.Layer, 0));
                var key = new CarData(car.ColorType, car.SeatCount, 0);
                carDic.TryGetValue(key, out int have);
                carDic[key] = have + 1;
            }
        }
        colorLayerPeopleCount.Clear();
        CountPeoplePerLayer();
    }

    /// <summary>
    /// Checks seats against people per colour as <see cref="ValidateAllocation"/> does, and also
    /// colours that have buses but no people and buses in lanes the game does not play. Logs every
    /// finding and returns them; empty when the fleet fits.
    /// </summary>
    public List<string> CheckFleet()
    {
        var problems = new List<string>();
        ValidateAllocation();
        foreach (var (color, triples) in colorCarList)
        {
            if (colorLayerPeopleCount.ContainsKey(color)) continue;
            int seats = triples.Sum(t => t.x);
            var line = string.Format(CultureInfo.InvariantCulture, "颜色 {0} 分配错误: 需要 {1} 座位, 分配了 {2}", color, 0, seats);
            Debug.LogError(line);
            problems.Add(line);
        }
        foreach (var (color, layers) in colorLayerPeopleCount)
        {
            int people = layers.Values.Sum();
            int seats = colorCarList.TryGetValue(color, out var triples) ? triples.Sum(t => t.x) : 0;
            if (people != seats) problems.Add(string.Format(CultureInfo.InvariantCulture, "颜色 {0} 分配错误: 需要 {1} 座位, 分配了 {2}", color, people, seats));
        }
        for (int lane = LanesInUse; lane < 3; lane++)
        {
            if (LaneQueue(lane).Count == 0) continue;
            var line = string.Format(CultureInfo.InvariantCulture, "{0} 有 {1} 辆车，但 roadCount 为 {2}：游戏不会开出它们 (lane not in use)", LaneNames[lane], LaneQueue(lane).Count, roadCount);
            Debug.LogWarning(line);
            problems.Add(line);
        }
        return problems;
    }

    /// <summary>Seats against people per colour in one line: "红 16/16 ✓ 蓝 8/12 ✗".</summary>
    public string FleetTotals()
    {
        var text = new StringBuilder();
        var colours = colorLayerPeopleCount.Keys.Concat(colorCarList.Keys).Distinct();
        foreach (var color in colours)
        {
            int people = colorLayerPeopleCount.TryGetValue(color, out var layers) ? layers.Values.Sum() : 0;
            int seats = colorCarList.TryGetValue(color, out var triples) ? triples.Sum(t => t.x) : 0;
            if (text.Length > 0) text.Append("  ");
            text.Append(CultureInfo.InvariantCulture, $"{color} {seats}/{people} {(seats == people ? "✓" : "✗")}");
        }
        return text.Length == 0 ? "—" : text.ToString();
    }

    /// <summary>Generates the fleet as one step that undo takes back.</summary>
    public void GenerateFleet(GenCarType method)
    {
        var before = Snapshot();
        GenAllCar(method);
        if (Snapshot() != before) PushUndo(before);
        SelectedBus = -1;
    }

    private bool EditSelected(Func<CarData, CarData> change)
    {
        if (SelectedCar is not { } car) return NoneSelected();
        var next = change(car);
        if (next.ColorType == car.ColorType && next.SeatCount == car.SeatCount) return true;
        PushUndo(Snapshot());
        LaneQueue(SelectedLane)[SelectedBus] = next;
        FleetEdited(string.Format(CultureInfo.InvariantCulture, "{0} 第 {1} 辆: {2}{3} → {4}{5}", LaneNames[SelectedLane], SelectedBus + 1, car.ColorType, car.SeatCount, next.ColorType, next.SeatCount));
        return true;
    }

    private void FleetEdited(string what)
    {
        SyncFleetMaps();
        var problems = CheckFleet();
        if (problems.Count == 0) Report(what + " · 合计正确 (totals fit): " + FleetTotals());
        else Report(problems[0] + " · " + what, problems.Any(p => p.Contains("分配错误", StringComparison.Ordinal)) ? LogLevel.Error : LogLevel.Warning);
    }

    private bool ValidLane(int lane)
    {
        if (lane is >= 0 and <= 2) return true;
        Report(string.Format(CultureInfo.InvariantCulture, "没有道路 {0} (lanes are 1 to 3)", lane + 1), LogLevel.Error);
        return false;
    }

    private bool NoneSelected()
    {
        Report("先选一辆车 (pick a bus first)", LogLevel.Warning);
        return false;
    }
}
