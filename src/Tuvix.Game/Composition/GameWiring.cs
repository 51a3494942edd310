using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using Tuvix.Core;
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
        // Scene pages are built from templates too, outside the view manager.
        UIViewFactory.RegisterItem(LauncherScene.LoadingPageTemplate, AppEnterPage.Children);
    }
}
