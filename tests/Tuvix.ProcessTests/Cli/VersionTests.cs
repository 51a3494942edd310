/*
 * Compares the version in Directory.Build.props with what the built game prints for --version and
 * with what a running game writes to its report. PropsVersion supplies the expected value to both
 * tests, so a new version needs no change here.
 */
using System.Text.Json;
using System.Xml.Linq;
using Tuvix.ProcessTests.Window;
using Tuvix.Tests.Engine;
using Xunit;
using Xunit.Abstractions;

namespace Tuvix.ProcessTests.Cli;

/// <summary>One version, set in Directory.Build.props: --version prints it and the running game shows it.</summary>
public sealed class VersionTests
{
    private readonly ITestOutputHelper _output;

    public VersionTests(ITestOutputHelper output) => _output = output;

    private static string PropsVersion()
    {
        // Climbs from the test output folder to the nearest parent that holds the props file; past
        // the file system root the result is null and the assertion fails.
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir != null && !File.Exists(Path.Combine(dir.FullName, "Directory.Build.props"))) dir = dir.Parent;
        Assert.NotNull(dir);
        // Single throws when there is no Version element or more than one, which keeps the version
        // set in one place. The pattern then accepts 1.2.3 but neither 1.2 nor 1.2.3-beta.
        var version = XDocument.Load(Path.Combine(dir!.FullName, "Directory.Build.props")).Descendants("Version").Single().Value;
        Assert.Matches(@"^\d+\.\d+\.\d+$", version);
        return version;
    }

    [Theory]
    [InlineData("--version")]
    [InlineData("--frames=5", "--version")]
    public void Version_prints_the_one_version_and_exits_with_0(params string[] args)
    {
        var (code, stdout, stderr) = CommandLineTests.Run(AppProcess.AppDll(), args);
        Assert.True(code == 0, $"exit {code}\n{stdout}{stderr}");
        // The whole output is compared, line end included, so nothing else may be printed.
        Assert.Equal($"Tuvix {PropsVersion()}\n", stdout);
        Assert.Equal("", stderr);
    }

    [DisplayFact]
    public void The_running_game_reports_the_same_version_with_level_1_open()
    {
        using var dir = new TempDir();
        string report = dir.File("report.json");
        // The data folder is a new one inside the temporary directory, so no saved progress can
        // decide which level opens.
        var (code, output) = AppProcess.Run(_output, 3, null, "--frames", "120", "--report", report, "--data-dir", dir.File("data"));
        Assert.True(code == 0, $"exit code {code}: {output}");
        using var json = JsonDocument.Parse(File.ReadAllText(report));
        Assert.Equal(PropsVersion(), json.RootElement.GetProperty("version").GetString());
        Assert.Equal(1, json.RootElement.GetProperty("levelId").GetInt32());
    }
}
