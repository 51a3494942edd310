/*
 * Builds tweens that animate a rectangle's position or size, the alpha of a group or graphic, a
 * graphic's colour and an image's fill, each from a getter and a setter on the live property.
 */
using System.Numerics;
using Tuvix.Engine.Core;
using Tuvix.Engine.Tweening;

namespace Tuvix.Engine.UI;

/// <summary>Tween shortcuts for the canvas (scale and rotation come from the transform shortcuts); each tween's target is the part it moves.</summary>
public static class UiTweens
{
    /// <summary>
    /// Writes both axes at each step, so it competes with an X or Y tween on the same rectangle.
    /// </summary>
    public static Tweener<Vector2> DoAnchorPos(this RectTransform rt, Vector2 endValue, float duration) =>
        Tween.To(() => rt.AnchoredPosition, v => rt.AnchoredPosition = v, endValue, duration).SetTarget(rt);

    /// <summary>
    /// Replaces X in the position as it stands at that step, so a Y tween can run alongside: at
    /// (10, 5), writing 20 gives (20, 5).
    /// </summary>
    public static Tweener<float> DoAnchorPosX(this RectTransform rt, float endValue, float duration) =>
        Tween.To(() => rt.AnchoredPosition.X, x => rt.AnchoredPosition = rt.AnchoredPosition with { X = x }, endValue, duration).SetTarget(rt);

    public static Tweener<float> DoAnchorPosY(this RectTransform rt, float endValue, float duration) =>
        Tween.To(() => rt.AnchoredPosition.Y, y => rt.AnchoredPosition = rt.AnchoredPosition with { Y = y }, endValue, duration).SetTarget(rt);

    public static Tweener<Vector2> DoSizeDelta(this RectTransform rt, Vector2 endValue, float duration) =>
        Tween.To(() => rt.SizeDelta, v => rt.SizeDelta = v, endValue, duration).SetTarget(rt);

    /// <summary>Fades a whole subtree.</summary>
    public static Tweener<float> DoFade(this CanvasGroup g, float endValue, float duration) =>
        Tween.To(() => g.Alpha, a => g.Alpha = a, endValue, duration).SetTarget(g);

    /// <summary>Fades one graphic's colour alpha.</summary>
    public static Tweener<float> DoFade(this Graphic g, float endValue, float duration) =>
        Tween.To(() => g.Color.A, a => g.Color = g.Color.WithAlpha(a), endValue, duration).SetTarget(g);

    /// <summary>
    /// Writes the whole colour, alpha included, so it overrides the alpha that a DoFade on the same
    /// graphic sets.
    /// </summary>
    public static Tweener<Color> DoColor(this Graphic g, Color endValue, float duration) =>
        Tween.To(() => g.Color, c => g.Color = c, endValue, duration).SetTarget(g);

    public static Tweener<float> DoFillAmount(this Image i, float endValue, float duration) =>
        Tween.To(() => i.FillAmount, f => i.FillAmount = f, endValue, duration).SetTarget(i);
}
