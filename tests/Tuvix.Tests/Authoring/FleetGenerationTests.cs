/*
 * Tests how the level editor turns the people on a board into buses of 10, 6 and 4 seats. The
 * first tests call the static helpers of LevelEditor with plain numbers, and the later ones build
 * a small board through the nested Editor fixture and run GenAllCar on it. GenAllCar fills the
 * per-colour bus lists and the three road lanes, which the tests then compare with counts worked
 * out from the drawn board. Tests that read the log switch on the static Debug capture and switch
 * it off in a finally block.
 */
using Nimbra.Utils;
using Tuvix.Authoring;
using Tuvix.Board;
using Tuvix.Engine.Core;
using Tuvix.Engine.Hosting;
using Tuvix.Engine.Scene;
using Tuvix.Scene;
using Tuvix.Tests.Board;
using Xunit;

namespace Tuvix.Tests.Authoring;

public class FleetGenerationTests
{
    /// <summary>
    /// Each row gives the people, then the number of 10, 6 and 4 seat buses from the balanced
    /// method, then the same from the greedy one. Both must fill their seats exactly: 16 people are
    /// 2 x 6 + 4 when balanced and 10 + 6 when greedy.
    /// </summary>
    [Theory]
    [InlineData(4, 0, 0, 1, 0, 0, 1)]
    [InlineData(8, 0, 0, 2, 0, 0, 2)]
    [InlineData(12, 0, 2, 0, 0, 2, 0)]
    [InlineData(16, 0, 2, 1, 1, 1, 0)]
    [InlineData(20, 1, 1, 1, 1, 1, 1)]
    [InlineData(24, 1, 1, 2, 1, 1, 2)]
    [InlineData(28, 2, 0, 2, 1, 3, 0)]
    [InlineData(32, 2, 2, 0, 1, 3, 1)]
    [InlineData(36, 1, 3, 2, 2, 2, 1)]
    [InlineData(48, 3, 1, 3, 2, 4, 1)]
    public void Bus_counts_of_both_methods(int people, int b10, int b6, int b4, int g10, int g6, int g4)
    {
        Assert.Equal(new SerializableVector3Int(b10, b6, b4), LevelEditor.GetBalancedCarCombo(people));
        Assert.Equal(new SerializableVector3Int(g10, g6, g4), LevelEditor.GreedyCarSplit(people));
    }

    [Fact]
    public void Balanced_counts_without_a_fit_are_minus_one()
    {
        // Two people cannot fill even a 4-seater, so the balanced method answers -1 three times,
        // which a caller can tell from the plain zeros the greedy method gives for nobody.
        Assert.Equal(new SerializableVector3Int(-1, -1, -1), LevelEditor.GetBalancedCarCombo(2));
        Assert.Equal(new SerializableVector3Int(0, 0, 0), LevelEditor.GreedyCarSplit(0));
    }

    [Fact]
    public void Seating_fills_the_biggest_buses_from_the_lowest_layer()
    {
        // The first dictionary maps layer to people and the second seat count to number of buses.
        // Both are written out of order, so the result shows that the method itself sorts layers
        // upwards and seats downwards.
        var cars = LevelEditor.AssignPeopleToCars(new Dictionary<int, int> { [1] = 12, [0] = 8 }, new Dictionary<int, int> { [4] = 1, [10] = 1, [6] = 1 });
        Assert.Equal(new[] { 10, 6, 4 }, cars.Select(c => c.SeatCount));
        // The 10-seater takes the 8 people of layer 0 and 2 of layer 1. The 10 people left on
        // layer 1 fill the 6 and the 4.
        Assert.Equal(new Dictionary<int, int> { [0] = 8, [1] = 2 }, cars[0].LayerPeople);
        Assert.Equal(new[] { 0, 1, 1 }, cars.Select(c => c.FinalLayer));

        // Eight people in a 10-seater leave 2 seats free, which is an error: seats must match
        // people exactly.
        var error = Assert.Throws<InvalidOperationException>(() =>
            LevelEditor.AssignPeopleToCars(new Dictionary<int, int> { [0] = 8 }, new Dictionary<int, int> { [10] = 1 }));
        Assert.Equal("座位没填满，但总人数应当刚好匹配！座位剩余: 2", error.Message);
    }

    /// <summary>
    /// Owns a headless engine, a board and a LevelEditor for one test. The host is created by its
    /// field initializer, before the constructor body makes game objects, and is shut down by
    /// Dispose.
    /// </summary>
    private sealed class Editor : IDisposable
    {
        private readonly HeadlessHost _host = new();
        private readonly HeadlessBoard _board;

        public Editor(LevelBuilder builder, RoadCount lanes = RoadCount.一条路)
        {
            var level = builder.Build();
            _board = HeadlessBoard.Build(level);
            // Works out the layers here because GenAllCar groups people by layer and most tests
            // call it straight after construction.
            level.CalculateColorLayerLevels();
            Value = new GameObject("LevelEditor").AddComponent<LevelEditor>();
            Value.LevelData = level;
            Value.roadCount = lanes;
        }

        public LevelEditor Value { get; }

        /// <summary>
        /// A lazy view over the live lanes, read again at each use. Copy it with ToList before
        /// generating again if the old buses are still needed.
        /// </summary>
        public IEnumerable<CarData> AllLanes => Value.roadCarListone.Concat(Value.roadCarListtwo).Concat(Value.roadCarListthree);

        public void Dispose() => _host.Dispose();
    }

    // 16 red people, all reachable from the border: layer 0.
    private static LevelBuilder SixteenRed() => new LevelBuilder(8, 4)
        .Block(ColorType.红, -4, -2).Block(ColorType.红, -4, 0).Block(ColorType.红, -2, -2).Block(ColorType.红, -2, 0);

    /// <summary>
    /// The same 16 people give 6 + 6 + 4 with the balanced method and 10 + 6 with the greedy one.
    /// Seats are sorted before comparing, so the order within the lane is not fixed by this test.
    /// </summary>
    [Theory]
    [InlineData(GenCarType.方差, new[] { 6, 6, 4 })]
    [InlineData(GenCarType.贪心, new[] { 10, 6 })]
    public void Sixteen_red_people_on_layer_zero(GenCarType method, int[] seats)
    {
        using var editor = new Editor(SixteenRed());
        editor.Value.GenAllCar(method);
        Assert.Equal(seats, editor.Value.roadCarListone.Select(c => c.SeatCount).OrderDescending());
        Assert.All(editor.Value.roadCarListone, c => Assert.Equal((ColorType.红, 0), (c.ColorType, c.Layer)));
        // The values of carDic are bus counts, so their sum must equal the number of buses in the
        // lane.
        Assert.Equal(seats.Length, editor.Value.carDic.Values.Sum());
    }

    [Fact]
    public void People_of_two_layers_share_the_first_big_bus()
    {
        // The drawing holds 6 + 6 + 4 + 4 = 20 blue people, which the balanced method splits into
        // one bus of each size.
        string[] rows =
        [
            "..........",
            ".BBBBBB...",
            ".BBBBBB...",
            "...BBBB...",
            "...BBBB...",
            "..........",
        ];
        using var editor = new Editor(TestBoard.Draw(rows));
        var level = editor.Value.LevelData;
        // Hand-set layers as the editor's layer brush would: 8 people on layer 0, 12 on layer 1.
        int n = 0;
        // Overwrites the layers that the fixture worked out. Only the totals of 8 and 12 matter
        // here, not which cells get which layer.
        foreach (var cell in level.gridsData.Values.Where(c => c.ColorType == ColorType.蓝))
            cell.GridLayer = n++ < 8 ? 0 : 1;

        editor.Value.GenAllCar(GenCarType.方差);

        // In each pair x is the seat count and y the layer. The 10-seater mixes 8 people of layer
        // 0 with 2 of layer 1 and is filed under layer 0, and the other two carry only layer 1.
        Assert.Equal(new[] { (10, 0), (6, 1), (4, 1) }, editor.Value.colorCarList[ColorType.蓝].Select(t => (t.x, t.y)));
        Assert.Equal(10, editor.Value.roadCarListone[0].SeatCount);
        Assert.Equal(new[] { 0, 1, 1 }, editor.Value.roadCarListone.Select(c => c.Layer));
    }

    [Fact]
    public void Buses_are_dealt_over_the_lanes_in_turn_from_the_outer_layers()
    {
        // Adds 8 blue people to the 16 red. Five buses dealt in turn over two lanes end as 3 and
        // 2, and the third lane stays empty because only two roads are set.
        using var editor = new Editor(SixteenRed().Block(ColorType.蓝, 0, -2).Block(ColorType.蓝, 0, 0), RoadCount.两条路);
        editor.Value.GenAllCar(GenCarType.方差);
        // Five buses: 6, 6, 4 red and 4, 4 blue.
        Assert.Equal(3, editor.Value.roadCarListone.Count);
        Assert.Equal(2, editor.Value.roadCarListtwo.Count);
        Assert.Empty(editor.Value.roadCarListthree);
        Assert.Equal(24, editor.AllLanes.Sum(c => c.SeatCount));
    }

    [Fact]
    public void Generating_twice_repeats_the_buses_and_the_layer_order()
    {
        using var editor = new Editor(LevelBuilder.FullBoard(), RoadCount.三条路);
        editor.Value.GenAllCar(GenCarType.方差);
        // Copies the buses now, since the next GenAllCar replaces the contents of the lanes.
        var first = editor.AllLanes.ToList();
        var firstLayers = new[] { editor.Value.roadCarListone, editor.Value.roadCarListtwo, editor.Value.roadCarListthree }
            .Select(l => l.Select(c => c.Layer).ToList()).ToList();

        editor.Value.GenAllCar(GenCarType.方差);

        // Both sides are sorted, so buses may change lanes between runs. What has to repeat is the
        // set of buses and, in the checks around this one, the order of layers in the first lane.
        Assert.Equal(first.Select(c => (c.ColorType, c.SeatCount, c.Layer)).Order(), editor.AllLanes.Select(c => (c.ColorType, c.SeatCount, c.Layer)).Order());
        Assert.Equal(firstLayers[0], editor.Value.roadCarListone.Select(c => c.Layer));
        // The full board has 432 people. A second run that added to the lanes instead of refilling
        // them would give 864 seats.
        Assert.Equal(432, editor.AllLanes.Sum(c => c.SeatCount));
        // Within each lane the layer numbers never go down, so buses for the outer people come
        // first.
        foreach (var lane in new[] { editor.Value.roadCarListone, editor.Value.roadCarListtwo, editor.Value.roadCarListthree })
            Assert.Equal(lane.Select(c => c.Layer).Order(), lane.Select(c => c.Layer));
    }

    [Fact]
    public void A_tunnel_entry_counts_its_groups_on_its_layer()
    {
        // The entry asks for 2 green groups. A group is 4 people, so 8 green people are expected
        // although none of them stands on a cell of the board.
        var builder = new LevelBuilder(8, 4).Block(ColorType.红, -4, -2)
            .Tunnel(0, -2, TunnelDirention.up, new ColorAndPeople(ColorType.绿, 2));
        using var editor = new Editor(builder);
        editor.Value.GenAllCar(GenCarType.方差);
        // The layer itself is not fixed here: the counts are summed over the layers of the colour.
        var green = editor.Value.colorLayerPeopleCount[ColorType.绿];
        Assert.Equal(8, green.Values.Sum());
        Assert.Equal(8, editor.AllLanes.Where(c => c.ColorType == ColorType.绿).Sum(c => c.SeatCount));
    }

    [Fact]
    public void Counts_that_are_not_multiples_of_four_stop_and_leave_the_lanes()
    {
        Debug.Capture = true;
        Debug.ClearCaptured();
        try
        {
            // Three blocks and two single people make 14 red, and there are 2 blue. The total of
            // 16 divides by 4, so only the check per colour can stop the run.
            var builder = new LevelBuilder(8, 4).Block(ColorType.红, -4, -2).Block(ColorType.红, -4, 0).Block(ColorType.红, -2, -2)
                .Person(ColorType.红, -2, 0).Person(ColorType.红, -1, 0).Person(ColorType.蓝, -2, 1).Person(ColorType.蓝, -1, 1);
            using var editor = new Editor(builder);
            // A bus placed by hand. Finding it alone in the lane afterwards proves that a refused
            // run neither clears nor fills the lanes.
            var kept = new CarData(ColorType.紫, 4, 0);
            editor.Value.roadCarListone.Add(kept);

            editor.Value.GenAllCar(GenCarType.方差);

            Assert.Equal(new[] { kept }, editor.Value.roadCarListone);
            Assert.Contains(Debug.Captured, l => l.Message == NimbraLogger.FormatMessage(null, "颜色为红的总人数不是4的倍数，无法生成", NimbraLogger.LogColor.Red));

            // One more red person makes 17, so now the check on the total fails and gives its own
            // message.
            editor.Value.LevelData.gridsData[new SerializableVector3Int(0, 0, 0)].IsOccupied = true;
            editor.Value.LevelData.gridsData[new SerializableVector3Int(0, 0, 0)].ColorType = ColorType.红;
            editor.Value.GenAllCar(GenCarType.方差);
            Assert.Contains(Debug.Captured, l => l.Message == NimbraLogger.FormatMessage(null, "总人数不是4的倍数，无法生成", NimbraLogger.LogColor.Red));
            Assert.Equal(new[] { kept }, editor.Value.roadCarListone);
        }
        finally
        {
            // The capture flag is static and would stay on for later tests if an assertion failed
            // before this point.
            Debug.Capture = false;
        }
    }

    [Fact]
    public void Reports_list_people_buses_and_validation()
    {
        Debug.Capture = true;
        Debug.ClearCaptured();
        try
        {
            using var editor = new Editor(SixteenRed());
            editor.Value.GenAllCar(GenCarType.贪心);
            // Drops the lines logged by GenAllCar, so the first captured line belongs to the
            // report.
            Debug.ClearCaptured();

            editor.Value.PrintTotalPeopleAndCarInfo();
            editor.Value.ValidateAllocation();
            // The greedy method made a 10 and a 6. Taking the first out of the colour's list
            // leaves 6 seats for 16 people, which the second validation must report as an error.
            editor.Value.colorCarList[ColorType.红].RemoveAt(0);
            editor.Value.ValidateAllocation();

            var lines = Debug.Captured.Select(l => l.Message).ToList();
            Assert.Equal(NimbraLogger.FormatMessage(null, "小人颜色为红，层级为0，层级为16", NimbraLogger.LogColor.Green), lines[0]);
            Assert.Contains(NimbraLogger.FormatMessage(null, "总人数为totalPeople16，总人数totalPeople2为16", NimbraLogger.LogColor.Green), lines);
            Assert.Contains(NimbraLogger.FormatMessage(null, "颜色为红的车,10座，分配到层级为0", NimbraLogger.LogColor.Green), lines);
            Assert.Contains(NimbraLogger.FormatMessage(null, "总人数为totalPeople16，总人数totalPeople3为16", NimbraLogger.LogColor.Green), lines);
            Assert.Contains(NimbraLogger.FormatMessage(null, "道路一，车辆颜色为红，座位数为6", NimbraLogger.LogColor.Green), lines);
            Assert.Contains(NimbraLogger.FormatMessage(null, "总人数为16，总座位数为16", NimbraLogger.LogColor.Green), lines);
            Assert.Contains(NimbraLogger.FormatMessage(null, "验证成功", NimbraLogger.LogColor.Green), lines);
            Assert.Contains((LogLevel.Error, "颜色 红 分配错误: 需要 16 座位, 分配了 6"), Debug.Captured);
        }
        finally
        {
            Debug.Capture = false;
        }
    }

    [Fact]
    public void Auxiliary_distributions()
    {
        // Treated layer by layer, 14 people give 10 + 4, while 8 give just a 6, because the last 2
        // are fewer than the smallest bus holds.
        var layers = new OrderedDictionary<int, int> { [0] = 14, [1] = 8 };
        var perLayer = LevelEditor.GenerateLayerCarDistribution(layers, LevelEditor.SeatOptions);
        Assert.Equal(new[] { 10, 4 }, perLayer[0]);
        Assert.Equal(new[] { 6 }, perLayer[1]);

        // Merged, the two layers count as 22 people. The 20 seats listed under layer 0 cover its
        // 14 and 6 of layer 1, so layer 1 needs one 4-seater for the last 2.
        var merged = LevelEditor.GenerateLayerCarDistribution_Merged(layers, LevelEditor.SeatOptions);
        Assert.Equal(new[] { 10, 10 }, merged[0]);
        Assert.Equal(new[] { 4 }, merged[1]);

        Assert.Equal(new[] { 10, 10, 4 }, LevelEditor.GenerateLayerCarDistribution_Merged(22, LevelEditor.SeatOptions));
        // The merged form rounds up: after a 10, the remaining 3 people still get a 4-seater.
        Assert.Equal(new[] { 10, 4 }, LevelEditor.GenerateLayerCarDistribution_Merged(13, LevelEditor.SeatOptions));
    }

    [Fact]
    public void Shuffle_keeps_every_element()
    {
        // A fixed seed makes the last check repeatable. With a random one, a shuffle could in rare
        // cases return the starting order.
        Rng.Seed(3);
        var list = Enumerable.Range(0, 20).ToList();
        LevelEditor.ShuffleList(list);
        Assert.Equal(Enumerable.Range(0, 20), list.Order());
        Assert.NotEqual(Enumerable.Range(0, 20), list);
    }
}
