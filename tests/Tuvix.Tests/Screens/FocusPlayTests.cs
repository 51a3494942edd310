/*
 * Plays from a new player's first level through a shop purchase using key or pad input only, once
 * per device. The test method is the script; it waits for each screen and then acts through Press,
 * which turns a key into its pad button when needed. Reach walks the focus to a button on a
 * screen, while WinWithKeys and Steer do the like for the highlight on the board. Steps depend on
 * the state left by the one before, so they cannot be reordered. Presses made through the instance
 * helper are logged, and several failure messages print that log.
 */
using System.Numerics;
using Tuvix.Board;
using Tuvix.Config;
using Tuvix.Core;
using Tuvix.Engine.Devices;
using Tuvix.Engine.UI;
using Tuvix.Player;
using Tuvix.Scene;
using Tuvix.Screens;
using Tuvix.Sdk;
using Tuvix.Session;
using Tuvix.Traffic;
using Tuvix.UI;
using Xunit;

namespace Tuvix.Tests.Screens;

/// <summary>
/// The whole game without a mouse: a new player wins levels 1 and 2, changes a setting, goes home
/// and buys boosters in the shop, with keys alone and with a controller alone.
/// </summary>
public sealed class FocusPlayTests
{
    /// <summary>
    /// One entry per logged press: the key and what had the focus afterwards.
    /// </summary>
    private readonly List<string> _log = new();
    /// <summary>
    /// Set at the start of the test and read by Press and Reach, so those calls need not pass the
    /// device along.
    /// </summary>
    private bool _controller;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_new_player_plays_changes_a_setting_and_shops_without_a_mouse(bool controller)
    {
        _controller = controller;
        using var app = new LauncherFixture();
        var host = app.Start();
        // The game page shows before the board takes input, so both are awaited; a press sent too
        // early could be lost.
        Assert.True(app.WaitUntil(() => Shown(UIConfig.UIGamePage) && LevelController.Instance.IsTapAccepted), "level 1 did not start");
        Assert.Equal(1, LevelController.Instance.LevelId);

        WinWithKeys(app, controller);
        // The win screen opens with the focus on its main button; Enter takes the reward and goes on.
        Assert.True(app.WaitUntil(() => Focus.Current is { } f && f == ((UISettlementPage)UIManager.Instance.GetView(UIConfig.UISettlementPage)!).BtnCost), "the win screen's main button has no focus");
        Press(app, Key.Enter);
        // The && pairs bind before the ||, so this accepts either level 2 ready to play or the
        // home screen. Both are valid ways on from the win.
        Assert.True(app.WaitUntil(() => Shown(UIConfig.UIGamePage) && LevelController.Instance.LevelId == 2 && LevelController.Instance.IsTapAccepted
            || Shown(UIConfig.UIHomePage)), "neither level 2 nor home after the win");
        if (Shown(UIConfig.UIHomePage))
        {
            // Home puts its focus on the start button, so Enter alone starts the level.
            Press(app, Key.Enter);
            Assert.True(app.WaitUntil(() => Shown(UIConfig.UIGamePage) && LevelController.Instance.IsTapAccepted));
        }
        Assert.Equal(2, LevelController.Instance.LevelId);
        WinWithKeys(app, controller);
        Assert.True(app.WaitUntil(() => Focus.Current != null && Shown(UIConfig.UISettlementPage)));
        Press(app, Key.Enter);
        Assert.True(app.WaitUntil(() => !Shown(UIConfig.UISettlementPage) && (Shown(UIConfig.UIHomePage) || LevelController.Instance.IsTapAccepted)), "the win screen did not close");
        // The saved level is the next one to play, so two wins from level 1 make it 3.
        Assert.Equal(3, LauncherFixture.Player.level);

        // Settings: in a level through Tab to the settings button (home has one too).
        if (Shown(UIConfig.UIHomePage))
        {
            Press(app, Key.Enter);
            Assert.True(app.WaitUntil(() => Shown(UIConfig.UIGamePage) && LevelController.Instance.IsTapAccepted), "level 3 did not start");
        }
        var game = UIManager.Instance.GetView(UIConfig.UIGamePage)!;
        var settingsButton = game.GetComponentsInChildren<AButton>().First(b => b.GameObject.Name == "BtnSetting");
        if (controller)
        {
            // Start opens settings; the shoulders walk the boosters first.
            app.Host!.Pointer.Pad(PadButton.RightShoulder);
            // With no focus yet, the right shoulder takes the first booster. The left one then
            // steps back past the start and wraps to the last, Items[2].
            Assert.Same(((UIGamePage)game).Items[0]!.aBtn, Focus.Current);
            app.Host.Pointer.Pad(PadButton.LeftShoulder);
            Assert.Same(((UIGamePage)game).Items[2]!.aBtn, Focus.Current);
            Press(app, Key.Escape);
            // B must drop the focus without leaving the level, before Start is tried.
            Assert.Null(Focus.Current);
            app.Host.Pointer.Pad(PadButton.Start);
        }
        else
        {
            Press(app, Key.Tab);
            Assert.NotNull(Focus.Current);
            // Tab only gives some button the focus; Reach then walks from there to the settings
            // button.
            Reach(app, settingsButton);
            Press(app, Key.Enter);
        }
        Assert.True(app.WaitUntil(() => Shown(UIConfig.UISettingPage)), "settings did not open");
        var settings = (UISettingPage)UIManager.Instance.GetView(UIConfig.UISettingPage)!;
        bool music = LauncherFixture.Player.openMusic;
        Reach(app, settings.Item1Btn!);
        Press(app, Key.Enter);
        // Compared with the value read before, so the test holds whichever way the setting began.
        Assert.NotEqual(music, LauncherFixture.Player.openMusic);
        Reach(app, settings.BtnHome!);
        Press(app, Key.Enter);
        Assert.True(app.WaitUntil(() => Shown(UIConfig.UIHomePage)), $"settings' home button did not go home: {string.Join(", ", LauncherFixture.Views())} {string.Join(" ", _log)}");
        Assert.True(app.WaitUntil(() => Focus.Current is { } f && f == ((UIHomePage)UIManager.Instance.GetView(UIConfig.UIHomePage)!).StartBtn), "home's focus is not on its start button");

        // The shop, from home's coin bar, through the desktop's store; closing it hands the focus back to the coin bar.
        PellumSDK.Instance.Init(new PellumSDK_Desktop());
        var home = (UIHomePage)UIManager.Instance.GetView(UIConfig.UIHomePage)!;
        var coinBar = home.GetComponentsInChildren<AButton>().First(b => b.GameObject.Name == "CurrencyBar");
        Reach(app, coinBar);
        Press(app, Key.Space);
        Assert.True(app.WaitUntil(() => Shown(UIConfig.UIShopPage)), "the shop did not open");
        var shop = (UIShopPage)UIManager.Instance.GetView(UIConfig.UIShopPage)!;
        // Picks a row by what it grants rather than by position, so the order of the shop may
        // change. The count taken next is the base for judging the purchase.
        var bundle = shop.Rows.First(r => r.Row.RewardType.Contains((int)ItemId.刷新小人));
        int boosters = Count(ItemId.刷新小人);
        Reach(app, bundle.Button);
        Press(app, Key.Enter);
        // The store's confirmation opens over the shop with its main button focused; the shop keeps its focus for later.
        Assert.True(app.WaitUntil(() => LevelScreenKeys.TopDialog() is { } top && top != shop && Focus.Current != null && Focus.Current.Transform.IsChildOf(top.Transform)), $"no confirmation over the shop: {string.Join(", ", LauncherFixture.Views())} focus {Focus.Current?.GameObject.Name} top {LevelScreenKeys.TopDialog()?.UiData.ClassName} {string.Join(" ", _log)}");
        // Confirms whatever dialogs the store puts up, at most six times, until the booster count
        // moves. Enter is pressed only while something other than the shop is on top: the bundle
        // button keeps the shop's focus, so Enter there could start a second purchase.
        for (int i = 0; i < 6 && Count(ItemId.刷新小人) == boosters; i++)
        {
            if (LevelScreenKeys.TopDialog() is { } top && top != shop) Press(app, Key.Enter);
            host.Seconds(0.5f);
        }
        Assert.True(Count(ItemId.刷新小人) > boosters, "no booster was bought");
        // The reward display, then back to the shop.
        for (int i = 0; i < 6 && LevelScreenKeys.TopDialog() is { } over && over != shop; i++)
        {
            Press(app, Key.Enter);
            host.Seconds(0.5f);
        }
        Assert.True(app.WaitUntil(() => LevelScreenKeys.TopDialog() == shop), $"the shop is not on top again: {string.Join(", ", LauncherFixture.Views())}");
        Assert.True(app.WaitUntil(() => Focus.Current is { } f && f.Transform.IsChildOf(shop.Transform)), "the shop did not get its focus back");
        Press(app, Key.Escape);
        Assert.True(app.WaitUntil(() => !Shown(UIConfig.UIShopPage)), "Esc did not close the shop");
        Assert.True(app.WaitUntil(() => Focus.Current == coinBar), "home did not get its focus back");
        Press(app, Key.Escape);
        // Home is the bottom screen, so Esc must not close it.
        Assert.True(Shown(UIConfig.UIHomePage));
        // The ring's hint names the button of the device in use.
        Assert.Equal(controller ? "A" : "Enter", Focus.Ring!.GetComponentInChildren<Text>()!.Value);
    }

    /// <summary>Moves the focus onto <paramref name="target"/> with the arrows (Tab where an arrow leads nowhere).</summary>
    private void Reach(LauncherFixture app, Selectable target)
    {
        // Thirty steps bound the walk, so a focus that circles between buttons ends in a failure
        // with the log instead of hanging.
        for (int step = 0; step < 30; step++)
        {
            var cur = Focus.Current;
            if (cur == target) return;
            if (cur == null)
            {
                // Tab has no pad button and Press throws for it, so with a controller the caller
                // must make sure something already has the focus.
                Press(app, Key.Tab);
                continue;
            }
            var d = Focus.Centre(target) - Focus.Centre(cur);
            // Goes along the axis with the larger distance, and sideways on a tie. Y grows
            // upwards: a distance of (120, -40) gives Right, and (10, -40) gives Down.
            var key = MathF.Abs(d.X) >= MathF.Abs(d.Y) ? (d.X > 0 ? Key.Right : Key.Left) : (d.Y > 0 ? Key.Up : Key.Down);
            Press(app, key);
            // An arrow that finds no neighbour leaves the focus where it was. Tab then moves on in
            // order, with keys only.
            if (Focus.Current == cur && !_controller) Press(app, Key.Tab);
        }
        Assert.Fail($"the focus never reached {target.GameObject.Name}: {string.Join(" ", _log)}");
    }

    /// <summary>A key, or with a controller the button that stands for it (A for Enter and Space, B for Esc, the pad for the arrows).</summary>
    private void Press(LauncherFixture app, Key key) => Press(app.Host!, key, _controller, _log);

    /// <summary>
    /// Static so that the board helpers can use it without the test's fields. They pass no log, so
    /// the many presses on the board stay out of the failure messages.
    /// </summary>
    private static void Press(Tuvix.Engine.Hosting.HeadlessHost host, Key key, bool controller, List<string>? log = null)
    {
        if (!controller) host.Pointer.Key(key);
        else
        {
            host.Pointer.Pad(key switch
            {
                Key.Enter or Key.Space => PadButton.A,
                Key.Escape => PadButton.B,
                Key.Left => PadButton.Left,
                Key.Right => PadButton.Right,
                Key.Up => PadButton.Up,
                Key.Down => PadButton.Down,
                _ => throw new ArgumentException($"no controller button for {key}"),
            });
        }
        // Written after the press, so "Tab>BtnSetting" means that Tab brought the focus there; a
        // dash means nothing has it.
        log?.Add($"{key}>{Focus.Current?.GameObject.Name ?? "-"}");
    }

    /// <summary>Plays the level in front to its win with the arrows and Enter / Space, as the board's keys do.</summary>
    private static void WinWithKeys(LauncherFixture app, bool controller)
    {
        var host = app.Host!;
        var session = LevelController.Instance;
        // At most 18,000 passes. Each one either runs a step while the board is busy or releases
        // one group, and the win screen ends the loop.
        for (int frame = 0; frame < 60 * 300; frame++)
        {
            if (Shown(UIConfig.UISettlementPage)) return;
            // Acts only when a release is allowed, the board is at rest, some unit can leave and
            // no dialog would take the keys. Past this block, units is known to hold at least one
            // entry.
            if (!(session.CanReleaseNow && session.IsBoardSettled && session.GetLeavableUnits() is { Count: > 0 } units) || LevelScreenKeys.IsDialogOpen)
            {
                host.Step();
                continue;
            }
            var waiting = LevelManager.Instance!.BusContro!.GetAllRoadCanGoBus().Select(b => b.carData.ColorType).ToHashSet();
            // Prefers a unit whose colour a bus that can be boarded now is waiting for. Failing
            // that it takes the first that can leave, so play goes on.
            var target = units.FirstOrDefault(u => waiting.Contains(u.Color)) ?? units[0];
            Assert.True(Steer(host, target, controller), "the highlight never reached a group that can leave");
            // The pass number's parity mixes Enter and Space, so both keys get used; on a
            // controller both are A.
            Press(host, frame % 2 == 0 ? Key.Enter : Key.Space, controller);
        }
        Assert.True(app.WaitUntil(() => Shown(UIConfig.UISettlementPage)), "the level was not won");
    }

    private static bool Steer(Tuvix.Engine.Hosting.HeadlessHost host, ColorRegionUnit2X2 target, bool controller)
    {
        var session = LevelController.Instance;
        var line = LevelManager.Instance!.lineRenderer!;
        for (int step = 0; step < 60; step++)
        {
            var lit = session.highlighted;
            // The highlight covers a group of units, so it is enough that the target is in it, but
            // the outline must also be visible.
            if (lit != null && lit.Contains(target) && line.GameObject.ActiveSelf) return true;
            if (lit == null || !line.GameObject.ActiveSelf)
            {
                // With nothing lit there is no place to measure from; this first press brings the
                // highlight up.
                Press(host, Key.Right, controller);
                continue;
            }
            var d = target.GetRegionCenter() - lit[0].GetRegionCenter();
            // The same rule as in Reach, but the board lies flat, so Z takes the place of Y: a
            // larger Z means Up.
            Press(host, MathF.Abs(d.X) >= MathF.Abs(d.Z) ? (d.X > 0 ? Key.Right : Key.Left) : (d.Z > 0 ? Key.Up : Key.Down), controller);
        }
        return false;
    }

    private static bool Shown(string view) => UIManager.Instance.IsShowView(view);

    private static int Count(ItemId id) => ItemController.Instance.GetItemCount(id);
}
