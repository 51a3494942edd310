/*
 * Measures how long one level file takes to read, by running two delegates over the same bytes
 * held in memory, so disk time stays out of both medians. Run picks the binary or JSON reader for
 * the file's form, then hands the decode step and the full load step in turn to Median, which
 * warms each up before timing it. The JSON line is written only once both are measured; a failure
 * caught on the way gives a message on the error writer and the failure exit code instead.
 */
using System.CommandLine;
using System.Diagnostics;
using System.Text.Json;
using Tuvix.Board;
using Tuvix.Cli;

namespace Tuvix.Tools;

/// <summary>
/// Times reading one level file in this process and prints one JSON line with the medians in
/// microseconds: the decode alone, and the full load (bytes to a complete, tiled, layered board
/// without the scene).
/// </summary>
internal sealed class LevelBenchCommand : IToolCommand
{
    private const int DefaultIterations = 2000;
    private const int MaxIterations = 1_000_000;

    private readonly Argument<string?> _file = Define.Argument("FILE", "a level file (.bytes or .json)");
    private readonly Option<int?> _iterations = Define.Count("--iterations", "N", $"timed calls of each step (1-{MaxIterations}; default {DefaultIterations})", 1, MaxIterations);

    public string Verb => "level bench";
    public string Summary => "time decoding and loading a level (medians in microseconds)";

    public void Declare(Command command)
    {
        command.Arguments.Add(_file);
        command.Options.Add(_iterations);
    }

    public int Run(ParseResult args, TextWriter output, TextWriter error)
    {
        string path = args.GetValue(_file)!;
        int iterations = args.GetValue(_iterations) ?? DefaultIterations;
        try
        {
            var form = LevelFiles.FormOf(path);
            var bytes = ReadFile(path);
            var binary = form == LevelFiles.Form.Binary;
            Func<object> decode = binary ? () => LevelBinaryFormat.Read(bytes) : () => LevelJsonFormat.Read(bytes);
            // Each call loads a new level from the bytes, so tiling and layering never start from
            // a board that an earlier call has worked on.
            Func<object> load = () =>
            {
                var level = binary ? LevelFileReader.LoadBinary(bytes) : LevelFileReader.LoadJson(bytes);
                LevelGrid.MarkExitCells(level);
                var quads = level.TileCellsInto2x2();
                level.CalculateCellLayers();
                return quads;
            };
            // True only for a binary file that TryReadFast accepts; a JSON file gives false
            // without trying it.
            var onePass = binary && LevelBinaryFormat.TryReadFast(bytes) != null;
            var decodeUs = Median(decode, iterations);
            var loadUs = Median(load, iterations);
            using var buffer = new MemoryStream();
            using (var w = new Utf8JsonWriter(buffer))
            {
                w.WriteStartObject();
                w.WriteString("file", path);
                w.WriteNumber("bytes", bytes.Length);
                w.WriteNumber("iterations", iterations);
                w.WriteBoolean("onePass", onePass);
                w.WriteNumber("decodeMedianMicroseconds", Math.Round(decodeUs, 2));
                w.WriteNumber("fullLoadMedianMicroseconds", Math.Round(loadUs, 2));
                w.WriteEndObject();
            }
            output.WriteLine(System.Text.Encoding.UTF8.GetString(buffer.ToArray()));
            return 0;
        }
        catch (ToolException ex)
        {
            error.WriteLine(ex.Message);
            return ToolDispatcher.FailureExitCode;
        }
        catch (LevelDataException ex)
        {
            error.WriteLine($"{path}: {ex.Message}");
            return ToolDispatcher.FailureExitCode;
        }
    }

    private static byte[] ReadFile(string path)
    {
        try
        {
            using var stream = File.OpenRead(path);
            if (stream.Length > LevelFileLimits.MaxFileBytes)
                throw new ToolException($"{path}: file too large for a level");
            var bytes = new byte[stream.Length];
            // A file that shrank after its length was taken ends in an EndOfStreamException, which
            // is an IOException and so is reported by the catch below.
            stream.ReadExactly(bytes);
            return bytes;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new ToolException($"{path}: {ex.Message}");
        }
    }

    /// <summary>Median time of one call, after a warm-up long enough for the optimised code to be in place.</summary>
    private static double Median(Func<object> step, int iterations)
    {
        var warmUp = Stopwatch.StartNew();
        // Both limits must be met, 50 calls and 300 ms: a step of 0.1 ms runs about 3000 times,
        // one of 20 ms runs 50 times and takes a second.
        for (int i = 0; i < 50 || warmUp.ElapsedMilliseconds < 300; i++) step();
        var times = new double[iterations];
        for (int i = 0; i < iterations; i++)
        {
            long start = Stopwatch.GetTimestamp();
            step();
            times[i] = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
        }
        Array.Sort(times);
        // An even count gives the upper of the two middle times: 2000 calls read index 1000, the
        // 1001st smallest. The option's lower bound of 1 keeps the array from being empty.
        return times[iterations / 2];
    }
}
