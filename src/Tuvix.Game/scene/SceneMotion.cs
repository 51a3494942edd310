using System.Collections;
using System.Numerics;
using Tuvix.Engine;

namespace Tuvix;

/// <summary>Timed moves of scene nodes, run as routines of the behaviour that owns them.</summary>
public static class SceneMotion
{
    /// <summary>Moves a node to a scene position over <paramref name="duration"/> seconds (linear).</summary>
    public static IEnumerator MoveTo(Transform node, Vector3 target, float duration, Action? onComplete = null)
    {
        var start = node.Position;
        float t = 0f;
        while (t < duration)
        {
            yield return null;
            if (node.GameObject.IsDestroyed) yield break;
            t += Time.DeltaTime;
            node.Position = Vector3.Lerp(start, target, Math.Clamp(t / duration, 0f, 1f));
        }
        node.Position = target;
        onComplete?.Invoke();
    }

    /// <summary>
    /// A jump in the parent's space toward <paramref name="localTarget"/>: the ground track follows
    /// <paramref name="ease"/>, the height is a parabola peaking at <paramref name="height"/>; the
    /// uniform scale goes to <paramref name="endScale"/> over the same time.
    /// </summary>
    public static IEnumerator LocalJump(Transform node, Vector3 localTarget, float height, float duration, Func<float, float> ease, float endScale, Action? onComplete = null)
    {
        var start = node.LocalPosition;
        var startScale = node.LocalScale;
        var target = new Vector3(endScale);
        float t = 0f;
        while (t < duration)
        {
            yield return null;
            if (node.GameObject.IsDestroyed) yield break;
            t += Time.DeltaTime;
            float s = duration <= 0f ? 1f : Math.Clamp(t / duration, 0f, 1f);
            var p = Vector3.Lerp(start, localTarget, ease(s));
            p.Y += height * 4f * s * (1f - s);
            node.LocalPosition = p;
            node.LocalScale = Vector3.Lerp(startScale, target, s);
        }
        node.LocalPosition = localTarget;
        node.LocalScale = target;
        onComplete?.Invoke();
    }

    /// <summary>Calls <paramref name="action"/> after real seconds, whatever the time scale.</summary>
    public static IEnumerator DelayRealtime(float seconds, Action action)
    {
        yield return new WaitForSecondsRealtime(seconds);
        action();
    }

    public static float OutQuad(float t) => 1f - (1f - t) * (1f - t);

    public static float Linear(float t) => t;
}
