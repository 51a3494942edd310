using System.Numerics;
using Tuvix.Engine.Devices;
using Rl = Raylib_cs;

namespace Tuvix.Engine.Raylib;

/// <summary>Copies raylib's mouse, key, wheel and text state into <see cref="Input"/> before each tick.</summary>
internal sealed class InputPoller
{
    private static readonly (Key Key, Rl.KeyboardKey Rl)[] KeyMap = BuildKeyMap();
    private static readonly Rl.MouseButton[] Buttons = { Rl.MouseButton.Left, Rl.MouseButton.Right, Rl.MouseButton.Middle };
    private readonly HashSet<Rl.KeyboardKey> _pressed = new();
    private bool _touching;
    private Vector2 _lastTouch;

    /// <summary>True when the key went down since the last poll, even if it is already up again.</summary>
    public bool WasPressed(Rl.KeyboardKey key) => _pressed.Contains(key);

    /// <summary>Reads the devices; with <paramref name="feedGame"/> off (a replay feeds the game) only the keys the window itself answers are kept.</summary>
    public void Poll(int renderHeight, bool feedGame = true)
    {
        _pressed.Clear();
        if (!feedGame)
        {
            for (var k = (Rl.KeyboardKey)Rl.Raylib.GetKeyPressed(); k != Rl.KeyboardKey.Null; k = (Rl.KeyboardKey)Rl.Raylib.GetKeyPressed()) _pressed.Add(k);
            return;
        }
        var m = Rl.Raylib.GetMousePosition();
        var pos = new Vector2(m.X, renderHeight - m.Y);
        Input.SetMousePosition(pos);
        for (int i = 0; i < Buttons.Length; i++) Input.SetMouseButton(i, Rl.Raylib.IsMouseButtonDown(Buttons[i]));
        for (var k = (Rl.KeyboardKey)Rl.Raylib.GetKeyPressed(); k != Rl.KeyboardKey.Null; k = (Rl.KeyboardKey)Rl.Raylib.GetKeyPressed()) _pressed.Add(k);
        foreach (var (key, rl) in KeyMap)
        {
            var held = Rl.Raylib.IsKeyDown(rl);
            // A tap shorter than a frame still makes a down edge (and its up edge) this frame.
            if (!held && _pressed.Contains(rl) && !Input.GetKey(key)) Input.SetKey(key, true);
            Input.SetKey(key, held);
        }
        Input.SetScroll(Rl.Raylib.GetMouseWheelMove());
        for (int c = Rl.Raylib.GetCharPressed(); c != 0; c = Rl.Raylib.GetCharPressed())
        {
            if (c >= 0x20 && c <= 0x10FFFF && (c < 0xD800 || c > 0xDFFF)) Input.AddText(char.ConvertFromUtf32(c));
        }
        if (Input.TouchSupported) SimulateTouch(pos, Input.GetMouseButton(0));
    }

    /// <summary>The left button as finger 0, for code that reads touches.</summary>
    private void SimulateTouch(Vector2 pos, bool held)
    {
        if (held && !_touching)
        {
            Input.SetTouches(new[] { new Touch(0, TouchPhase.Began, pos) });
        }
        else if (held)
        {
            Input.SetTouches(new[] { new Touch(0, pos != _lastTouch ? TouchPhase.Moved : TouchPhase.Stationary, pos) });
        }
        else if (_touching)
        {
            Input.SetTouches(new[] { new Touch(0, TouchPhase.Ended, pos) });
        }
        _touching = held;
        _lastTouch = pos;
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
        for (int i = 0; i <= 9; i++) list.Add((Key.Alpha0 + i, Rl.KeyboardKey.Zero + i));
        for (int i = 0; i < 26; i++) list.Add((Key.A + i, Rl.KeyboardKey.A + i));
        for (int i = 0; i < 12; i++) list.Add((Key.F1 + i, Rl.KeyboardKey.F1 + i));
        return list.ToArray();
    }
}
