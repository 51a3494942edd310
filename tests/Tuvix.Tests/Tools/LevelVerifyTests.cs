/*
 * Checks the "level verify" command and PlayTraffic, the model of buses and waiting slots. The
 * command tests go through Verify, which runs the tool in process and turns every printed line
 * into a JSON element, so results can be matched with the file arguments by position. The traffic
 * tests use no files: they fill a lane with buses, release groups of people and read the counters.
 */
using System.Text.Json;
using Tuvix.Board;
using Tuvix.Levels;
using Tuvix.Session;
using Tuvix.Tests.Scene;
using Tuvix.Tools;
using Tuvix.Tools.Levels;
using Xunit;

namespace Tuvix.Tests.Tools;

public sealed class LevelVerifyTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tuvix-verify-" + Guid.NewGuid().ToString("N"));

    public LevelVerifyTests() => Directory.CreateDirectory(_dir);

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Clone detaches an element from the JsonDocument that owns its memory, so the results can be
    /// used after the documents are out of reach.
    /// </summary>
    private static (int Code, List<JsonElement> Results, string Err) Verify(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = ToolDispatcher.Run(["level", "verify", .. args], output, error);
        var results = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(line => JsonDocument.Parse(line).RootElement.Clone()).ToList();
        return (code, results, error.ToString());
    }

    /// <summary>
    /// The form picks both folder and extension: "Bin" with 2 gives Bin/LevCfg_2.bytes, "Json"
    /// gives Json/LevCfg_2.json.
    /// </summary>
    private static string Shipped(string form, int n) =>
        Path.Combine(AppContext.BaseDirectory, "Assets", "Adr", "LevelsCfgs", form, $"LevCfg_{n}.{(form == "Bin" ? "bytes" : "json")}");

    [Fact]
    public void A_won_level_prints_its_taps_and_times_in_order_and_the_json_form_is_read_too()
    {
        var (code, results, _) = Verify(Shipped("Json", 2));

        Assert.Equal(0, code);
        var result = Assert.Single(results);
        Assert.Equal(["file", "won", "taps", "simulatedSeconds", "wallMs"], result.EnumerateObject().Select(p => p.Name));
        Assert.True(result.GetProperty("won").GetBoolean());
        Assert.All(result.GetProperty("taps").EnumerateArray(), tap => Assert.Equal(2, tap.GetArrayLength()));
        // A win takes at least one decision, so the simulated clock must have passed one decision
        // delay.
        Assert.True(result.GetProperty("simulatedSeconds").GetDouble() > LevelController.DecisionDelay);
    }

    [Fact]
    public void Child_processes_verify_as_the_tool_does_in_process()
    {
        var missing = Path.Combine(_dir, "missing.bytes");
        // The missing file is included so that failures, too, are compared between the two ways of
        // running.
        string[] files = [Shipped("Bin", 1), Shipped("Json", 3), missing];
        // Wall time differs from run to run, so it is dropped; all other properties must match
        // exactly.
        static string WithoutWallTime(JsonElement r) => string.Join(";", r.EnumerateObject().Where(p => p.Name != "wallMs").Select(p => p.ToString()));

        var inProcess = Verify(files);
        var children = Verify(["--jobs", "3", .. files]);

        Assert.Equal((ToolDispatcher.FailureExitCode, ToolDispatcher.FailureExitCode), (inProcess.Code, children.Code));
        // Compared in sequence, so results of parallel children must still come out in argument
        // order.
        Assert.Equal(inProcess.Results.Select(WithoutWallTime), children.Results.Select(WithoutWallTime));
        Assert.Contains("missing.bytes", children.Err);
    }

    [Fact]
    public void Levels_that_cannot_be_won_or_read_are_reported_and_fail_the_run()
    {
        // Two lanes carry no buses in the board scene, so nobody can ever leave for good.
        var twoLanes = LevelBuilder.FullBoard().Road(RoadCount.两条路).Build();
        var unwinnable = Path.Combine(_dir, "two_lanes.bytes");
        LevelFiles.Save(twoLanes, unwinnable);
        var broken = Path.Combine(_dir, "broken.bytes");
        File.WriteAllBytes(broken, [1, 2, 3, 4]);
        var missing = Path.Combine(_dir, "missing.bytes");

        // The good level comes first and three bad ones follow. Four results must come back, so a
        // failure does not stop the run, yet it does decide the exit code.
        var (code, results, error) = Verify(Shipped("Bin", 1), unwinnable, broken, missing);

        Assert.Equal(ToolDispatcher.FailureExitCode, code);
        Assert.Equal([true, false, false, false], results.Select(r => r.GetProperty("won").GetBoolean()));
        Assert.All(results.Skip(1), r => Assert.False(string.IsNullOrEmpty(r.GetProperty("reason").GetString())));
        Assert.Contains("missing.bytes", error);
    }

    /// <summary>
    /// A step of 0 or 1e-7 is too small and a step of 1 too large, so --dt has a limit on both
    /// sides.
    /// </summary>
    [Theory]
    [InlineData]
    [InlineData("--dt", "0")]
    [InlineData("--dt", "1e-7", "x.bytes")]
    [InlineData("--dt", "1", "x.bytes")]
    [InlineData("--fast", "x.bytes")]
    [InlineData("--jobs", "0", "x.bytes")]
    public void Bad_arguments_print_the_usage(params string[] args)
    {
        var (code, results, error) = Verify(args);

        Assert.Equal(ToolDispatcher.UsageExitCode, code);
        Assert.Empty(results);
        Assert.Contains("usage", error);
    }

    /// <summary>
    /// Of 60 people 4 board and 56 remain; 48 of them fill three slots, 16 in each, and the other 8
    /// do not fit, so Release returns false. With 32 people the remaining 28 need two slots.
    /// </summary>
    public static TheoryData<string, int, int, int, int, bool> TrafficCases => new()
    {
        // colour sent, people, then: people boarded, slots taken, people waiting, whether all fit
        { "front bus takes four, the rest wait in one slot", 16, 4, 1, 12, true },
        { "a second group of the waiting colour tops up its slot", 32, 4, 2, 28, true },
        { "more than three slots of people spill into the holding slot", 60, 4, 3, 48, false },
    };

    [Theory]
    [MemberData(nameof(TrafficCases))]
    public void Released_people_board_the_front_bus_then_wait_in_slots_of_their_colour(string _, int people, int boarded, int slots, int waiting, bool fits)
    {
        var level = new LevelData();
        // The second red bus stands behind the blue one, so it takes nobody yet and no more than
        // four red people can board.
        level.roadCarListone.AddRange([new CarData(ColorType.红, 4), new CarData(ColorType.蓝, 10), new CarData(ColorType.红, 10)]);
        var traffic = PlayTraffic.ForLevel(level);

        bool ok = traffic.Release(ColorType.红, people);

        Assert.Equal(fits, ok);
        Assert.Equal(boarded, traffic.Boarded);
        Assert.Equal(slots, traffic.OccupiedSlots);
        Assert.Equal(waiting, traffic.WaitingPeople);
    }

    [Fact]
    public void Settling_lets_full_buses_leave_and_waiting_people_board_the_next_bus_of_their_colour()
    {
        var level = new LevelData();
        level.roadCarListone.AddRange([new CarData(ColorType.红, 4), new CarData(ColorType.红, 10), new CarData(ColorType.蓝, 4)]);
        var traffic = PlayTraffic.ForLevel(level);
        // Four of the 12 red people fill the front bus and 8 wait. The 4 blue people find no blue
        // bus in front and wait as well.
        Assert.True(traffic.Release(ColorType.红, 12));
        Assert.True(traffic.Release(ColorType.蓝, 4));

        traffic.Settle();

        // The full bus has left, so the front index of the lane is 1. The 8 waiting red people now
        // sit in the bus for ten, and the 4 blue ones still wait.
        Assert.Equal(1, traffic.Front[0]);
        Assert.Equal(8, traffic.Filled[0]);
        Assert.Equal(4, traffic.WaitingPeople);
        Assert.False(traffic.IsWon);
        // Two more red people fill the bus, 8 + 2 = 10. Settling then has to go on through the
        // lane: the red bus leaves, the blue four board and leave, and the level is won.
        Assert.True(traffic.Release(ColorType.红, 2));
        traffic.Settle();
        Assert.Equal(0, traffic.WaitingPeople);
        Assert.True(traffic.IsWon);
    }
}
