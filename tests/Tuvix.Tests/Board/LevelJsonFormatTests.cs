/*
 * Pins down the JSON form of a level: its exact text, what reading it back gives, and which input
 * is refused. The exact-text and linking tests start from one tiny board, the round trip from the
 * full sample. In the text each covered cell holds its own copy of its placement, so a level that
 * has been read needs TransformData(false) before its cells point at the listed placement.
 * Refusals have to surface as LevelDataException, whatever is wrong with the text.
 */
using Tuvix.Board;
using Tuvix.Tests.Scene;
using Xunit;

namespace Tuvix.Tests.Board;

public class LevelJsonFormatTests
{
    /// <summary>
    /// The literals in the tests below follow from this board: one person in the corner at -2,-2, a
    /// 2 x 2 tunnel that covers four cells, and one bus on lane 2 with lanes 1 and 3 empty. A
    /// change here means changing them too.
    /// </summary>
    private static LevelData Small() =>
        new LevelBuilder(4, 4)
            .Person(ColorType.红, -2, -2)
            .Tunnel(0, 0, TunnelDirention.left, new ColorAndPeople(ColorType.蓝, 2, 1))
            .Road(RoadCount.两条路, RoadRotation.竖)
            .Lane(2, new CarData(ColorType.蓝, 6, 1))
            .Build();

    [Fact]
    public void Text_is_indented_by_two_with_keys_in_record_order_and_a_full_copy_per_cell()
    {
        var text = LevelJsonFormat.Write(Small());
        // The first brace has no indent because it follows the "PlaceMentData" key on the same
        // line; the other lines keep the depth they have inside a cell. The same object in the
        // placement list sits at another depth, so it is counted below by one of its lines.
        const string placement = """
            {
                    "PlaceMentType": 1,
                    "GridPosition": {
                      "x": 0,
                      "y": 0,
                      "z": 0
                    },
                    "Size": {
                      "x": 2,
                      "y": 2
                    },
                    "Direction": 2,
                    "LessNumber": 0,
                    "ColorAndPeopleList": [
                      {
                        "ColorType": 5,
                        "peopleCount": 2,
                        "GridLyaer": 1
                      }
                    ]
                  }
            """;
        // The space after the last key is part of the expected text. The raw literals take their
        // line ends from this source file, so they have to be the same \n that the joining string
        // spells out.
        Assert.StartsWith("""
            {
              "WidthSize": 4,
              "HeightSize": 4,
              "EGridDataList": [
                {
                  "GridPosition": {
                    "x": -2,
                    "y": 0,
                    "z": -2
                  },
                  "IsOccupied": true,
                  "IsPlaceMent": false,
                  "ColorType": 1,
                  "IsExit": false,
                  "IsNoTWalkArea": false,
                  "GridLayer": 0,
                  "PlaceMentData": null
                },
                {
                  "GridPosition": {
                    "x": 0,
                    "y": 0,
                    "z": 0
                  },
                  "IsOccupied": false,
                  "IsPlaceMent": true,
                  "ColorType": 0,
                  "IsExit": false,
                  "IsNoTWalkArea": false,
                  "GridLayer": 0,
                  "PlaceMentData": 
            """ + placement.TrimEnd() + "\n    },", text);
        // Once per covered cell and once in the placement list.
        Assert.Equal(5, text.Split("\"PlaceMentType\": 1").Length - 1);
        // Empty lanes stay on one line as [], and the text ends at the closing brace with no line
        // break after it.
        Assert.EndsWith("""
              "roadCount": 2,
              "roadRotation": 1,
              "roadCarListone": [],
              "roadCarListtwo": [
                {
                  "ColorType": 5,
                  "SeatCount": 6,
                  "Layer": 1
                }
              ],
              "roadCarListthree": []
            }
            """, text);
    }

    [Fact]
    public void Reading_and_converting_links_every_cell_copy_to_the_listed_placement()
    {
        var read = LevelJsonFormat.Read(LevelJsonFormat.Write(Small()));
        var listed = Assert.Single(read.PlaceMentDataList);
        // Checked before the transform, since otherwise the identity test below could pass without
        // TransformData having linked anything.
        Assert.All(read.EGridDataList.Where(c => c.IsPlaceMent), c => Assert.NotSame(listed, c.PlaceMentData));

        read.TransformData(false);

        var covered = read.EGridDataList.Where(c => c.IsPlaceMent).ToList();
        // The 2 x 2 tunnel covers four cells. The count also keeps the next check from passing on
        // an empty list, which Assert.All accepts.
        Assert.Equal(4, covered.Count);
        Assert.All(covered, c => Assert.Same(listed, c.PlaceMentData));
        Assert.Same(listed, read.PlaceMentDatas[new SerializableVector3Int(0, 0, 0)]);
    }

    [Fact]
    public void The_sample_survives_a_round_trip_and_saves_identically_twice()
    {
        // The sample stores an exit flag on its first cell and layer 7 on its second, so a reader
        // that drops or recomputes them fails the first comparison.
        var sample = TestLevels.Sample();
        var text = LevelJsonFormat.Write(sample);
        var read = LevelJsonFormat.Read(text);
        Assert.Equal(LevelFixtures.Describe(sample), LevelFixtures.Describe(read));

        read.TransformData(false);
        read.TransformData(true);
        var once = LevelJsonFormat.Write(read);
        // A second run of the transform before writing must change nothing, and the result must
        // still equal the text written before any transform ran.
        read.TransformData(true);
        Assert.Equal(once, LevelJsonFormat.Write(read));
        Assert.Equal(text, once);
    }

    /// <summary>
    /// The cases cover a root that is missing or not an object, wrong value types, a number beyond
    /// the int range, sizes and counts out of bounds, undefined enum numbers, a null cell, a
    /// trailing comma and a cut-off end.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("[]")]
    [InlineData("{\"WidthSize\": \"18\"}")]
    [InlineData("{\"WidthSize\": 1.5}")]
    [InlineData("{\"WidthSize\": 99999999999}")]
    [InlineData("{\"WidthSize\": -2}")]
    [InlineData("{\"WidthSize\": 100000}")]
    [InlineData("{\"roadCount\": 0}")]
    [InlineData("{\"EGridDataList\": {}}")]
    [InlineData("{\"EGridDataList\": [null]}")]
    [InlineData("{\"EGridDataList\": [{\"IsOccupied\": 1}]}")]
    [InlineData("{\"EGridDataList\": [{\"ColorType\": 9}]}")]
    [InlineData("{\"PlaceMentDataList\": [{\"Size\": {\"x\": 100000, \"y\": 1}}]}")]
    [InlineData("{\"PlaceMentDataList\": [{\"ColorAndPeopleList\": [{\"peopleCount\": -1}]}]}")]
    [InlineData("{\"roadCarListone\": [{\"SeatCount\": -4}]}")]
    [InlineData("{\"WidthSize\": 4,}")]
    [InlineData("{\"WidthSize\": 4")]
    public void Malformed_text_is_a_level_error(string text)
    {
        // Assert.Throws wants exactly this type, so a parser exception that leaks through, or a
        // derived exception, fails the test.
        Assert.Throws<LevelDataException>(() => LevelJsonFormat.Read(text));
    }

    [Fact]
    public void Deep_nesting_is_refused()
    {
        // 5000 nested arrays would overflow the stack of a reader that recursed without a limit,
        // and .NET cannot catch that: the test run would end instead of failing.
        var text = "{\"EGridDataList\": [" + new string('[', 5000) + new string(']', 5000) + "]}";
        Assert.Throws<LevelDataException>(() => LevelJsonFormat.Read(text));
    }

    [Fact]
    public void Missing_keys_keep_defaults_and_unknown_keys_are_ignored()
    {
        // The width is given as 0 and must be read as 0, while the absent roadCount keeps its
        // default.
        var level = LevelJsonFormat.Read("{\"Extra\": {\"a\": [1]}, \"HeightSize\": 8, \"WidthSize\": 0, \"EGridDataList\": []}");
        Assert.Equal((0, 8, RoadCount.一条路), (level.WidthSize, level.HeightSize, level.roadCount));
        Assert.Empty(level.EGridDataList);
    }
}
