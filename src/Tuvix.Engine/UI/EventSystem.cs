using System.Numerics;
using Tuvix.Engine.Core;
using Tuvix.Engine.Devices;
using Tuvix.Engine.Scene;
using Tuvix.Engine.Timing;

namespace Tuvix.Engine.UI;

/// <summary>
/// Dispatches the pointer (mouse button 0, or the first touch the host turns into it) to the
/// topmost raycast target of the canvases, at the start of each frame: press and release to the
/// nearest handler on the hit object or its ancestors, click when the release lands on the control
/// that took the press, drag begin / drag / end once the pointer moved <see cref="DragThreshold"/>
/// pixels (a drag of another object cancels the press and its click), enter and exit as the hit
/// changes, and the wheel. Disabling the component (or its object) switches all UI input off.
/// </summary>
public sealed class EventSystem : Behaviour
{
    // Held by the world: a new world starts from these values.
    private sealed class State
    {
        public GameObject? Selected;
        public List<EventSystem> All = new();
    }

    private static State S => WorldState.Current.Get<State>();

    private static List<EventSystem> All => S.All;
    private readonly PointerEventData _data = new();
    private readonly List<GameObject> _hovered = new();
    private readonly List<GameObject> _chain = new();
    private GameObject? _click;
    private bool _pressing;
    private Vector2 _lastPos = new(float.NaN);
    private Graphic? _lastHit;
    private int _lastStamp = -1;

    /// <summary>Pixels the pointer must travel with the button held before a drag begins.</summary>
    public float DragThreshold { get; set; } = 10f;

    /// <summary>The event system that dispatches (the first one active and enabled), or null.</summary>
    public static EventSystem? Current
    {
        get
        {
            for (int i = 0; i < All.Count; i++)
            {
                if (All[i].IsActiveAndEnabled) return All[i];
            }
            return null;
        }
    }

    /// <summary>The selected object (a text field being edited), or null.</summary>
    public static GameObject? Selected { get => S.Selected; private set => S.Selected = value; }

    /// <summary>Whether a press is held that started on a UI control.</summary>
    public bool IsPressing => _pressing;

    public PointerEventData Pointer => _data;

    /// <summary>Makes <paramref name="go"/> the selected object, telling the previous one it lost the selection.</summary>
    public static void SetSelected(GameObject? go)
    {
        if (Selected == go) return;
        var old = Selected;
        Selected = go;
        if (old is { IsDestroyed: false }) Execute<IDeselectHandler>(old, static (h, _) => h.OnDeselect(), null!);
    }

    protected internal override void Awake()
    {
        UiSystem.Touch();
        if (!All.Contains(this)) All.Add(this);
    }

    protected internal override void OnDisable() => Cancel();

    protected internal override void OnDestroy()
    {
        Cancel();
        All.Remove(this);
    }

    internal static void ProcessCurrent() => Current?.Process();

    internal static void ResetAll()
    {
        All.Clear();
        Selected = null;
    }

    /// <summary>Ends a press, drag and hover without clicks (input switched off).</summary>
    private void Cancel()
    {
        if (_pressing)
        {
            if (_data.PointerPress is { IsDestroyed: false } p) Execute<IPointerUpHandler>(p, static (h, d) => h.OnPointerUp(d), _data);
            if (_data.Dragging && _data.PointerDrag is { IsDestroyed: false } d0) Execute<IEndDragHandler>(d0, static (h, d) => h.OnEndDrag(d), _data);
        }
        ClearPress();
        foreach (var go in _hovered)
        {
            if (!go.IsDestroyed) Execute<IPointerExitHandler>(go, static (h, d) => h.OnPointerExit(d), _data);
        }
        _hovered.Clear();
        _lastHit = null;
        _lastPos = new Vector2(float.NaN);
    }

    private void ClearPress()
    {
        _pressing = false;
        _click = null;
        _data.PointerPress = null;
        _data.PointerDrag = null;
        _data.Dragging = false;
        _data.EligibleForClick = false;
    }

    private void Process()
    {
        var m = Input.MousePosition;
        var pos = new Vector2(m.X, m.Y);
        bool down = Input.GetMouseButtonDown(0), up = Input.GetMouseButtonUp(0), held = Input.GetMouseButton(0);
        bool moved = pos != _lastPos;
        var scroll = Input.MouseScrollDelta;
        if (!down && !up && !moved && scroll == 0f && _lastStamp == UiSystem.BuildStamp && !_pressing) return;

        UiSystem.UpdateCanvases();
        Graphic? hit;
        if (moved || down || up || _lastStamp != UiSystem.BuildStamp || scroll != 0f)
        {
            hit = UiSystem.Raycast(pos);
            _lastStamp = UiSystem.BuildStamp;
        }
        else
        {
            hit = _lastHit is { IsDestroyed: false } ? _lastHit : null;
        }
        _data.Delta = float.IsNaN(_lastPos.X) ? Vector2.Zero : pos - _lastPos;
        _data.Position = pos;
        _data.Hit = hit;
        _lastPos = pos;
        if (hit != _lastHit) UpdateHover(hit);
        _lastHit = hit;
        var target = hit?.GameObject;

        if (down)
        {
            _data.Used = false;
            _data.PressPosition = pos;
            _data.PressTime = Time.RealtimeSinceStartup;
            _data.EligibleForClick = true;
            _data.Dragging = false;
            var press = FindHandler<IPointerDownHandler>(target);
            _click = FindHandler<IPointerClickHandler>(target);
            var drag = FindHandler<IDragHandler>(target);
            if (Selected != null && (target == null || !target.Transform.IsChildOf(Selected.Transform))) SetSelected(null);
            _pressing = true;
            _data.PointerPress = press ?? _click;
            _data.PointerDrag = drag;
            if (press != null) Execute<IPointerDownHandler>(press, static (h, d) => h.OnPointerDown(d), _data);
            if (drag != null) Execute<IInitializePotentialDragHandler>(drag, static (h, d) => h.OnInitializePotentialDrag(d), _data);
        }

        if (_pressing && (held || up))
        {
            var drag = _data.PointerDrag;
            if (drag is { IsDestroyed: false } && !_data.Dragging && Vector2.Distance(pos, _data.PressPosition) >= DragThreshold)
            {
                _data.Dragging = true;
                Execute<IBeginDragHandler>(drag, static (h, d) => h.OnBeginDrag(d), _data);
                if (_data.PointerPress is { } p && p != drag)
                {
                    Execute<IPointerUpHandler>(p, static (h, d) => h.OnPointerUp(d), _data);
                    _data.EligibleForClick = false;
                    _data.PointerPress = null;
                }
            }
            if (_data.Dragging && moved && drag is { IsDestroyed: false }) Execute<IDragHandler>(drag, static (h, d) => h.OnDrag(d), _data);
        }

        if (up && _pressing)
        {
            if (_data.PointerPress is { IsDestroyed: false } p) Execute<IPointerUpHandler>(p, static (h, d) => h.OnPointerUp(d), _data);
            var clickNow = FindHandler<IPointerClickHandler>(target);
            if (_data.EligibleForClick && _click is { IsDestroyed: false } && clickNow == _click)
                Execute<IPointerClickHandler>(_click, static (h, d) => h.OnPointerClick(d), _data);
            if (_data.Dragging && _data.PointerDrag is { IsDestroyed: false } dg) Execute<IEndDragHandler>(dg, static (h, d) => h.OnEndDrag(d), _data);
            ClearPress();
        }
        else if (_pressing && !held)
        {
            // The button went up without an edge we saw (focus lost): end quietly.
            ClearPress();
        }

        if (scroll != 0f)
        {
            _data.ScrollDelta = scroll;
            var s = FindHandler<IScrollHandler>(target);
            if (s != null) Execute<IScrollHandler>(s, static (h, d) => h.OnScroll(d), _data);
        }
    }

    private void UpdateHover(Graphic? hit)
    {
        _chain.Clear();
        for (var t = hit?.GameObject.Transform; t != null; t = t.Parent) _chain.Add(t.GameObject);
        for (int i = _hovered.Count - 1; i >= 0; i--)
        {
            var go = _hovered[i];
            if (!_chain.Contains(go) && !go.IsDestroyed) Execute<IPointerExitHandler>(go, static (h, d) => h.OnPointerExit(d), _data);
        }
        for (int i = _chain.Count - 1; i >= 0; i--)
        {
            var go = _chain[i];
            if (!_hovered.Contains(go)) Execute<IPointerEnterHandler>(go, static (h, d) => h.OnPointerEnter(d), _data);
        }
        _hovered.Clear();
        _hovered.AddRange(_chain);
    }

    /// <summary>The object nearest to <paramref name="start"/> (itself or an ancestor) with a live handler of type T.</summary>
    public static GameObject? FindHandler<T>(GameObject? start) where T : class
    {
        for (var t = start?.Transform; t != null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is T && IsLive(comps[i])) return t.GameObject;
            }
        }
        return null;
    }

    private static bool IsLive(Component c) => c switch
    {
        Behaviour b => b.IsActiveAndEnabled,
        UiComponent u => u.IsActiveAndEnabled,
        _ => !c.IsDestroyed && c.GameObject.ActiveInHierarchy,
    };

    /// <summary>Calls every live handler of type T on <paramref name="go"/>; one that throws is logged.</summary>
    public static void Execute<T>(GameObject go, Action<T, PointerEventData> call, PointerEventData data) where T : class
    {
        var comps = go.Components;
        var n = comps.Count;
        for (int i = 0; i < n && i < comps.Count; i++)
        {
            if (comps[i] is T h && IsLive(comps[i]))
            {
                try
                {
                    call(h, data);
                }
                catch (Exception ex)
                {
                    Debug.LogError($"Exception in a {typeof(T).Name} of '{go.Name}': {ex}");
                }
            }
        }
    }
}
