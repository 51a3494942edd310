using Tuvix.Composition;
using Tuvix.Config;
using Tuvix.Core;
using Tuvix.Engine.Scene;
using Tuvix.Session;

namespace Tuvix.App;

/// <summary>
/// The game: the first scene and the launcher with its startup, plus the stand-in level screen. With
/// --level the named level opens once the startup is through, without the home screen.
/// </summary>
public static class LevelRunScene
{
    public static string Register(AppOptions options)
    {
        GameManager.GMRequested = options.Gm;
        GameManager.LogRequested = options.Log;
        LauncherScene.Extend = () => AddDriver(options);
        return LauncherScene.Register();
    }

    /// <summary>What the app adds to the launcher scene: the level driver.</summary>
    public static void AddDriver(AppOptions options)
    {
        var driver = new GameObject("LevelDriver").AddComponent<LevelDriver>();
        driver.Options = options;
        driver.AutoTapInterval = options.Autoplay ? 1.2f : 0f;
        LevelRecorder.Autoplay = driver.AutoTapInterval;
        // The chosen language holds from the first text on (and is kept).
        if (options.Language is { } language) LanguageManager.Instance?.SetLanguageId(language);
    }
}
