/*
 * Pins the binary level format from both sides: what LevelBinaryFormat.Write puts into the record
 * graph, and how Read treats good, foreign and damaged input. NrbfDecoder serves as an independent
 * view of the written bytes, while BinaryFormatter and a hand-driven NrbfWriter produce files that
 * Write would not. Whatever is wrong with the input, Read has to answer with LevelDataException.
 */
extern alias mirrors;
using System.Formats.Nrbf;
using System.Runtime.Serialization.Formatters.Binary;
using Tuvix.Board;
using Tuvix.Engine.Serialization;
using Xunit;

namespace Tuvix.Tests.Board;

public class LevelBinaryFormatTests
{
    /// <summary>
    /// Describe compares content only, so object identity is checked apart: the four cells under
    /// the ice must point to the very object in the placement list, not to equal copies.
    /// </summary>
    [Fact]
    public void Our_records_round_trip_with_shared_placements()
    {
        var sample = TestLevels.Sample();
        var read = LevelBinaryFormat.Read(LevelBinaryFormat.Write(sample));
        Assert.Equal(LevelFixtures.Describe(sample), LevelFixtures.Describe(read));
        var ice = read.PlaceMentDataList.Single(p => p.PlaceMentType == PlaceMentType.Ice);
        Assert.Equal(4, read.EGridDataList.Count(c => ReferenceEquals(c.PlaceMentData, ice)));
    }

    /// <summary>
    /// Member names are compared in order, so renaming or reordering a stored member fails here.
    /// Property data appears under its backing field name, and an enum is a record with the single
    /// member value__.
    /// </summary>
    [Fact]
    public void The_record_graph_uses_the_recorded_names()
    {
        var bytes = LevelBinaryFormat.Write(TestLevels.Sample());
        var root = (ClassRecord)NrbfDecoder.Decode(new MemoryStream(bytes), out var records);
        Assert.Equal("LevelData", root.TypeName.FullName);
        Assert.Equal(["WidthSize", "HeightSize", "EGridDataList", "PlaceMentDataList", "roadCount", "roadRotation", "roadCarListone", "roadCarListtwo", "roadCarListthree"], root.MemberNames);

        var cells = root.GetClassRecord("EGridDataList")!;
        Assert.Equal(["_items", "_size", "_version"], cells.MemberNames);
        // Takes the first slot of the backing array, so the sample level needs at least one stored
        // cell.
        var cell = (ClassRecord)((SZArrayRecord<SerializationRecord>)cells.GetArrayRecord("_items")!).GetArray()[0]!;
        Assert.Equal(["GridPosition", "IsOccupied", "IsPlaceMent", "<PlaceMentData>k__BackingField", "ColorType", "IsExit", "IsNoTWalkArea", "GridLayer"], cell.MemberNames);
        Assert.Equal("Tuvix.ColorType", cell.GetClassRecord("ColorType")!.TypeName.FullName);
        Assert.Equal("SerializableVector3Int", cell.GetClassRecord("GridPosition")!.TypeName.FullName);
        Assert.Equal("RoadCount", root.GetClassRecord("roadCount")!.TypeName.FullName);
        Assert.Equal(["value__"], root.GetClassRecord("roadCount")!.MemberNames);
        Assert.Contains(records.Values, r => r.RecordType == SerializationRecordType.BinaryLibrary);
    }

    /// <summary>
    /// Two cars in a list of capacity 10 are written as a ten-slot array, with the unused slots
    /// included. The reader must go by _size, or it would return empty entries as cars.
    /// </summary>
    [Fact]
    public void Item_arrays_have_the_list_capacity_and_readers_take_the_count()
    {
        var level = new LevelData();
        level.roadCarListone = new List<CarData>(10) { new(ColorType.红, 4), new(ColorType.蓝, 6) };
        level.PlaceMentDataList = new List<PlaceMentData>(7) { new() { Size = new SerializableVector2Int(2, 2) } };

        var bytes = LevelBinaryFormat.Write(level);
        var root = (ClassRecord)NrbfDecoder.Decode(new MemoryStream(bytes));
        Assert.Equal(10, root.GetClassRecord("roadCarListone")!.GetArrayRecord("_items")!.Lengths[0]);
        Assert.Equal(7, root.GetClassRecord("PlaceMentDataList")!.GetArrayRecord("_items")!.Lengths[0]);

        var read = LevelBinaryFormat.Read(bytes);
        Assert.Equal(2, read.roadCarListone.Count);
        Assert.Single(read.PlaceMentDataList);
    }

    [Fact]
    public void A_root_that_is_not_a_level_is_refused()
    {
        using var stream = new MemoryStream();
        // The stream is well formed and its root is a known record type, just not a level, so the
        // refusal has to come from the check of the root.
        new BinaryFormatter { Binder = new mirrors::MirrorBinder() }.Serialize(stream, new mirrors::ColorAndPeople { peopleCount = 2 });
        var error = Assert.Throws<LevelDataException>(() => LevelBinaryFormat.Read(stream.ToArray()));
        Assert.Contains("not a LevelData", error.Message);
    }

    /// <summary>A level whose cell list claims <paramref name="length"/> items backed by one run of nulls.</summary>
    private static byte[] LevelWithClaimedItems(int length, int size)
    {
        using var stream = new MemoryStream();
        // The block ends the writer before the bytes are taken, and leaveOpen keeps the stream
        // usable after that.
        using (var w = new NrbfWriter(stream, leaveOpen: true))
        {
            // Object ids in this file: 1 is the root, 2 the library, 3 the list and 4 its item
            // array. Values must be written in the order the class layouts declare their members.
            const int lib = 2;
            string list = "System.Collections.Generic.List`1[[EGridData, L]]";
            w.WriteHeader(1);
            w.WriteLibrary(lib, "L");
            w.WriteClass(1, new NrbfClassLayout("LevelData", lib,
                NrbfMember.Of("WidthSize", NrbfPrimitiveType.Int32),
                NrbfMember.SystemClass("EGridDataList", list)));
            w.WriteInt32(18);
            w.WriteMemberReference(3);
            w.WriteClass(3, new NrbfClassLayout(list, 0,
                NrbfMember.Class("_items", "EGridData[]", lib),
                NrbfMember.Of("_size", NrbfPrimitiveType.Int32),
                NrbfMember.Of("_version", NrbfPrimitiveType.Int32)));
            w.WriteMemberReference(4);
            w.WriteInt32(size);
            w.WriteInt32(0);
            w.WriteClassArray(4, "EGridData", lib, length);
            // A single record stands for all the nulls, so the file stays tiny even when length is
            // int.MaxValue.
            w.WriteNulls(length);
            w.WriteEnd();
        }
        return stream.ToArray();
    }

    /// <summary>
    /// The first three rows claim oversized arrays. The others have four slots and a count of 5
    /// (too many), -1 (negative) or 2 (which would take in null items).
    /// </summary>
    [Theory]
    [InlineData(int.MaxValue, 0)]
    [InlineData(1 << 30, 1 << 30)]
    [InlineData(LevelFileLimits.MaxArrayLength + 1, 0)]
    [InlineData(4, 5)]
    [InlineData(4, -1)]
    [InlineData(4, 2)] // null items within the count
    public void Claimed_lengths_and_counts_are_checked_before_allocating(int length, int size)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        Assert.Throws<LevelDataException>(() => LevelBinaryFormat.Read(LevelWithClaimedItems(length, size)));
        // The limit is 16 MiB, far below what an array of 1 << 30 references needs. The counter
        // covers this thread alone, so tests running in parallel do not disturb it.
        Assert.True(GC.GetAllocatedBytesForCurrentThread() - before < 16 << 20);
    }

    /// <summary>
    /// With length and size 0 the cell list itself is valid, which leaves the absent members as the
    /// cause. The format error is kept as the inner exception.
    /// </summary>
    [Fact]
    public void Members_missing_from_a_record_are_a_level_error()
    {
        // The crafted record lacks the lanes and the placements.
        var error = Assert.Throws<LevelDataException>(() => LevelBinaryFormat.Read(LevelWithClaimedItems(0, 0)));
        Assert.IsType<NrbfFormatException>(error.InnerException);
    }

    /// <summary>
    /// Assert.Throws wants exactly this type, so an end-of-stream or decoder exception that slips
    /// through unwrapped fails the test.
    /// </summary>
    [Theory]
    [InlineData(new byte[0])]
    [InlineData(new byte[] { 0, 1, 0, 0, 0, 255, 255, 255, 255, 1, 0, 0, 0, 0, 0, 0, 0 })]
    [InlineData(new byte[] { 1, 2, 3, 4, 5 })]
    public void Malformed_bytes_are_a_level_error(byte[] bytes)
    {
        Assert.Throws<LevelDataException>(() => LevelBinaryFormat.Read(bytes));
    }
}
