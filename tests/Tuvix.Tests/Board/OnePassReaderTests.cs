/*
 * Holds the one-pass reader to the general decoder, whose answer is the yardstick throughout.
 * TryReadFast returns null for bytes it does not take, so the tests check first whether it took
 * them and then compare text dumps. Input comes from the shipped level files and from small
 * streams written record by record, which reach shapes such as a cell in place or a list shared by
 * two lanes. For bytes it declines, Read has to end as the decoder alone does, in the same level
 * or in a refusal.
 */
using Tuvix.Board;
using Tuvix.Engine.Serialization;
using Xunit;

namespace Tuvix.Tests.Board;

/// <summary>The one-pass level reader: which files it takes itself, and that what it leaves still reads.</summary>
public class OnePassReaderTests
{
    /// <summary>
    /// Looked up beside the test binaries, so the level files have to be copied to the output
    /// folder by the build.
    /// </summary>
    private static string BinaryFolder => Path.Combine(AppContext.BaseDirectory, "Assets", "Adr", "LevelsCfgs", "Bin");

    [Fact]
    public void Every_shipped_level_is_read_in_one_pass_to_what_the_general_decoder_reads()
    {
        var files = Directory.GetFiles(BinaryFolder, "LevCfg_*.bytes");
        // Without this an empty folder would let the loop pass with nothing compared.
        Assert.NotEmpty(files);
        foreach (var file in files)
        {
            var bytes = File.ReadAllBytes(file);
            var fast = LevelBinaryFormat.TryReadFast(bytes);
            // A null is reported with the file name here, before the dump would fail on it without
            // saying which level it was.
            Assert.True(fast != null, $"{Path.GetFileName(file)} left the one-pass reader");
            Assert.Equal(LevelFixtures.Describe(LevelBinaryFormat.ReadWithDecoder(bytes)), LevelFixtures.Describe(fast!));
        }
    }

    private static byte[] WithExtraMember()
    {
        // A level whose root layout carries one member more than ours: valid, but not a layout of ours.
        using var stream = new MemoryStream();
        // Closing the writer before the bytes are taken makes sure it has finished; leaveOpen
        // keeps it from closing the stream as well.
        using (var w = new NrbfWriter(stream, leaveOpen: true))
        {
            w.WriteHeader(1);
            w.WriteLibrary(2, LevelBinaryFormat.LibraryName);
            // Object id 1 is the root named in the header, and 2 is the library id written just
            // above. The values that follow carry no names, so they have to come in member order:
            // width 3, height 4, extra 5.
            w.WriteClass(1, new NrbfClassLayout(LevelRecordNames.LevelData, 2,
                NrbfMember.Of("WidthSize", NrbfPrimitiveType.Int32), NrbfMember.Of("HeightSize", NrbfPrimitiveType.Int32),
                NrbfMember.Of("Extra", NrbfPrimitiveType.Int32)));
            w.WriteInt32(3);
            w.WriteInt32(4);
            w.WriteInt32(5);
            w.WriteEnd();
        }
        return stream.ToArray();
    }

    /// <summary>
    /// A one-cell level with one bus in each of two lanes, written by hand: <paramref name="variant"/>
    /// writes the cell in place inside its item array, lets both lanes share one list record, or
    /// gives the cell's colour by reference to a colour record of its own.
    /// </summary>
    private static byte[] HandWritten(string variant)
    {
        // Ids in this stream: 1 level, 2 library, 3 cell list, 4 and 5 lane lists, 6 cell array, 7
        // and 8 bus arrays, 9 cell, 10 separate colour. Records written in place that nothing
        // refers to get negative ids, which must not repeat either.
        const int lib = 2;
        string ListOf(string element) => $"{NrbfReading.GenericListName}[[{element}, {LevelBinaryFormat.LibraryName}]]";
        // An enum is stored as a record with the single int field value__.
        NrbfClassLayout Enum(string name) => new(name, lib, NrbfMember.Of("value__", NrbfPrimitiveType.Int32));
        // The fields of List<T> itself: the backing array, the count in use and the change
        // counter. The list type gets library id 0 and not lib, while its element array belongs to
        // the level library.
        NrbfClassLayout List(string element) => new(ListOf(element), 0, NrbfMember.Class("_items", element + "[]", lib),
            NrbfMember.Of("_size", NrbfPrimitiveType.Int32), NrbfMember.Of("_version", NrbfPrimitiveType.Int32));
        var colour = Enum(LevelRecordNames.ColorType);
        var vector = new NrbfClassLayout(LevelRecordNames.SerializableVector3Int, lib,
            NrbfMember.Of("x", NrbfPrimitiveType.Int32), NrbfMember.Of("y", NrbfPrimitiveType.Int32), NrbfMember.Of("z", NrbfPrimitiveType.Int32));
        var level = new NrbfClassLayout(LevelRecordNames.LevelData, lib,
            NrbfMember.Of("WidthSize", NrbfPrimitiveType.Int32), NrbfMember.Of("HeightSize", NrbfPrimitiveType.Int32),
            NrbfMember.SystemClass("EGridDataList", ListOf(LevelRecordNames.EGridData)),
            NrbfMember.SystemClass("PlaceMentDataList", ListOf(LevelRecordNames.PlaceMentData)),
            NrbfMember.Class("roadCount", LevelRecordNames.RoadCount, lib), NrbfMember.Class("roadRotation", LevelRecordNames.RoadRotation, lib),
            NrbfMember.SystemClass("roadCarListone", ListOf(LevelRecordNames.CarData)),
            NrbfMember.SystemClass("roadCarListtwo", ListOf(LevelRecordNames.CarData)),
            NrbfMember.SystemClass("roadCarListthree", ListOf(LevelRecordNames.CarData)));
        // Cell() writes its values in exactly this order, so the two have to change together. The
        // placement goes by the name the compiler gives an auto-property's field.
        var cell = new NrbfClassLayout(LevelRecordNames.EGridData, lib,
            NrbfMember.Class("GridPosition", LevelRecordNames.SerializableVector3Int, lib),
            NrbfMember.Of("IsOccupied", NrbfPrimitiveType.Boolean), NrbfMember.Of("IsPlaceMent", NrbfPrimitiveType.Boolean),
            NrbfMember.Class("<PlaceMentData>k__BackingField", LevelRecordNames.PlaceMentData, lib),
            NrbfMember.Class("ColorType", LevelRecordNames.ColorType, lib),
            NrbfMember.Of("IsExit", NrbfPrimitiveType.Boolean), NrbfMember.Of("IsNoTWalkArea", NrbfPrimitiveType.Boolean),
            NrbfMember.Of("GridLayer", NrbfPrimitiveType.Int32));
        var car = new NrbfClassLayout(LevelRecordNames.CarData, lib, NrbfMember.Class("ColorType", LevelRecordNames.ColorType, lib),
            NrbfMember.Of("SeatCount", NrbfPrimitiveType.Int32), NrbfMember.Of("Layer", NrbfPrimitiveType.Int32));
        var cars = List(LevelRecordNames.CarData);
        bool shared = variant == "one list for two lanes";

        using var stream = new MemoryStream();
        using (var w = new NrbfWriter(stream, leaveOpen: true))
        {
            void Int(int value) => w.WriteInt32(value);
            // The number of values has to match the layout's members, since a missing or extra int
            // would shift everything after it.
            void Value(int id, NrbfClassLayout layout, params int[] values)
            {
                w.WriteClass(id, layout);
                foreach (int v in values) Int(v);
            }
            // Position 1,0,2, occupied, no placement, colour 3 and layer 5: the reading test
            // asserts the position, colour and layer again as literals.
            void Cell()
            {
                w.WriteClass(9, cell);
                Value(-7, vector, 1, 0, 2);
                w.WriteBoolean(true);
                w.WriteBoolean(false);
                w.WriteNull();
                // Record 10 is written only after the cell, so a reader meets the reference before
                // its target.
                if (variant == "colour by reference") w.WriteMemberReference(10);
                else Value(-8, colour, 3);
                w.WriteBoolean(false);
                w.WriteBoolean(false);
                Int(5);
            }
            w.WriteHeader(1);
            w.WriteLibrary(lib, LevelBinaryFormat.LibraryName);
            w.WriteClass(1, level);
            Int(2);
            Int(3);
            // The cells come by reference to list 3, and the placement list is null. Further down
            // lane one takes list 4, lane two list 5 or again 4 when shared, and lane three is
            // null.
            w.WriteMemberReference(3);
            w.WriteNull();
            Value(-1, Enum(LevelRecordNames.RoadCount), 2);
            Value(-2, Enum(LevelRecordNames.RoadRotation), 0);
            w.WriteMemberReference(4);
            w.WriteMemberReference(shared ? 4 : 5);
            w.WriteNull();
            w.WriteClass(3, List(LevelRecordNames.EGridData));
            w.WriteMemberReference(6);
            Int(1);
            Int(0);
            // When shared, only list 4 is written, as nothing refers to 5. List 4 points at array
            // 7 and list 5 at array 8, hence the offset of 3.
            foreach (int id in shared ? new[] { 4 } : [4, 5])
            {
                w.WriteClass(id, cars);
                w.WriteMemberReference(id + 3);
                Int(1);
                Int(0);
            }
            w.WriteClassArray(6, LevelRecordNames.EGridData, lib, 1);
            if (variant == "cell in place") Cell();
            else w.WriteMemberReference(9);
            // Array 7 holds bus -21 with colour record -22, and array 8 holds bus -24 with colour
            // record -25, so no id repeats. The array id doubles as the colour number, which makes
            // the two buses differ and exposes swapped lanes.
            foreach (int id in shared ? new[] { 7 } : [7, 8])
            {
                w.WriteClassArray(id, LevelRecordNames.CarData, lib, 1);
                w.WriteClass(-3 * id, car);
                Value(-3 * id - 1, colour, id);
                Int(4);
                Int(0);
            }
            // Outside the in-place variant the cell comes after the array that refers to it, so
            // reading has to resolve a forward reference.
            if (variant != "cell in place") Cell();
            if (variant == "colour by reference") Value(10, colour, 3);
            w.WriteEnd();
        }
        return stream.ToArray();
    }

    /// <summary>
    /// "plain" matches none of the names HandWritten tests for, so it gives a cell by reference,
    /// two separate lists and the colour in place.
    /// </summary>
    public static TheoryData<string> Written => new() { "plain", "cell in place", "one list for two lanes" };

    [Theory]
    [MemberData(nameof(Written))]
    public void Records_in_place_and_shared_lists_are_read_in_one_pass_as_the_general_decoder_reads_them(string variant)
    {
        var bytes = HandWritten(variant);

        var fast = LevelBinaryFormat.TryReadFast(bytes);

        Assert.NotNull(fast);
        Assert.Equal(LevelFixtures.Describe(LevelBinaryFormat.ReadWithDecoder(bytes)), LevelFixtures.Describe(fast));
        var only = Assert.Single(fast.EGridDataList);
        // Literal values guard against both readers being wrong in the same way, which comparing
        // the dumps alone would not show.
        Assert.Equal((new SerializableVector3Int(1, 0, 2), ColorType.黄, 5), (only.GridPosition, only.ColorType, only.GridLayer));
        Assert.Single(fast.roadCarListone);
        Assert.Single(fast.roadCarListtwo);
        // Each lane owns its list, shared record or not.
        Assert.NotSame(fast.roadCarListone, fast.roadCarListtwo);
    }

    public static TheoryData<string> Unfamiliar => new() { "extra member", "truncated", "colour by reference" };

    [Theory]
    [MemberData(nameof(Unfamiliar))]
    public void Bytes_it_does_not_take_get_the_general_decoders_answer(string kind)
    {
        // "truncated" falls to the last arm, which keeps only the first 17 bytes of an empty
        // level's file.
        byte[] bytes = kind switch
        {
            "extra member" => WithExtraMember(),
            "colour by reference" => HandWritten(kind),
            _ => LevelBinaryFormat.Write(new LevelData())[..17],
        };

        // Makes sure the one-pass reader really declines, so that the comparison below exercises
        // the fallback inside Read.
        Assert.Null(LevelBinaryFormat.TryReadFast(bytes));
        string general;
        // A refusal becomes a plain word so that it can be compared like a dump. The test asks
        // only for the same outcome both ways; an exception of another type escapes and fails it.
        try
        {
            general = LevelFixtures.Describe(LevelBinaryFormat.ReadWithDecoder(bytes));
        }
        catch (LevelDataException)
        {
            general = "refused";
        }
        string combined;
        try
        {
            combined = LevelFixtures.Describe(LevelBinaryFormat.Read(bytes));
        }
        catch (LevelDataException)
        {
            combined = "refused";
        }
        Assert.Equal(general, combined);
    }
}
