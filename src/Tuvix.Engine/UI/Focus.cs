using System.Numerics;
using Tuvix.Engine.Core;
using Tuvix.Engine.Scene;

namespace Tuvix.Engine.UI;

/// <summary>
/// Keyboard and controller focus: one control at a time (a button, toggle, text field or list item)
/// carries a ring drawn over it. Moves stay inside a scope (the top view): to the nearest control in a
/// direction, or to the next in reading order (top to bottom, left to right). Each scope remembers its
/// last focused control, so a view opened over another hands the focus back when it closes. A control
/// in a scroll view is scrolled into the viewport when it takes the focus.
/// </summary>
public static class Focus
{
    // Held by the world: a new world starts from these values.
    private sealed class State
    {
        public Selectable? Current;
        public GameObject? Ring;
        public readonly Dictionary<GameObject, Selectable> Remembered = new();
        public string Hint = "Enter";
        public Text? HintText;
    }

    private static State S => WorldState.Current.Get<State>();

    /// <summary>The ring's colour (the coin yellow) and its dark edge (the secondary button's outline).</summary>
    public static readonly Color RingColor = Color.FromBytes(0xFF, 0xD2, 0x3F);

    public static readonly Color RingEdgeColor = Color.FromBytes(0x1E, 0x5F, 0xA8);

    /// <summary>Width of the ring in canvas units, and how far it stands outside the control.</summary>
    public const float RingWidth = 8f, RingGap = 4f;

    /// <summary>The control that has the focus, or null (none, or it was destroyed or hidden).</summary>
    public static Selectable? Current
    {
        get
        {
            var s = S.Current;
            return s is { IsDestroyed: false, IsActiveAndEnabled: true } ? s : null;
        }
    }

    /// <summary>What presses the focused control, shown in a chip at the ring's upper right corner ("Enter", or a controller's "A").</summary>
    public static string Hint
    {
        get => S.Hint;
        set
        {
            var st = S;
            if (st.Hint == value) return;
            st.Hint = value;
            if (st.HintText is { IsDestroyed: false } t) t.Value = value;
        }
    }

    /// <summary>The ring object while a control has the focus (for tests and screenshots).</summary>
    public static GameObject? Ring => S.Ring is { IsDestroyed: false } r && Current != null ? r : null;

    /// <summary>Whether the control can take the focus: shown, enabled and interactable; scroll bars take none.</summary>
    public static bool CanFocus(Selectable? s) =>
        s is { IsDestroyed: false, IsActiveAndEnabled: true } && s is not Scrollbar && s.IsInteractable();

    /// <summary>The controls under <paramref name="scope"/> that can take the focus.</summary>
    public static List<Selectable> Candidates(Transform scope)
    {
        var list = new List<Selectable>();
        foreach (var s in scope.GameObject.GetComponentsInChildren<Selectable>())
        {
            if (CanFocus(s) && s.GameObject.GetComponent<RectTransform>() != null) list.Add(s);
        }
        return list;
    }

    /// <summary>Gives <paramref name="s"/> the focus (null clears it), remembered for <paramref name="scope"/>, and scrolls it into view.</summary>
    public static void Set(Selectable? s, Transform? scope = null)
    {
        var st = S;
        st.Current = s;
        if (s == null)
        {
            if (st.Ring is { IsDestroyed: false } old) old.SetActive(false);
            return;
        }
        if (scope != null) st.Remembered[scope.GameObject] = s;
        ScrollIntoView(s);
        PlaceRing(st, s);
    }

    /// <summary>
    /// Keeps the focus inside <paramref name="scope"/>: when the focused control is elsewhere or gone,
    /// the one the scope had last (while it can still take it), else <paramref name="main"/>, else the
    /// first control in reading order. Returns the focused control (null when the scope has none).
    /// </summary>
    public static Selectable? Keep(Transform scope, Selectable? main)
    {
        var st = S;
        var cur = Current;
        if (cur != null && CanFocus(cur) && cur.Transform.IsChildOf(scope))
        {
            st.Remembered[scope.GameObject] = cur;
            if (st.Ring is not { IsDestroyed: false, ActiveSelf: true } || st.Ring.Transform.Parent != cur.Transform) PlaceRing(st, cur);
            return cur;
        }
        Forget();
        var pick = st.Remembered.TryGetValue(scope.GameObject, out var r) && CanFocus(r) && r.Transform.IsChildOf(scope) ? r
            : CanFocus(main) && main!.Transform.IsChildOf(scope) ? main
            : ReadingOrder(Candidates(scope)).FirstOrDefault();
        Set(pick, scope);
        return pick;
    }

    /// <summary>Drops remembered controls of destroyed views.</summary>
    private static void Forget()
    {
        var st = S;
        List<GameObject>? dead = null;
        foreach (var (k, v) in st.Remembered)
        {
            if (k.IsDestroyed || v.IsDestroyed) (dead ??= new()).Add(k);
        }
        if (dead != null) foreach (var k in dead) st.Remembered.Remove(k);
    }

    /// <summary>Moves the focus to the nearest control in <paramref name="direction"/> (screen axes, y up); false when there is none that way.</summary>
    public static bool Move(Transform scope, Vector2 direction)
    {
        var from = Current;
        var candidates = Candidates(scope);
        if (from == null || !candidates.Contains(from))
        {
            var first = ReadingOrder(candidates).FirstOrDefault();
            Set(first, scope);
            return first != null;
        }
        var next = Nearest(from, candidates, Vector2.Normalize(direction));
        if (next == null) return false;
        Set(next, scope);
        return true;
    }

    /// <summary>Moves the focus to the next control in reading order (the previous one with <paramref name="backwards"/>), round the end.</summary>
    public static bool Next(Transform scope, bool backwards)
    {
        var order = ReadingOrder(Candidates(scope));
        if (order.Count == 0) return false;
        int i = Current is { } cur ? order.IndexOf(cur) : -1;
        int n = i < 0 ? (backwards ? order.Count - 1 : 0) : (i + (backwards ? order.Count - 1 : 1)) % order.Count;
        Set(order[n], scope);
        return true;
    }

    /// <summary>The candidate closest to <paramref name="from"/> that lies in <paramref name="dir"/>: distance along it plus twice the distance across.</summary>
    public static Selectable? Nearest(Selectable from, IReadOnlyList<Selectable> candidates, Vector2 dir)
    {
        var origin = Centre(from);
        Selectable? best = null;
        float bestScore = float.MaxValue;
        foreach (var c in candidates)
        {
            if (c == from) continue;
            var d = Centre(c) - origin;
            float along = Vector2.Dot(d, dir);
            if (along <= 1f) continue;
            float across = MathF.Abs(d.X * dir.Y - d.Y * dir.X);
            if (across > along * 3f) continue;
            float score = along + across * 2f;
            if (score < bestScore)
            {
                bestScore = score;
                best = c;
            }
        }
        return best;
    }

    /// <summary>Top to bottom (rows within 8 pixels count as one), then left to right.</summary>
    public static List<Selectable> ReadingOrder(IEnumerable<Selectable> controls)
    {
        var list = controls.Select(s => (s, c: Centre(s))).ToList();
        list.Sort((a, b) =>
        {
            if (MathF.Abs(a.c.Y - b.c.Y) > 8f) return b.c.Y.CompareTo(a.c.Y);
            return a.c.X.CompareTo(b.c.X);
        });
        return list.Select(p => p.s).ToList();
    }

    /// <summary>The centre of a control on the screen (pixels, y up).</summary>
    public static Vector2 Centre(Selectable s)
    {
        if (s.GameObject.GetComponent<RectTransform>() is not { } rt) return Vector2.Zero;
        Span<Vector2> corners = stackalloc Vector2[4];
        rt.GetWorldCorners(corners);
        return (corners[0] + corners[2]) * 0.5f;
    }

    /// <summary>Scrolls every scroll view above <paramref name="s"/> so that the control lies inside its viewport.</summary>
    public static void ScrollIntoView(Selectable s)
    {
        UiSystem.UpdateCanvases();
        if (s.GameObject.GetComponent<RectTransform>() is not { } rt) return;
        Span<Vector2> item = stackalloc Vector2[4];
        Span<Vector2> view = stackalloc Vector2[4];
        for (var t = s.Transform.Parent; t != null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<ScrollRect>() is not { Content: { } content } scroll) continue;
            var viewport = scroll.Viewport ?? t.GameObject.GetComponent<RectTransform>();
            if (viewport == null || !s.Transform.IsChildOf(content.Transform)) continue;
            rt.GetWorldCorners(item);
            viewport.GetWorldCorners(view);
            var shift = new Vector2(
                scroll.Horizontal ? Shift(item[0].X, item[2].X, view[0].X, view[2].X) : 0f,
                scroll.Vertical ? Shift(item[0].Y, item[2].Y, view[0].Y, view[2].Y) : 0f);
            if (shift == Vector2.Zero) continue;
            // World pixels to the content's parent's units.
            var m = content.Transform.Parent?.LocalToWorld ?? Matrix4x4.Identity;
            float sx = new Vector2(m.M11, m.M12).Length(), sy = new Vector2(m.M21, m.M22).Length();
            scroll.StopMovement();
            content.AnchoredPosition += new Vector2(sx > 0f ? shift.X / sx : 0f, sy > 0f ? shift.Y / sy : 0f);
            UiSystem.UpdateCanvases();
        }
    }

    // How far the item must move to lie inside the view along one axis (a margin of 8 pixels).
    private static float Shift(float lo, float hi, float viewLo, float viewHi)
    {
        const float margin = 8f;
        if (hi - lo > viewHi - viewLo - 2f * margin) return viewHi - margin - hi;
        if (lo < viewLo + margin) return viewLo + margin - lo;
        if (hi > viewHi - margin) return viewHi - margin - hi;
        return 0f;
    }

    private static void PlaceRing(State st, Selectable s)
    {
        var ring = st.Ring is { IsDestroyed: false } r ? r : st.Ring = MakeRing(st);
        ring.Transform.SetParent(s.Transform, false);
        ring.Transform.SetAsLastSibling();
        ring.SetActive(true);
    }

    private static GameObject MakeRing(State st)
    {
        var ring = new GameObject("FocusRing");
        var rt = ring.AddComponent<RectTransform>();
        rt.Stretch();
        rt.OffsetMin = new Vector2(-RingGap - RingWidth);
        rt.OffsetMax = new Vector2(RingGap + RingWidth);
        ring.AddComponent<LayoutIgnore>();
        // Edge first, then the yellow band inside it: left, right, bottom, top.
        Edge(ring, RingEdgeColor, 0f, RingWidth + 2f);
        Edge(ring, RingColor, 2f, RingWidth - 2f);
        // The hint chip on the upper right corner (what comes later in the view would cover one lower down).
        var chip = new GameObject("Hint", ring.Transform);
        var chipRt = chip.AddComponent<RectTransform>();
        chipRt.AnchorMin = chipRt.AnchorMax = new Vector2(1, 1);
        chipRt.Pivot = new Vector2(0.5f, 0.5f);
        chipRt.AnchoredPosition = new Vector2(-RingWidth * 4f, -RingWidth * 0.5f);
        chipRt.SizeDelta = new Vector2(84, 34);
        var bg = chip.AddComponent<Image>();
        bg.Color = RingEdgeColor;
        bg.RaycastTarget = false;
        var label = new GameObject("Label", chip.Transform);
        var labelRt = label.AddComponent<RectTransform>();
        labelRt.Stretch();
        var text = label.AddComponent<Text>();
        text.FontSize = 24f;
        text.Alignment = TextAnchor.MiddleCenter;
        text.HorizontalOverflow = HorizontalWrap.Overflow;
        text.Color = Color.White;
        text.Value = st.Hint;
        st.HintText = text;
        return ring;
    }

    private static void Edge(GameObject ring, Color color, float inset, float width)
    {
        Side(ring, color, new Vector2(0, 0), new Vector2(0, 1), new Vector2(inset, inset), new Vector2(inset + width, -inset));
        Side(ring, color, new Vector2(1, 0), new Vector2(1, 1), new Vector2(-inset - width, inset), new Vector2(-inset, -inset));
        Side(ring, color, new Vector2(0, 0), new Vector2(1, 0), new Vector2(inset, inset), new Vector2(-inset, inset + width));
        Side(ring, color, new Vector2(0, 1), new Vector2(1, 1), new Vector2(inset, -inset - width), new Vector2(-inset, -inset));
    }

    private static void Side(GameObject ring, Color color, Vector2 anchorMin, Vector2 anchorMax, Vector2 offsetMin, Vector2 offsetMax)
    {
        var go = new GameObject("Side", ring.Transform);
        var rt = go.AddComponent<RectTransform>();
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.OffsetMin = offsetMin;
        rt.OffsetMax = offsetMax;
        var img = go.AddComponent<Image>();
        img.Color = color;
        img.RaycastTarget = false;
    }
}
