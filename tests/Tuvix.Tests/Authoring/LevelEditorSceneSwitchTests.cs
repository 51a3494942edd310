/*
 * Switches a headless host between the game and the level editor and checks what each side leaves
 * to the other. The first test goes from the launcher to the editor and back, following the mode
 * flags, the current editor and the input manager's camera. The second opens the editor over a
 * level in play and checks that the game's views and messages stay out of it. Scenes are
 * registered before they are loaded by name, and the host is stepped after each load so that the
 * switch takes effect.
 */
using Tuvix.Authoring;
using Tuvix.Composition;
using Tuvix.Core;
using Tuvix.Engine.Core;
using Tuvix.Engine.Hosting;
using Tuvix.Engine.Scene;
using Tuvix.Scene;
using Tuvix.Tests.Screens;
using Tuvix.UI;
using Xunit;

namespace Tuvix.Tests.Authoring;

/// <summary>The editor opened from a running game (as the debug panel and "play" do) and the game opened again after it.</summary>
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
        // The input manager outlives the switch, so its camera must be pointed at the new scene's
        // main camera.
        Assert.Same(input, InputManager.Instance);
        Assert.Same(Tuvix.Engine.Rendering.Camera.Main, input.sceneCamera);
        Assert.Equal(18 * 24, editor.pieces.Count);

        SceneManager.LoadScene(GameStateHelper.LauncherSceneName);
        host.Step(2);
        Assert.Null(LevelEditor.Current);
        Assert.True(GameStateHelper.IsInGameMode);
        // Main is now the launcher's camera, so a reference kept from the editor would fail here.
        Assert.Same(Tuvix.Engine.Rendering.Camera.Main, InputManager.Instance!.sceneCamera);
        Assert.NotNull(LevelManager.Instance);
    }

    [Fact]
    public void Back_from_a_level_in_play_the_editor_shows_none_of_the_game_and_keeps_its_status_line_its_own()
    {
        using var game = new LauncherFixture();
        var host = game.Start();
        Assert.Contains("UIGamePage", LauncherFixture.Views());
        LevelEditorScene.Register();

        SceneManager.LoadScene(GameStateHelper.LevelEditorSceneName);
        host.Step(2);
        var editor = LevelEditor.Current!;
        Assert.Empty(LauncherFixture.Views());
        Assert.Contains("网格初始化完成", editor.Status.Text, StringComparison.Ordinal);

        // The game's services go on beside the editor: their lines stay in the log file, off the editor's status and panel.
        GameManager.Instance!.OnServerTimeFailed("offline");
        host.Step();
        Assert.DoesNotContain("获取服务器时间失败", editor.Status.Text, StringComparison.Ordinal);
        Assert.DoesNotContain(editor.LogLines, l => l.Text.Contains("获取服务器时间失败", StringComparison.Ordinal));
        // Shows that the status line still takes the editor's own messages after the game's line
        // was kept out.
        editor.Command("CalculateColorLayerLevels", editor.CalculateColorLayerLevels);
        Assert.Contains("层级计算完成", editor.Status.Text, StringComparison.Ordinal);
        Assert.Equal(LogLevel.Info, editor.Status.Level);
    }
}
