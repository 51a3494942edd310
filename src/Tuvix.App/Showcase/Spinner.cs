/*
 * Computes angle and height from the total running time instead of adding up steps, so the motion
 * does not depend on the frame rate.
 */
using Tuvix.Engine.Core;
using Tuvix.Engine.Scene;
using Tuvix.Engine.Timing;

namespace Tuvix.App.Showcase;

/// <summary>Turns its object around Y and bobs it up and down.</summary>
internal sealed class Spinner : Behaviour
{
    /// <summary>
    /// NaN marks the height as not yet read, since 0 is a valid one. It is taken on the first
    /// Update, so place the object before then.
    /// </summary>
    private float _baseY = float.NaN;

    public float DegreesPerSecond { get; set; } = 90f;

    protected override void Update()
    {
        if (float.IsNaN(_baseY)) _baseY = Transform.LocalPosition.Y;
        Transform.LocalRotation = Mathx.Euler(0, Time.TimeSinceStart * DegreesPerSecond, 0);
        var p = Transform.LocalPosition;
        Transform.LocalPosition = p with { Y = _baseY + MathF.Sin(Time.TimeSinceStart * 2.5f) * 0.12f };
    }
}
