using Tuvix.Core;
using Tuvix.Engine.Devices;
using Tuvix.Engine.Scene;
using Tuvix.Scene;
using Tuvix.Session;
using Tuvix.Traffic;
using Tuvix.UI;

namespace Tuvix.Screens;

/// <summary>
/// The UI root for a level run and the desktop's keys, each one a click on a visible button:
/// 1–3 the boosters, 4 the slot dialog (as a tap on the locked slot), Esc the top dialog's close,
/// Enter the top dialog's main button.
/// </summary>
public static class LevelScreenKeys
{
    /// <summary>Gives the view manager a root when nothing did yet, and lets the desktop's adverts and store show their views.</summary>
    public static void EnsureViews()
    {
        // The launcher's UI root when there is one (the startup initialises the manager with it too).
        if (UIManager.Instance.Root is not { GameObject.IsDestroyed: false })
            UIManager.Instance.Init(AppRoot.Current?.UIRoot is { IsDestroyed: false } launcherRoot ? launcherRoot.Transform : UIRoot.Create().Transform);
        var root = UIManager.Instance.Root!.GameObject;
        if (root.GetComponent<LevelScreenHost>() == null) root.AddComponent<LevelScreenHost>();
    }

    /// <summary>The topmost open view above the in-level screen (adverts and the store first), or null.</summary>
    public static UIBase? TopDialog()
    {
        var layer = UIManager.Instance.uiLayer;
        if (layer.loadingLayer == null) return null;
        foreach (var container in new[] { layer.loadingLayer, layer.soleLayer, layer.panelLayer })
        {
            var t = container.Transform;
            for (int i = t.ChildCount - 1; i >= 0; i--)
            {
                var ui = t.GetChild(i).GameObject.GetComponent<UIBase>();
                if (ui != null && ui is not UIGamePage && ui.GameObject.ActiveSelf && !ui.IsDestroyed) return ui;
            }
        }
        return null;
    }

    public static bool IsDialogOpen => TopDialog() != null;

    public static UIGamePage? GamePage =>
        UIManager.Instance.GetView(UIConfig.UIGamePage) is UIGamePage page && UIManager.Instance.IsShowView(UIConfig.UIGamePage) ? page : null;

    public static void Update()
    {
        if (Input.GetKeyDown(Key.Escape)) Escape();
        if (Input.GetKeyDown(Key.Enter)) Enter();
        if (IsDialogOpen) return;
        if (Input.GetKeyDown(Key.Alpha1)) Booster(0);
        if (Input.GetKeyDown(Key.Alpha2)) Booster(1);
        if (Input.GetKeyDown(Key.Alpha3)) Booster(2);
        if (Input.GetKeyDown(Key.Alpha4)) SlotDialog();
    }

    /// <summary>The close button of the top dialog; a screen without one (the win screen) stays.</summary>
    public static bool Escape()
    {
        var top = TopDialog();
        if (top == null || top is UISettlementPage) return false;
        top.Close();
        return true;
    }

    /// <summary>The main button of the top dialog.</summary>
    public static bool Enter()
    {
        if (TopDialog() is not LevelDialog { MainButton: { } main } || !main.Interactable || !main.GameObject.ActiveInHierarchy) return false;
        main.TouchCallback();
        return true;
    }

    public static bool Booster(int index)
    {
        if (GamePage?.Items[index] is not { } item || item.aBtn is not { } b || !b.Interactable) return false;
        b.TouchCallback();
        return true;
    }

    /// <summary>The slot dialog, as a tap on the first locked slot does while the level runs.</summary>
    public static bool SlotDialog()
    {
        if (!AppRoot.IsPlaying || LevelManager.Instance?.SlotsContro?.GetLockSlot() == null) return false;
        LevelViews.Show(LevelViews.UIAddSlotPage);
        return true;
    }
}
