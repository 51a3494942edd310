using Tuvix.App;
using Tuvix.Engine;
using Xunit;

namespace Tuvix.Tests.App;

public sealed class LevelRunSceneTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("tuvix-level-").FullName;

    private static void ResetSession() =>
        typeof(Singleton<LevelController>).GetField("_instance", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static)!.SetValue(null, null);

    private (HeadlessHost Host, LevelRunner Runner) Open(string file)
    {
        var host = new HeadlessHost();
        ResetSession();
        GlobalConfig.ClearAll();
        var options = new AppOptions { DataDirectory = _dir, Level = file, LevelFile = file };
        SceneManager.LoadScene(LevelRunScene.Register(options));
        host.Step();
        return (host, GameObject.FindObjectOfType<LevelRunner>()!);
    }

    [Fact]
    public void A_level_file_opens_in_the_board_scene_buses_drive_to_their_stops_and_space_releases_a_group()
    {
        var file = Path.Combine(_dir, "sample.bytes");
        File.WriteAllBytes(file, LevelBinaryFormat.Write(SampleLevel.Create()));
        var (host, runner) = Open(file);
        using (host)
        {
            Assert.True(runner.IsLoaded, runner.Error);
            var manager = LevelManager.Instance!;
            var buses = manager.BusContro!;
            Assert.Equal(64, GlobalConfig.TotalCar);
            Assert.True(host.RunUntil(() => buses.GetAllRoadCanGoBus().Count == 3 && buses.GetAllRoadCanGoBus().All(b => b.IsAtBusPoint), 1200));

            Assert.All(manager._manEntities, m => Assert.NotNull(m.GridPiece));
            host.Pointer.Key(Key.Space);
            host.Step();
            Assert.InRange(GlobalConfig.RunManCount, 4, 16);
            // Tunnels may push new people out; only the released ones have left their cells.
            Assert.Equal(GlobalConfig.RunManCount, manager._manEntities.Count(m => m.GridPiece == null));
            // Every released person is on its way to a bus, a slot or the holding slot.
            int sent = buses.GetAllRoadCanGoBus().Sum(b => b.ManEntities.Count)
                + manager.SlotsContro!.oneSlotContros.Sum(s => s.ManCount) + manager.TempOneSlotContro!.ManCount;
            Assert.Equal(GlobalConfig.RunManCount, sent);
        }
    }

    [Fact]
    public void A_broken_level_file_is_reported_and_leaves_an_empty_usable_scene()
    {
        var file = Path.Combine(_dir, "broken.bytes");
        File.WriteAllBytes(file, new byte[] { 0, 1, 2, 3, 4, 5 });
        var (host, runner) = Open(file);
        using (host)
        {
            Assert.False(runner.IsLoaded);
            Assert.Contains("broken", runner.Error);
            Assert.Empty(LevelManager.Instance!.pieces);
            Assert.Null(LevelController.Instance.GetLevelData());
            host.Pointer.Key(Key.Space);
            host.Step(10);
        }
    }

    public void Dispose()
    {
        ResetSession();
        GlobalConfig.ClearAll();
        Directory.Delete(_dir, true);
    }
}
