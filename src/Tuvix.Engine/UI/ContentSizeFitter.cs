/*
 * Resizes a RectTransform to the preferred size of an enabled LayoutGroup on the same object or,
 * failing that, of an enabled Text. Fit compares the current rectangle with that size on the axes
 * set to PreferredSize and writes SizeDelta back only when one is off by more than 0.01.
 */
using System.Numerics;

namespace Tuvix.Engine.UI;

/// <summary>Sizes its rectangle to what the layout group or text on the same object needs (a scroll view's content).</summary>
public sealed class ContentSizeFitter : UiComponent
{
    private FitMode _h;
    private FitMode _v;

    public FitMode HorizontalFit
    {
        get => _h;
        set { _h = value; MarkCanvasDirty(); }
    }

    public FitMode VerticalFit
    {
        get => _v;
        set { _v = value; MarkCanvasDirty(); }
    }

    /// <summary>Adjusts the size; true when it changed.</summary>
    internal bool Fit(RectTransform rt, UiRect rect)
    {
        if (_h == FitMode.Unconstrained && _v == FitMode.Unconstrained) return false;
        Vector2 want;
        if (GameObject.GetComponent<LayoutGroup>() is { Enabled: true } g) want = g.PreferredSize(rt);
        else if (GameObject.GetComponent<Text>() is { Enabled: true } t) want = new Vector2(t.PreferredWidth, t.PreferredHeight);
        else return false;
        bool changed = false;
        var parent = rt.ParentRect();
        var sd = rt.SizeDelta;
        if (_h == FitMode.PreferredSize && MathF.Abs(rect.Width - want.X) > 0.01f)
        {
            // SizeDelta comes on top of the anchors' share of the parent: with a parent 400 wide,
            // anchors 0 to 1 and a wanted width of 250, it becomes -150.
            sd.X = want.X - parent.Width * (rt.AnchorMax.X - rt.AnchorMin.X);
            changed = true;
        }
        if (_v == FitMode.PreferredSize && MathF.Abs(rect.Height - want.Y) > 0.01f)
        {
            sd.Y = want.Y - parent.Height * (rt.AnchorMax.Y - rt.AnchorMin.Y);
            changed = true;
        }
        if (changed) rt.SizeDelta = sd;
        return changed;
    }
}
