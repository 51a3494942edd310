using System.Numerics;
using Tuvix.Engine;

namespace Tuvix;

/// <summary>
/// Shakes the main camera by a small offset in its own right/up plane for a while, in real time,
/// then puts it back. Moves made to the camera by others meanwhile are kept.
/// </summary>
public sealed class CameraShake : Behaviour
{
    public const string ObjectName = "CameraShake";
    public const float MaxSeconds = 1f;

    private Transform? target;
    private Vector3 offset;
    private Vector3 applied;
    private float duration;
    private float remaining;
    private float amplitude;

    public bool IsShaking => remaining > 0f;

    /// <summary>The live shaker, created on a persistent object when there is none.</summary>
    public static CameraShake Ensure()
    {
        var live = GameObject.FindObjectOfType<CameraShake>();
        if (live != null && !live.IsDestroyed)
            return live;
        var go = new GameObject(ObjectName);
        GameObject.DontDestroyOnLoad(go);
        return go.AddComponent<CameraShake>();
    }

    /// <summary>Offset in world units of a shake of <paramref name="seconds"/>: longer requests shake harder.</summary>
    public static float AmplitudeFor(float seconds) => 0.03f + 0.3f * Math.Clamp(seconds, 0f, MaxSeconds);

    /// <summary>Shakes for <paramref name="milliseconds"/> (at most <see cref="MaxSeconds"/>); a running shake is extended, never shortened.</summary>
    public void Shake(int milliseconds, float strength = 1f)
    {
        if (milliseconds <= 0 || strength <= 0f)
            return;
        var seconds = Math.Min(milliseconds / 1000f, MaxSeconds);
        var amp = AmplitudeFor(seconds) * strength;
        if (remaining <= 0f)
        {
            duration = remaining = seconds;
            amplitude = amp;
            return;
        }
        if (seconds > remaining)
        {
            duration = remaining = seconds;
        }
        amplitude = Math.Max(amplitude, amp);
    }

    /// <summary>Ends the shake now and puts the camera back.</summary>
    public void Stop()
    {
        Restore();
        remaining = 0f;
    }

    protected override void LateUpdate()
    {
        if (remaining <= 0f)
            return;
        var cam = Camera.Main?.Transform;
        if (!ReferenceEquals(cam, target))
        {
            Restore();
            target = cam;
        }
        remaining -= Time.UnscaledDeltaTime;
        if (target == null || target.GameObject.IsDestroyed)
        {
            target = null;
            if (remaining <= 0f)
                remaining = 0f;
            return;
        }
        var basePos = Unshaken(target);
        if (remaining <= 0f)
        {
            remaining = 0f;
            target.Position = basePos;
            target = null;
            offset = Vector3.Zero;
            return;
        }
        var fade = duration > 0f ? remaining / duration : 0f;
        offset = (target.Right * Rng.Range(-1f, 1f) + target.Up * Rng.Range(-1f, 1f)) * (amplitude * fade);
        target.Position = basePos + offset;
        applied = target.Position;
    }

    protected override void OnDisable() => Stop();

    // Where the camera would be without our offset: if someone else moved it, their position counts.
    private Vector3 Unshaken(Transform t) =>
        offset != Vector3.Zero && Vector3.DistanceSquared(t.Position, applied) < 1e-8f ? applied - offset : t.Position;

    private void Restore()
    {
        if (target != null && !target.GameObject.IsDestroyed && offset != Vector3.Zero)
            target.Position = Unshaken(target);
        target = null;
        offset = Vector3.Zero;
    }
}
