/*
 * Checks that killing a process while it saves never leaves a damaged or older player record. Each
 * round starts SaveCrashChild on the same directory, waits for its ready line, kills it after a
 * random delay, then opens the store and has Check verify the record. Rounds build on each other,
 * because the child continues from the save number it finds.
 */
using System.Diagnostics;
using Tuvix.Engine.Core;
using Tuvix.Engine.Storage;
using Tuvix.Player;
using Xunit;
using Xunit.Abstractions;

namespace Tuvix.ProcessTests.Player;

public sealed class SaveCrashTests(ITestOutputHelper output) : IDisposable
{
    private const int Kills = 50;
    private readonly string _dir = Directory.CreateTempSubdirectory("tuvix-save-crash-").FullName;
    /// <summary>
    /// The current store is static state, so the one found at the start is put back afterwards,
    /// even when an assertion stops the loop.
    /// </summary>
    private readonly IKeyValueStore _previous = KeyValueStore.Current;

    public void Dispose()
    {
        KeyValueStore.Current = _previous;
        Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void A_player_record_saved_in_a_loop_and_killed_at_random_moments_always_reopens_complete()
    {
        // Fixes the sequence of delays, though where a kill lands still depends on timing.
        Rng.Seed(20261223);
        var last = 0;
        var saves = new List<int>();
        for (var kill = 0; kill < Kills; kill++)
        {
            using (var child = StartChild())
            {
                // Wait until it saves, then let it run a random while and kill it mid-flight.
                var ready = ReadLine(child, TimeSpan.FromSeconds(30));
                Assert.True(ready == SaveCrashChild.ReadyLine, $"kill {kill}: the child said '{ready}'");
                Thread.Sleep(Rng.Next(0, 40));
                child.Kill(entireProcessTree: true);
                // The child must be gone before this process opens the same store.
                child.WaitForExit();
            }

            using var store = SqliteKeyValueStore.Open(_dir);
            KeyValueStore.Current = store;
            var record = PrefsDataService.GetData<PlayerSaveData>("PlayerSaveData0");
            Assert.NotNull(record);
            // Check rebuilds the record from its level and throws when any serialized field
            // differs.
            var n = SaveCrashChild.Check(record);
            // The old record or a newer one: never one that goes back.
            Assert.True(n > last, $"kill {kill}: read save {n} after save {last}");
            // The child prints its ready line only after its first save, so progress is certain:
            // after save 120 the next child writes 121 before it can be killed, and 121 or more
            // must be read.
            last = n;
            saves.Add(n);
            // Reset before the store is disposed at the end of the round.
            KeyValueStore.Current = _previous;
        }
        output.WriteLine("save numbers read after each kill: " + string.Join(", ", saves));
    }

    private static string? ReadLine(Process child, TimeSpan timeout)
    {
        var line = child.StandardOutput.ReadLineAsync();
        var watch = Stopwatch.StartNew();
        while (!line.IsCompleted && watch.Elapsed < timeout)
            Thread.Sleep(2);
        if (!line.IsCompleted)
        {
            // The child loops forever, so it is stopped here; the returned text differs from the
            // ready line and fails the caller's assertion.
            child.Kill(entireProcessTree: true);
            return "(nothing within " + timeout.TotalSeconds + " s)";
        }
        // Null when the child exited without printing a line.
        return line.GetAwaiter().GetResult();
    }

    private Process StartChild()
    {
        var testAssembly = typeof(SaveCrashChild).Assembly.Location;
        var info = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = false,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(testAssembly);
        info.ArgumentList.Add(SaveCrashChild.Verb);
        info.ArgumentList.Add(_dir);
        return Process.Start(info) ?? throw new InvalidOperationException("could not start the child process");
    }
}
