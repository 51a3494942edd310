/*
 * Keeps a level under edit together with its generated bus fleet, and moves the level between
 * memory and its JSON and binary files. GenAllCar is the path for generation: it counts people per
 * colour, splits each colour into buses of 10, 6 and 4 seats, counts people per layer, gives the
 * buses layers and deals them over one to three lanes. The stages pass results on through the
 * public dictionaries and lists, so their order matters, and the print and validate methods read
 * those same collections. Saving copies the lanes and sizes into LevelData before writing; loading
 * ends in Adopt, which replaces LevelData and takes the lanes and sizes back from it.
 */
using System.Collections.Immutable;
using System.Globalization;
using Nimbra.Utils;
using Tuvix.Board;
using Tuvix.Engine.Core;
using Tuvix.Engine.Devices;
using Tuvix.Engine.Scene;
using Tuvix.Engine.Storage;

namespace Tuvix.Authoring;

/// <summary>
/// The level editor's object: the level being edited, its lanes, bus fleet generation with its
/// reports, and saving and reading back both level forms.
/// </summary>
public sealed partial class LevelEditor : Behaviour
{
    /// <summary>
    /// Both directories are relative and get joined to Root when a path is built.
    /// </summary>
    public const string BinaryDirectory = "Assets/Adr/LevelsCfgs/Bin";
    public const string JsonDirectory = "Assets/Adr/LevelsCfgs/Json";
    /// <summary>
    /// {0} is the directory and {1} the LevelID. SaveScratch uses the same pattern with a directory
    /// given by its caller, so the file name stays the same there.
    /// </summary>
    public const string BinaryFileFormat = "{0}/LevCfg_{1}.bytes";
    public const string JsonFileFormat = "{0}/LevCfg_{1}.json";

    /// <summary>Seat options, largest first.</summary>
    public static readonly ImmutableArray<int> SeatOptions = [10, 6, 4];

    public int LevelID = 1;
    public int WidthSize = 18;
    public int LengthSize = 24;

    /// <summary>Folder under which the level directories are written; the working directory when empty.</summary>
    public string SaveRoot = "";

    /// <summary>
    /// People per colour, replaced as a whole by each CaculatePeople call, so a reference kept from
    /// before goes stale.
    /// </summary>
    public OrderedDictionary<ColorType, int> colorsPeople = new();
    /// <summary>
    /// Number of buses per colour and seat count. The keys carry layer 0 because layers are not
    /// known until stage 3.
    /// </summary>
    public OrderedDictionary<CarData, int> carDic = new();
    /// <summary>
    /// Colour, then layer, then number of people. Filled in stage 2 and read by stage 3, the
    /// printout and the validation.
    /// </summary>
    public OrderedDictionary<ColorType, OrderedDictionary<int, int>> colorLayerPeopleCount = new();

    /// <summary>The buses of each colour as (seat count, layer, 0).</summary>
    public OrderedDictionary<ColorType, List<SerializableVector3Int>> colorCarList = new();

    public RoadCount roadCount = RoadCount.一条路;
    public RoadRotation roadRotation = RoadRotation.横;
    /// <summary>
    /// The editor's own lanes. They are copied on the way to and from LevelData, so a change here
    /// reaches the level only through CopyLanesAndSize.
    /// </summary>
    public List<CarData> roadCarListone = new();
    public List<CarData> roadCarListtwo = new();
    public List<CarData> roadCarListthree = new();

    public LevelData LevelData = new();

    // ---- fleet generation ----

    public int CaculatePeople()
    {
        // Counts afresh from the level and also refreshes colorsPeople, which stage 1 reads;
        // GenAllCar therefore has to call this before splitting.
        colorsPeople = LevelData.CaculateEveryColorPeople();
        int total = 0;
        foreach (int count in colorsPeople.Values)
            total += count;
        return total;
    }

    /// <summary>Generates the buses of every colour, tagged with layers, and deals them over the lanes in use.</summary>
    public void GenAllCar(GenCarType genCarType)
    {
        // Checked before anything is cleared, so a refused total leaves the previous fleet in
        // place. Passing is not enough for each colour: 6 red and 10 blue make 16, which passes
        // here and is refused in stage 1.
        if (CaculatePeople() % 4 != 0)
        {
            NimbraLogger.Log("总人数不是4的倍数，无法生成", NimbraLogger.LogColor.Red);
            return;
        }
        carDic.Clear();
        colorCarList.Clear();
        colorLayerPeopleCount.Clear();

        // On false the lanes have not been touched yet, while the dictionaries hold whatever
        // colours were split before the refused one.
        if (!SplitColoursIntoBuses(genCarType))
            return;
        CountPeoplePerLayer();
        AssignLayersToBuses();
        DealBusesToLanes();
    }

    /// <summary>Stage 1: the bus sizes of each colour's people; false (logged) when a colour's count is not a multiple of 4.</summary>
    private bool SplitColoursIntoBuses(GenCarType genCarType)
    {
        foreach (var (color, count) in colorsPeople)
        {
            if (count % 4 != 0)
            {
                NimbraLogger.Log(string.Format(CultureInfo.InvariantCulture, "颜色为{0}的总人数不是4的倍数，无法生成", color), NimbraLogger.LogColor.Red);
                return false;
            }
            // A multiple of 4 can be filled with 4-seat buses alone, so the balanced search finds
            // a combination for each count that reaches this point.
            var combo = genCarType == GenCarType.贪心 ? GreedyCarSplit(count) : GetBalancedCarCombo(count);
            var buses = new List<SerializableVector3Int>();
            // Pairs x, y, z with SeatOptions by index. The split methods have 10, 6 and 4 written
            // into them, so the values or order of SeatOptions cannot change without changing
            // those methods too.
            int[] counts = [combo.x, combo.y, combo.z];
            for (int s = 0; s < SeatOptions.Length; s++)
            {
                for (int n = 0; n < counts[s]; n++)
                {
                    // The -1 values mark a bus without a layer; stage 3 replaces the whole list
                    // for each colour that has people in the layer count.
                    buses.Add(new SerializableVector3Int(SeatOptions[s], -1, -1));
                    var key = new CarData(color, SeatOptions[s], 0);
                    carDic.TryGetValue(key, out int have);
                    carDic[key] = have + 1;
                }
            }
            colorCarList[color] = buses;
        }
        return true;
    }

    /// <summary>Stage 2: people per colour and layer, on the board and in the tunnel queues.</summary>
    private void CountPeoplePerLayer()
    {
        foreach (var cell in LevelData.gridsData.Values)
        {
            // Each occupied, coloured cell is one person; empty cells and those with colour None
            // add nothing.
            if (cell.IsOccupied && cell.ColorType != ColorType.None)
                AddLayerPeople(cell.ColorType, cell.GridLayer, 1);
        }
        foreach (var placement in LevelData.PlaceMentDatas.Values)
        {
            if (placement.PlaceMentType != PlaceMentType.Tunnel)
                continue;
            // One unit of peopleCount in a tunnel queue stands for four people. Leaving out the
            // factor would make the layer counts smaller than the seats from stage 1, and
            // AssignPeopleToCars would throw.
            foreach (var entry in placement.ColorAndPeopleList)
                AddLayerPeople(entry.ColorType, entry.GridLyaer, entry.peopleCount * 4);
        }
    }

    /// <summary>Stage 3: each colour's buses get the layer of the people they take.</summary>
    private void AssignLayersToBuses()
    {
        foreach (var (color, layers) in colorLayerPeopleCount)
        {
            var layerPeople = new Dictionary<int, int>(layers);
            var seatsDic = new Dictionary<int, int>();
            foreach (var (car, number) in carDic)
            {
                if (car.ColorType != color)
                    continue;
                // Sums the buses of this colour by seat count, for example 10 seats: 1, 6 seats:
                // 3, 4 seats: 1, the form AssignPeopleToCars expects.
                seatsDic.TryGetValue(car.SeatCount, out int have);
                seatsDic[car.SeatCount] = have + number;
            }
            // Stage 1 sized the fleet from the level's colour totals, while these people come from
            // the count per layer. Both have to agree: too few people throws, and people beyond
            // the seats are left over without an exception.
            var cars = AssignPeopleToCars(layerPeople, seatsDic);
            var triples = new List<SerializableVector3Int>(cars.Count);
            foreach (var car in cars)
                triples.Add(new SerializableVector3Int(car.SeatCount, car.FinalLayer, 0));
            // Replaces the stage 1 list, so the seat counts now stand with real layers. The order
            // is that of the assignment, largest buses first.
            colorCarList[color] = triples;
        }
    }

    /// <summary>Stage 4: all buses by layer, shuffled within a layer, dealt in turn onto the lanes in use.</summary>
    private void DealBusesToLanes()
    {
        var all = new List<CarData>();
        foreach (var (color, triples) in colorCarList)
        {
            foreach (var t in triples)
                all.Add(new CarData(color, t.x, t.y));
        }

        // All three lanes are emptied, including those not in use, so switching to fewer lanes
        // leaves no buses from an earlier run.
        roadCarListone.Clear();
        roadCarListtwo.Clear();
        roadCarListthree.Clear();

        var ordered = new List<CarData>(all.Count);
        // Sorting before grouping makes the groups come out in ascending layer order. Shuffling
        // inside a group mixes colours and sizes without moving a bus ahead of one from a lower
        // layer.
        foreach (var run in all.OrderBy(c => c.Layer).GroupBy(c => c.Layer))
        {
            var list = run.ToList();
            ShuffleList(list);
            ordered.AddRange(list);
        }

        var lanes = new List<List<CarData>> { roadCarListone };
        // Relies on the numeric order of RoadCount: values from 两条路 upwards open the second lane,
        // and 三条路 also opens the third.
        if (roadCount >= RoadCount.两条路)
            lanes.Add(roadCarListtwo);
        if (roadCount == RoadCount.三条路)
            lanes.Add(roadCarListthree);
        // Deals by index, so with two lanes buses 0, 2, 4 go to the first and 1, 3, 5 to the
        // second. Each lane keeps the ascending layer order, and lane lengths differ by at most
        // one.
        for (int i = 0; i < ordered.Count; i++)
            lanes[i % lanes.Count].Add(ordered[i]);
    }

    /// <summary>
    /// Adds to the running count, creating the colour and layer entries on first use; a missing
    /// layer starts from 0.
    /// </summary>
    private void AddLayerPeople(ColorType color, int layer, int people)
    {
        if (!colorLayerPeopleCount.TryGetValue(color, out var layers))
        {
            layers = new OrderedDictionary<int, int>();
            colorLayerPeopleCount.Add(color, layers);
        }
        layers.TryGetValue(layer, out int have);
        layers[layer] = have + people;
    }

    /// <summary>Bus counts (10, 6, 4) with the most even spread; (−1, −1, −1) when none fits.</summary>
    public static SerializableVector3Int GetBalancedCarCombo(int totalPeople)
    {
        // Stays at -1 when no combination fits, as for 2 people. Zero people give (0, 0, 0).
        var best = new SerializableVector3Int(-1, -1, -1);
        long bestScore = long.MaxValue;
        for (int i = 0; i <= totalPeople / 10; i++)
        {
            for (int j = 0; j <= totalPeople / 6; j++)
            {
                // Tries each pair of 10-seat and 6-seat counts and lets 4-seat buses take the
                // rest; pairs that overshoot or leave a rest not divisible by 4 are dropped.
                int rest = totalPeople - 10 * i - 6 * j;
                if (rest < 0 || rest % 4 != 0)
                    continue;
                int k = rest / 4;
                // The mean is rounded down, and the score is the sum of squared distances from it.
                // For 24 people, (1, 1, 2) has mean 1 and score 1, while (2, 0, 1) has mean 1 and
                // score 2, so the first wins.
                int m = (i + j + k) / 3;
                // Widened to long before multiplying, so large counts do not overflow int.
                long score = (long)(i - m) * (i - m) + (long)(j - m) * (j - m) + (long)(k - m) * (k - m);
                // Strictly less, so on a tie the first combination found stays: the one with fewer
                // 10-seat buses, then fewer 6-seat ones.
                if (score < bestScore)
                {
                    bestScore = score;
                    best = new SerializableVector3Int(i, j, k);
                }
            }
        }
        return best;
    }

    /// <summary>Bus counts (10, 6, 4): buses of 10, 6, 4 in turn while more than 12 people remain, then a fixed finish.</summary>
    public static SerializableVector3Int GreedyCarSplit(int totalPeople)
    {
        int tens = 0, sixes = 0, fours = 0;
        int remaining = totalPeople;
        int next = 0;
        // For 32 people the rounds take 10, 6 and 4 and leave 12, which the finish turns into two
        // 6-seat buses: (1, 3, 1). An even count above 12 drops by at most 10 a step, so it ends
        // between 4 and 12 and one of the cases below takes it.
        while (remaining > 12)
        {
            switch (next)
            {
                case 0: tens++; remaining -= 10; break;
                case 1: sixes++; remaining -= 6; break;
                default: fours++; remaining -= 4; break;
            }
            next = (next + 1) % 3;
        }
        // The seats added in each case equal the remainder exactly. A remainder of 10 becomes 6
        // and 4, not one 10-seat bus; 0 needs no case.
        switch (remaining)
        {
            case 4: fours += 1; break;
            case 6: sixes += 1; break;
            case 8: fours += 2; break;
            case 10: sixes += 1; fours += 1; break;
            case 12: sixes += 2; break;
        }
        return new SerializableVector3Int(tens, sixes, fours);
    }

    /// <summary>
    /// Seats one colour's people layer by layer: the biggest buses first, each filled from the lowest
    /// layer up. Fails when a bus cannot be filled.
    /// </summary>
    public static List<CarInfo> AssignPeopleToCars(Dictionary<int, int> layerPeople, Dictionary<int, int> seatsDic)
    {
        // With 6 people in layer 1 and 8 in layer 2, and one bus each of 10 and 4 seats, the
        // 10-seat bus takes all 6 from layer 1 and 4 from layer 2, and the 4-seat bus takes the
        // last 4 from layer 2.
        var layers = layerPeople.Keys.OrderBy(l => l).ToList();
        // Works on a copy, so the caller's counts stay unchanged.
        var remaining = new Dictionary<int, int>(layerPeople);
        var cars = new List<CarInfo>();
        foreach (int seats in seatsDic.Keys.OrderByDescending(s => s))
        {
            int count = seatsDic[seats];
            for (int n = 0; n < count; n++)
            {
                var car = new CarInfo { SeatCount = seats };
                int free = seats;
                foreach (int layer in layers)
                {
                    if (free <= 0)
                        break;
                    int left = remaining[layer];
                    // A layer used up by earlier buses is skipped, so it gets no zero entry in the
                    // bus's LayerPeople.
                    if (left <= 0)
                        continue;
                    int take = Math.Min(free, left);
                    car.LayerPeople[layer] = take;
                    remaining[layer] = left - take;
                    free -= take;
                }
                // Reached with free seats only when the people of all layers have run out, meaning
                // the buses offer more seats than there are people.
                if (free > 0)
                    throw new InvalidOperationException(string.Format(CultureInfo.InvariantCulture, "座位没填满，但总人数应当刚好匹配！座位剩余: {0}", free));
                cars.Add(car);
            }
        }
        return cars;
    }

    /// <summary>Fisher–Yates shuffle in place, with the engine's random numbers.</summary>
    public static void ShuffleList<T>(IList<T> list)
    {
        // The part from n on is already settled. Each round swaps a pick from the first n items
        // into the last open place, so k has to lie between 0 and n - 1. Lists of zero or one item
        // are left as they are.
        for (int n = list.Count; n >= 2; n--)
        {
            int k = Rng.Next(n);
            (list[k], list[n - 1]) = (list[n - 1], list[k]);
        }
    }

    /// <summary>
    /// Sets the people counted now on the board against the layer counts, the bus list and the
    /// lanes. The last three hold stored results, so an edit after generation shows up as differing
    /// totals.
    /// </summary>
    public void PrintTotalPeopleAndCarInfo()
    {
        int total = CaculatePeople();
        int total2 = 0;
        foreach (var (color, layers) in colorLayerPeopleCount)
        {
            foreach (var (layer, people) in layers)
            {
                Green("小人颜色为{0}，层级为{1}，层级为{2}", color, layer, people);
                total2 += people;
            }
        }
        Green("总人数为totalPeople{0}，总人数totalPeople2为{1}", total, total2);
        int total3 = 0;
        foreach (var (color, triples) in colorCarList)
        {
            foreach (var t in triples)
            {
                Green("颜色为{0}的车,{1}座，分配到层级为{2}", color, t.x, t.y);
                total3 += t.x;
            }
        }
        Green("总人数为totalPeople{0}，总人数totalPeople3为{1}", total, total3);
        int seats = 0;
        seats += PrintLane("道路一，车辆颜色为{0}，座位数为{1}", roadCarListone);
        seats += PrintLane("道路二，车辆颜色为{0}，座位数为{1}", roadCarListtwo);
        seats += PrintLane("道路三，车辆颜色为{0}，座位数为{1}", roadCarListthree);
        Green("总人数为{0}，总座位数为{1}", total, seats);
    }

    /// <summary>
    /// Logs each bus of a lane and returns the lane's seats, so the caller can add up all lanes; an
    /// empty lane logs nothing and gives 0.
    /// </summary>
    private static int PrintLane(string format, List<CarData> lane)
    {
        int seats = 0;
        foreach (var car in lane)
        {
            Green(format, car.ColorType, car.SeatCount);
            seats += car.SeatCount;
        }
        return seats;
    }

    private static void Green(string format, params object[] args) =>
        NimbraLogger.Log(string.Format(CultureInfo.InvariantCulture, format, args), NimbraLogger.LogColor.Green);

    /// <summary>Compares seats with people for every colour and logs the outcome.</summary>
    public void ValidateAllocation()
    {
        foreach (var (color, layers) in colorLayerPeopleCount)
        {
            int people = 0;
            foreach (int n in layers.Values)
                people += n;
            int seats = 0;
            // A colour without an entry counts as 0 seats and so is reported as an error if it has
            // people.
            if (colorCarList.TryGetValue(color, out var triples))
            {
                foreach (var t in triples)
                    seats += t.x;
            }
            if (people == seats)
                NimbraLogger.Log("验证成功", NimbraLogger.LogColor.Green);
            else
                Debug.LogError(string.Format(CultureInfo.InvariantCulture, "颜色 {0} 分配错误: 需要 {1} 座位, 分配了 {2}", color, people, seats));
        }
    }

    /// <summary>Per layer, passes of at most one bus of each size until a pass changes nothing.</summary>
    public static OrderedDictionary<int, List<int>> GenerateLayerCarDistribution(OrderedDictionary<int, int> layerPeople, IReadOnlyList<int> seatOptions)
    {
        // Each layer gets a list up front, so a layer too small for any bus still appears in the
        // result, with an empty list.
        var result = new OrderedDictionary<int, List<int>>();
        var remaining = new OrderedDictionary<int, int>();
        foreach (var (layer, people) in layerPeople)
        {
            result.Add(layer, new List<int>());
            remaining.Add(layer, people);
        }
        bool changed = true;
        while (changed)
        {
            changed = false;
            foreach (int seats in seatOptions)
            {
                // A size of zero or less would fit forever and the outer loop would not end.
                if (seats <= 0)
                    continue;
                foreach (int layer in layerPeople.Keys)
                {
                    // A layer of 20 with sizes 10, 6, 4 gets one of each in the first pass. A
                    // layer of 12 gets a 10, and the 2 left over stay without a bus, since no size
                    // fits them.
                    if (remaining[layer] >= seats)
                    {
                        remaining[layer] -= seats;
                        result[layer].Add(seats);
                        changed = true;
                    }
                }
            }
        }
        return result;
    }

    /// <summary>One line of people, layers ascending, cut into the largest buses that fit; a bus belongs to the layer of its first person.</summary>
    public static OrderedDictionary<int, List<int>> GenerateLayerCarDistribution_Merged(OrderedDictionary<int, int> layerPeople, IReadOnlyList<int> seatOptions)
    {
        var result = new OrderedDictionary<int, List<int>>();
        var line = new List<(int Layer, int People)>();
        foreach (var (layer, people) in layerPeople.OrderBy(kv => kv.Key))
        {
            if (!result.ContainsKey(layer))
                result.Add(layer, new List<int>());
            // Empty layers keep their empty result list but stay out of the line, so each entry at
            // index has at least one person to give.
            if (people > 0)
                line.Add((layer, people));
        }
        // Largest first, so the first size that fits is the largest. With only positive sizes
        // kept, a 0 from FirstOrDefault can only mean that none fits.
        var sizes = seatOptions.Where(s => s > 0).OrderByDescending(s => s).ToList();
        if (sizes.Count == 0)
            return result;
        int left = line.Sum(l => l.People);
        int index = 0;
        // With 8 people in layer 1, 6 in layer 2 and sizes 10, 6, 4, the first bus is a 10 for
        // layer 1, taking its 8 and 2 from layer 2; the 4 left get a 4-seat bus for layer 2. As
        // left equals the people from index onwards, index stays inside the line while the loop
        // runs.
        while (left > 0)
        {
            // Read before people are taken off the line, because the loop below moves index on.
            int firstLayer = line[index].Layer;
            int size = sizes.FirstOrDefault(s => s <= left);
            // Fewer people remain than the smallest bus holds, so they share one partly filled bus
            // and the work is done.
            if (size == 0)
            {
                int smallest = sizes[^1];
                result[firstLayer].Add(smallest);
                Debug.LogWarning(string.Format(CultureInfo.InvariantCulture, "有 {0} 人组成了一辆未坐满的车（{1} 座），归属层级 {2}", left, smallest, firstLayer));
                break;
            }
            result[firstLayer].Add(size);
            int take = size;
            left -= size;
            while (take > 0)
            {
                var (layer, people) = line[index];
                int used = Math.Min(take, people);
                take -= used;
                // A layer only partly used stays at index with its reduced count, so the next bus
                // starts with that layer.
                if (used == people)
                    index++;
                else
                    line[index] = (layer, people - used);
            }
        }
        return result;
    }

    /// <summary>The largest buses that fit the people left, then one of the smallest size for any rest.</summary>
    public static List<int> GenerateLayerCarDistribution_Merged(int totalPeople, IReadOnlyList<int> seatOptions)
    {
        var result = new List<int>();
        var sizes = seatOptions.Where(s => s > 0).OrderByDescending(s => s).ToList();
        if (sizes.Count == 0)
            return result;
        int left = totalPeople;
        // For 9 people and sizes 10, 6, 4 this adds a 6 and stops with 3 left, and the step after
        // the loop adds a 4, giving [6, 4]. Zero or negative totals give an empty list.
        while (left > 0)
        {
            int size = sizes.FirstOrDefault(s => s <= left);
            if (size == 0)
                break;
            result.Add(size);
            left -= size;
        }
        if (left > 0)
        {
            result.Add(sizes[^1]);
            Debug.LogWarning(string.Format(CultureInfo.InvariantCulture, "有 {0} 人组成了一辆未坐满的车（{1} 座）", left, sizes[^1]));
        }
        return result;
    }

    // ---- saving and reading back ----

    private string Root => string.IsNullOrEmpty(SaveRoot) ? Directory.GetCurrentDirectory() : SaveRoot;

    /// <summary>
    /// Built anew on each read, so a change of LevelID or SaveRoot takes effect with the next save.
    /// </summary>
    public string JsonPath => string.Format(CultureInfo.InvariantCulture, JsonFileFormat, Path.Combine(Root, JsonDirectory), LevelID);

    public string BinaryPath => string.Format(CultureInfo.InvariantCulture, BinaryFileFormat, Path.Combine(Root, BinaryDirectory), LevelID);

    /// <summary>Copies the editor's lanes and size into the level and writes the JSON form, then the binary form.</summary>
    public void SaveLevel()
    {
        // Has to come first: both writers read only LevelData, not the editor's own lanes and
        // sizes.
        CopyLanesAndSize();
        SaveLevelForJson();
        SaveLevelBinary();
    }

    /// <summary>
    /// Gives the level its own lists, so later edits to the editor's lanes do not alter it.
    /// LengthSize is stored as the level's HeightSize.
    /// </summary>
    private void CopyLanesAndSize()
    {
        LevelData.roadCount = roadCount;
        LevelData.roadRotation = roadRotation;
        LevelData.roadCarListone = new List<CarData>(roadCarListone);
        LevelData.roadCarListtwo = new List<CarData>(roadCarListtwo);
        LevelData.roadCarListthree = new List<CarData>(roadCarListthree);
        LevelData.WidthSize = WidthSize;
        LevelData.HeightSize = LengthSize;
    }

    public void SaveLevelForJson()
    {
        // TransformData is called with true before each write and with false after each read.
        // SaveLevel makes this call twice on the same level, once per form, so it has to bear
        // repetition.
        LevelData.TransformData(true);
        string text = LevelJsonFormat.Write(LevelData);
        WriteReplacing(JsonPath, System.Text.Encoding.UTF8.GetBytes(text));
        NimbraLogger.Log("配置保存成功", NimbraLogger.LogColor.Blue);
    }

    /// <summary>Writes the binary form, lanes included, to a scratch file outside the level folders (for verify and play).</summary>
    public string SaveScratch(string directory)
    {
        // Updates LevelData just as a normal save does, though only the scratch file is written. A
        // second call for the same LevelID and directory replaces the first file.
        CopyLanesAndSize();
        LevelData.TransformData(true);
        string path = string.Format(CultureInfo.InvariantCulture, BinaryFileFormat, directory, LevelID);
        WriteReplacing(path, LevelBinaryFormat.Write(LevelData));
        return path;
    }

    /// <summary>
    /// Writes LevelData as it stands; the editor's lanes and sizes are included only if
    /// CopyLanesAndSize ran before, as in SaveLevel.
    /// </summary>
    public void SaveLevelBinary()
    {
        LevelData.TransformData(true);
        byte[] bytes = LevelBinaryFormat.Write(LevelData);
        WriteReplacing(BinaryPath, bytes);
        NimbraLogger.Log("二进制配置保存成功", NimbraLogger.LogColor.Blue);
    }

    // The new content goes to a side file first, so a failed write never leaves a truncated level.
    private static void WriteReplacing(string path, byte[] content)
    {
        // Creates missing parent folders and does nothing when they exist, so a first save under a
        // new root works.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        SafeFile.WriteAllBytes(path, content);
    }

    /// <summary>Takes a level read back from the JSON form as the edited level; null leaves the editor as it is.</summary>
    public void ApplyLoadedJson(string? text)
    {
        if (text == null)
            return;
        // Reading and transforming work on a local level, so an exception in either leaves the
        // edited level unchanged.
        var level = LevelJsonFormat.Read(text);
        level.TransformData(false);
        Adopt(level);
    }

    /// <summary>Takes a level read back from the binary form as the edited level; missing or empty bytes do nothing.</summary>
    public void ApplyLoadedBinary(byte[]? bytes)
    {
        if (bytes == null || bytes.Length == 0)
            return;
        var level = LevelBinaryFormat.Read(bytes);
        // Runs before TransformData, and only on the binary path; the JSON path goes straight from
        // reading to transforming.
        level.CheckNullData();
        level.TransformData(false);
        Adopt(level);
    }

    /// <summary>
    /// Shared end of both load paths. LevelID and the generation dictionaries are not touched, so
    /// the paths still follow the current LevelID and the fleet figures stay those of the last
    /// generation.
    /// </summary>
    private void Adopt(LevelData level)
    {
        // Fills the editor's width and length directly through the out arguments, so the sizes
        // come from this call and not from the editor's earlier values.
        LevelGrid.CompleteTheGridData(level, out WidthSize, out LengthSize);
        LevelData = level;
        roadCount = level.roadCount;
        roadRotation = level.roadRotation;
        // Copies, so editing or regenerating the lanes does not change the loaded level until the
        // next save.
        roadCarListone = new List<CarData>(level.roadCarListone);
        roadCarListtwo = new List<CarData>(level.roadCarListtwo);
        roadCarListthree = new List<CarData>(level.roadCarListthree);
    }
}
