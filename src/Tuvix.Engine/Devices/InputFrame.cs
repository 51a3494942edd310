using System.Collections.Immutable;
using System.Numerics;

namespace Tuvix.Engine.Devices;

/// <summary>
/// One frame of <see cref="Input"/> as the game reads it: the pointer, the mouse buttons' held state
/// and edges (bit i is button i), the keys that went down and up, the wheel and the typed text. A
/// replay captures one per frame and feeds them back through the same edges.
/// </summary>
public sealed record InputFrame(Vector2 Pointer, int Held, int Down, int Up, Key[] KeysDown, Key[] KeysUp, float Scroll, string Text)
{
    private const int Buttons = 3;
    private static readonly ImmutableArray<Key> AllKeys = [.. Enum.GetValues<Key>()];

    /// <summary>No button held, no edge, no key, no wheel, no text (the pointer may still be anywhere).</summary>
    public bool IsQuiet => Held == 0 && Down == 0 && Up == 0 && KeysDown.Length == 0 && KeysUp.Length == 0 && Scroll == 0f && Text.Length == 0;

    /// <summary>The input of the frame that runs now.</summary>
    public static InputFrame Capture()
    {
        int held = 0, down = 0, up = 0;
        for (int b = 0; b < Buttons; b++)
        {
            if (Input.GetMouseButton(b)) held |= 1 << b;
            if (Input.GetMouseButtonDown(b)) down |= 1 << b;
            if (Input.GetMouseButtonUp(b)) up |= 1 << b;
        }
        List<Key>? keysDown = null, keysUp = null;
        foreach (var key in AllKeys)
        {
            if (Input.GetKeyDown(key)) (keysDown ??= new()).Add(key);
            if (Input.GetKeyUp(key)) (keysUp ??= new()).Add(key);
        }
        var p = Input.MousePosition;
        return new InputFrame(new Vector2(p.X, p.Y), held, down, up, keysDown?.ToArray() ?? [], keysUp?.ToArray() ?? [], Input.MouseScrollDelta, Input.InputString);
    }

    /// <summary>
    /// Feeds this frame into <see cref="Input"/> before a tick, in place of the host's devices: the
    /// held state carries over from the frame before, so the same edges come out (a press and a
    /// release within one frame included).
    /// </summary>
    public void Apply()
    {
        Input.SetMousePosition(Pointer);
        for (int b = 0; b < Buttons; b++)
        {
            int bit = 1 << b;
            bool held = (Held & bit) != 0;
            // Both edges in one frame: a tap (up at the end) or a release and a new press (held at the end).
            if ((Down & bit) != 0 && (Up & bit) != 0) Input.SetMouseButton(b, !held);
            Input.SetMouseButton(b, held);
        }
        foreach (var key in KeysDown)
        {
            bool alsoUp = Array.IndexOf(KeysUp, key) >= 0;
            if (alsoUp && Input.GetKey(key))
            {
                // Released and pressed again: it stays held.
                Input.SetKey(key, false);
                Input.SetKey(key, true);
            }
            else
            {
                Input.SetKey(key, true);
                if (alsoUp) Input.SetKey(key, false);
            }
        }
        foreach (var key in KeysUp)
        {
            if (Array.IndexOf(KeysDown, key) < 0) Input.SetKey(key, false);
        }
        Input.SetScroll(Scroll);
        if (Text.Length > 0) Input.AddText(Text);
    }
}
