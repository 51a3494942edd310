/*
 * Checks that a daily win survives the sudden death of the process that saved it. For each day
 * WinAndKill starts this test assembly as a child, waits for its word that the win is saved and
 * kills it; the test then opens the same store and reads the record back. Child and test take
 * turns on one directory, and the global KeyValueStore.Current is put back afterwards.
 */
using System.Diagnostics;
using System.Globalization;
using Tuvix.Engine.Storage;
using Tuvix.Player;
using Xunit;

namespace Tuvix.ProcessTests.Player;

/// <summary>Daily wins saved by a process that is then killed are all there when the store is opened again.</summary>
public sealed class DailyStreakKillTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("tuvix-daily-kill-").FullName;
    private readonly IKeyValueStore _previous = KeyValueStore.Current;

    public void Dispose()
    {
        // Repeated here because an assertion that fails inside the loop skips the reset there and
        // would leave a disposed store as the current one.
        KeyValueStore.Current = _previous;
        Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void Wins_of_killed_processes_keep_the_days_and_the_streak()
    {
        var first = new DateOnly(2027, 1, 4);
        // Three days in a row, then a day missed: the streak grows to 3 and starts again at 1.
        var days = new[] { first, first.AddDays(1), first.AddDays(2), first.AddDays(4) };
        var streaks = new List<int>();
        foreach (var day in days)
        {
            // The child is dead before the store is opened here, and this store is disposed at the
            // end of each pass, before the next child opens the directory.
            WinAndKill(day);
            using var store = SqliteKeyValueStore.Open(_dir);
            KeyValueStore.Current = store;
            var record = PrefsDataService.GetData<PlayerSaveData>("PlayerSaveData0");
            Assert.NotNull(record);
            Assert.True(DailyRecord.WonOn(record, day), $"{day}: the win was lost with the process");
            streaks.Add(DailyRecord.Streak(record, day));
            KeyValueStore.Current = _previous;
        }
        Assert.Equal([1, 2, 3, 1], streaks);
    }

    private void WinAndKill(DateOnly day)
    {
        var info = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
        // Started as a program, this assembly enters TestProgram.Main, which picks
        // DailyStreakChild by the verb and requires exactly two arguments after it.
        info.ArgumentList.Add(typeof(DailyStreakChild).Assembly.Location);
        info.ArgumentList.Add(DailyStreakChild.Verb);
        info.ArgumentList.Add(_dir);
        // The day travels as a day number in the invariant culture, which the child turns back
        // with DateOnly.FromDayNumber.
        info.ArgumentList.Add(day.DayNumber.ToString(CultureInfo.InvariantCulture));
        using var child = Process.Start(info) ?? throw new InvalidOperationException("could not start the child process");
        var line = child.StandardOutput.ReadLineAsync();
        var watch = Stopwatch.StartNew();
        while (!line.IsCompleted && watch.Elapsed < TimeSpan.FromSeconds(60))
            Thread.Sleep(5);
        // The child is still asleep with its store open, so its own disposal never runs and only
        // what was saved before the line was printed can be found.
        child.Kill(entireProcessTree: true);
        child.WaitForExit();
        // A child that ends early closes the pipe and the line is null, so that case fails here
        // just as a timeout does.
        Assert.True(line.IsCompletedSuccessfully && line.GetAwaiter().GetResult() == DailyStreakChild.WonLine, $"{day}: the child did not say it won");
    }
}
