/*
 * Starts the opening animation named by a view's PopupType: the view is scaled or shifted at once
 * and then tweened to rest. The view should already be on its layer, because slides take their
 * distance from the parent's size.
 */
using System.Numerics;
using Tuvix.Engine.Tweening;

namespace Tuvix.UI;

/// <summary>The opening animations of views, each 0.25 seconds.</summary>
public sealed class UIPopup
{
    public const float Duration = 0.25f;

    public void AddPopup(UIBase ui, Action? complete)
    {
        ArgumentNullException.ThrowIfNull(ui);
        var t = ui.Transform;
        PopupType type = ui.UiData.PopupType;
        if (type is < PopupType.None or > PopupType.BottomToTop)
            return;
        if (type == PopupType.None)
        {
            // Nothing to animate, so the callback runs at once instead of at a tween's end.
            complete?.Invoke();
            return;
        }
        Tween.Kill(t);
        var parent = t.Parent;
        // Without a parent the distance is 0, and a slide does not move.
        float width = parent == null ? 0 : UIRect.Width(parent);
        float height = parent == null ? 0 : UIRect.Height(parent);
        Tween tween;
        switch (type)
        {
            case PopupType.MinToMax:
                t.LocalScale = new Vector3(0.1f);
                tween = t.DoScale(1f, Duration).SetEase(Ease.OutBack);
                break;
            case PopupType.MaxToMin:
                t.LocalScale = new Vector3(3f);
                tween = t.DoScale(1f, Duration).SetEase(Ease.OutBack);
                break;
            case PopupType.LeftToRight:
            case PopupType.RightToLeft:
                {
                    float x = t.LocalPosition.X;
                    // Starts one parent width away and returns to the x it had: with a width of
                    // 720, LeftToRight runs from -720 to x.
                    t.LocalPosition = t.LocalPosition with { X = type == PopupType.LeftToRight ? -width : width };
                    tween = t.DoLocalMoveX(x, Duration).SetEase(Ease.InSine);
                    break;
                }
            default:
                t.LocalPosition = t.LocalPosition with { Y = type == PopupType.TopToBottom ? height : -height };
                tween = t.DoLocalMoveY(0f, Duration).SetEase(Ease.InSine);
                break;
        }
        if (complete != null)
            tween.OnComplete(complete);
    }
}
