/*
 * Puts a pipe, a link to an endless device or a folder in place of each file the game opens in its
 * data folder, and checks that opening it returns promptly and names the path. The log file, the
 * analytics file and the window settings refuse the entry and leave it as it was; the lock moves
 * it aside and makes a regular file. The log target and the captured warnings belong to the whole
 * process, so the class is in the ProcessWide collection, whose tests don't run in parallel with
 * each other.
 */
using Tuvix.Engine.Core;
using Tuvix.Engine.Raylib;
using Tuvix.Engine.Storage;
using Tuvix.Sdk;
using Tuvix.Tests.Core;
using Tuvix.Tests.Engine;
using Xunit;
using Process = System.Diagnostics.Process;

namespace Tuvix.Tests.App;

/// <summary>The files the game opens in its data folder, each replaced by something that is not a regular file.</summary>
[Collection(ProcessWide.Name)]
public sealed class DataFolderFilesTests : IDisposable
{
    private readonly TempDir _dir = new();
    private readonly LogCapture _log = new();

    public void Dispose()
    {
        // The log file is released first, so that nothing in the folder is still open when the
        // folder is deleted.
        Debug.SetLogFile(null);
        _log.Dispose();
        _dir.Dispose();
    }

    /// <summary>
    /// Pairs four files with three kinds, which gives 12 cases.
    /// </summary>
    public static TheoryData<string, string> Cases()
    {
        var data = new TheoryData<string, string>();
        foreach (var file in new[] { "tuvix.log", AnalyticsFile.FileName, WindowSettings.FileName, DataFolderLock.FileName })
            foreach (var kind in new[] { "fifo", "link to /dev/zero", "folder" })
                data.Add(file, kind);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public async Task A_special_file_in_the_data_folder_is_refused_or_set_aside_at_once_and_said_in_the_log(string file, string kind)
    {
        if (!OperatingSystem.IsLinux()) return;
        var path = _dir.File(file);
        switch (kind)
        {
            case "fifo":
                using (var p = Process.Start("mkfifo", path)) p.WaitForExit();
                break;
            case "link to /dev/zero":
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case "folder":
                Directory.CreateDirectory(path);
                break;
        }
        // Remembered so that the end of the test can tell an untouched entry from a replaced one.
        var before = SafeFile.KindOf(path);
        string? said = null;
        // A pipe would block the open, /dev/zero would be read until memory runs out.
        var open = Task.Run(() =>
        {
            switch (file)
            {
                case "tuvix.log":
                    // The log file reports by exception, as the log can't announce its own failure
                    // to open; the analytics file and the window settings give exactly one warning
                    // instead.
                    said = Assert.Throws<FileWriteException>(() => Debug.SetLogFile(path)).Message;
                    break;
                case AnalyticsFile.FileName:
                    new AnalyticsFile(() => path).Write("track", "level_start", null, "{}");
                    said = Assert.Single(_log.Warnings);
                    break;
                case WindowSettings.FileName:
                    Assert.Null(WindowSettings.Load(_dir.Path));
                    said = Assert.Single(_log.Warnings);
                    break;
                case DataFolderLock.FileName:
                    // The lock is still granted here, and error carries the notice about the entry
                    // it set aside. A non-null error alone therefore doesn't mean that the lock
                    // failed.
                    using (var held = DataFolderLock.TryAcquire(_dir.Path, out var error, out var elsewhere))
                    {
                        Assert.NotNull(held);
                        Assert.False(elsewhere);
                        said = error;
                    }
                    Assert.Equal(FileKind.Regular, SafeFile.KindOf(path));
                    Assert.Equal(before, SafeFile.KindOf(path + ".unusable"));
                    break;
            }
        });
        // A blocked open can't be cancelled, so it runs in a task that races a delay of 20
        // seconds. WhenAny doesn't rethrow, so the task is awaited afterwards to bring out failed
        // assertions from inside it.
        Assert.True(await Task.WhenAny(open, Task.Delay(TimeSpan.FromSeconds(20))) == open, $"opening {file} as a {kind} did not return");
        await open;
        Assert.Contains(path, said);
        if (file != DataFolderLock.FileName) Assert.Equal(before, SafeFile.KindOf(path));
    }
}
