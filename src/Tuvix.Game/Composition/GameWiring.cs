using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using Tuvix.Config;
using Tuvix.Core;
using Tuvix.Player;
using Tuvix.Scene;
using Tuvix.Sdk;
using Tuvix.Session;
using Tuvix.UI;

namespace Tuvix.Composition;

/// <summary>
/// What the composition root links when the game loads: each interface a lower folder owns for what
/// it needs from above gets its implementation here.
/// </summary>
public static class GameWiring
{
    [ModuleInitializer]
    [SuppressMessage("Usage", "CA2255", Justification = "The links must be in place before any game code runs.")]
    internal static void Hook()
    {
        Link<IAppRoot>.To(static () => GameManager.Instance);
        Link<IBoardSession>.To(static () => LevelController.Instance);
        Link<IClockSettings>.To(static () => ClockSettings.Instance);
        Link<IGlobalConfigServices>.To(static () => GlobalConfigServices.Instance);
        Link<IPlayerRecord>.To(static () => DataSaveManager.Instance.GetData<PlayerSaveData>());
        // The maker lives in the level library, which the executable links at start; without it home offers no daily puzzle.
        Link<IDailyLevelMaker>.To(static () => null);
        // Scene pages are built from templates too, outside the view manager.
        UIViewFactory.AddBuiltIn(static () => UIViewFactory.RegisterItem(LauncherScene.LoadingPageTemplate, AppEnterPage.Children));
    }
}
