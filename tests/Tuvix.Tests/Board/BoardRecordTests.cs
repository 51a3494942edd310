/*
 * Pins small rules of the board records that other code and stored data lean on: equality and
 * hashing, enum numbers, people counts and the data a person takes from a cell. The tests are
 * independent of each other; the counting test gets its level from LevelBuilder, the others build
 * records directly.
 */
using Tuvix.Board;
using Tuvix.Engine.Devices;
using Tuvix.Tests.Scene;
using Xunit;

namespace Tuvix.Tests.Board;

public class BoardRecordTests
{
    [Theory]
    [InlineData(1, 0, 2)]
    [InlineData(-9, 0, -12)]
    [InlineData(int.MaxValue, 5, int.MinValue)]
    public void Coordinate_hash_follows_the_fixed_formula(int x, int y, int z)
    {
        var v = new SerializableVector3Int(x, y, z);
        // The sum is ((17 * 31 + x) * 31 + y) * 31 + z expanded; (1, 0, 2) gives 506447 + 961 + 2
        // = 507410. The int.MaxValue row overflows, so the arithmetic has to wrap instead of
        // throwing.
        Assert.Equal(unchecked(506447 + 961 * x + 31 * y + z), v.GetHashCode());
        Assert.Equal(new SerializableVector3Int(x, y, z), v);
    }

    [Fact]
    public void Coordinates_compare_by_components_and_print_invariantly()
    {
        var a = new SerializableVector3Int(1, 0, 2);
        var b = new SerializableVector3Int(2, 0, 1);
        Assert.NotEqual(a, b);
        // Swapping x and z changes the hash because their factors differ: 507410 against 508370.
        Assert.NotEqual(a.GetHashCode(), b.GetHashCode());
        Assert.Equal("3,0,-2", new SerializableVector3Int(3, 0, -2).ToString());
        Assert.Equal("2,-3", new SerializableVector2Int(2, -3).ToString());
        Assert.Equal(new SerializableVector3Int(3, 0, 3), a + b);
        Assert.Equal(new SerializableVector3Int(-1, 0, 1), a - b);
        Assert.Equal(new SerializableVector3Int(-1, 0, -2), -a);
        Assert.Equal(default, SerializableVector3Int.Zroe);
    }

    [Fact]
    public void Buses_compare_by_colour_and_seats_only()
    {
        // The third argument differs and must affect neither equality nor the hash, as equal
        // values need equal hashes to work as dictionary keys.
        Assert.Equal(new CarData(ColorType.红, 6, 0), new CarData(ColorType.红, 6, 3));
        Assert.Equal(new CarData(ColorType.红, 6, 0).GetHashCode(), new CarData(ColorType.红, 6, 3).GetHashCode());
        Assert.NotEqual(new CarData(ColorType.红, 6, 0), new CarData(ColorType.红, 4, 0));
        Assert.NotEqual(new CarData(ColorType.红, 6, 0), new CarData(ColorType.蓝, 6, 0));
    }

    [Fact]
    public void Final_layer_is_the_smallest_seated_layer()
    {
        var car = new CarInfo { SeatCount = 10 };
        // With nobody seated there is no layer to report, and the result is -1.
        Assert.Equal(-1, car.FinalLayer);
        // Layer 0 is written between the other two, so returning the first or the last entry
        // written would fail.
        car.LayerPeople[2] = 1;
        car.LayerPeople[0] = 1;
        car.LayerPeople[5] = 1;
        Assert.Equal(0, car.FinalLayer);
    }

    [Fact]
    public void Enumerations_keep_their_stored_values()
    {
        // These numbers are tied to stored data; reordering or inserting enum members would change
        // the meaning of existing values.
        Assert.Equal(8, ColorType.浅蓝.ToInt());
        Assert.Equal(3, RoadCount.三条路.ToInt());
        Assert.Equal(1, GenCarType.贪心.ToInt());
        Assert.Equal(4, EPathType.DrawLayer.ToInt());
        Assert.Equal(3, TunnelDirention.right.ToInt());
    }

    [Fact]
    public void Counting_includes_tunnel_queues_but_not_blocked_cells()
    {
        var level = new LevelBuilder(4, 4)
            .Block(ColorType.红, -2, -2)
            .Blocked(0, 0)
            .Tunnel(0, -2, TunnelDirention.up, new ColorAndPeople(ColorType.蓝, 3), new ColorAndPeople(ColorType.红, 1))
            .Lane(3, new CarData(ColorType.红, 4))
            .Build();

        var counts = level.CaculateEveryColorPeople();

        // Each queued tunnel entry counts four people per unit: red is 4 on the board plus 1 * 4,
        // blue is 3 * 4. The blocked cell adds nothing, and the order of the colours is compared
        // too.
        Assert.Equal(new[] { (ColorType.红, 8), (ColorType.蓝, 12) }, counts.Select(kv => (kv.Key, kv.Value)));
        // Repeated calls return the same object, so a caller that modifies the result changes what
        // later callers see.
        Assert.Same(counts, level.CaculateEveryColorPeople());
        Assert.Equal(20, level.CaculateTotalPeople());
        Assert.Equal(RoadCount.一条路, level.roadCount);
        Assert.Equal(1, level.CaculateTotalCar());
        Assert.Equal(0, new LevelData().CaculateTotalPeople());
    }

    [Fact]
    public void Man_data_comes_from_its_cell()
    {
        var cover = new PlaceMentData { PlaceMentType = PlaceMentType.WenHao };
        var cell = new EGridData { ColorType = ColorType.紫, GridLayer = 2, PlaceMentData = cover };
        var man = ManData.FromGrid(cell);
        Assert.Equal((ColorType.紫, true, 2), (man.ColorType, man.IsWenHao, man.GridLayer));
        // The flag follows the type of the cell's cover at the time of the call, so changing the
        // shared cover is enough to change the next result.
        cover.PlaceMentType = PlaceMentType.Ice;
        Assert.False(ManData.FromGrid(cell).IsWenHao);
    }
}
