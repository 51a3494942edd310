using System.Numerics;
using Tuvix.Engine.Devices;
using Tuvix.Engine.Timing;

namespace Tuvix.Engine.Hosting;

/// <summary>
/// Runs the engine without a window for tests and tools: a fresh world (<see cref="EngineLoop.Reset"/>,
/// which also drops the state of the layers above the engine), a fixed frame time, and scripted
/// pointer input. The host runs its frames in the context of the flow that made it (with contexts per
/// flow, tests side by side each have their own). Dispose resets the world again.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly object _context;

    public HeadlessHost(float dt = 1f / 60f, int width = Screen.DefaultWidth, int height = Screen.DefaultHeight)
    {
        _context = Scene.WorldState.CaptureContext();
        EngineLoop.Reset();
        Screen.SetSize(width, height);
        Dt = dt;
        Pointer = new ScriptedPointer(this);
    }

    public float Dt { get; set; }

    public int Frames { get; private set; }

    public ScriptedPointer Pointer { get; }

    /// <summary>
    /// Runs <paramref name="frames"/> ticks of <see cref="Dt"/>. A file read in flight is waited for
    /// (up to <see cref="ReadWaitLimit"/>) before each tick, so that frames, which run far faster than
    /// real time here, never outrun the disk: a busy machine gives the same frames as a quiet one.
    /// </summary>
    public void Step(int frames = 1)
    {
        var previous = Scene.WorldState.Enter(_context);
        try
        {
            for (int i = 0; i < frames; i++)
            {
                WaitForReads();
                EngineLoop.Tick(Dt);
                Frames++;
            }
        }
        finally
        {
            Scene.WorldState.Leave(_context, previous);
        }
    }

    public static readonly TimeSpan ReadWaitLimit = TimeSpan.FromSeconds(5);

    private static void WaitForReads()
    {
        if (Assets.AssetCatalog.ReadsInFlight == 0) return;
        long until = System.Diagnostics.Stopwatch.GetTimestamp() + (long)(ReadWaitLimit.TotalSeconds * System.Diagnostics.Stopwatch.Frequency);
        while (Assets.AssetCatalog.ReadsInFlight > 0 && System.Diagnostics.Stopwatch.GetTimestamp() < until) Thread.Sleep(1);
    }

    /// <summary>Runs about <paramref name="seconds"/> of game time.</summary>
    public void Seconds(float seconds) => Step(Math.Max(1, (int)MathF.Ceiling(seconds / Dt - 1e-4f)));

    /// <summary>Steps until <paramref name="condition"/> holds (checked before each frame); false if the cap was hit.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 10_000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    public void Dispose()
    {
        var previous = Scene.WorldState.Enter(_context);
        try
        {
            if (!EngineLoop.InTick) EngineLoop.Reset();
        }
        finally
        {
            Scene.WorldState.Leave(_context, previous);
        }
    }

    /// <summary>Mouse scripting (the first touch follows the left button when touches are simulated): each call shapes the next frame's input.</summary>
    public sealed class ScriptedPointer
    {
        private readonly HeadlessHost _host;

        internal ScriptedPointer(HeadlessHost host) => _host = host;

        /// <summary>Moves the pointer and presses the left button, then runs one frame.</summary>
        public void Press(Vector2 screen)
        {
            Input.SetMousePosition(screen);
            Input.SetMouseButton(0, true);
            _host.Step();
        }

        /// <summary>Drags with the button held, then runs one frame.</summary>
        public void Move(Vector2 screen)
        {
            Input.SetMousePosition(screen);
            _host.Step();
        }

        /// <summary>Releases the left button, then runs one frame.</summary>
        public void Release(Vector2 screen)
        {
            Input.SetMousePosition(screen);
            Input.SetMouseButton(0, false);
            _host.Step();
        }

        /// <summary>A press and a release on the same point (two frames).</summary>
        public void Tap(Vector2 screen)
        {
            Press(screen);
            Release(screen);
        }

        /// <summary>
        /// A quick click: the press and the release both arrive before one frame, queued as the window's
        /// backend queues them, then that one frame runs (the release reaches the frame after it).
        /// </summary>
        public void Click(Vector2 screen)
        {
            Input.SetMousePosition(screen);
            Input.QueueButton(0, true, screen);
            Input.QueueButton(0, false, screen);
            _host.Step();
        }

        /// <summary>Presses (held) or releases another mouse button, then runs one frame.</summary>
        public void Button(int button, bool held)
        {
            Input.SetMouseButton(button, held);
            _host.Step();
        }

        /// <summary>Puts the pointer on a point without any button change, then runs one frame.</summary>
        public void Hover(Vector2 screen)
        {
            Input.SetMousePosition(screen);
            _host.Step();
        }

        /// <summary>Turns the mouse wheel by <paramref name="steps"/> (positive: away from the user) over a point, then runs one frame.</summary>
        public void Wheel(Vector2 screen, float steps)
        {
            Input.SetMousePosition(screen);
            Input.SetScroll(steps);
            _host.Step();
        }

        /// <summary>Sets the touches of the next frame as they are, then runs one frame.</summary>
        public void Touches(params Touch[] touches)
        {
            Input.SetTouches(touches);
            _host.Step();
        }

        /// <summary>Presses and releases a controller button through the input queue, a frame each.</summary>
        public void Pad(PadButton button)
        {
            Input.QueuePad(button, true);
            Input.QueuePad(button, false);
            _host.Step();
            _host.Step();
        }

        public void Key(Key key)
        {
            Input.SetKey(key, true);
            _host.Step();
            Input.SetKey(key, false);
            _host.Step();
        }
    }
}
