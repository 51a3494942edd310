using System.Collections;
using System.Numerics;
using Tuvix.Board;
using Tuvix.Config;
using Tuvix.Core;
using Tuvix.Engine.Routines;
using Tuvix.Engine.Scene;
using Tuvix.Engine.Timing;
using Tuvix.Engine.Tweening;

namespace Tuvix.Scene;

/// <summary>
/// The flying saucer of the saucer booster: flies over a released group, draws its people up one
/// after another, lets them down into buses of their colour from the drop point and flies home.
/// Its home is its parent node; it never changes its height.
/// </summary>
public sealed class UFOMovement : SingletonMono<UFOMovement>
{
    public const float FlyDuration = 1.5f;
    public const float HoverWait = 0.5f;
    public const float AbsorbMoveDuration = 0.5f;
    public const float AbsorbScaleDuration = 1f;
    public const float PersonInterval = 0.05f;
    public const float DropDuration = 0.5f;

    /// <summary>The saucer's body; people are drawn to its position. The saucer itself when unset.</summary>
    public Transform? ufo;

    public bool _isFlying = true;
    public Vector3 _originalPosition;
    public Quaternion _originalRotation = Quaternion.Identity;
    public Sequence? _hoverSequence;

    /// <summary>A node to follow (follow mode).</summary>
    public Transform? target;

    public float followSpeed = 3f;

    /// <summary>Within 0.1 units of <see cref="target"/> horizontally.</summary>
    public bool CheckIsOnTarget;

    /// <summary>The light under the saucer, on while it draws people up or lets them down.</summary>
    public GameObject? Beam;

    private readonly List<ManEntity> _mans = new();
    private Coroutine? _absorb;

    private Transform Body => ufo != null && !ufo.GameObject.IsDestroyed ? ufo : Transform;

    /// <summary>Whether an absorb sequence runs.</summary>
    public bool IsBusy => _absorb != null;

    /// <summary>The home position: the parent node's position at the saucer's height.</summary>
    public Vector3 HomePosition
    {
        get
        {
            var parent = Transform.Parent;
            var home = parent != null ? parent.Position : Vector3.Zero;
            return new Vector3(home.X, Transform.Position.Y, home.Z);
        }
    }

    /// <summary>Starts the absorb sequence for <paramref name="mans"/> (copied). Nobody to lift: nothing starts and taps stay open.</summary>
    public void AbsorbMan(List<ManEntity> mans)
    {
        if (mans.Count == 0) return;
        _mans.Clear();
        _mans.AddRange(mans);
        _absorb = StartCoroutine(Absorb());
    }

    /// <summary>Flies to (x, own height, z) of <paramref name="Pos"/> over 1.5 s.</summary>
    public IEnumerator UfoMoveToXZPos(Vector3 Pos)
    {
        target = null;
        var to = new Vector3(Pos.X, Transform.Position.Y, Pos.Z);
        if (Vector3.DistanceSquared(to, Transform.Position) > 1e-8f) Transform.DoMove(to, FlyDuration).SetEase(Ease.InOutSine);
        yield return new WaitForSeconds(FlyDuration);
    }

    /// <summary>Follow mode: the physics step draws the saucer toward <paramref name="newTarget"/>.</summary>
    public void UfoMoveToTargetXZPos(Transform newTarget)
    {
        target = newTarget;
        CheckIsOnTarget = false;
    }

    protected override void FixedUpdate()
    {
        if (target == null || target.GameObject.IsDestroyed) return;
        var at = Transform.Position;
        var goal = new Vector3(target.Position.X, at.Y, target.Position.Z);
        if (Vector2.Distance(new Vector2(at.X, at.Z), new Vector2(goal.X, goal.Z)) <= 0.1f)
        {
            CheckIsOnTarget = true;
            return;
        }
        float k = Math.Clamp(followSpeed * Time.FixedDeltaTime, 0f, 1f);
        Transform.Position = Vector3.Lerp(at, goal, k);
        CheckIsOnTarget = false;
    }

    /// <summary>Stops the sequence and every movement and puts the saucer back home.</summary>
    public void Clear()
    {
        StopAllCoroutines();
        _absorb = null;
        _hoverSequence?.Kill();
        _hoverSequence = null;
        Transform.DoKill();
        target = null;
        _mans.Clear();
        ShowBeam(false);
        Transform.LocalPosition = new Vector3(0f, Transform.LocalPosition.Y, 0f);
    }

    private IEnumerator Absorb()
    {
        GlobalConfig.IsOnPropItemAnim = true;
        var color = _mans[0].ManData.ColorType;
        var centre = Vector3.Zero;
        foreach (var man in _mans) centre += man.Transform.Position;
        centre /= _mans.Count;

        yield return UfoMoveToXZPos(centre);
        yield return new WaitForSeconds(HoverWait);
        ShowBeam(true);
        yield return DrawUp();
        ShowBeam(false);

        var remaining = new List<ManEntity>(_mans);
        _mans.Clear();
        yield return LetDown(color, remaining);

        yield return UfoMoveToXZPos(HomePosition);
        GlobalConfig.IsOnUseUFOItem = false;
        GlobalConfig.IsOnPropItemAnim = false;
        _absorb = null;
        PubSubManager.Instance.Publish(GameGlobalEventConfig.EventID_PropItem_FinishUseUfo);
    }

    /// <summary>Draws the people up into the body one after another and waits until all are in.</summary>
    private IEnumerator DrawUp()
    {
        int absorbed = 0;
        var body = Body;
        foreach (var man in _mans)
        {
            var m = man;
            m.OPenOrCloseAI(false);
            m.Transform.DoKill();
            m.Transform.DoScale(0f, AbsorbScaleDuration);
            m.Transform.DoMove(body.Position, AbsorbMoveDuration).OnComplete(() =>
            {
                absorbed++;
                if (m.IsDestroyed) return;
                m.Transform.SetParent(body, true);
                m.GameObject.SetActive(false);
            });
            yield return new WaitForSeconds(PersonInterval);
        }
        int count = _mans.Count;
        yield return new WaitUntil(() => absorbed >= count);
    }

    /// <summary>From the drop point, lets the people down into the buses of their colour that have seats, bus by bus.</summary>
    private IEnumerator LetDown(ColorType color, List<ManEntity> remaining)
    {
        var traffic = LevelManager.Instance?.Traffic;
        var buses = traffic == null ? new List<IBusSeats>() : new List<IBusSeats>(traffic.GetAllHasSeatSBus(color));
        var drop = LevelManager.Instance?.UFOPoint;
        foreach (var bus in buses)
        {
            if (remaining.Count == 0) break;
            yield return UfoMoveToXZPos(drop != null ? drop.Position : Transform.Position);
            int n = Math.Min(bus.RemainingSeats, remaining.Count);
            var batch = remaining.GetRange(0, n);
            remaining.RemoveRange(0, n);
            ShowBeam(true);
            foreach (var man in batch)
            {
                var m = man;
                var b = bus;
                // The seat is promised now: people boarding meanwhile from the slots must not take it.
                b.AddManImmediately(m);
                m.GameObject.SetActive(true);
                m.PlayAnimation(ManAnimType.Sit);
                m.Transform.LocalScale = Vector3.One;
                m.Transform.DoMove(b.Transform.Position, DropDuration).OnComplete(() =>
                {
                    if (m.IsDestroyed || b.IsDestroyed) return;
                    b.AddManToEmptySeat(m);
                    m.Transform.LocalScale = new Vector3(0.7f);
                    m.GameObject.SetActive(b.IsHoodOpen);
                });
                yield return new WaitForSeconds(PersonInterval);
            }
            ShowBeam(false);
        }
    }

    private void ShowBeam(bool on)
    {
        if (Beam != null && !Beam.IsDestroyed && Beam.ActiveSelf != on) Beam.SetActive(on);
    }
}
