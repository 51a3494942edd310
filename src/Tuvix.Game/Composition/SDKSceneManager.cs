using Tuvix.Config;
using Tuvix.Core;
using Tuvix.Engine.Scene;
using Tuvix.Engine.Timing;

namespace Tuvix.Composition;

/// <summary>The first scene's only component: notes when the app started and loads the launcher scene.</summary>
public sealed class SDKSceneManager : Behaviour
{
    protected override void Start()
    {
        GlobalConfig.LastLoadingTime = Time.RealtimeSinceStartup;
        SceneManager.LoadScene(GameStateHelper.LauncherSceneName);
    }
}
