using Tuvix.Config;
using Tuvix.Core;
using Tuvix.Engine.Core;
using Tuvix.Engine.Rendering;
using Tuvix.Engine.Scene;
using Tuvix.Engine.UI;
using Tuvix.Engine.UI.Templates;
using Tuvix.Scene;
using Tuvix.Screens;
using Tuvix.UI;

namespace Tuvix.Composition;

/// <summary>
/// The game's two scenes: the first one, whose only component loads the launcher, and the launcher
/// with the application root, the loading page, the server-request component and the board.
/// </summary>
public static class LauncherScene
{
    // Held by the world: a new world starts from these values.
    private sealed class State
    {
        public Action? Extend;
    }

    private static State S => WorldState.Current.Get<State>();

    public const string FirstSceneName = "SDKScene";

    /// <summary>Runs after the launcher scene is built (the app adds its own pieces).</summary>
    public static Action? Extend { get => S.Extend; set => S.Extend = value; }

    /// <summary>Registers both scenes and returns the name of the one to load first.</summary>
    public static string Register()
    {
        SceneManager.Register(FirstSceneName, () => new GameObject("SDKSceneManager").AddComponent<SDKSceneManager>());
        SceneManager.Register(GameStateHelper.LauncherSceneName, Build);
        return FirstSceneName;
    }

    public const string LoadingPageTemplate = "Assets/Adr/UI/Views/Pages/AppEnterPage.json";

    /// <summary>The loading page from its template, over the whole canvas; a page without looks when the template is broken.</summary>
    private static AppEnterPage LoadingPage(UIRoot root)
    {
        UIComponentKinds.EnsureRegistered();
        GameObject go;
        try
        {
            go = ViewTemplate.Load(LoadingPageTemplate).Instantiate(root.GameObject.GetComponent<RectTransform>(), null, activate: false);
        }
        catch (TemplateException ex)
        {
            Debug.LogError(ex.Message + " The loading page shows no picture.");
            go = new GameObject("AppEnterPage");
        }
        var page = go.AddComponent<AppEnterPage>();
        go.SetActive(true);
        return page;
    }

    /// <summary>The on-screen log viewer over the whole canvas, hidden until logging is on; null when its template is broken.</summary>
    private static GameObject? LogViewer(UIRoot root)
    {
        try
        {
            var go = ViewTemplate.Load(Reporter.TemplateKey).Instantiate(root.GameObject.GetComponent<RectTransform>(), null, activate: false);
            go.SetActive(GlobalConfig.isLog);
            return go;
        }
        catch (TemplateException ex)
        {
            Debug.LogError(ex.Message + " The log viewer is not available.");
            return null;
        }
    }

    /// <summary>Builds the launcher scene into the current scene.</summary>
    public static void Build()
    {
        var root = new GameObject("GameManager");
        var game = root.AddComponent<GameManager>();
        new GameObject("NetManager").AddComponent<NetManager>();
        // Texts follow the device's language from the first frame on.
        _ = LanguageManager.Instance;
        var uiRoot = UIRoot.Create();
        game.uiRoot = uiRoot.GameObject;
        game.uiCanvas = uiRoot.MainCanvas;
        var loading = new GameObject("LoadingManager").AddComponent<LoadingManager>();
        loading.appEnterPage = LoadingPage(uiRoot);

        BoardScene.Build();
        var input = InputManager.Instance!;
        input.sceneCamera = Camera.Main;
        input.UseMouse = true;
        new GameObject("KeyRouter").AddComponent<KeyRouter>();
        game.mainCamera = Camera.Main;

        new GameObject("GuideLevelTrigger").AddComponent<GuideLevelTrigger>();
        game.reporter = LogViewer(uiRoot);

        Extend?.Invoke();
        // Last, so that every other component has been made when the start event goes out.
        new GameObject("LaunchManager").AddComponent<LaunchManager>();
    }
}
