using Tuvix.Board;
using Tuvix.Engine.Serialization;
using Xunit;

namespace Tuvix.Tests.Board;

/// <summary>The one-pass level reader: which files it takes itself, and that what it leaves still reads.</summary>
public class OnePassReaderTests
{
    private static string BinaryFolder => Path.Combine(AppContext.BaseDirectory, "Assets", "Adr", "LevelsCfgs", "Bin");

    [Fact]
    public void Every_shipped_level_is_read_in_one_pass_to_what_the_general_decoder_reads()
    {
        var files = Directory.GetFiles(BinaryFolder, "LevCfg_*.bytes");
        Assert.NotEmpty(files);
        foreach (var file in files)
        {
            var bytes = File.ReadAllBytes(file);
            var fast = LevelBinaryFormat.TryReadFast(bytes);
            Assert.True(fast != null, $"{Path.GetFileName(file)} left the one-pass reader");
            Assert.Equal(LevelFixtures.Describe(LevelBinaryFormat.ReadWithDecoder(bytes)), LevelFixtures.Describe(fast!));
        }
    }

    private static byte[] WithExtraMember()
    {
        // A level whose root layout carries one member more than ours: valid, but not a layout of ours.
        using var stream = new MemoryStream();
        using (var w = new NrbfWriter(stream, leaveOpen: true))
        {
            w.WriteHeader(1);
            w.WriteLibrary(2, LevelBinaryFormat.LibraryName);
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

    public static TheoryData<string> Unfamiliar => new() { "extra member", "truncated" };

    [Theory]
    [MemberData(nameof(Unfamiliar))]
    public void Bytes_it_does_not_take_get_the_general_decoders_answer(string kind)
    {
        byte[] bytes = kind == "extra member" ? WithExtraMember() : LevelBinaryFormat.Write(new LevelData())[..17];

        Assert.Null(LevelBinaryFormat.TryReadFast(bytes));
        string general;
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
