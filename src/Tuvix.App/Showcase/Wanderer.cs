/*
 * Moves one figure about the board in an endless coroutine. After each pause Wander either waits
 * for Jump or walks some cells in one direction, recording trail points on the way. The board's
 * Occupied set, shared by all figures, keeps them apart, so Board and Cell must be set, and the
 * start cell marked, before Start runs. The object also needs an AnimationPlayer with the clips
 * "idle", "run" and "jump".
 */
using System.Collections;
using System.Numerics;
using Tuvix.Engine.Core;
using Tuvix.Engine.Rendering;
using Tuvix.Engine.Routines;
using Tuvix.Engine.Scene;
using Tuvix.Engine.Timing;
using Tuvix.Engine.Tweening;

namespace Tuvix.App.Showcase;

/// <summary>Walks a figure from cell to cell of the showcase board (a routine), idles, and now and then jumps (tweens).</summary>
internal sealed class Wanderer : Behaviour
{
    private static readonly (int X, int Z)[] Steps = { (0, 1), (0, -1), (-1, 0), (1, 0) };

    public ShowcaseBoard? Board { get; set; }

    public (int X, int Z) Cell { get; set; }

    public ParticleEffect? Confetti { get; set; }

    public LineRenderer? Trail { get; set; }

    public float SecondsPerCell { get; set; } = 0.42f;

    /// <summary>
    /// Recent trail points, oldest first, held to 24 by RecordTrail.
    /// </summary>
    private readonly Queue<Vector3> _trail = new();

    protected override void Start()
    {
        Transform.Position = ShowcaseScene.CellCenter(Cell.X, Cell.Z);
        StartCoroutine(Wander());
    }

    private IEnumerator Wander()
    {
        var anim = GetComponent<AnimationPlayer>()!;
        while (true)
        {
            yield return new WaitForSeconds(Rng.Range(0.2f, 1.1f));
            if (Rng.NextFloat() < 0.25f)
            {
                yield return Jump(anim);
                continue;
            }
            int walk = Rng.Next(1, 4);
            var dir = Steps[Rng.Next(Steps.Length)];
            anim.Play("run");
            for (int i = 0; i < walk; i++)
            {
                var next = (X: Cell.X + dir.X, Z: Cell.Z + dir.Z);
                // The edge of the board or a taken cell ends the walk early; the figure then idles
                // until the next round.
                if (Board == null || !ShowcaseBoard.Inside(next.X, next.Z) || Board.Occupied.Contains(next)) break;
                // The next cell is claimed before the step and the old one released only after
                // arrival, so the figure holds both on the way and no other can enter either.
                Board.Occupied.Add(next);
                var from = Transform.Position;
                var to = ShowcaseScene.CellCenter(next.X, next.Z);
                Transform.Rotation = Mathx.LookRotation(to - from);
                for (float t = 0f; t < 1f;)
                {
                    // Capped at 1 so that the last step lands exactly on the target. At 60 frames
                    // a second and 0.42 seconds per cell, a step takes 26 frames.
                    t = MathF.Min(1f, t + Time.DeltaTime / SecondsPerCell);
                    Transform.Position = Vector3.Lerp(from, to, t);
                    RecordTrail();
                    yield return null;
                }
                Board.Occupied.Remove(Cell);
                Cell = next;
            }
            anim.Play("idle");
        }
    }

    private IEnumerator Jump(AnimationPlayer anim)
    {
        anim.Play("jump", true);
        var basePos = ShowcaseScene.CellCenter(Cell.X, Cell.Z);
        const float duration = 0.55f;
        var yaw = Transform.EulerAngles.Y;
        // A full turn ends at the angle it began with, so the mode must allow going beyond 360
        // degrees. It runs alongside the jump for the same duration, and only the jump is waited
        // for.
        Transform.DoRotate(new Vector3(0, yaw + 360f, 0), duration, RotateMode.FastBeyond360).SetTarget(Transform);
        yield return Transform.DoJump(basePos, 0.9f, 1, duration).SetTarget(Transform).WaitForCompletion();
        Transform.Position = basePos;
        if (Confetti != null)
        {
            Confetti.Transform.Position = basePos + new Vector3(0, 0.5f, 0);
            Confetti.Play();
        }
        anim.Play("idle");
    }

    private void RecordTrail()
    {
        if (Trail == null) return;
        var p = Transform.Position + new Vector3(0, 0.08f, 0);
        // Compares squared distances: 0.04 means that points closer than 0.2 units to the last one
        // are dropped, so a slow figure does not fill the queue.
        if (_trail.Count > 0 && Vector3.DistanceSquared(_trail.Last(), p) < 0.04f) return;
        _trail.Enqueue(p);
        while (_trail.Count > 24) _trail.Dequeue();
        Trail.SetPositions(_trail);
    }
}
