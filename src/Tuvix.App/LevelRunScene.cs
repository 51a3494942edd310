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
            // A scripted run (fixed frame count) taps by itself so that a capture shows play.
            driver.AutoTapInterval = options.Frames != null ? 1.2f : 0f;
        });
        return GameStateHelper.LauncherSceneName;
    }
}
