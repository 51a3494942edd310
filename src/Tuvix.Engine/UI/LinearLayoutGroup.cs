/*
 * Lays children out along one main axis, a column when Vertical is true and a row otherwise.
 * Arrange gathers the children, adds up their main sizes and the spacing, aligns that block in the
 * padded room and then places each child, with MainSize choosing the sizes. PreferredSize works
 * the other way, from children to group. Both refill the inherited Children list first, and the
 * property setters mark the canvas dirty.
 */
using System.Numerics;

namespace Tuvix.Engine.UI;

/// <summary>Children in one row or column with spacing; optionally sized by the group (spread evenly or kept at their own size).</summary>
public abstract class LinearLayoutGroup : LayoutGroup
{
    private float _spacing;
    private bool _controlWidth;
    private bool _controlHeight;
    private bool _expandWidth;
    private bool _expandHeight;
    private bool _reverse;

    public float Spacing
    {
        get => _spacing;
        set { _spacing = value; MarkCanvasDirty(); }
    }

    /// <summary>The group sets the children's widths (the room along the row is shared when <see cref="ChildForceExpandWidth"/>, else their own width; across, the full room).</summary>
    public bool ChildControlWidth
    {
        get => _controlWidth;
        set { _controlWidth = value; MarkCanvasDirty(); }
    }

    public bool ChildControlHeight
    {
        get => _controlHeight;
        set { _controlHeight = value; MarkCanvasDirty(); }
    }

    public bool ChildForceExpandWidth
    {
        get => _expandWidth;
        set { _expandWidth = value; MarkCanvasDirty(); }
    }

    public bool ChildForceExpandHeight
    {
        get => _expandHeight;
        set { _expandHeight = value; MarkCanvasDirty(); }
    }

    /// <summary>Places the last child first.</summary>
    public bool ReverseArrangement
    {
        get => _reverse;
        set { _reverse = value; MarkCanvasDirty(); }
    }

    /// <summary>
    /// Selects which of width and height is the main axis; the other is the cross axis.
    /// </summary>
    private protected abstract bool Vertical { get; }

    internal override void Arrange(RectTransform self, UiRect rect)
    {
        CollectChildren(self);
        if (Children.Count == 0) return;
        var p = Padding;
        bool v = Vertical;
        float roomMain = (v ? rect.Height - p.Vertical : rect.Width - p.Horizontal);
        float roomCross = (v ? rect.Width - p.Horizontal : rect.Height - p.Vertical);
        bool controlMain = v ? _controlHeight : _controlWidth, controlCross = v ? _controlWidth : _controlHeight;
        bool expandMain = v ? _expandHeight : _expandWidth, expandCross = v ? _expandWidth : _expandHeight;
        int n = Children.Count;
        float total = 0;
        // Equal main size per child once the gaps are taken out: a room of 320 with spacing 10 and
        // three children gives (320 - 20) / 3 = 100.
        float share = (roomMain - _spacing * (n - 1)) / n;
        for (int i = 0; i < n; i++) total += MainSize(Children[i], v, controlMain, expandMain, share);
        total += _spacing * (n - 1);
        // Negative when the content is larger than the room and not start-aligned: room 100,
        // content 140, centred gives -20, so it overflows both ends equally.
        float pos = Align(roomMain, total, v ? AlignY : AlignX);
        for (int k = 0; k < n; k++)
        {
            // Reversing changes only the order of placement, so the total and starting offset
            // computed above still hold.
            var c = Children[_reverse ? n - 1 - k : k];
            var main = MainSize(c, v, controlMain, expandMain, share);
            var size = c.SizeDelta;
            // A controlled cross size fills the room with or without expand; only an uncontrolled
            // child keeps its own size.
            var cross = controlCross && expandCross ? roomCross : controlCross ? roomCross : (v ? size.X : size.Y);
            var crossPos = Align(roomCross, cross, v ? AlignX : AlignY);
            if (v) Place(c, rect, p.Left + crossPos, p.Top + pos, cross, main);
            else Place(c, rect, p.Left + pos, p.Top + crossPos, main, cross);
            pos += main + _spacing;
        }
    }

    private static float MainSize(RectTransform c, bool vertical, bool control, bool expand, float share)
    {
        // Spacing wider than the room makes the share negative, so it is held at 0.
        if (control && expand) return MathF.Max(0, share);
        if (control) return Preferred(c, vertical);
        var s = c.SizeDelta;
        return vertical ? s.Y : s.X;
    }

    /// <summary>A child's preferred size along an axis: its layout element, else its text, else its own size.</summary>
    internal static float Preferred(RectTransform c, bool vertical)
    {
        if (c.GameObject.GetComponent<LayoutElement>() is { Enabled: true } e)
        {
            var v = vertical ? e.PreferredHeight : e.PreferredWidth;
            // Each axis falls through on its own: an element with only a width set still leaves
            // the height to the text or the rectangle. Zero counts as set.
            if (v >= 0) return v;
        }
        if (c.GameObject.GetComponent<Text>() is { Enabled: true } t) return vertical ? t.PreferredHeight : t.PreferredWidth;
        var s = c.SizeDelta;
        return vertical ? s.Y : s.X;
    }

    public override Vector2 PreferredSize(RectTransform self)
    {
        CollectChildren(self);
        var p = Padding;
        float main = 0, cross = 0;
        bool v = Vertical;
        foreach (var c in Children)
        {
            // Expanded children count with their current size, since their share depends on a room
            // that is not known here. A column of heights 20 and 30 with spacing 5 and vertical
            // padding 10 needs 65.
            main += (v ? ChildControlHeight : ChildControlWidth) && !(v ? ChildForceExpandHeight : ChildForceExpandWidth) ? Preferred(c, v) : v ? c.SizeDelta.Y : c.SizeDelta.X;
            cross = MathF.Max(cross, v ? c.SizeDelta.X : c.SizeDelta.Y);
        }
        if (Children.Count > 1) main += _spacing * (Children.Count - 1);
        return v ? new Vector2(cross + p.Horizontal, main + p.Vertical) : new Vector2(main + p.Horizontal, cross + p.Vertical);
    }
}
