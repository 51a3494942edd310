/*
 * Turns the safe area's pixel rectangle into anchor fractions of the screen, once at start and
 * again whenever Apply is called; the current instance is held in the world state, not in a static
 * field.
 */
using System.Numerics;
using Tuvix.Engine.Devices;
using Tuvix.Engine.Scene;
using Tuvix.Engine.UI;

namespace Tuvix.UI;

/// <summary>Fits a full-screen rectangle to the screen's safe area when it starts.</summary>
public sealed class SafeArea : Behaviour
{
    public static SafeArea? Instance
    {
        get => WorldState.Current.Get<Slot>().Instance;
        private set => WorldState.Current.Get<Slot>().Instance = value;
    }

    private sealed class Slot
    {
        public SafeArea? Instance;
    }

    protected override void Awake() => Instance = this;

    protected override void Start() => Apply();

    public void Apply()
    {
        RectTransform? rect = GetComponent<RectTransform>();
        if (rect == null || Screen.Width <= 0 || Screen.Height <= 0)
            return;
        var (x, y, w, h) = Screen.SafeArea;
        // On a 1000 by 2000 screen, a safe area at (0, 100) sized 1000 by 1800 gives anchors (0,
        // 0.05) and (1, 0.95).
        rect.AnchorMin = new Vector2(x / Screen.Width, y / Screen.Height);
        rect.AnchorMax = new Vector2((x + w) / Screen.Width, (y + h) / Screen.Height);
    }

    protected override void OnDestroy()
    {
        if (Instance == this)
            Instance = null;
    }
}
