/*
 * Supplies the arithmetic that lets one generic tweener animate floats, ints, vectors, colours and
 * rotations. The tweener takes Change(start, end) once, calls Lerp for in-between values, and for
 * incremental loops shifts both ends with Add(value, Repeat(change, loop)). Each plugin therefore
 * has to keep Add(start, Change(start, end)) equal to end, within rounding. The plugins hold no
 * state, so one shared instance per type is enough.
 */
using System.Numerics;
using Tuvix.Engine.Core;

namespace Tuvix.Engine.Tweening;

/// <summary>Arithmetic a value tween needs for one value type.</summary>
internal abstract class TweenPlugin<T>
{
    /// <summary>
    /// The factor t is not clamped here: an ease that overshoots passes values outside 0..1 and
    /// expects a result beyond a or b.
    /// </summary>
    public abstract T Lerp(T a, T b, float t);

    /// <summary>a followed by b (sum; product for rotations).</summary>
    public abstract T Add(T a, T b);

    /// <summary>The change that takes <paramref name="start"/> to <paramref name="end"/>.</summary>
    public abstract T Change(T start, T end);

    /// <summary>The change applied <paramref name="times"/> times.</summary>
    public abstract T Repeat(T change, int times);
}

internal static class TweenPlugins
{
    public static readonly TweenPlugin<float> Float = new FloatPlugin();
    public static readonly TweenPlugin<int> Int = new IntPlugin();
    public static readonly TweenPlugin<Vector2> Vector2 = new Vector2Plugin();
    public static readonly TweenPlugin<Vector3> Vector3 = new Vector3Plugin();
    public static readonly TweenPlugin<Quaternion> Quaternion = new QuaternionPlugin();
    public static readonly TweenPlugin<Color> Color = new ColorPlugin();

    private sealed class FloatPlugin : TweenPlugin<float>
    {
        public override float Lerp(float a, float b, float t) => a + (b - a) * t;
        public override float Add(float a, float b) => a + b;
        public override float Change(float start, float end) => end - start;
        public override float Repeat(float change, int times) => change * times;
    }

    private sealed class IntPlugin : TweenPlugin<int>
    {
        /// <summary>
        /// Works in double because float cannot hold integers above 2^24 exactly. Math.Round sends
        /// halves to the even neighbour: 0 to 5 at t = 0.5 is 2.5 and gives 2.
        /// </summary>
        public override int Lerp(int a, int b, float t) => (int)Math.Round(a + (double)(b - a) * t);
        public override int Add(int a, int b) => a + b;
        public override int Change(int start, int end) => end - start;
        public override int Repeat(int change, int times) => change * times;
    }

    private sealed class Vector2Plugin : TweenPlugin<Vector2>
    {
        public override Vector2 Lerp(Vector2 a, Vector2 b, float t) => a + (b - a) * t;
        public override Vector2 Add(Vector2 a, Vector2 b) => a + b;
        public override Vector2 Change(Vector2 start, Vector2 end) => end - start;
        public override Vector2 Repeat(Vector2 change, int times) => change * times;
    }

    private sealed class Vector3Plugin : TweenPlugin<Vector3>
    {
        public override Vector3 Lerp(Vector3 a, Vector3 b, float t) => a + (b - a) * t;
        public override Vector3 Add(Vector3 a, Vector3 b) => a + b;
        public override Vector3 Change(Vector3 start, Vector3 end) => end - start;
        public override Vector3 Repeat(Vector3 change, int times) => change * times;
    }

    private sealed class ColorPlugin : TweenPlugin<Color>
    {
        /// <summary>
        /// The type needs its namespace here, because plain Color in an expression means the static
        /// field of the enclosing class.
        /// </summary>
        public override Color Lerp(Color a, Color b, float t) => Core.Color.LerpUnclamped(a, b, t);
        public override Color Add(Color a, Color b) => new(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);
        public override Color Change(Color start, Color end) => new(end.R - start.R, end.G - start.G, end.B - start.B, end.A - start.A);
        public override Color Repeat(Color change, int times) => change * times;
    }

    private sealed class QuaternionPlugin : TweenPlugin<Quaternion>
    {
        public override Quaternion Lerp(Quaternion a, Quaternion b, float t) => System.Numerics.Quaternion.Slerp(a, b, t);

        // Rotations compose in the object's own frame: start, then the change.
        public override Quaternion Add(Quaternion a, Quaternion b) => System.Numerics.Quaternion.Normalize(a * b);

        /// <summary>
        /// Inverse(start) * end is the counterpart of the a * b order in Add: start *
        /// (Inverse(start) * end) gives end again. Swapping either product breaks that for
        /// rotations about different axes.
        /// </summary>
        public override Quaternion Change(Quaternion start, Quaternion end) =>
            System.Numerics.Quaternion.Normalize(System.Numerics.Quaternion.Inverse(start) * end);

        /// <summary>
        /// Splits the rotation into axis and angle and scales the angle, so whole turns and beyond
        /// work: a 90 degree change repeated 3 times gives 270 degrees about the same axis.
        /// </summary>
        public override Quaternion Repeat(Quaternion change, int times)
        {
            var q = System.Numerics.Quaternion.Normalize(change);
            // Rounding can leave W just outside -1..1, where Acos returns NaN.
            var w = Math.Clamp(q.W, -1f, 1f);
            var angle = 2f * MathF.Acos(w);
            var s = MathF.Sqrt(MathF.Max(0f, 1f - w * w));
            // s is the sine of half the angle. Near zero there is no usable axis and the division
            // below would blow up; the change is then no turn or a full one, so identity fits any
            // count.
            if (s < 1e-6f) return System.Numerics.Quaternion.Identity;
            var axis = new System.Numerics.Vector3(q.X, q.Y, q.Z) / s;
            return System.Numerics.Quaternion.CreateFromAxisAngle(axis, angle * times);
        }
    }
}
