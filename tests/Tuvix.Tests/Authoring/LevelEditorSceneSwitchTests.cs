using Tuvix.Authoring;
using Tuvix.Composition;
using Tuvix.Core;
using Tuvix.Engine.Hosting;
using Tuvix.Engine.Scene;
using Tuvix.Scene;
using Xunit;

namespace Tuvix.Tests.Authoring;

/// <summary>The editor opened from a running game (as the debug panel does) and the game opened again after it.</summary>
public sealed class LevelEditorSceneSwitchTests
{
    [Fact]
    public void The_game_opens_the_editor_by_name_and_takes_the_pointer_back_after_it()
    {
        using var host = new HeadlessHost();
        SceneManager.Register(GameStateHelper.LauncherSceneName, () => LevelScene.Build());
        LevelEditorScene.Register();
        SceneManager.LoadScene(GameStateHelper.LauncherSceneName);
        host.Step(2);
        var input = InputManager.Instance!;

        SceneManager.LoadScene(GameStateHelper.LevelEditorSceneName);
        host.Step(2);
        var editor = LevelEditor.Current!;
        Assert.True(GameStateHelper.IsInLevelEditorMode);
        Assert.Same(input, InputManager.Instance);
        Assert.Same(Tuvix.Engine.Rendering.Camera.Main, input.sceneCamera);
        Assert.Equal(18 * 24, editor.pieces.Count);

        SceneManager.LoadScene(GameStateHelper.LauncherSceneName);
        host.Step(2);
        Assert.Null(LevelEditor.Current);
        Assert.True(GameStateHelper.IsInGameMode);
        Assert.Same(Tuvix.Engine.Rendering.Camera.Main, InputManager.Instance!.sceneCamera);
        Assert.NotNull(LevelManager.Instance);
    }
}
