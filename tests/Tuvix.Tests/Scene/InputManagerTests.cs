/*
 * Drives InputManager with a simulated pointer and compares the exact sequence of events it
 * raises. GameScene builds a running game in the Play state, and a Recorder then writes all four
 * events into one list, so their order shows. In the game, events are held back over the interface
 * and outside play; in the level editor scene the interface test does not apply. The last test
 * covers the map position, which is found by casting a ray from the camera onto the placement
 * layer.
 */
using System.Numerics;
using Tuvix.Composition;
using Tuvix.Core;
using Tuvix.Engine.Devices;
using Tuvix.Engine.Hosting;
using Tuvix.Engine.Picking;
using Tuvix.Engine.Rendering;
using Tuvix.Engine.Scene;
using Tuvix.Scene;
using Xunit;

namespace Tuvix.Tests.Scene;

/// <summary>The pointer turned into press, hold, release and cancel events.</summary>
public sealed class InputManagerTests
{
    private sealed class Recorder
    {
        public readonly List<string> Events = new();

        /// <summary>
        /// Input is reset before the handlers are attached, so the list holds only what the test
        /// itself causes.
        /// </summary>
        public Recorder(InputManager input)
        {
            input.ResetInput();
            input.OnClicked += () => Events.Add("click");
            input.OnHold += () => Events.Add("hold");
            input.OnClickUp += () => Events.Add("up");
            input.OnExit += () => Events.Add("exit");
        }
    }

    /// <summary>
    /// Returns a live host that the caller must dispose. The mouse reader is switched on and the
    /// state set to Play, since no events are raised in a state such as PlayPause.
    /// </summary>
    private static (HeadlessHost Host, InputManager Input, GameManager Root) GameScene()
    {
        var host = new HeadlessHost();
        SceneManager.Register(GameStateHelper.LauncherSceneName, () =>
        {
            new GameObject("GameManager").AddComponent<GameManager>();
            InputManager.Instance!.UseMouse = true;
        });
        SceneManager.LoadScene(GameStateHelper.LauncherSceneName);
        host.Step();
        var root = GameManager.Instance!;
        root.gameState = GameState.Play;
        return (host, InputManager.Instance!, root);
    }

    [Fact]
    public void The_mouse_raises_press_and_hold_on_the_press_frame_hold_while_held_then_release()
    {
        var (host, input, _) = GameScene();
        using (host)
        {
            var r = new Recorder(input);
            host.Pointer.Press(new Vector2(10, 10));
            host.Pointer.Move(new Vector2(12, 10));
            host.Pointer.Release(new Vector2(12, 10));
            host.Pointer.Button(1, true);
            host.Pointer.Button(1, false);
            // The press gives click and hold in the same frame, the move gives the second hold and
            // the release gives up. Button 1 adds a single exit for its down and up together.
            Assert.Equal(new[] { "click", "hold", "hold", "up", "exit" }, r.Events);
        }
    }

    [Fact]
    public void Nothing_is_raised_over_the_interface_or_outside_play()
    {
        var (host, input, root) = GameScene();
        using (host)
        {
            var r = new Recorder(input);
            // The query is static, so it is put back in the finally block; otherwise later tests
            // would still see the pointer over the interface.
            var query = Input.PointerOverUiQuery;
            Input.PointerOverUiQuery = () => true;
            try
            {
                host.Pointer.Tap(new Vector2(10, 10));
            }
            finally
            {
                Input.PointerOverUiQuery = query;
            }
            host.Pointer.Press(new Vector2(10, 10));
            root.gameState = GameState.PlayPause;
            host.Pointer.Release(new Vector2(10, 10));
            // The tap over the interface leaves no trace. The press counts, but its release falls
            // in the paused state and raises no up.
            Assert.Equal(new[] { "click", "hold" }, r.Events);
        }
    }

    [Fact]
    public void The_touch_reader_follows_the_first_touch_only()
    {
        var (host, input, _) = GameScene();
        using (host)
        {
            input.UseMouse = false;
            var r = new Recorder(input);
            void Frame(params Touch[] touches) => host.Pointer.Touches(touches);
            Frame(new Touch(0, TouchPhase.Began, Vector2.Zero), new Touch(1, TouchPhase.Began, Vector2.One));
            Frame(new Touch(0, TouchPhase.Stationary, Vector2.Zero), new Touch(1, TouchPhase.Ended, Vector2.One));
            Frame(new Touch(0, TouchPhase.Canceled, Vector2.Zero));
            Frame(new Touch(0, TouchPhase.Began, Vector2.Zero));
            Frame(new Touch(0, TouchPhase.Ended, Vector2.Zero));
            // Frame by frame: Began gives click without a hold, unlike the mouse; Stationary gives
            // hold, and the second finger's end is ignored; Canceled gives nothing; the new touch
            // then gives click and up.
            Assert.Equal(new[] { "click", "hold", "click", "up" }, r.Events);
        }
    }

    [Fact]
    public void Outside_game_mode_the_interface_test_is_not_applied()
    {
        using var host = new HeadlessHost();
        SceneManager.Register(GameStateHelper.LevelEditorSceneName, () => InputManager.Instance!.UseMouse = true);
        SceneManager.LoadScene(GameStateHelper.LevelEditorSceneName);
        host.Step();
        var r = new Recorder(InputManager.Instance!);
        var query = Input.PointerOverUiQuery;
        Input.PointerOverUiQuery = () => true;
        try
        {
            host.Pointer.Tap(new Vector2(10, 10));
        }
        finally
        {
            Input.PointerOverUiQuery = query;
        }
        // The query still claims the interface is under the pointer, yet the tap raises its full
        // sequence.
        Assert.Equal(new[] { "click", "hold", "up" }, r.Events);
    }

    [Fact]
    public void The_map_position_off_the_board_is_the_last_one_found()
    {
        using var host = new HeadlessHost();
        var camNode = new GameObject("Cam");
        camNode.Transform.Position = new Vector3(0f, 10f, 0f);
        // Pitched by 90 degrees, the camera looks straight down from a height of 10, so the screen
        // centre points at the origin.
        camNode.Transform.LocalEulerAngles = new Vector3(90f, 0f, 0f);
        var cam = camNode.AddComponent<Camera>();
        var input = InputManager.Instance!;
        input.sceneCamera = cam;
        // Bit 8 of the mask matches the floor's Layer = 8; a collider on another layer would not
        // be hit.
        input.placementLayermask = 1 << 8;
        host.Pointer.Hover(new Vector2(Screen.Width / 2f, Screen.Height / 2f));
        // With nothing hit so far, the remembered position is still zero.
        Assert.Equal(Vector3.Zero, input.GetSelectedMapPosition());

        var floor = new GameObject("Floor") { Layer = 8 };
        floor.AddComponent<BoxCollider>().Size = new Vector3(4f, 0.2f, 4f);
        var hit = input.GetSelectedMapPosition();
        // The box is 0.2 high and centred on y = 0, so its top lies at 0.1.
        Assert.Equal(0.1f, hit.Y, 3);

        // The ray through the screen corner misses the 4 x 4 floor, so the earlier hit is returned
        // again.
        host.Pointer.Hover(new Vector2(1f, 1f));
        Assert.Equal(hit, input.GetSelectedMapPosition());
    }
}
