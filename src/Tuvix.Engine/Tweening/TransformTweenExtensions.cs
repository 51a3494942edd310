/*
 * Builds tweens that change a transform's position, scale or rotation and have that transform as
 * their target, by which DoKill finds them. Plain moves, scales and turns give Tween.To a getter,
 * a setter and an end value. Jumps, paths, punches and shakes use ProgressTween: its startup
 * delegate reads the start state, and its setter works out the new value from that state and the
 * progress. Because the value is computed afresh and not added to the last one, seeking back or
 * skipping frames gives the same result.
 */
using System.Numerics;
using Tuvix.Engine.Core;
using Tuvix.Engine.Scene;

namespace Tuvix.Engine.Tweening;

/// <summary>Tween shortcuts on transforms; every tween has the transform as its target.</summary>
public static class TransformTweenExtensions
{
    public static Tweener<Vector3> DoMove(this Transform t, Vector3 endValue, float duration) =>
        Tween.To(() => t.Position, v => t.Position = v, endValue, duration).SetTarget(t);

    /// <summary>
    /// The setter reads the current position and replaces X alone, so tweens on X, Y and Z can run
    /// side by side. DoMove writes all three axes and would overwrite them.
    /// </summary>
    public static Tweener<float> DoMoveX(this Transform t, float endValue, float duration) =>
        Tween.To(() => t.Position.X, x => t.Position = t.Position with { X = x }, endValue, duration).SetTarget(t);

    public static Tweener<float> DoMoveY(this Transform t, float endValue, float duration) =>
        Tween.To(() => t.Position.Y, y => t.Position = t.Position with { Y = y }, endValue, duration).SetTarget(t);

    public static Tweener<float> DoMoveZ(this Transform t, float endValue, float duration) =>
        Tween.To(() => t.Position.Z, z => t.Position = t.Position with { Z = z }, endValue, duration).SetTarget(t);

    public static Tweener<Vector3> DoLocalMove(this Transform t, Vector3 endValue, float duration) =>
        Tween.To(() => t.LocalPosition, v => t.LocalPosition = v, endValue, duration).SetTarget(t);

    /// <summary>
    /// Replaces one axis in the parent's space, leaving Y and Z to other tweens.
    /// </summary>
    public static Tweener<float> DoLocalMoveX(this Transform t, float endValue, float duration) =>
        Tween.To(() => t.LocalPosition.X, x => t.LocalPosition = t.LocalPosition with { X = x }, endValue, duration).SetTarget(t);

    public static Tweener<float> DoLocalMoveY(this Transform t, float endValue, float duration) =>
        Tween.To(() => t.LocalPosition.Y, y => t.LocalPosition = t.LocalPosition with { Y = y }, endValue, duration).SetTarget(t);

    public static Tweener<float> DoLocalMoveZ(this Transform t, float endValue, float duration) =>
        Tween.To(() => t.LocalPosition.Z, z => t.LocalPosition = t.LocalPosition with { Z = z }, endValue, duration).SetTarget(t);

    public static Tweener<Vector3> DoScale(this Transform t, Vector3 endValue, float duration) =>
        Tween.To(() => t.LocalScale, v => t.LocalScale = v, endValue, duration).SetTarget(t);

    /// <summary>Scales uniformly to <paramref name="endValue"/> on every axis.</summary>
    public static Tweener<Vector3> DoScale(this Transform t, float endValue, float duration) =>
        t.DoScale(new Vector3(endValue), duration);

    /// <summary>
    /// Keeps the current Y and Z, so the axes can be scaled with different durations and eases at
    /// the same time.
    /// </summary>
    public static Tweener<float> DoScaleX(this Transform t, float endValue, float duration) =>
        Tween.To(() => t.LocalScale.X, x => t.LocalScale = t.LocalScale with { X = x }, endValue, duration).SetTarget(t);

    public static Tweener<float> DoScaleY(this Transform t, float endValue, float duration) =>
        Tween.To(() => t.LocalScale.Y, y => t.LocalScale = t.LocalScale with { Y = y }, endValue, duration).SetTarget(t);

    public static Tweener<float> DoScaleZ(this Transform t, float endValue, float duration) =>
        Tween.To(() => t.LocalScale.Z, z => t.LocalScale = t.LocalScale with { Z = z }, endValue, duration).SetTarget(t);

    /// <summary>Turns the local rotation to Euler angles (degrees).</summary>
    public static Tween DoLocalRotate(this Transform t, Vector3 endValue, float duration, RotateMode mode = RotateMode.Fast) =>
        Rotate(t, endValue, duration, mode, local: true);

    /// <summary>Turns the world rotation to Euler angles (degrees).</summary>
    public static Tween DoRotate(this Transform t, Vector3 endValue, float duration, RotateMode mode = RotateMode.Fast) =>
        Rotate(t, endValue, duration, mode, local: false);

    /// <summary>
    /// Takes the end rotation as it is, without Euler angles or a RotateMode.
    /// </summary>
    public static Tweener<Quaternion> DoLocalRotateQuaternion(this Transform t, Quaternion endValue, float duration) =>
        Tween.To(() => t.LocalRotation, q => t.LocalRotation = q, endValue, duration).SetTarget(t);

    public static Tweener<Quaternion> DoRotateQuaternion(this Transform t, Quaternion endValue, float duration) =>
        Tween.To(() => t.Rotation, q => t.Rotation = q, endValue, duration).SetTarget(t);

    /// <summary>
    /// The mode decides what is interpolated: a quaternion, Euler angles or an added angle. These
    /// are tweeners of different types, hence the plain Tween as return type.
    /// </summary>
    private static Tween Rotate(Transform t, Vector3 euler, float duration, RotateMode mode, bool local)
    {
        switch (mode)
        {
            case RotateMode.Fast:
                // The angles become a quaternion before the tween starts, so whole turns are lost:
                // 360 degrees about one axis ends where 0 does.
                return local
                    ? Tween.To(() => t.LocalRotation, q => t.LocalRotation = q, Mathx.Euler(euler), duration).SetTarget(t)
                    : Tween.To(() => t.Rotation, q => t.Rotation = q, Mathx.Euler(euler), duration).SetTarget(t);
            case RotateMode.FastBeyond360:
                // Interpolates the angle numbers themselves, so going from 0 to 720 about one axis
                // makes two full turns.
                return local
                    ? Tween.To(() => t.LocalEulerAngles, v => t.LocalEulerAngles = v, euler, duration).SetTarget(t)
                    : Tween.To(() => t.EulerAngles, v => t.EulerAngles = v, euler, duration).SetTarget(t);
            case RotateMode.WorldAxisAdd:
            case RotateMode.LocalAxisAdd:
                {
                    // The tweened value is the angle added so far; the start rotation is read with it.
                    var start = Quaternion.Identity;
                    var own = mode == RotateMode.LocalAxisAdd;
                    return Tween.To(() =>
                    {
                        // The getter stores the start rotation as a side effect and reports zero
                        // as the start value. It has to run before the setter, which would
                        // otherwise add the angles to the identity rotation.
                        start = local ? t.LocalRotation : t.Rotation;
                        return Vector3.Zero;
                    }, added =>
                    {
                        // The right-hand rotation applies first, so placing the added turn there
                        // makes it follow the object's own axes, while on the left it follows the
                        // parent's or the world's. Multiplying from start, not from the current
                        // rotation, keeps rounding errors from piling up.
                        var q = own ? start * Mathx.Euler(added) : Mathx.Euler(added) * start;
                        if (local) t.LocalRotation = q;
                        else t.Rotation = q;
                    }, euler, duration).SetTarget(t);
                }
            default:
                throw new ArgumentOutOfRangeException(nameof(mode), mode, "Unknown rotate mode.");
        }
    }

    /// <summary>
    /// Jumps to a local position: a straight move plus <paramref name="numJumps"/> arcs of height
    /// <paramref name="jumpPower"/> above that line; the ease applies to the whole jump.
    /// </summary>
    public static Tween DoLocalJump(this Transform t, Vector3 endValue, float jumpPower, int numJumps, float duration) =>
        Jump(t, endValue, jumpPower, numJumps, duration, local: true);

    /// <summary>Jumps to a world position (see <see cref="DoLocalJump"/>).</summary>
    public static Tween DoJump(this Transform t, Vector3 endValue, float jumpPower, int numJumps, float duration) =>
        Jump(t, endValue, jumpPower, numJumps, duration, local: false);

    private static Tween Jump(Transform t, Vector3 end, float power, int jumps, float duration, bool local)
    {
        // A count of zero or less still gives one arc.
        var n = Math.Max(1, jumps);
        var start = Vector3.Zero;
        // The start is read at startup, not when this method is called, so a jump placed later in
        // a sequence leaves from where the object then is.
        var tween = new ProgressTween(duration, () => start = local ? t.LocalPosition : t.Position, p =>
        {
            var pos = start + (end - start) * p;
            // The arc is added on top of the straight move: with power 2, two jumps and p = 0.25
            // the object is at the top of its first arc, 2 above the line.
            pos.Y += power * JumpArc(p, n);
            if (local) t.LocalPosition = pos;
            else t.Position = pos;
        });
        return tween.SetTarget(t);
    }

    /// <summary>Height fraction (0..1) of the jump arcs at progress <paramref name="p"/>.</summary>
    internal static float JumpArc(float p, int jumps)
    {
        // An ease that overshoots can hand in p outside 0..1; the height is then 0 while the
        // straight move still follows p.
        p = Math.Clamp(p, 0f, 1f);
        var s = p * jumps;
        var k = MathF.Floor(s);
        // The whole part of s counts finished jumps and the rest is the progress within the
        // current one. At p = 1 this gives 0, so the last arc ends on the line.
        var u = k >= jumps ? 0f : s - k;
        // Up with an out-quad curve in the first half of each jump, the same curve backwards down.
        var x = u < 0.5f ? 2f * u : 2f - 2f * u;
        // With two jumps, p = 0.125 gives u = 0.25, x = 0.5 and a height of 0.75.
        return x * (2f - x);
    }

    /// <summary>
    /// Moves from the current position through <paramref name="waypoints"/> at an even speed, along straight
    /// segments or a Catmull-Rom curve. With <paramref name="lookAhead"/> &gt; 0 the object faces the point that
    /// far ahead (a fraction of the path).
    /// </summary>
    public static Tween DoPath(this Transform t, Vector3[] waypoints, float duration, float lookAhead = 0f, PathType pathType = PathType.Linear) =>
        Path(t, waypoints, duration, lookAhead, pathType, local: false);

    /// <summary><see cref="DoPath"/> in the parent's space.</summary>
    public static Tween DoLocalPath(this Transform t, Vector3[] waypoints, float duration, float lookAhead = 0f, PathType pathType = PathType.Linear) =>
        Path(t, waypoints, duration, lookAhead, pathType, local: true);

    private static Tween Path(Transform t, Vector3[] waypoints, float duration, float lookAhead, PathType pathType, bool local)
    {
        var path = new TweenPath(waypoints, pathType);
        // Build runs at startup with the position the object has then, before PointAt is first
        // asked for a point.
        var tween = new ProgressTween(duration, () => path.Build(local ? t.LocalPosition : t.Position), p =>
        {
            var pos = path.PointAt(p);
            if (local) t.LocalPosition = pos;
            else t.Position = pos;
            if (lookAhead > 0f)
            {
                // The point ahead stops at the end of the path: p = 0.95 with a lookAhead of 0.1
                // looks at 1, not 1.05.
                var dir = path.PointAt(Math.Min(1f, p + lookAhead)) - pos;
                // At the end of the path both points are the same and give no direction, so the
                // object keeps its last rotation.
                if (dir.LengthSquared() > 1e-10f)
                {
                    var q = Mathx.LookRotation(dir);
                    if (local) t.LocalRotation = q;
                    else t.Rotation = q;
                }
            }
        });
        // Any other ease would break the even speed along the path.
        tween.Ease = Ease.Linear;
        return tween.SetTarget(t);
    }

    /// <summary>Scale bounces out by <paramref name="punch"/> and settles back; <paramref name="elasticity"/> 0..1 sets the swing past the start.</summary>
    public static Tween DoPunchScale(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
    {
        var start = Vector3.One;
        // The setter adds to the scale read at startup, and PunchCurve is 0 at the end, so the
        // tween finishes on that scale.
        var tween = new ProgressTween(duration, () => start = t.LocalScale,
            p => t.LocalScale = start + punch * PunchCurve(p, vibrato, elasticity));
        // PunchCurve has its own decay; linear progress keeps the swings evenly spaced in time.
        tween.Ease = Ease.Linear;
        return tween.SetTarget(t);
    }

    /// <summary>Local position bounces out by <paramref name="punch"/> and settles back.</summary>
    public static Tween DoPunchPosition(this Transform t, Vector3 punch, float duration, int vibrato = 10, float elasticity = 1f)
    {
        var start = Vector3.Zero;
        // Writes the whole local position, so other tweens of it running at the same time are
        // overwritten.
        var tween = new ProgressTween(duration, () => start = t.LocalPosition,
            p => t.LocalPosition = start + punch * PunchCurve(p, vibrato, elasticity));
        tween.Ease = Ease.Linear;
        return tween.SetTarget(t);
    }

    /// <summary>
    /// A sine of vibrato half-waves over the whole duration, fading in a straight line. With
    /// vibrato 2 and elasticity 0.5, p = 0.25 gives 1 * 0.75 = 0.75 and p = 0.75 gives -0.5 * 0.25
    /// = -0.125.
    /// </summary>
    internal static float PunchCurve(float p, int vibrato, float elasticity)
    {
        // Exact zeros at the ends put the object back on its start value without a rounding rest
        // from the sine.
        if (p <= 0f || p >= 1f) return 0f;
        var osc = MathF.Sin(p * MathF.PI * Math.Max(1, vibrato));
        // Scales just the swings past the start: 0 removes them and 1 keeps them at full size.
        if (osc < 0f) osc *= Math.Clamp(elasticity, 0f, 1f);
        return osc * (1f - p);
    }

    /// <summary>
    /// Uses the same strength on all three axes.
    /// </summary>
    public static Tween DoShakePosition(this Transform t, float duration, float strength = 1f, int vibrato = 10, float randomness = 90f, bool fadeOut = true) =>
        t.DoShakePosition(duration, new Vector3(strength), vibrato, randomness, fadeOut);

    /// <summary>
    /// Shakes the local position by random offsets (scaled per axis by <paramref name="strength"/>), about
    /// <paramref name="vibrato"/> per second, and returns to the start. Uses <see cref="Rng"/>.
    /// </summary>
    public static Tween DoShakePosition(this Transform t, float duration, Vector3 strength, int vibrato = 10, float randomness = 90f, bool fadeOut = true)
    {
        var start = Vector3.Zero;
        Vector3[] offsets = Array.Empty<Vector3>();
        var tween = new ProgressTween(duration, () =>
        {
            start = t.LocalPosition;
            // One segment per shake: vibrato 10 over 0.5 seconds gives 5 segments and 6 offsets.
            // At least two are needed, since the first and last offsets are zero and a single
            // segment would not move. The offsets are drawn once, so seeking back replays the same
            // shake.
            offsets = ShakeOffsets(Math.Max(2, (int)MathF.Round(Math.Max(1, vibrato) * duration)), strength, randomness, fadeOut);
        }, p =>
        {
            var s = Math.Clamp(p, 0f, 1f) * (offsets.Length - 1);
            // With 5 segments, p = 0.5 gives s = 2.5, halfway between offsets 2 and 3. At p = 1, s
            // is 5 and k is held at 4, so that k + 1 stays inside the array and the last offset is
            // reached in full.
            var k = Math.Min((int)s, offsets.Length - 2);
            t.LocalPosition = start + Vector3.Lerp(offsets[k], offsets[k + 1], s - k);
        });
        tween.Ease = Ease.Linear;
        return tween.SetTarget(t);
    }

    private static Vector3[] ShakeOffsets(int count, Vector3 strength, float randomness, bool fadeOut)
    {
        // The loop leaves the first and last entries at zero, so the shake begins and ends at the
        // start position.
        var offsets = new Vector3[count + 1];
        var dir = RandomUnit();
        for (int k = 1; k < count; k++)
        {
            // The cross product is perpendicular to dir, so a turn about it tilts the direction by
            // the full angle.
            var axis = Vector3.Cross(dir, RandomUnit());
            // Two nearly parallel vectors give an axis too short to normalize. A fixed axis is
            // used instead: Y, or X when dir itself lies close to Y.
            if (axis.LengthSquared() < 1e-6f) axis = Vector3.Cross(dir, MathF.Abs(dir.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitX);
            var angle = Rng.Range(-randomness, randomness) * Mathx.Deg2Rad;
            // Reverses the last direction and tilts it by up to randomness degrees: 0 shakes back
            // and forth along one line, 90 allows up to a right angle.
            dir = Vector3.Normalize(Vector3.Transform(-dir, Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), angle)));
            // Fades in a straight line: a count of 5 gives 0.8, 0.6, 0.4 and 0.2.
            var fade = fadeOut ? 1f - (float)k / count : 1f;
            offsets[k] = dir * strength * fade;
        }
        return offsets;
    }

    private static Vector3 RandomUnit()
    {
        for (int i = 0; i < 16; i++)
        {
            var v = new Vector3(Rng.Range(-1f, 1f), Rng.Range(-1f, 1f), Rng.Range(-1f, 1f));
            var l = v.LengthSquared();
            // Dropping points outside the unit sphere keeps the corners of the cube from being
            // favoured, and dropping very short vectors avoids dividing by almost zero.
            if (l > 1e-4f && l <= 1f) return v / MathF.Sqrt(l);
        }
        // About half of the draws pass, so 16 misses in a row are very rare; the fixed direction
        // keeps the loop bounded.
        return Vector3.UnitX;
    }

    /// <summary>Kills every tween whose target is this transform.</summary>
    public static int DoKill(this Transform t, bool complete = false) => Tween.Kill(t, complete);
}
