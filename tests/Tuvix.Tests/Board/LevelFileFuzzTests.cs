/*
 * Feeds damaged level files to the readers and checks that each one loads or is refused with
 * LevelDataException. Mutate and MutateText derive a broken copy from a valid file, and Run takes
 * it through loading, board building, tiling and layering while watching time and memory. A
 * further test compares the fast binary reader with the general decoder on the same bytes. Random
 * choices come from the shared Rng, which each mutation test seeds first so that a failing case
 * can be repeated.
 */
using System.Text;
using Tuvix.Board;
using Tuvix.Engine.Core;
using Tuvix.Engine.Hosting;
using Tuvix.Scene;
using Xunit;
using Stopwatch = System.Diagnostics.Stopwatch;

namespace Tuvix.Tests.Board;

/// <summary>
/// Mutates valid level files thousands of times and runs each through the whole load (read,
/// convert, complete, build, tile, layer). The only accepted outcomes are success or a
/// <see cref="LevelDataException"/>, each within a bounded time and allocation.
/// </summary>
public class LevelFileFuzzTests
{
    /// <summary>
    /// 64 MiB, counted over the whole case: reading, building the board, tiling and teardown.
    /// </summary>
    private const long MaxBytesPerCase = 64L << 20;
    private static readonly TimeSpan MaxTimePerCase = TimeSpan.FromSeconds(5);

    /// <summary>Cases per run; TUVIX_MUTATION_CASES raises it for the long run (100000 and more).</summary>
    private static int Cases(int regular) =>
        int.TryParse(Environment.GetEnvironmentVariable("TUVIX_MUTATION_CASES"), out int n) && n > 0 ? n : regular;

    /// <summary>
    /// Written as four raw bytes into binary files and as decimal text into JSON.
    /// </summary>
    private static readonly int[] HugeValues = [int.MaxValue, int.MinValue, 1 << 30, -1, 0x10000, 129, 0];

    /// <summary>
    /// Works on a clone, because the same valid file is the source for each case. The source must
    /// be longer than four bytes.
    /// </summary>
    private static byte[] Mutate(byte[] source)
    {
        var bytes = (byte[])source.Clone();
        switch (Rng.Next(5))
        {
            case 0: // bit flips
                // One to eight flips. Two can hit the same bit and cancel out, so a mutated file
                // may equal the valid one.
                for (int i = Rng.Next(1, 9); i > 0; i--)
                    bytes[Rng.Next(bytes.Length)] ^= (byte)(1 << Rng.Next(8));
                return bytes;
            case 1: // truncation
                // Keeps a prefix that is shorter than the source and may be empty.
                return bytes.AsSpan(0, Rng.Next(bytes.Length)).ToArray();
            case 2: // a huge or odd 32-bit value anywhere
                // The bound leaves room for the four bytes: with 100 bytes the highest start is
                // 95, which writes up to index 98.
                int at = Rng.Next(Math.Max(1, bytes.Length - 4));
                BitConverter.GetBytes(HugeValues[Rng.Next(HugeValues.Length)]).CopyTo(bytes, at);
                return bytes;
            case 3: // a run removed
                int start = Rng.Next(bytes.Length);
                // Clips the run at the end of the file: 10 bytes, start 7 and a drawn length of 20
                // remove the last 3.
                int length = Math.Min(bytes.Length - start, Rng.Next(1, 64));
                return [.. bytes.AsSpan(0, start), .. bytes.AsSpan(start + length)];
            default: // a run duplicated
                int from = Rng.Next(bytes.Length);
                int count = Math.Min(bytes.Length - from, Rng.Next(1, 64));
                // The copy follows directly after the run: from 2 and count 3 give bytes 0 to 4,
                // then 2 to 4 again, then the rest.
                return [.. bytes.AsSpan(0, from + count), .. bytes.AsSpan(from, count), .. bytes.AsSpan(from + count)];
        }
    }

    private static string MutateText(string text)
    {
        var s = new StringBuilder(text);
        switch (Rng.Next(4))
        {
            case 0:
                // The bound 12 is the number of characters in the literal and has to change with
                // it.
                s[Rng.Next(s.Length)] = "{}[],:\"0-9e."[Rng.Next(12)];
                break;
            case 1:
                s.Length = Rng.Next(s.Length);
                break;
            case 2:
                // Replace a number with a huge or odd one.
                int at = text.IndexOf(": ", Rng.Next(text.Length), StringComparison.Ordinal);
                // Without a ": " after the random start the text stays as it is. The number goes
                // in front of the old value, so 129 before 8 reads as 1298.
                if (at > 0)
                    s.Insert(at + 2, HugeValues[Rng.Next(HugeValues.Length)].ToString(System.Globalization.CultureInfo.InvariantCulture));
                break;
            default:
                int pos = Rng.Next(s.Length);
                s.Insert(pos, s.ToString(pos, Math.Min(40, s.Length - pos)));
                break;
        }
        return s.ToString();
    }

    /// <summary>
    /// Counts loaded and refused cases. Any exception other than LevelDataException leaves this
    /// method and fails the test. makeCase does the mutation and returns the load as a delegate, so
    /// only the load and what follows are measured.
    /// </summary>
    private static (int Ok, int Refused) Run(int cases, Func<int, Func<LevelData>> makeCase)
    {
        using var host = new HeadlessHost();
        bool wasEnabled = Debug.Enabled;
        // Logging is a static switch, so the old value is put back in the finally block even when
        // a case fails.
        Debug.Enabled = false;
        int ok = 0, refused = 0;
        try
        {
            for (int i = 0; i < cases; i++)
            {
                var load = makeCase(i);
                long before = GC.GetAllocatedBytesForCurrentThread();
                var clock = Stopwatch.StartNew();
                try
                {
                    var level = load();
                    var board = HeadlessBoard.Build(level);
                    try
                    {
                        level.GroupGridsInto2x2();
                        level.CalculateColorLayerLevels();
                        // Three units per level are enough to exercise the selection and keep a
                        // case short.
                        foreach (var unit in level.ColorRegions2X2.Take(3))
                            level.SeleceMax16Pieces(unit.GridPieces[0].GridData);
                    }
                    finally
                    {
                        // Runs also when tiling refuses the level, so a board does not outlive its
                        // case. If Build itself throws, there is no board to destroy here.
                        board.Destroy();
                        host.Step();
                    }
                    ok++;
                }
                catch (LevelDataException)
                {
                    refused++;
                }
                clock.Stop();
                // Refused cases reach this point too, so a refusal has to be as cheap as a load.
                long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
                Assert.True(allocated < MaxBytesPerCase, $"case {i} allocated {allocated} bytes");
                Assert.True(clock.Elapsed < MaxTimePerCase, $"case {i} took {clock.Elapsed}");
            }
        }
        finally
        {
            Debug.Enabled = wasEnabled;
        }
        return (ok, refused);
    }

    [Fact]
    public void Mutated_binary_files_load_or_fail_with_the_level_error()
    {
        // The fixed seed gives the same mutations in each run; a higher case count continues the
        // same sequence.
        Rng.Seed(20261223);
        var valid = LevelBinaryFormat.Write(TestLevels.Sample());
        var (ok, refused) = Run(Cases(4000), _ =>
        {
            var bytes = Mutate(valid);
            return () => LevelFileReader.LoadBinary(bytes);
        });
        // Both bounds keep the test meaningful: a reader that refuses everything or accepts nearly
        // everything fails. Fewer than 1001 cases could never meet the first one.
        Assert.True(refused > 1000, $"{refused} refused");
        Assert.True(ok > 0, "no mutation loaded at all");
    }

    /// <summary>What a reader made of some bytes: the content, the refusal, or (one-pass reader only) that it declined.</summary>
    private static string Outcome(Func<LevelData?> read)
    {
        try
        {
            // A null level means the reader declined, which is neither success nor refusal.
            return read() is { } level ? LevelFixtures.Describe(level) : "declined";
        }
        catch (LevelDataException)
        {
            return "refused";
        }
    }

    public static TheoryData<string> Writers => new() { "ours", "old serializer" };

    [Theory]
    [MemberData(nameof(Writers))]
    public void The_one_pass_reader_agrees_with_the_general_decoder_on_mutated_files(string writer)
    {
        // The name's length is the seed, 4 for "ours" and 14 for "old serializer", so the two
        // sources get different mutations.
        Rng.Seed(writer.Length);
        var valid = writer == "ours" ? LevelBinaryFormat.Write(TestLevels.Sample()) : BinaryFormatterPeerTests.OldSerializerSample();
        // The undamaged file must be taken by the fast reader, or the comparison below would have
        // little to work on.
        Assert.NotEqual("declined", Outcome(() => LevelBinaryFormat.TryReadFast(valid)));
        int taken = 0;
        int cases = Cases(3000);
        for (int i = 0; i < cases; i++)
        {
            var bytes = Mutate(valid);
            var fast = Outcome(() => LevelBinaryFormat.TryReadFast(bytes));
            // Declined bytes have no result to compare. Once the fast reader takes a file, it must
            // give the same content as the decoder or refuse where the decoder refuses.
            if (fast == "declined") continue;
            taken++;
            Assert.Equal(Outcome(() => LevelBinaryFormat.ReadWithDecoder(bytes)), fast);
        }
        Assert.True(taken > 100, $"the one-pass reader took only {taken} cases");
    }

    [Fact]
    public void Mutated_json_files_load_or_fail_with_the_level_error()
    {
        Rng.Seed(7);
        var valid = LevelJsonFormat.Write(new LevelBuilder(8, 8)
            .Block(ColorType.红, -4, -4).Block(ColorType.蓝, 0, 0)
            .Tunnel(2, 2, TunnelDirention.left, new ColorAndPeople(ColorType.绿, 2))
            .Placement(PlaceMentType.Ice, 0, 0, lessNumber: 8)
            .Lane(1, new CarData(ColorType.红, 4), new CarData(ColorType.蓝, 4))
            .Build());
        var (ok, refused) = Run(Cases(3000), _ =>
        {
            var text = MutateText(valid);
            return () => LevelFileReader.LoadJson(text);
        });
        Assert.True(refused > 500, $"{refused} refused");
        Assert.True(ok > 0, "no mutation loaded at all");
    }

    private static string SmallJsonLevel() => LevelJsonFormat.Write(new LevelBuilder(8, 8)
        .Block(ColorType.红, -4, -4).Block(ColorType.蓝, 0, 0)
        .Placement(PlaceMentType.Ice, 0, 0, lessNumber: 8)
        .Lane(1, new CarData(ColorType.红, 4), new CarData(ColorType.蓝, 4))
        .Build());

    [Fact]
    public void A_key_repeated_anywhere_in_a_json_level_is_refused()
    {
        // Each "key": value pair of the file, repeated right after itself, must be refused: with the
        // last one winning, a damaged file could silently merge two cells into one.
        Rng.Seed(11);
        var text = SmallJsonLevel();
        // Matches pairs whose value is a number, true, false or null; strings, arrays and objects
        // are passed over.
        var keys = System.Text.RegularExpressions.Regex.Matches(text, "\"[A-Za-z]+\": (-?[0-9]+|true|false|null)");
        Assert.NotEmpty(keys);
        foreach (System.Text.RegularExpressions.Match key in keys.Take(Cases(200)))
        {
            // The pair lands in the same object, as in "x": 4, "x": 4, so the text stays valid
            // JSON and only the repetition can be the reason for refusal.
            var twice = text.Insert(key.Index + key.Length, ", " + key.Value);
            var error = Assert.Throws<LevelDataException>(() => LevelFileReader.LoadJson(twice));
            Assert.Contains("appears twice", error.Message);
        }
    }

    /// <summary>
    /// All of these are valid JSON, so the refusal has to come from the shape. The third has both
    /// sizes but no cell list.
    /// </summary>
    [Theory]
    [InlineData("{}")]
    [InlineData("{\"name\": \"shop\", \"rows\": [1, 2, 3]}")]
    [InlineData("{\"WidthSize\": 8, \"HeightSize\": 8}")]
    [InlineData("[]")]
    [InlineData("42")]
    [InlineData("\"level\"")]
    public void Json_of_another_shape_is_not_a_level(string text)
    {
        Assert.Throws<LevelDataException>(() => LevelFileReader.LoadJson(text));
    }

    // Inputs the coverage-guided fuzzer found; each once threw something other than the readers' own error.
    [Theory]
    [InlineData("{\n  \"game_special\\ud800man\": [{\"id\": 1}]}")]
    [InlineData("{\"game_const\":[{\"id\": 1, \"\\ud800\": 5}]}")]
    [InlineData("{\"game_const\":[{\"\\udc00id\": 1}, {\"id\": 2}]}")]
    public void Fuzz_findings_in_tables_are_logged_and_never_thrown(string text)
    {
        using var log = new Tuvix.Tests.Core.LogCapture();
        var consts = GameConfig.ConfigTableLoader.Parse<GameConfig.Game_ConstCfgReader, GameConfig.Game_ConstCfg>(
            GameConfig.Game_ConstCfgReader.Path, GameConfig.Game_ConstCfgReader.Member, text, r => r.game_const);
        var special = GameConfig.ConfigTableLoader.Parse<GameConfig.Game_SpecialManCfgReader, GameConfig.Game_SpecialManCfg>(
            GameConfig.Game_SpecialManCfgReader.Path, GameConfig.Game_SpecialManCfgReader.Member, text, r => r.game_specialman);
        // A table that cannot be read still yields a list object, and the problem shows up only in
        // the log.
        Assert.NotNull(consts.list);
        Assert.NotNull(special.list);
        Assert.NotEmpty(log.Errors);
    }

    /// <summary>
    /// Each key contains half of a surrogate pair, which cannot be turned into a proper string. The
    /// doubled backslash keeps the escape in the JSON for the reader to meet.
    /// </summary>
    [Theory]
    [InlineData("{\"Width\\ud800Size\": 4, \"WidthSize\": 4, \"HeightSize\": 4, \"EGridDataList\": []}")]
    [InlineData("{\"WidthSize\": 4, \"HeightSize\": 4, \"EGridDataList\": [{\"\\udc00\": 1}]}")]
    public void Broken_escapes_in_json_level_keys_are_the_level_error(string text)
    {
        Assert.Throws<LevelDataException>(() => LevelFileReader.LoadJson(text));
    }
}
