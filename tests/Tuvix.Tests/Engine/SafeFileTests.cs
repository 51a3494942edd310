/*
 * Exercises SafeFile against real regular files, folders, symbolic links, FIFOs and devices,
 * because the rules under test depend on what the operating system reports about a path. xUnit
 * creates the class anew for a test case and disposes it afterwards, so a case starts with its own
 * temporary folder and names such as "pipe" can repeat between tests. The refusals are checked by
 * exception type and by a fragment of the message, so rewording those messages breaks these tests.
 */
using System.Diagnostics;
using Tuvix.Engine.Storage;
using Xunit;

namespace Tuvix.Tests.Engine;

public sealed class SafeFileTests : IDisposable
{
    private readonly TempDir _dir = new();

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// Runs the external mkfifo program and asserts exit code 0, so a failed setup stops here
    /// instead of surfacing later as a wrong FileKind.
    /// </summary>
    private static void MakeFifo(string path)
    {
        using var p = Process.Start("mkfifo", path);
        p.WaitForExit();
        Assert.Equal(0, p.ExitCode);
    }

    [Fact]
    public void Kinds_are_told_without_opening()
    {
        var file = _dir.File("a.txt");
        File.WriteAllText(file, "x");
        // The target is never created, which makes the link dangling: it must be told apart from
        // both a missing path and a regular file.
        var link = _dir.File("dangling");
        File.CreateSymbolicLink(link, _dir.File("nothing-here"));
        var fifo = _dir.File("pipe");
        MakeFifo(fifo);

        Assert.Equal(FileKind.Regular, SafeFile.KindOf(file));
        Assert.Equal(FileKind.Directory, SafeFile.KindOf(_dir.Path));
        Assert.Equal(FileKind.Missing, SafeFile.KindOf(_dir.File("none")));
        Assert.Equal(FileKind.DanglingLink, SafeFile.KindOf(link));
        Assert.Equal(FileKind.Special, SafeFile.KindOf(fifo));
        Assert.Equal(FileKind.Special, SafeFile.KindOf("/dev/zero"));
    }

    [Fact]
    public void Only_regular_files_within_the_limit_are_read()
    {
        var fifo = _dir.File("pipe");
        MakeFifo(fifo);
        // One byte over the limit of 1024 is refused and exactly 1024 is accepted, which pins the
        // limit as inclusive.
        var big = _dir.File("big");
        File.WriteAllBytes(big, new byte[1025]);
        var exact = _dir.File("exact");
        File.WriteAllBytes(exact, new byte[1024]);

        // /dev/zero reports no length and never ends; a FIFO would block the open.
        Assert.Contains("not a regular file", Assert.Throws<FileReadException>(() => SafeFile.ReadAllBytes("/dev/zero", 1024)).Message);
        Assert.Contains("not a regular file", Assert.Throws<FileReadException>(() => SafeFile.ReadAllBytes(fifo, 1024)).Message);
        Assert.Contains("does not exist", Assert.Throws<FileReadException>(() => SafeFile.ReadAllBytes(_dir.File("none"), 1024)).Message);
        Assert.Contains("is a folder", Assert.Throws<FileReadException>(() => SafeFile.ReadAllBytes(_dir.Path, 1024)).Message);
        Assert.Contains("larger than the limit of 1024 bytes", Assert.Throws<FileReadException>(() => SafeFile.ReadAllBytes(big, 1024)).Message);
        Assert.Equal(1024, SafeFile.ReadAllBytes(exact, 1024).Length);
    }

    [Fact]
    public void A_file_that_reports_no_length_is_read_to_its_end()
    {
        // Files under /proc report a length of zero but have content.
        var status = SafeFile.ReadAllText("/proc/self/status", 1 << 20);
        // A reader that sized its buffer from the reported length of zero would return no text and
        // fail here.
        Assert.Contains("Name:", status);
    }

    [Theory]
    [InlineData("folder", "is a folder")]
    [InlineData("fifo", "not a regular file")]
    [InlineData("dangling", "a link to a file that does not exist")]
    [InlineData("device", "not a regular file")]
    public void A_write_over_anything_but_a_regular_file_is_refused(string kind, string reason)
    {
        if (!OperatingSystem.IsLinux()) return;
        var target = _dir.File("target");
        switch (kind)
        {
            case "folder":
                Directory.CreateDirectory(target);
                break;
            case "fifo":
                MakeFifo(target);
                break;
            case "dangling":
                File.CreateSymbolicLink(target, _dir.File("nothing-here"));
                break;
            case "device":
                target = "/dev/null";
                break;
        }
        // Comparing the kind before and after shows that the refusal came without replacing the
        // target: a dangling link, for example, must still dangle, so nothing was written through
        // it.
        var before = SafeFile.KindOf(target);
        Assert.Contains(reason, Assert.Throws<FileWriteException>(() => SafeFile.WriteAllText(target, "new")).Message);
        Assert.Equal(before, SafeFile.KindOf(target));
        Assert.Empty(Directory.GetFiles(_dir.Path, "*.tmp", SearchOption.AllDirectories));
    }

    [Fact]
    public void A_write_replaces_a_regular_file_whole_and_a_new_file_never_takes_a_used_name()
    {
        var file = _dir.File("a.json");
        SafeFile.WriteAllText(file, "first");
        SafeFile.WriteAllText(file, "second");
        Assert.Equal("second", File.ReadAllText(file));
        // Two writes leave one file, so no helper file stays beside the target.
        Assert.Single(Directory.GetFiles(_dir.Path));

        var fresh = _dir.File("new.txt");
        Assert.True(SafeFile.TryWriteNew(fresh, "one"));
        // A used name is reported by returning false, not by an exception, and the first content
        // stays.
        Assert.False(SafeFile.TryWriteNew(fresh, "two"));
        Assert.Equal("one", File.ReadAllText(fresh));
        if (!OperatingSystem.IsLinux()) return;
        // A pipe under the name is never opened (that would block).
        var fifo = _dir.File("pipe");
        MakeFifo(fifo);
        Assert.False(SafeFile.TryWriteNew(fifo, "x"));
    }
}
