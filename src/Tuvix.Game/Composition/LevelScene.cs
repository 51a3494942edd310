using Tuvix.Core;
using Tuvix.Engine.Rendering;
using Tuvix.Engine.Scene;
using Tuvix.Scene;
using Tuvix.Screens;

namespace Tuvix.Composition;

/// <summary>
/// The playable level scene: the application root, the board part and the pointer input reading the
/// mouse through the board camera.
/// </summary>
public static class LevelScene
{
    public static LevelManager Build()
    {
        new GameObject("GameManager").AddComponent<GameManager>();
        var manager = BoardScene.Build();
        var input = InputManager.Instance!;
        input.sceneCamera = Camera.Main;
        input.UseMouse = true;
        new GameObject("KeyRouter").AddComponent<KeyRouter>();
        return manager;
    }
}
