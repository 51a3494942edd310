using Tuvix.Config;
using Tuvix.Core;
using Tuvix.Engine.Rendering;
using Tuvix.Engine.Scene;
using Tuvix.Scene;

namespace Tuvix.Content;

/// <summary>
/// The game's two scenes: the first one, whose only component loads the launcher, and the launcher
/// with the application root, the loading page, the server-request component and the board.
/// </summary>
public static class LauncherScene
{
    public const string FirstSceneName = "SDKScene";

    /// <summary>Runs after the launcher scene is built (the app adds its own pieces).</summary>
    public static Action? Extend;

    /// <summary>Registers both scenes and returns the name of the one to load first.</summary>
    public static string Register()
    {
        SceneManager.Register(FirstSceneName, () => new GameObject("SDKSceneManager").AddComponent<SDKSceneManager>());
        SceneManager.Register(GameStateHelper.LauncherSceneName, Build);
        return FirstSceneName;
    }

    /// <summary>Builds the launcher scene into the current scene.</summary>
    public static void Build()
    {
        var root = new GameObject("GameManager");
        var game = root.AddComponent<GameManager>();
        new GameObject("NetManager").AddComponent<NetManager>();
        // Texts follow the device's language from the first frame on.
        _ = LanguageManager.Instance;
        var loading = new GameObject("LoadingManager").AddComponent<LoadingManager>();
        loading.appEnterPage = new GameObject("AppEnterPage").AddComponent<AppEnterPage>();

        BoardScene.Build();
        var input = InputManager.Instance!;
        input.sceneCamera = Camera.Main;
        input.UseMouse = true;
        game.mainCamera = Camera.Main;

        Extend?.Invoke();
        // Last, so that every other component has been made when the start event goes out.
        new GameObject("LaunchManager").AddComponent<LaunchManager>();
    }
}
