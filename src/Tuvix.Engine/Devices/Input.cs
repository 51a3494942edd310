using System.Numerics;
using Tuvix.Engine.Scene;

namespace Tuvix.Engine.Devices;

/// <summary>
/// Pointer and key state of the current frame, filled by the host before each tick (tests script it
/// through the headless host's pointer).
/// Screen positions have their origin at the bottom-left corner, in pixels.
/// Button edges the host queues (<see cref="QueueButton"/>) reach the frames in order, one edge per
/// button a frame: a press and its release that came in together make a press frame and a release
/// frame, as a slower click does, so every reader of the pointer sees a quick click whole.
/// </summary>
public static class Input
{
    // Held by the host: a world reset keeps them.
    private sealed class HostState
    {
        public Func<bool>? PointerOverUiQuery;
    }

    private static HostState H => WorldState.Host.Get<HostState>();

    // Held by the world: a new world starts from these values.
    private sealed class State
    {
        public Vector3 MousePosition;
        public float MouseScrollDelta;
        public bool TouchSupported;
        public bool MultiTouchEnabled = true;
        public string InputString = "";
        public bool[] Held = new bool[Buttons];
        public bool[] Down = new bool[Buttons];
        public bool[] Up = new bool[Buttons];
        public HashSet<Key> KeysHeld = new();
        public HashSet<Key> KeysDown = new();
        public HashSet<Key> KeysUp = new();
        public List<Touch> Touches = new();
        public Queue<(int Button, bool Held, Vector2 Position)> Edges = new();
        public bool[] PadHeld = new bool[PadButtons];
        public bool[] PadDown = new bool[PadButtons];
    }

    private static State S => WorldState.Current.Get<State>();

    private const int Buttons = 3;
    private static readonly int PadButtons = Enum.GetValues<PadButton>().Length;
    private static bool[] Held => S.Held;
    private static bool[] Down => S.Down;
    private static bool[] Up => S.Up;
    private static HashSet<Key> KeysHeld => S.KeysHeld;
    private static HashSet<Key> KeysDown => S.KeysDown;
    private static HashSet<Key> KeysUp => S.KeysUp;
    private static List<Touch> Touches => S.Touches;

    public static Vector3 MousePosition { get => S.MousePosition; private set => S.MousePosition = value; }

    public static float MouseScrollDelta { get => S.MouseScrollDelta; private set => S.MouseScrollDelta = value; }

    /// <summary>Whether touches are simulated from the mouse (phones have touches; the desktop has a mouse).</summary>
    public static bool TouchSupported { get => S.TouchSupported; set => S.TouchSupported = value; }

    public static bool MultiTouchEnabled { get => S.MultiTouchEnabled; set => S.MultiTouchEnabled = value; }

    public static int TouchCount => Touches.Count;

    /// <summary>Typed characters of this frame (text fields).</summary>
    public static string InputString { get => S.InputString; private set => S.InputString = value; }

    /// <summary>Set by the UI event system: whether the pointer is over an interface element.</summary>
    public static Func<bool>? PointerOverUiQuery { get => H.PointerOverUiQuery; set => H.PointerOverUiQuery = value; }

    public static bool IsPointerOverUI => PointerOverUiQuery?.Invoke() ?? false;

    public static Touch GetTouch(int index) => Touches[index];

    public static bool GetMouseButton(int button) => Valid(button) && Held[button];
    public static bool GetMouseButtonDown(int button) => Valid(button) && Down[button];
    public static bool GetMouseButtonUp(int button) => Valid(button) && Up[button];

    public static bool GetKey(Key key) => KeysHeld.Contains(key);
    public static bool GetKeyDown(Key key) => KeysDown.Contains(key);
    public static bool GetKeyUp(Key key) => KeysUp.Contains(key);

    /// <summary>Whether a controller's button is held (any controller).</summary>
    public static bool GetPadButton(PadButton b) => (uint)b < (uint)PadButtons && S.PadHeld[(int)b];

    /// <summary>Whether a controller's button went down this frame.</summary>
    public static bool GetPadButtonDown(PadButton b) => (uint)b < (uint)PadButtons && S.PadDown[(int)b];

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

    /// <summary>Queues a button edge where it happened; <see cref="BeginFrame"/> hands it to a frame.</summary>
    internal static void QueueButton(int button, bool held, Vector2 bottomLeftPixels)
    {
        if (Valid(button)) S.Edges.Enqueue((button, held, bottomLeftPixels));
    }

    /// <summary>
    /// Queues a controller button edge; it shares the queue (and its one-edge-per-button-a-frame order)
    /// with the mouse buttons, so a press and release within one poll make a press frame and a release frame.
    /// </summary>
    internal static void QueuePad(PadButton button, bool held)
    {
        if ((uint)button < (uint)PadButtons) S.Edges.Enqueue((Buttons + (int)button, held, new Vector2(float.NaN)));
    }

    /// <summary>Button edges still waiting for a frame.</summary>
    public static int QueuedEdges => S.Edges.Count;

    /// <summary>
    /// Applies the queued edges that fit this frame, oldest first, stopping at a second edge of one
    /// button (it and all after it wait for the next frame, so the order holds); the pointer stands
    /// where the last applied edge happened. Then the first touch follows the left button when
    /// touches are simulated.
    /// </summary>
    internal static void BeginFrame()
    {
        var st = S;
        if (st.Edges.Count > 0)
        {
            Span<bool> changed = stackalloc bool[Buttons + PadButtons];
            while (st.Edges.TryPeek(out var e) && !changed[e.Button])
            {
                st.Edges.Dequeue();
                changed[e.Button] = true;
                if (e.Button >= Buttons)
                {
                    int pad = e.Button - Buttons;
                    if (e.Held && !st.PadHeld[pad]) st.PadDown[pad] = true;
                    st.PadHeld[pad] = e.Held;
                    continue;
                }
                MousePosition = new Vector3(e.Position, 0f);
                SetMouseButton(e.Button, e.Held);
            }
        }
        if (st.TouchSupported) MirrorTouch(st);
    }

    // The left button as finger 0, for code that reads touches.
    private static void MirrorTouch(State st)
    {
        var pos = new Vector2(st.MousePosition.X, st.MousePosition.Y);
        if (st.Down[0]) SetTouches(new[] { new Touch(0, TouchPhase.Began, pos) });
        else if (st.Up[0]) SetTouches(new[] { new Touch(0, TouchPhase.Ended, pos) });
        else if (st.Held[0])
        {
            var last = st.Touches.Count > 0 ? st.Touches[0].Position : pos;
            SetTouches(new[] { new Touch(0, pos != last ? TouchPhase.Moved : TouchPhase.Stationary, pos) });
        }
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
        var st = S;
        Array.Clear(st.Down);
        Array.Clear(st.Up);
        Array.Clear(st.PadDown);
        st.KeysDown.Clear();
        st.KeysUp.Clear();
        st.MouseScrollDelta = 0f;
        st.InputString = "";
        for (int i = st.Touches.Count - 1; i >= 0; i--)
        {
            var t = st.Touches[i];
            if (t.Phase is TouchPhase.Ended or TouchPhase.Canceled) st.Touches.RemoveAt(i);
            else if (t.Phase is TouchPhase.Began or TouchPhase.Moved) st.Touches[i] = t with { Phase = TouchPhase.Stationary };
        }
    }
}
