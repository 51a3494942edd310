/*
 * Moves a rectangle endlessly from corner to corner of a box around its starting position. Start
 * records that position and the corners, then ChooseNext runs one tween whose completion calls
 * ChooseNext again. The chain ends when ChooseNext finds movement off or the object inactive, and
 * OnEnable or StartMove picks it up again.
 */
using System.Numerics;
using Tuvix.Engine.Core;
using Tuvix.Engine.Scene;
using Tuvix.Engine.Tweening;
using Tuvix.Engine.UI;

namespace Tuvix.UI;

/// <summary>Drifts a decorative element between the corners of a small box around where it started.</summary>
public sealed class UIRandomMovement : Behaviour
{
    public float moveSpeed = 2f;
    public float minX = -3f;
    public float maxX = 3f;
    public float minY = -3f;
    public float maxY = 3f;
    public bool canMove = true;
    public Vector2[] corners = new Vector2[4];
    public int index;
    public Vector2 targetPosition;
    public Vector2 startPosition;

    private RectTransform? _rect;
    private Tween? _tween;
    private bool _started;

    protected override void Start()
    {
        _rect = GetComponent<RectTransform>();
        if (_rect == null)
            return;
        startPosition = _rect.AnchoredPosition;
        // From a start of (10, 20) the default ranges give corners (7, 17), (13, 17), (13, 23) and
        // (7, 23).
        corners[0] = startPosition + new Vector2(minX, minY);
        corners[1] = startPosition + new Vector2(maxX, minY);
        corners[2] = startPosition + new Vector2(maxX, maxY);
        corners[3] = startPosition + new Vector2(minX, maxY);
        _started = true;
        ChooseNext();
    }

    protected override void OnEnable()
    {
        // Before Start has run there are no corners to go to, and a tween that is still active
        // will continue the chain itself.
        if (_started && (_tween == null || !_tween.IsActive))
            ChooseNext();
    }

    private void ChooseNext()
    {
        _tween = null;
        if (!_started || _rect == null || !canMove || !GameObject.ActiveInHierarchy || !Enabled)
            return;
        int next = index;
        // Draws again until the corner differs from the last one; index starts at 0, so the first
        // move goes to 1, 2 or 3.
        while (next == index)
            next = Rng.Next(0, 4);
        index = next;
        targetPosition = corners[index];
        Vector2 from = _rect.AnchoredPosition;
        // Based on the straight distance: 6 units at speed 2 take 3 seconds. The path itself bends
        // through the start position.
        float duration = moveSpeed > 0 ? Vector2.Distance(from, targetPosition) / moveSpeed : 0f;
        var rect = _rect;
        Vector3[] path = [new(from, 0), new(startPosition, 0), new(targetPosition, 0)];
        _tween = Tween.ToPath(() => new Vector3(rect.AnchoredPosition, 0), v => rect.AnchoredPosition = new Vector2(v.X, v.Y), path, duration, PathType.CatmullRom)
            .SetEase(Ease.Linear)
            .SetTarget(this)
            .OnComplete(ChooseNext);
    }

    public void StopMove()
    {
        canMove = false;
        _tween?.Kill();
        _tween = null;
        Enabled = false;
    }

    public void StartMove()
    {
        // After StopMove, canMove is still false here, so an OnEnable set off by this line starts
        // nothing and only the call below begins a tween.
        Enabled = true;
        canMove = true;
        ChooseNext();
    }

    protected override void OnDestroy() => _tween?.Kill();
}
