using System.Numerics;
using Tuvix.Engine.Core;
using Tuvix.Engine.Rendering;
using Tuvix.Engine.Scene;
using Tuvix.Engine.Timing;

namespace Tuvix.Sdk;

/// <summary>
/// Shakes the main camera by a small offset in its own right/up plane for a while, in real time.
/// The offset is added after LateUpdate (for drawing) and taken off again at the start of the next
/// frame, so game code and picking always see the unshaken camera, and moves made to the camera
/// by others are kept.
/// </summary>
public sealed class CameraShake : Behaviour
{
    // Held by the world: a new world starts from these values.
    private sealed class State
    {
        public CameraShake? live;
    }

    private static State S => WorldState.Current.Get<State>();

    public const string ObjectName = "CameraShake";
    public const float MaxSeconds = 1f;
    private const string SystemKey = "CameraShake";

    private static CameraShake? live { get => S.live; set => S.live = value; }

    private Transform? target;
    private Vector3 offset;
    private Vector3 applied;
    private Vector3 rest;
    private float duration;
    private float remaining;
    private float amplitude;

    /// <summary>Order of the shaker among the input-phase systems.</summary>
    public const int SystemOrder = Tuvix.Engine.Timing.SystemOrder.Game;

    static CameraShake() => EngineLoop.RegisterSystem(FramePhase.Input, SystemKey, SystemOrder, static () => live?.TakeOffset());

    public bool IsShaking => remaining > 0f;

    /// <summary>The live shaker, created on a persistent object when there is none.</summary>
    public static CameraShake Ensure()
    {
        if (live != null && !live.IsDestroyed)
            return live;
        var go = new GameObject(ObjectName);
        GameObject.DontDestroyOnLoad(go);
        return go.AddComponent<CameraShake>();
    }

    /// <summary>Offset in world units of a shake of <paramref name="seconds"/>: longer requests shake harder.</summary>
    public static float AmplitudeFor(float seconds) => 0.1f + 0.4f * Math.Clamp(seconds, 0f, MaxSeconds);

    protected override void Awake() => live = this;

    protected override void OnDestroy()
    {
        TakeOffset();
        if (ReferenceEquals(live, this))
            live = null;
    }

    protected override void OnDisable() => Stop();

    /// <summary>Shakes for <paramref name="milliseconds"/> (at most <see cref="MaxSeconds"/>); a running shake is extended, never shortened.</summary>
    public void Shake(int milliseconds, float strength = 1f)
    {
        if (milliseconds <= 0 || strength <= 0f)
            return;
        var seconds = Math.Min(milliseconds / 1000f, MaxSeconds);
        var amp = AmplitudeFor(seconds) * strength;
        if (remaining <= 0f)
            amplitude = amp;
        else
            amplitude = Math.Max(amplitude, amp);
        if (seconds > remaining)
            duration = remaining = seconds;
    }

    /// <summary>Ends the shake now and puts the camera back.</summary>
    public void Stop()
    {
        TakeOffset();
        remaining = 0f;
    }

    protected override void LateUpdate()
    {
        TakeOffset();
        if (remaining <= 0f)
            return;
        remaining -= Time.UnscaledDeltaTime;
        var cam = Camera.Main?.Transform;
        if (remaining <= 0f || cam == null)
        {
            remaining = Math.Max(remaining, 0f);
            return;
        }
        var fade = duration > 0f ? remaining / duration : 0f;
        target = cam;
        rest = cam.Position;
        offset = (cam.Right * Rng.Range(-1f, 1f) + cam.Up * Rng.Range(-1f, 1f)) * (amplitude * fade);
        cam.Position = rest + offset;
        applied = cam.Position;
    }

    // Puts the camera back where it was before the offset, unless someone has moved it since.
    private void TakeOffset()
    {
        if (target != null && !target.GameObject.IsDestroyed && Vector3.DistanceSquared(target.Position, applied) < 1e-10f)
            target.Position = rest;
        target = null;
        offset = Vector3.Zero;
    }
}
