using System.Numerics;
using Tuvix.Engine.Devices;
using Tuvix.Engine.Scene;
using Tuvix.Engine.Timing;

namespace Tuvix.Engine.UI;

/// <summary>
/// The canvases of the world: their end-of-frame layout and rebuild, the pointer event pass at the
/// start of a frame, and hit tests. Canvases update in the AfterLateUpdate phase (after tweens and
/// LateUpdate); pointer events are dispatched in the Input phase. A world reset forgets them all.
/// </summary>
public static class UiSystem
{
    // Held by the world: a new world starts from these values.
    private sealed class State
    {
        public bool Updating;
        public List<Canvas> CanvasList = new();
        public int Epoch;
        public int BuildStamp;
    }

    private static State S => WorldState.Current.Get<State>();

    private static List<Canvas> CanvasList => S.CanvasList;
    internal static int Epoch { get => S.Epoch; set => S.Epoch = value; }

    /// <summary>Grows with every canvas rebuild (the pointer tests again after one).</summary>
    internal static int BuildStamp { get => S.BuildStamp; set => S.BuildStamp = value; }

    static UiSystem()
    {
        EngineLoop.RegisterSystem(FramePhase.Input, "ui.events", SystemOrder.UiEvents, static () => EventSystem.ProcessCurrent());
        EngineLoop.RegisterSystem(FramePhase.AfterLateUpdate, "ui.canvases", SystemOrder.UiCanvases, UpdateCanvases);
        EngineLoop.WorldReset += Reset;
        Input.PointerOverUiQuery = IsPointerOverUi;
    }

    /// <summary>Canvases in drawing order.</summary>
    public static IReadOnlyList<Canvas> Canvases => CanvasList;

    /// <summary>True while a canvas lays itself out (changes it makes do not mark it again).</summary>
    internal static bool Updating { get => S.Updating; set => S.Updating = value; }

    /// <summary>Makes sure the static set-up ran (frame systems and the pointer-over-UI query).</summary>
    public static void Touch() => Input.PointerOverUiQuery ??= IsPointerOverUi;

    internal static void Register(Canvas c)
    {
        // A test may have replaced the query and cleared it again.
        Input.PointerOverUiQuery ??= IsPointerOverUi;
        if (!CanvasList.Contains(c)) CanvasList.Add(c);
        SortCanvases();
        Epoch++;
    }

    internal static void Unregister(Canvas c)
    {
        CanvasList.Remove(c);
        Epoch++;
    }

    internal static void SortCanvases() =>
        CanvasList.Sort(static (a, b) => a.SortOrder != b.SortOrder ? a.SortOrder.CompareTo(b.SortOrder) : a.CreationOrder.CompareTo(b.CreationOrder));

    /// <summary>Lays out and rebuilds every canvas that changed (the host calls it again right before drawing).</summary>
    public static void UpdateCanvases()
    {
        var st = S;
        for (int i = 0; i < st.CanvasList.Count; i++)
        {
            var c = st.CanvasList[i];
            if (c.IsActiveAndEnabled && c.IsRootCanvas) c.UpdateNow();
        }
    }

    /// <summary>Marks every canvas for rebuilding (a font or atlas changed).</summary>
    public static void InvalidateAll()
    {
        for (int i = 0; i < CanvasList.Count; i++) CanvasList[i].MarkDirty();
    }

    /// <summary>The topmost raycast target under a screen point (pixels, origin bottom-left), or null.</summary>
    public static Graphic? Raycast(Vector2 screen)
    {
        for (int ci = CanvasList.Count - 1; ci >= 0; ci--)
        {
            var c = CanvasList[ci];
            if (!c.IsActiveAndEnabled || !c.IsRootCanvas) continue;
            var hits = c.Hits;
            for (int i = hits.Count - 1; i >= 0; i--)
            {
                var h = hits[i];
                if (Hit(c, in h, screen)) return h.Graphic;
            }
        }
        return null;
    }

    /// <summary>Every raycast target under a screen point, topmost first.</summary>
    public static void RaycastAll(Vector2 screen, List<Graphic> results)
    {
        results.Clear();
        for (int ci = CanvasList.Count - 1; ci >= 0; ci--)
        {
            var c = CanvasList[ci];
            if (!c.IsActiveAndEnabled || !c.IsRootCanvas) continue;
            var hits = c.Hits;
            for (int i = hits.Count - 1; i >= 0; i--)
            {
                var h = hits[i];
                if (Hit(c, in h, screen)) results.Add(h.Graphic);
            }
        }
    }

    private static bool Hit(Canvas c, in CanvasHit h, Vector2 screen)
    {
        if (h.Graphic.IsDestroyed) return false;
        if (h.HasClip && !h.Clip.Contains(screen)) return false;
        if (!h.Graphic.HitLocal(Vector2.Transform(screen, h.Inverse), h.Rect)) return false;
        if (h.Mask < 0) return true;
        bool insideAll = true;
        for (int m = h.Mask; m >= 0; m = c.Masks[m].Parent)
        {
            var shape = c.Masks[m];
            if (!shape.Rect.Contains(Vector2.Transform(screen, shape.Inverse)))
            {
                insideAll = false;
                break;
            }
        }
        return h.Outside ? !insideAll : insideAll;
    }

    /// <summary>Whether the pointer is over a raycast target of any canvas (so the 3D board leaves the press alone).</summary>
    public static bool IsPointerOverUi()
    {
        var p = Input.MousePosition;
        return Raycast(new Vector2(p.X, p.Y)) != null;
    }

    private static void Reset()
    {
        CanvasList.Clear();
        Updating = false;
        Epoch++;
        EventSystem.ResetAll();
    }
}
