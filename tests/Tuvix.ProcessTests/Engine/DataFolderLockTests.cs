/*
 * Checks that a data folder has one holder at a time, within a process and across processes. The
 * last test runs this assembly as a child that takes the lock through Hold, starts the real game
 * on the same folder and expects a refusal, then kills the child and takes the lock itself. The
 * game must already be built in the same configuration and framework as the tests.
 */
using System.Diagnostics;
using Tuvix.Engine.Storage;
using Tuvix.Tests.Engine;
using Xunit;

namespace Tuvix.ProcessTests.Engine;

public sealed class DataFolderLockTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so no two tests share a folder.
    /// </summary>
    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void A_second_holder_is_refused_until_the_first_lets_go()
    {
        using (var first = DataFolderLock.TryAcquire(_dir.Path, out var error, out var held))
        {
            Assert.NotNull(first);
            Assert.Null(error);
            Assert.False(held);

            // The same process asks again, so the lock must also exclude its own process.
            Assert.Null(DataFolderLock.TryAcquire(_dir.Path, out var second, out var heldElsewhere));
            Assert.True(heldElsewhere);
            Assert.Contains("already running", second);
        }
        using var again = DataFolderLock.TryAcquire(_dir.Path, out _, out _);
        Assert.NotNull(again);
    }

    [Fact]
    public void A_folder_where_no_lock_can_be_made_is_not_taken_for_another_game()
    {
        // A directory cannot exist below a plain file, so locking must fail for a reason other
        // than a holder; held has to stay false.
        File.WriteAllText(_dir.File("plain"), "x");
        Assert.Null(DataFolderLock.TryAcquire(Path.Combine(_dir.File("plain"), "data"), out var error, out var held));
        Assert.False(held);
        Assert.Contains("cannot be locked", error);
    }

    public const string HoldVerb = "hold-data-folder";

    /// <summary>Child process: holds the lock of a data folder until it is killed.</summary>
    public static int Hold(string dataDirectory)
    {
        var held = DataFolderLock.TryAcquire(dataDirectory, out var error, out _);
        // The parent waits for this line; on failure it gets the reason instead and shows it in
        // its assertion.
        Console.WriteLine(held != null ? "held" : error);
        Thread.Sleep(Timeout.Infinite);
        // Keeps the lock object reachable during the sleep, so the garbage collector cannot
        // finalize it and let go early.
        GC.KeepAlive(held);
        return 0;
    }

    private static string RepositoryFile(params string[] parts)
    {
        var here = new DirectoryInfo(AppContext.BaseDirectory);
        var dir = here;
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Tuvix.slnx"))) dir = dir.Parent;
        Assert.True(dir != null, "repository root not found");
        // Reuses the last two folders of the test's own output path: from bin/Debug/F, the parts
        // src and Tuvix.App lead to src/Tuvix.App/bin/Debug/F under the root.
        return Path.Combine([dir!.FullName, .. parts, "bin", here.Parent!.Name, here.Name]);
    }

    [Fact]
    public async Task The_game_refuses_a_folder_another_process_holds_and_the_lock_dies_with_its_holder()
    {
        var holder = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, UseShellExecute = false };
        holder.ArgumentList.Add(typeof(DataFolderLockTests).Assembly.Location);
        holder.ArgumentList.Add(HoldVerb);
        holder.ArgumentList.Add(_dir.Path);
        using var child = Process.Start(holder)!;
        try
        {
            // Starting the game before this line arrives would be a race for the lock.
            Assert.Equal("held", await child.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromMinutes(1)));

            var app = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            app.ArgumentList.Add(Path.Combine(RepositoryFile("src", "Tuvix.App"), "Tuvix.App.dll"));
            foreach (var a in new[] { "--frames", "5", "--data-dir", _dir.Path }) app.ArgumentList.Add(a);
            using var game = Process.Start(app)!;
            // Both pipes are drained while the game runs; a full one could otherwise block it from
            // exiting.
            var output = game.StandardOutput.ReadToEndAsync();
            var error = game.StandardError.ReadToEndAsync();
            await game.WaitForExitAsync().WaitAsync(TimeSpan.FromMinutes(1));
            Assert.Equal(3, game.ExitCode);
            Assert.Equal("", await output);
            Assert.Equal($"Another Tuvix is already running on the data folder '{_dir.Path}'; close it first or use another --data-dir.", (await error).Trim());
            Assert.False(File.Exists(_dir.File("tuvix.log")), "the refused game must not write into the folder");
        }
        finally
        {
            // Killing skips any cleanup in the child, so the lock can only be freed by the process
            // ending. Waiting for the exit comes before the next attempt for that reason.
            child.Kill(true);
            await child.WaitForExitAsync();
        }
        using var next = DataFolderLock.TryAcquire(_dir.Path, out var refusal, out _);
        Assert.True(next != null, refusal);
    }
}
