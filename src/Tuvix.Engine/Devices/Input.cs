using System.Numerics;

namespace Tuvix.Engine.Devices;

/// <summary>
/// Pointer and key state of the current frame, filled by the host before each tick (tests script it
/// through the headless host's pointer).
/// Screen positions have their origin at the bottom-left corner, in pixels.
/// </summary>
public static class Input
{
    private const int Buttons = 3;
    private static readonly bool[] Held = new bool[Buttons];
    private static readonly bool[] Down = new bool[Buttons];
    private static readonly bool[] Up = new bool[Buttons];
    private static readonly HashSet<Key> KeysHeld = new();
    private static readonly HashSet<Key> KeysDown = new();
    private static readonly HashSet<Key> KeysUp = new();
    private static readonly List<Touch> Touches = new();

    public static Vector3 MousePosition { get; private set; }

    public static float MouseScrollDelta { get; private set; }

    /// <summary>Whether touches are simulated from the mouse (phones have touches; the desktop has a mouse).</summary>
    public static bool TouchSupported { get; set; }

    public static bool MultiTouchEnabled { get; set; } = true;

    public static int TouchCount => Touches.Count;

    /// <summary>Typed characters of this frame (text fields).</summary>
    public static string InputString { get; private set; } = "";

    /// <summary>Set by the UI event system: whether the pointer is over an interface element.</summary>
    public static Func<bool>? PointerOverUiQuery { get; set; }

    public static bool IsPointerOverUI => PointerOverUiQuery?.Invoke() ?? false;

    public static Touch GetTouch(int index) => Touches[index];

    public static bool GetMouseButton(int button) => Valid(button) && Held[button];
    public static bool GetMouseButtonDown(int button) => Valid(button) && Down[button];
    public static bool GetMouseButtonUp(int button) => Valid(button) && Up[button];

    public static bool GetKey(Key key) => KeysHeld.Contains(key);
    public static bool GetKeyDown(Key key) => KeysDown.Contains(key);
    public static bool GetKeyUp(Key key) => KeysUp.Contains(key);

    private static bool Valid(int b) => b >= 0 && b < Buttons;

    // ---- feeding (the hosts only) ----

    internal static void SetMousePosition(Vector2 bottomLeftPixels) => MousePosition = new Vector3(bottomLeftPixels, 0f);

    /// <summary>Sets a button's held state; a change makes this frame's down or up edge.</summary>
    internal static void SetMouseButton(int button, bool held)
    {
        if (!Valid(button)) return;
        if (held && !Held[button]) Down[button] = true;
        if (!held && Held[button]) Up[button] = true;
        Held[button] = held;
    }

    internal static void SetKey(Key key, bool held)
    {
        if (held && KeysHeld.Add(key)) KeysDown.Add(key);
        if (!held && KeysHeld.Remove(key)) KeysUp.Add(key);
    }

    internal static void SetScroll(float delta) => MouseScrollDelta = delta;

    internal static void AddText(string text) => InputString += text;

    internal static void SetTouches(IEnumerable<Touch> touches)
    {
        Touches.Clear();
        Touches.AddRange(touches);
    }

    /// <summary>Clears the edges of the frame that just ran.</summary>
    internal static void EndFrame()
    {
        Array.Clear(Down);
        Array.Clear(Up);
        KeysDown.Clear();
        KeysUp.Clear();
        MouseScrollDelta = 0f;
        InputString = "";
        for (int i = Touches.Count - 1; i >= 0; i--)
        {
            var t = Touches[i];
            if (t.Phase is TouchPhase.Ended or TouchPhase.Canceled) Touches.RemoveAt(i);
            else if (t.Phase is TouchPhase.Began or TouchPhase.Moved) Touches[i] = t with { Phase = TouchPhase.Stationary };
        }
    }

    internal static void Reset()
    {
        Array.Clear(Held);
        Array.Clear(Down);
        Array.Clear(Up);
        KeysHeld.Clear();
        KeysDown.Clear();
        KeysUp.Clear();
        Touches.Clear();
        MousePosition = Vector3.Zero;
        MouseScrollDelta = 0f;
        InputString = "";
        TouchSupported = false;
        MultiTouchEnabled = true;
    }
}
