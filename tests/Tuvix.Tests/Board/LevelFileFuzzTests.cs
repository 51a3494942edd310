using System.Text;
using Tuvix.Board;
using Tuvix.Engine.Core;
using Tuvix.Engine.Hosting;
using Tuvix.Tests.Scene;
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
    private const long MaxBytesPerCase = 64L << 20;
    private static readonly TimeSpan MaxTimePerCase = TimeSpan.FromSeconds(5);

    private static readonly int[] HugeValues = [int.MaxValue, int.MinValue, 1 << 30, -1, 0x10000, 129, 0];

    private static byte[] Mutate(byte[] source)
    {
        var bytes = (byte[])source.Clone();
        switch (Rng.Next(5))
        {
            case 0: // bit flips
                for (int i = Rng.Next(1, 9); i > 0; i--)
                    bytes[Rng.Next(bytes.Length)] ^= (byte)(1 << Rng.Next(8));
                return bytes;
            case 1: // truncation
                return bytes.AsSpan(0, Rng.Next(bytes.Length)).ToArray();
            case 2: // a huge or odd 32-bit value anywhere
                int at = Rng.Next(Math.Max(1, bytes.Length - 4));
                BitConverter.GetBytes(HugeValues[Rng.Next(HugeValues.Length)]).CopyTo(bytes, at);
                return bytes;
            case 3: // a run removed
                int start = Rng.Next(bytes.Length);
                int length = Math.Min(bytes.Length - start, Rng.Next(1, 64));
                return [.. bytes.AsSpan(0, start), .. bytes.AsSpan(start + length)];
            default: // a run duplicated
                int from = Rng.Next(bytes.Length);
                int count = Math.Min(bytes.Length - from, Rng.Next(1, 64));
                return [.. bytes.AsSpan(0, from + count), .. bytes.AsSpan(from, count), .. bytes.AsSpan(from + count)];
        }
    }

    private static string MutateText(string text)
    {
        var s = new StringBuilder(text);
        switch (Rng.Next(4))
        {
            case 0:
                s[Rng.Next(s.Length)] = "{}[],:\"0-9e."[Rng.Next(12)];
                break;
            case 1:
                s.Length = Rng.Next(s.Length);
                break;
            case 2:
                // Replace a number with a huge or odd one.
                int at = text.IndexOf(": ", Rng.Next(text.Length), StringComparison.Ordinal);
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

    private static (int Ok, int Refused) Run(int cases, Func<int, Func<LevelData>> makeCase)
    {
        using var host = new HeadlessHost();
        bool wasEnabled = Debug.Enabled;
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
                        foreach (var unit in level.ColorRegions2X2.Take(3))
                            level.SeleceMax16Pieces(unit.GridPieces[0].GridData);
                    }
                    finally
                    {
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
        Rng.Seed(20261223);
        var valid = LevelBinaryFormat.Write(LevelFixtures.Sample());
        var (ok, refused) = Run(4000, _ =>
        {
            var bytes = Mutate(valid);
            return () => LevelFileReader.LoadBinary(bytes);
        });
        Assert.True(refused > 1000, $"{refused} refused");
        Assert.True(ok > 0, "no mutation loaded at all");
    }

    /// <summary>What a reader made of some bytes: the content, the refusal, or (one-pass reader only) that it declined.</summary>
    private static string Outcome(Func<LevelData?> read)
    {
        try
        {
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
        Rng.Seed(writer.Length);
        var valid = writer == "ours" ? LevelBinaryFormat.Write(LevelFixtures.Sample()) : BinaryFormatterPeerTests.OldSerializerSample();
        Assert.NotEqual("declined", Outcome(() => LevelBinaryFormat.TryReadFast(valid)));
        int taken = 0;
        for (int i = 0; i < 3000; i++)
        {
            var bytes = Mutate(valid);
            var fast = Outcome(() => LevelBinaryFormat.TryReadFast(bytes));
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
        var (ok, refused) = Run(3000, _ =>
        {
            var text = MutateText(valid);
            return () => LevelFileReader.LoadJson(text);
        });
        Assert.True(refused > 500, $"{refused} refused");
        Assert.True(ok > 0, "no mutation loaded at all");
    }
}
