using System.Collections.Frozen;
using System.Numerics;
using Tuvix.Core;
using Tuvix.Engine.Devices;
using Tuvix.Engine.Scene;
using Tuvix.Engine.UI;
using Tuvix.Player;
using Tuvix.Scene;
using Tuvix.Session;
using Tuvix.Traffic;
using Tuvix.UI;

namespace Tuvix.Screens;

/// <summary>
/// The game's keys, all read here (<see cref="KeyRouter"/> calls <see cref="Update"/> once a frame).
/// A key does what a click on the button it stands for would do at that moment, through the same
/// click, and nothing when that button is hidden, covered or switched off:
/// Esc the close button of the top dialog (home, the level screen and the win screen have none, so
/// Esc does nothing there); Enter the top dialog's main button, or with no dialog the start button on
/// home and the highlighted group in a level; 1–3 the boosters (2 while the saucer is armed: the hint's
/// cancel, where the saucer button was); 4 the slot dialog, as a tap on the locked slot; the arrows
/// move the board's highlight and Space taps it (with none lit: a group that can leave, a tester's
/// shortcut). The tutorial overlay, the debug panel and tips are no dialogs: keys go past them.
/// Under a dialog the board and booster keys do nothing.
/// </summary>
public static class LevelScreenKeys
{
    /// <summary>Views that are no dialog for the keys: the screens under the dialogs and what floats over every view.</summary>
    private static readonly FrozenSet<string> NotDialogs = new[]
    {
        UIConfig.UIGamePage, UIConfig.UIHomePage, UIConfig.UIGMPage, UIConfig.UIGuidePage, UIConfig.UITipsPage,
    }.ToFrozenSet(StringComparer.Ordinal);

    /// <summary>Gives the view manager a root when nothing did yet, and lets the desktop's adverts and store show their views.</summary>
    public static void EnsureViews()
    {
        // The launcher's UI root when there is one (the startup initialises the manager with it too).
        if (UIManager.Instance.Root is not { GameObject.IsDestroyed: false })
            UIManager.Instance.Init(AppRoot.Current?.UIRoot is { IsDestroyed: false } launcherRoot ? launcherRoot.Transform : UIRoot.Create().Transform);
        var root = UIManager.Instance.Root!.GameObject;
        if (root.GetComponent<LevelScreenHost>() == null) root.AddComponent<LevelScreenHost>();
    }

    /// <summary>The topmost shown view that is a dialog for the keys (adverts and the store first), or null.</summary>
    public static UIBase? TopDialog()
    {
        var layer = UIManager.Instance.uiLayer;
        if (layer.loadingLayer == null) return null;
        foreach (var container in new[] { layer.loadingLayer, layer.soleLayer, layer.panelLayer, layer.sceneLayer })
        {
            var t = container.Transform;
            for (int i = t.ChildCount - 1; i >= 0; i--)
            {
                var ui = t.GetChild(i).GameObject.GetComponent<UIBase>();
                if (ui == null || ui.IsDestroyed || !ui.GameObject.ActiveSelf) continue;
                if (!NotDialogs.Contains(ui.UiData.ClassName)) return ui;
            }
        }
        return null;
    }

    public static bool IsDialogOpen => TopDialog() != null;

    public static UIGamePage? GamePage =>
        UIManager.Instance.GetView(UIConfig.UIGamePage) is UIGamePage page && UIManager.Instance.IsShowView(UIConfig.UIGamePage) ? page : null;

    public static UIHomePage? HomePage =>
        UIManager.Instance.GetView(UIConfig.UIHomePage) is UIHomePage page && UIManager.Instance.IsShowView(UIConfig.UIHomePage) ? page : null;

    /// <summary>
    /// The view the focus lives in: the top dialog (starting on its main button, else its close) or
    /// home (the start button); null in a level, where the focus goes to the level screen's buttons only
    /// after Tab and the arrows move the board's highlight.
    /// </summary>
    public static UIBase? FocusView(out Selectable? main)
    {
        main = null;
        if (TopDialog() is { } top)
        {
            main = MainButtonOf(top) ?? CloseButtonOf(top);
            return top;
        }
        if (HomePage is { } home)
        {
            main = home.StartBtn;
            return home;
        }
        return null;
    }

    /// <summary>Whether the focus is on one of the level screen's own buttons (there after Tab, with no dialog open).</summary>
    private static bool FocusOnGamePage(UIBase? view) =>
        view == null && GamePage is { } page && Focus.Current is { } f && f.Transform.IsChildOf(page.Transform);

    /// <summary>The frame's keys, each once, in a fixed order.</summary>
    public static void Update()
    {
        // The store's confirmations and the adverts need the host on the root the startup made.
        if (UIManager.Instance.Root is { GameObject.IsDestroyed: false } root && root.GameObject.GetComponent<LevelScreenHost>() == null)
            root.GameObject.AddComponent<LevelScreenHost>();
        var view = FocusView(out var main);
        if (view != null) Focus.Keep(view.Transform, main);
        else if (Focus.Current != null && !FocusOnGamePage(null)) Focus.Set(null);

        // A controller does what the keys do: the pad or stick the arrows, A Space, B Esc.
        bool left = Input.GetKeyDown(Key.Left) || Input.GetPadButtonDown(PadButton.Left);
        bool right = Input.GetKeyDown(Key.Right) || Input.GetPadButtonDown(PadButton.Right);
        bool up = Input.GetKeyDown(Key.Up) || Input.GetPadButtonDown(PadButton.Up);
        bool down = Input.GetKeyDown(Key.Down) || Input.GetPadButtonDown(PadButton.Down);
        bool press = Input.GetKeyDown(Key.Space) || Input.GetPadButtonDown(PadButton.A);
        bool back = Input.GetKeyDown(Key.Escape) || Input.GetPadButtonDown(PadButton.B);
        int shoulder = Input.GetPadButtonDown(PadButton.RightShoulder) ? 1 : Input.GetPadButtonDown(PadButton.LeftShoulder) ? -1 : 0;
        // The ring's hint names what presses it on the device used last.
        if (press && Input.GetPadButtonDown(PadButton.A) || back && !Input.GetKeyDown(Key.Escape) || shoulder != 0
            || Input.GetPadButtonDown(PadButton.Up) || Input.GetPadButtonDown(PadButton.Down) || Input.GetPadButtonDown(PadButton.Left) || Input.GetPadButtonDown(PadButton.Right))
            Focus.Hint = "A";
        else if (left || right || up || down || press || back || Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.Tab))
            Focus.Hint = "Enter";

        if (Input.GetPadButtonDown(PadButton.Start) && view is not UISettingPage && (view ?? GamePage) is { } front)
        {
            // Start: the settings button of the screen in front (home or the level).
            Click(front.GetComponentsInChildren<AButton>().FirstOrDefault(b => b.GameObject.Name == SettingsButton));
            return;
        }
        if (shoulder != 0 && view == null && GamePage is { } level)
        {
            // The shoulders walk the focus along the boosters.
            PickBooster(level, shoulder);
            return;
        }
        var scope = view ?? (FocusOnGamePage(null) || Input.GetKeyDown(Key.Tab) ? GamePage : null);
        bool focusKeys = view != null || FocusOnGamePage(null);

        if (Input.GetKeyDown(Key.Tab) && scope != null)
        {
            Focus.Next(scope.Transform, Input.GetKey(Key.LeftShift));
            return;
        }
        if (back)
        {
            // On the level screen's buttons Esc hands the keys back to the board.
            if (view == null && FocusOnGamePage(null)) Focus.Set(null);
            else Escape();
        }
        if (Input.GetKeyDown(Key.Enter)) Enter();
        if (focusKeys && scope != null)
        {
            if (press) PressFocused();
            if (left) Focus.Move(scope.Transform, new Vector2(-1, 0));
            if (right) Focus.Move(scope.Transform, new Vector2(1, 0));
            if (up) Focus.Move(scope.Transform, new Vector2(0, 1));
            if (down) Focus.Move(scope.Transform, new Vector2(0, -1));
        }
        if (IsDialogOpen) return;
        if (Input.GetKeyDown(Key.Alpha1)) Booster(0);
        if (Input.GetKeyDown(Key.Alpha2)) Booster(1);
        if (Input.GetKeyDown(Key.Alpha3)) Booster(2);
        if (Input.GetKeyDown(Key.Alpha4)) SlotDialog();
        if (focusKeys) return;
        var session = LevelController.Instance;
        if (left) session.MoveHighlight(-1, 0);
        if (right) session.MoveHighlight(1, 0);
        if (up) session.MoveHighlight(0, 1);
        if (down) session.MoveHighlight(0, -1);
        if (press && !session.TapHighlighted()) session.TapLeavableGroup();
    }

    /// <summary>The name of the settings button on home and on the level screen.</summary>
    public const string SettingsButton = "BtnSetting";

    /// <summary>Moves the focus to the next booster button (<paramref name="step"/> 1) or the previous one (-1), from the board to the first or last.</summary>
    public static bool PickBooster(UIGamePage page, int step)
    {
        var buttons = page.Items.Select(i => i?.aBtn).Where(b => Focus.CanFocus(b)).Cast<Selectable>().ToList();
        if (buttons.Count == 0) return false;
        int at = Focus.Current is { } cur ? buttons.IndexOf(cur) : -1;
        int next = at < 0 ? (step > 0 ? 0 : buttons.Count - 1) : (at + step + buttons.Count) % buttons.Count;
        Focus.Set(buttons[next], page.Transform);
        return true;
    }

    /// <summary>Presses the focused control through the click path; false when none has the focus or a click would not reach it.</summary>
    public static bool PressFocused() => Focus.Current is { } f && Click(f);

    /// <summary>The close button of the top dialog; false when there is none to press.</summary>
    public static bool Escape() => TopDialog() is { } top && Click(CloseButtonOf(top));

    /// <summary>The main button of the top dialog; with no dialog, the start button on home or the highlighted group in a level.</summary>
    public static bool Enter()
    {
        if (PressFocused()) return true;
        if (TopDialog() is { } top) return Click(MainButtonOf(top));
        if (HomePage is { } home) return Click(home.StartBtn);
        return LevelController.Instance.TapHighlighted();
    }

    /// <summary>The booster button <paramref name="index"/>; the saucer's key cancels an armed saucer through the hint's button.</summary>
    public static bool Booster(int index)
    {
        if (GamePage is not { } page) return false;
        if (page.Items[index]?.aBtn is { } b && Click(b)) return true;
        return index == (int)PropItemType.UFO吸走 && Click(page.CancelUfoButton);
    }

    /// <summary>The slot dialog, as a tap on the first locked slot does while the level runs and nothing covers the slot.</summary>
    public static bool SlotDialog()
    {
        if (!AppRoot.IsPlaying || LevelManager.Instance?.SlotsContro?.GetLockSlot() is not { } slot) return false;
        var at = LevelController.ScreenPoint(slot.Transform.Position);
        if (at is not { } p || UiSystem.Raycast(p) != null) return false;
        LevelViews.Show(LevelViews.UIAddSlotPage);
        return true;
    }

    /// <summary>A dialog's close button: its own, or the button carrying the close behaviour.</summary>
    public static AButton? CloseButtonOf(UIBase view) =>
        view is LevelDialog { CloseButton: { } own } ? own : view.GetComponentInChildren<BtnClose>()?.GetComponent<AButton>();

    public static AButton? MainButtonOf(UIBase view) => view switch
    {
        LevelDialog d => d.MainButton,
        UIRewardPage reward => reward.btnCollect,
        _ => null,
    };

    /// <summary>
    /// Clicks a button as the pointer would: only when it is shown and interactable, the UI takes
    /// input, and a click at its centre would land on it (on the screen, and nothing drawn over it
    /// takes the click).
    /// </summary>
    public static bool Click(Selectable? button)
    {
        if (button == null || button.IsDestroyed || !button.IsActiveAndEnabled || !button.IsInteractable()) return false;
        if (EventSystem.Current == null || button.GameObject.GetComponent<RectTransform>() is not { } rt) return false;
        UiSystem.UpdateCanvases();
        Span<Vector2> corners = stackalloc Vector2[4];
        rt.GetWorldCorners(corners);
        var centre = (corners[0] + corners[2]) * 0.5f;
        if (centre.X < 0f || centre.Y < 0f || centre.X >= Screen.Width || centre.Y >= Screen.Height) return false;
        if (button is not IPointerClickHandler) return false;
        if (UiSystem.Raycast(centre) is not { } hit || EventSystem.FindHandler<IPointerClickHandler>(hit.GameObject) != button.GameObject) return false;
        EventSystem.Execute<IPointerClickHandler>(button.GameObject, static (h, d) => h.OnPointerClick(d), new PointerEventData());
        return true;
    }
}
