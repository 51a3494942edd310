/*
 * Runs the bus as an endless coroutine: Start launches Drive, which waits for Move to bring the
 * bus in, counts the seat label up, waits for Move to take it out and begins again.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Tuvix.Engine.Rendering;
using Tuvix.Engine.Routines;
using Tuvix.Engine.Scene;
using Tuvix.Engine.Tweening;

namespace Tuvix.App.Showcase;

/// <summary>Drives the showcase bus to its stop (tweens), fills its seats one by one and drives off.</summary>
internal sealed class BusDriver : Behaviour
{
    public TextLabel? Seats { get; set; }

    public int Capacity { get; set; } = 10;

    protected override void Start() => StartCoroutine(Drive());

    private IEnumerator Drive()
    {
        // Read once, so that the bus keeps the lane and height the scene gave it; only X changes
        // between trips.
        var z = Transform.LocalPosition.Z;
        var y = Transform.LocalPosition.Y;
        while (true)
        {
            yield return Move(new Vector3(-11f, y, z), new Vector3(0f, y, z), 1.6f);
            // The bound is inclusive: a capacity of 10 shows eleven texts, 0/10 to 10/10, over
            // about 2 seconds.
            for (int seat = 0; seat <= Capacity; seat++)
            {
                if (Seats != null) Seats.Text = string.Create(CultureInfo.InvariantCulture, $"{seat}/{Capacity}");
                yield return new WaitForSeconds(0.18f);
            }
            yield return Move(new Vector3(0f, y, z), new Vector3(11f, y, z), 1.2f);
            if (Seats != null) Seats.Text = string.Create(CultureInfo.InvariantCulture, $"0/{Capacity}");
        }
    }

    private IEnumerator Move(Vector3 from, Vector3 to, float seconds)
    {
        Transform.LocalPosition = from;
        // The start point tells the trips apart: X = -11 is an arrival, X = 0 a departure.
        var arrive = from.X < 0f;
        yield return Transform.DoLocalMove(to, seconds).SetEase(arrive ? Ease.OutBack : Ease.InSine).SetTarget(Transform).WaitForCompletion();
        // Not waited for, so the squash plays while the seats begin to fill.
        if (arrive) Transform.DoPunchScale(new Vector3(0.08f, -0.08f, 0.08f), 0.4f).SetTarget(Transform);
    }
}
