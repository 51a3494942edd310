using Tuvix.Engine;

namespace Tuvix.App;

/// <summary>The playable level scene with one level opened from the command line, in play, with the tester's release key.</summary>
public static class LevelRunScene
{
    public static string Register(AppOptions options)
    {
        SceneManager.Register(GameStateHelper.LauncherSceneName, () =>
        {
            LevelScene.Build();
            var runner = new GameObject("LevelRunner");
            runner.AddComponent<LevelRunner>().Options = options;
            // A scripted run (fixed frame count) releases by itself so that a capture shows traffic.
            runner.AddComponent<TrafficTester>().AutoReleaseInterval = options.Frames != null ? 1.2f : 0f;
        });
        return GameStateHelper.LauncherSceneName;
    }
}
