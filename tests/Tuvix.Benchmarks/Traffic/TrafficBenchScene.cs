/*
 * Builds the board that traffic benchmarks start from and hands out people from it. Build starts a
 * headless host, round-trips the sample level through the binary format and initialises the
 * managers; callers then pass the returned level to ReleaseUnit and the host to Dispose.
 */
using Tuvix.Authoring;
using Tuvix.Board;
using Tuvix.Composition;
using Tuvix.Config;
using Tuvix.Core;
using Tuvix.Engine.Assets;
using Tuvix.Engine.Core;
using Tuvix.Engine.Hosting;
using Tuvix.Engine.Scene;
using Tuvix.Scene;
using Tuvix.Session;

namespace Tuvix.Benchmarks.Traffic;

/// <summary>The board scene with the full sample level loaded, headless.</summary>
public static class TrafficBenchScene
{
    public static HeadlessHost Build(out LevelData level)
    {
        // Log output is switched off before the host exists, so logging does not weigh on the
        // measured frames; Dispose enables it again.
        Debug.Enabled = false;
        Debug.WriteToConsole = false;
        var host = new HeadlessHost();
        var bytes = LevelBinaryFormat.Write(SampleLevel.Create());
        SceneManager.Register(GameStateHelper.LauncherSceneName, () => BoardScene.Build());
        SceneManager.LoadScene(GameStateHelper.LauncherSceneName);
        LevelController.Instance.LoadLevel(new TextAsset("LevCfg_Sample", bytes));
        level = LevelController.Instance.GetLevelData()!;
        // The car total is derived from the loaded level, so this has to follow LoadLevel.
        GlobalConfig.TotalCar = level.CaculateTotalCar();
        LevelManager.Instance!.Init();
        return host;
    }

    /// <summary>Takes the people of the first live 2×2 unit whose colour passes <paramref name="colour"/> off the board.</summary>
    public static List<ManEntity> ReleaseUnit(LevelData level, Func<ColorType, bool> colour)
    {
        foreach (var unit in level.ColorRegions2X2)
        {
            if (unit.GridPieces.Count != 4 || !colour(unit.Color) || unit.GridPieces.Any(p => p.ManEntity == null || p.GridData.PlaceMentData != null)) continue;
            // ToList runs ReleaseMan on all four pieces now; a lazy query would leave them on the
            // board while the unit is released below.
            var people = unit.GridPieces.Select(p => p.Piece.ReleaseMan()!).ToList();
            level.ReleaseRigions(new List<ColorRegionUnit2X2> { unit });
            return people;
        }
        throw new InvalidOperationException("no unit of a suitable colour is left on the board");
    }

    public static void Dispose(HeadlessHost? host)
    {
        host?.Dispose();
        Debug.Enabled = true;
    }
}
