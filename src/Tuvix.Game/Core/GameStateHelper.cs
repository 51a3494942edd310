using Tuvix.Engine.Core;
using Tuvix.Engine.Scene;

namespace Tuvix.Core;

/// <summary>Which scene mode the program is in: the game (launcher scene) or the level editor.</summary>
public static class GameStateHelper
{
    // Held by the world: a new world starts from these values.
    private sealed class State
    {
        public bool _subscribed;
    }

    private static State S => WorldState.Current.Get<State>();

    public const string LauncherSceneName = "Launcher";
    public const string LevelEditorSceneName = "LevelEditor";

    private static bool _subscribed { get => S._subscribed; set => S._subscribed = value; }

    public static bool IsInGameMode
    {
        get
        {
            EnsureWatching();
            return SceneManager.ActiveSceneName == LauncherSceneName;
        }
    }

    public static bool IsInLevelEditorMode
    {
        get
        {
            EnsureWatching();
            return SceneManager.ActiveSceneName == LevelEditorSceneName;
        }
    }

    public static void UpdateGameState()
    {
        var name = SceneManager.ActiveSceneName;
        bool game = name == LauncherSceneName;
        bool editor = name == LevelEditorSceneName;
        Debug.Log("Current Mode: " + (game ? "Game" : "") + (editor ? "LevelEditor" : ""));
    }

    // The engine drops scene-change subscribers on a world reset, so the watch is renewed on demand.
    private static void EnsureWatching()
    {
        if (_subscribed) return;
        _subscribed = true;
        UpdateGameState();
        SceneManager.ActiveSceneChanged += (_, _) => UpdateGameState();
    }
}
