using Tuvix.Content;
using Tuvix.Core;
using Tuvix.Engine.Scene;

namespace Tuvix.App;

/// <summary>The playable level scene with the --level level started through the level session.</summary>
public static class LevelRunScene
{
    public static string Register(AppOptions options)
    {
        SceneManager.Register(GameStateHelper.LauncherSceneName, () =>
        {
            LevelScene.Build();
            var driver = new GameObject("LevelDriver").AddComponent<LevelDriver>();
            driver.Options = options;
            driver.AutoTapInterval = options.Autoplay ? 1.2f : 0f;
        });
        return GameStateHelper.LauncherSceneName;
    }
}
