using Tuvix.Authoring;
using Tuvix.Board;
using Tuvix.Engine.Core;
using Xunit;

namespace Tuvix.Tests.Board;

/// <summary>A file written by an earlier build comes out byte for byte the same from today's writer
/// (the shipped levels are held to their bytes by the generator's own test).</summary>
public class RecordedBytesTests
{
    private static string RepoFile(params string[] parts)
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Tuvix.slnx")))
            dir = dir.Parent;
        Assert.NotNull(dir);
        return Path.Combine([dir!.FullName, .. parts]);
    }

    [Fact]
    public void The_sample_level_is_written_as_an_earlier_build_wrote_it()
    {
        var recorded = File.ReadAllBytes(RepoFile("tests", "Tuvix.Tests", "Board", "Fixtures", "SampleLevel.bytes"));
        Rng.Seed(1);
        var level = SampleLevel.Create();
        level.TransformData(true);
        Assert.Equal(recorded, LevelBinaryFormat.Write(level));
    }
}
