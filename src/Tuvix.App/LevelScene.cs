using Tuvix.Engine;

namespace Tuvix.App;

/// <summary>The board scene with one level opened from the command line, run by the dispatcher, with the tester's release key.</summary>
public static class LevelScene
{
    public static string Register(AppOptions options)
    {
        SceneManager.Register(GameStateHelper.LauncherSceneName, () =>
        {
            BoardScene.Build();
            var runner = new GameObject("LevelRunner");
            runner.AddComponent<LevelRunner>().Options = options;
            // A scripted run (fixed frame count) releases by itself so that a capture shows traffic.
            runner.AddComponent<TrafficTester>().AutoReleaseInterval = options.Frames != null ? 1.2f : 0f;
        });
        return GameStateHelper.LauncherSceneName;
    }
}
