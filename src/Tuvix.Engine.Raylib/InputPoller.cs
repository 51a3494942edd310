using System.Numerics;
using Tuvix.Engine.Devices;
using Rl = Raylib_cs;

namespace Tuvix.Engine.Raylib;

/// <summary>
/// Copies raylib's mouse, key, wheel and text input into <see cref="Input"/> before each tick. Mouse
/// buttons go in as queued edges, each where it happened, from the window library's own events when
/// <see cref="MouseEventHook"/> could be put in (no click is lost, however quick), else from the
/// button states of each poll. Made once the window is open.
/// </summary>
internal sealed class InputPoller
{
    private static readonly (Key Key, Rl.KeyboardKey Rl)[] KeyMap = BuildKeyMap();
    private static readonly Rl.MouseButton[] Buttons = { Rl.MouseButton.Left, Rl.MouseButton.Right, Rl.MouseButton.Middle };
    private readonly HashSet<Rl.KeyboardKey> _pressed = new();
    private readonly List<MouseEventHook.Edge> _edges = new();
    private readonly bool[] _held = new bool[Buttons.Length];
    private readonly bool[] _padHeld = new bool[PadMap.Length];

    // Controller buttons by the game's names; the left stick adds to the four directions.
    private static readonly (PadButton Pad, Rl.GamepadButton Rl)[] PadMap =
    {
        (PadButton.Up, Rl.GamepadButton.LeftFaceUp),
        (PadButton.Down, Rl.GamepadButton.LeftFaceDown),
        (PadButton.Left, Rl.GamepadButton.LeftFaceLeft),
        (PadButton.Right, Rl.GamepadButton.LeftFaceRight),
        (PadButton.A, Rl.GamepadButton.RightFaceDown),
        (PadButton.B, Rl.GamepadButton.RightFaceRight),
        (PadButton.LeftShoulder, Rl.GamepadButton.LeftTrigger1),
        (PadButton.RightShoulder, Rl.GamepadButton.RightTrigger1),
        (PadButton.Start, Rl.GamepadButton.MiddleRight),
    };

    /// <summary>How far the stick must lean to count as a direction (it lets go under half of that).</summary>
    private const float StickOn = 0.6f, StickOff = 0.3f;
    private readonly bool _hooked;

    public InputPoller()
    {
        _hooked = MouseEventHook.Install();
        Core.Debug.Log(_hooked ? "Mouse buttons: every event queued." : "Mouse buttons: read once a frame (the window library's events cannot be reached here).");
    }

    /// <summary>True when the key went down since the last poll, even if it is already up again.</summary>
    public bool WasPressed(Rl.KeyboardKey key) => _pressed.Contains(key);

    /// <summary>Reads the devices; with <paramref name="feedGame"/> off (a replay feeds the game) only the keys the window itself answers are kept.</summary>
    public void Poll(int renderHeight, bool feedGame = true)
    {
        _pressed.Clear();
        if (!feedGame)
        {
            if (_hooked)
            {
                _edges.Clear();
                MouseEventHook.Drain(_edges);
                MouseEventHook.TakeWheel();
            }
            for (var k = (Rl.KeyboardKey)Rl.Raylib.GetKeyPressed(); k != Rl.KeyboardKey.Null; k = (Rl.KeyboardKey)Rl.Raylib.GetKeyPressed()) _pressed.Add(k);
            return;
        }
        var m = Rl.Raylib.GetMousePosition();
        var pos = new Vector2(m.X, renderHeight - m.Y);
        Input.SetMousePosition(pos);
        QueueButtons(pos, renderHeight);
        for (var k = (Rl.KeyboardKey)Rl.Raylib.GetKeyPressed(); k != Rl.KeyboardKey.Null; k = (Rl.KeyboardKey)Rl.Raylib.GetKeyPressed()) _pressed.Add(k);
        foreach (var (key, rl) in KeyMap)
        {
            var held = Rl.Raylib.IsKeyDown(rl);
            // A tap shorter than a frame still makes a down edge (and its up edge) this frame.
            if (!held && _pressed.Contains(rl) && !Input.GetKey(key)) Input.SetKey(key, true);
            Input.SetKey(key, held);
        }
        QueuePads();
        Input.SetScroll(_hooked ? MouseEventHook.TakeWheel() : Rl.Raylib.GetMouseWheelMove());
        for (int c = Rl.Raylib.GetCharPressed(); c != 0; c = Rl.Raylib.GetCharPressed())
        {
            if (c >= 0x20 && c <= 0x10FFFF && (c < 0xD800 || c > 0xDFFF)) Input.AddText(char.ConvertFromUtf32(c));
        }
    }

    /// <summary>
    /// Every connected controller together, checked each poll (one plugged in mid-game works at once):
    /// a button's change becomes a queued edge, the left stick leaning past <see cref="StickOn"/> a direction.
    /// </summary>
    private void QueuePads()
    {
        Span<bool> down = stackalloc bool[PadMap.Length];
        for (int pad = 0; pad < 4; pad++)
        {
            if (!Rl.Raylib.IsGamepadAvailable(pad)) continue;
            for (int i = 0; i < PadMap.Length; i++) down[i] |= Rl.Raylib.IsGamepadButtonDown(pad, PadMap[i].Rl);
            float x = Rl.Raylib.GetGamepadAxisMovement(pad, Rl.GamepadAxis.LeftX);
            float y = Rl.Raylib.GetGamepadAxisMovement(pad, Rl.GamepadAxis.LeftY);
            down[(int)PadButton.Left] |= x < -(_padHeld[(int)PadButton.Left] ? StickOff : StickOn);
            down[(int)PadButton.Right] |= x > (_padHeld[(int)PadButton.Right] ? StickOff : StickOn);
            down[(int)PadButton.Up] |= y < -(_padHeld[(int)PadButton.Up] ? StickOff : StickOn);
            down[(int)PadButton.Down] |= y > (_padHeld[(int)PadButton.Down] ? StickOff : StickOn);
        }
        for (int i = 0; i < PadMap.Length; i++)
        {
            if (down[i] == _padHeld[i]) continue;
            _padHeld[i] = down[i];
            Input.QueuePad(PadMap[i].Pad, down[i]);
        }
    }

    private void QueueButtons(Vector2 pos, int renderHeight)
    {
        if (_hooked)
        {
            _edges.Clear();
            MouseEventHook.Drain(_edges);
            foreach (var e in _edges)
            {
                if (e.Button < 0 || e.Button >= Buttons.Length || _held[e.Button] == e.Pressed) continue;
                _held[e.Button] = e.Pressed;
                Input.QueueButton(e.Button, e.Pressed, new Vector2(e.Position.X, renderHeight - e.Position.Y));
            }
        }
        // The state of the poll has the last word: it also ends a press whose release never came as an event.
        for (int i = 0; i < Buttons.Length; i++)
        {
            bool down = Rl.Raylib.IsMouseButtonDown(Buttons[i]);
            if (down == _held[i]) continue;
            _held[i] = down;
            Input.QueueButton(i, down, pos);
        }
    }

    private static (Key, Rl.KeyboardKey)[] BuildKeyMap()
    {
        var list = new List<(Key, Rl.KeyboardKey)>
        {
            (Key.Space, Rl.KeyboardKey.Space),
            (Key.Escape, Rl.KeyboardKey.Escape),
            (Key.Enter, Rl.KeyboardKey.Enter),
            (Key.Backspace, Rl.KeyboardKey.Backspace),
            (Key.Tab, Rl.KeyboardKey.Tab),
            (Key.Left, Rl.KeyboardKey.Left),
            (Key.Right, Rl.KeyboardKey.Right),
            (Key.Up, Rl.KeyboardKey.Up),
            (Key.Down, Rl.KeyboardKey.Down),
            (Key.LeftShift, Rl.KeyboardKey.LeftShift),
            (Key.LeftControl, Rl.KeyboardKey.LeftControl),
            (Key.Delete, Rl.KeyboardKey.Delete),
        };
        // Counts on digits, letters and function keys being consecutive in both enums: i = 3 pairs
        // Alpha0 + 3 with Zero + 3.
        for (int i = 0; i <= 9; i++) list.Add((Key.Alpha0 + i, Rl.KeyboardKey.Zero + i));
        for (int i = 0; i < 26; i++) list.Add((Key.A + i, Rl.KeyboardKey.A + i));
        for (int i = 0; i < 12; i++) list.Add((Key.F1 + i, Rl.KeyboardKey.F1 + i));
        return list.ToArray();
    }
}
