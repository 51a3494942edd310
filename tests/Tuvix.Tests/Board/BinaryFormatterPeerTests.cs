/*
 * Checks that LevelBinaryFormat and the platform's BinaryFormatter understand each other's bytes,
 * in both directions. The old serializer works on mirror types, reached through the extern alias
 * so that their names can coincide with those in Tuvix.Board. Content is compared through
 * LevelFixtures.Describe, and object sharing is checked separately by reference.
 */
extern alias mirrors;
using System.Runtime.Serialization.Formatters.Binary;
using Tuvix.Board;
using Xunit;

namespace Tuvix.Tests.Board;

public class BinaryFormatterPeerTests
{
    /// <summary>
    /// The binder decides which types the names in a stream resolve to on load; the casts to
    /// mirrors::LevelData below depend on it.
    /// </summary>
    private static BinaryFormatter Formatter() => new() { Binder = new mirrors::MirrorBinder() };

    private static byte[] SerializeWithOldSerializer(mirrors::LevelData mirror)
    {
        using var stream = new MemoryStream();
        Formatter().Serialize(stream, mirror);
        return stream.ToArray();
    }

    /// <summary>The full sample level as the old serializer writes it.</summary>
    internal static byte[] OldSerializerSample() => SerializeWithOldSerializer(LevelFixtures.ToMirror(TestLevels.Sample()));

    [Fact]
    public void Records_written_by_the_old_serializer_read_with_equal_content_and_shared_placements()
    {
        var sample = TestLevels.Sample();
        var bytes = SerializeWithOldSerializer(LevelFixtures.ToMirror(sample));

        // The one-pass reader takes the old serializer's layouts itself.
        var read = LevelBinaryFormat.TryReadFast(bytes);

        Assert.NotNull(read);
        // Two readers take the same bytes, so a fast path that drifts from the decoder fails even
        // before the comparison with the sample.
        Assert.Equal(LevelFixtures.Describe(LevelBinaryFormat.ReadWithDecoder(bytes)), LevelFixtures.Describe(read));

        Assert.Equal(LevelFixtures.Describe(sample), LevelFixtures.Describe(read));
        // A covered cell must point at the very object held in the placement list; an equal copy
        // fails here.
        foreach (var cell in read.EGridDataList.Where(c => c.PlaceMentData != null))
            Assert.Contains(read.PlaceMentDataList, p => ReferenceEquals(p, cell.PlaceMentData));
    }

    [Fact]
    public void Records_our_writer_produces_are_read_back_by_the_old_serializer()
    {
        var sample = TestLevels.Sample();
        var bytes = LevelBinaryFormat.Write(sample);

        using var stream = new MemoryStream(bytes);
        var mirror = (mirrors::LevelData)Formatter().Deserialize(stream);

        Assert.Equal(LevelFixtures.Describe(sample), LevelFixtures.Describe(mirror));
        var covered = mirror.EGridDataList.Where(c => c.PlaceMentData != null).ToList();
        // Without a covered cell the loop below would pass without checking anything.
        Assert.NotEmpty(covered);
        foreach (var cell in covered)
            Assert.Contains(mirror.PlaceMentDataList, p => ReferenceEquals(p, cell.PlaceMentData));
    }

    [Fact]
    public void An_empty_level_survives_both_directions()
    {
        var empty = new LevelData();
        using var stream = new MemoryStream(LevelBinaryFormat.Write(empty));
        var mirror = (mirrors::LevelData)Formatter().Deserialize(stream);
        Assert.Empty(mirror.EGridDataList);
        Assert.Equal(mirrors::RoadCount.一条路, mirror.roadCount);

        // The mirror read from our bytes is written again by the old serializer, so one empty
        // level makes the whole round trip.
        var back = LevelBinaryFormat.TryReadFast(SerializeWithOldSerializer(mirror));
        Assert.NotNull(back);
        Assert.Equal(LevelFixtures.Describe(empty), LevelFixtures.Describe(back));
    }
}
