/*
 * Feeds single key presses or a wheel turn to the game as its launcher starts it, and checks the
 * screen, stock, coins or state that follows. The one theory works in stages: bring the app to the
 * place the row names, fix the stock and coins the check depends on, send the input, let time run,
 * then check. The managers are reached through static instances that belong to the world the
 * fixture starts, so they are read after Start and not before. Time moves when the host is
 * stepped, which is why waits stand between an action and its check.
 */
using System.Numerics;
using Tuvix.Config;
using Tuvix.Core;
using Tuvix.Engine.Devices;
using Tuvix.Engine.UI;
using Tuvix.Player;
using Tuvix.Screens;
using Tuvix.Session;
using Tuvix.UI;
using Xunit;

namespace Tuvix.Tests.Screens;

/// <summary>
/// The keys in the real game: each does what a click on the button it stands for would do at that
/// moment, and nothing where no such button is to be pressed.
/// </summary>
public sealed class KeyTests
{
    /// <summary>
    /// The starting point of a row; it decides what the store holds before the start and how far
    /// the app is driven before the input comes.
    /// </summary>
    public enum Where
    {
        /// <summary>A returning player on the home screen.</summary>
        Home,

        /// <summary>A new player in level 1 with the tutorial's first step on screen.</summary>
        Tutorial,

        /// <summary>A returning player in level 3.</summary>
        Level,

        /// <summary>Level 3 with the debug panel on.</summary>
        LevelWithPanel,
    }

    /// <summary>
    /// The outcome of a row. It also takes part in the set-up: RefreshUsed makes the test put
    /// exactly one refresh booster in stock.
    /// </summary>
    public enum Then
    {
        HomeStays,
        LevelStarts,
        /// <summary>
        /// Checked right where the wheel is turned, since it needs two readings over time; it has
        /// no case among the final checks.
        /// </summary>
        ListScrollsThenGlidesBack,
        TutorialGoesOn,
        RefreshUsed,
        PanelStays,
        SlotBought,
        SaucerCalledOffAndGivenBack,
        WinScreenStays,
        DialogClosed,
    }

    /// <summary>
    /// The input is either the name of a Key, sent as it stands, or a phrase with its own case that
    /// first opens the dialog or sets the stock it needs.
    /// </summary>
    [Theory]
    [InlineData(Where.Home, "Escape", Then.HomeStays)]
    [InlineData(Where.Home, "Enter", Then.LevelStarts)]
    [InlineData(Where.Home, "Wheel", Then.ListScrollsThenGlidesBack)]
    [InlineData(Where.Tutorial, "Escape", Then.TutorialGoesOn)]
    [InlineData(Where.Tutorial, "Alpha1", Then.RefreshUsed)]
    [InlineData(Where.LevelWithPanel, "Escape", Then.PanelStays)]
    [InlineData(Where.LevelWithPanel, "Alpha1", Then.RefreshUsed)]
    [InlineData(Where.LevelWithPanel, "Enter on the slot dialog", Then.SlotBought)]
    [InlineData(Where.Level, "Alpha2 twice", Then.SaucerCalledOffAndGivenBack)]
    [InlineData(Where.Level, "Escape on the win screen", Then.WinScreenStays)]
    [InlineData(Where.Level, "Escape on the booster dialog", Then.DialogClosed)]
    public void A_key_does_what_the_visible_button_does(Where where, string input, Then then)
    {
        using var app = new LauncherFixture(gm: where == Where.LevelWithPanel);
        // Has to come before Start, because StorePlayer quits a running app. With no record in the
        // store the app opens on the tutorial instead of the home screen.
        if (where != Where.Tutorial) app.StorePlayer(3, "1", "2", "3");
        var host = app.Start();
        Assert.True(app.WaitUntil(() => Shown(where == Where.Tutorial ? UIConfig.UIGuidePage : UIConfig.UIHomePage)), "the start did not reach its screen");
        if (where is Where.Level or Where.LevelWithPanel)
        {
            var home = (UIHomePage)UIManager.Instance.GetView(UIConfig.UIHomePage)!;
            app.Click(home.StartBtn!);
            // The page being shown is not enough: a key sent before the level accepts taps would
            // test the loading and not the button.
            Assert.True(app.WaitUntil(() => Shown(UIConfig.UIGamePage) && LevelController.Instance.IsTapAccepted), "the level did not start");
            if (where == Where.LevelWithPanel) Assert.True(Shown(UIConfig.UIGMPage));
        }
        host.Seconds(1f);
        int refresh = Count(ItemId.刷新小人);
        // Sets the stock and the remembered count together, so a used booster reads as 1 going to
        // 0 whatever the level had given before.
        if (then == Then.RefreshUsed) ScreensFixture.SetItem(ItemId.刷新小人, refresh = 1);

        switch (input)
        {
            case "Wheel":
                var list = ((UIHomePage)UIManager.Instance.GetView(UIConfig.UIHomePage)!).ScrollView!;
                // The wheel is turned over the middle of the list. Position 0 is rest: half a
                // second later the list must stand above 0.05, then come back to exactly 0 by
                // itself.
                host.Pointer.Wheel(Centre(list.GameObject.GetComponent<RectTransform>()!), 4f);
                host.Seconds(0.5f);
                Assert.True(list.VerticalNormalizedPosition > 0.05f, $"the list stands at {list.VerticalNormalizedPosition}");
                Assert.True(app.WaitUntil(() => list.VerticalNormalizedPosition == 0f, 4000), "the list did not glide back");
                return;
            case "Enter on the slot dialog":
                // Exactly the price, so a purchase leaves 0 coins.
                ScreensFixture.SetCoins(UIAddSlotPage.Price);
                UIManager.Instance.ShowViewAsync(UIConfig.UIAddSlotPage, null, null);
                Assert.True(app.WaitUntil(() => Shown(UIConfig.UIAddSlotPage)));
                host.Seconds(0.5f);
                host.Pointer.Key(Key.Enter);
                break;
            case "Alpha2 twice":
                // Two saucers: the first press takes one and leaves 1, the second calls it off and
                // brings the count back to 2.
                ScreensFixture.SetItem(ItemId.UFO吸走, 2);
                host.Pointer.Key(Key.Alpha2);
                Assert.True(GlobalConfig.IsOnUseUFOItem);
                Assert.Equal(1, Count(ItemId.UFO吸走));
                // The second press waits until the slide has run its time, plus a margin.
                host.Seconds(UIGamePage.SlideSeconds + 0.2f);
                host.Pointer.Key(Key.Alpha2);
                break;
            case "Escape on the win screen":
                // The win is declared directly, without playing the board.
                LevelController.Instance.LevelWin();
                Assert.True(app.WaitUntil(() => Shown(UIConfig.UISettlementPage)));
                host.Seconds(1f);
                host.Pointer.Key(Key.Escape);
                break;
            case "Escape on the booster dialog":
                UIManager.Instance.ShowViewAsync(UIConfig.UIAddPropItemPage, new AddPropItemPageVo { PropItemType = PropItemType.刷新小人 }, null);
                Assert.True(app.WaitUntil(() => Shown(UIConfig.UIAddPropItemPage)));
                host.Seconds(0.5f);
                host.Pointer.Key(Key.Escape);
                break;
            default:
                // Enum.Parse throws on a name that is not a Key, so a misspelt row fails instead
                // of passing without input.
                host.Pointer.Key(Enum.Parse<Key>(input));
                break;
        }
        host.Seconds(0.5f);

        switch (then)
        {
            case Then.HomeStays:
                Assert.True(Shown(UIConfig.UIHomePage));
                Assert.Equal(GameState.Home, AppRoot.Current!.State);
                break;
            case Then.LevelStarts:
                // Half a second is too short to rely on for a level load, so this outcome polls.
                Assert.True(app.WaitUntil(() => Shown(UIConfig.UIGamePage) && LevelController.Instance.IsTapAccepted));
                Assert.False(Shown(UIConfig.UIHomePage));
                break;
            case Then.TutorialGoesOn:
                Assert.True(Shown(UIConfig.UIGuidePage));
                Assert.True(GuideController.Instance.IsGuiding);
                Assert.True(((UIGuidePage)UIManager.Instance.GetView(UIConfig.UIGuidePage)!).GrideTextTran!.GameObject.ActiveSelf);
                break;
            case Then.RefreshUsed:
                Assert.Equal(refresh - 1, Count(ItemId.刷新小人));
                break;
            case Then.PanelStays:
                Assert.True(Shown(UIConfig.UIGMPage));
                break;
            case Then.SlotBought:
                Assert.False(Shown(UIConfig.UIAddSlotPage));
                Assert.Equal(0, ScreensFixture.Coins);
                break;
            case Then.SaucerCalledOffAndGivenBack:
                Assert.False(GlobalConfig.IsOnUseUFOItem);
                Assert.Equal(2, Count(ItemId.UFO吸走));
                break;
            case Then.WinScreenStays:
                Assert.True(Shown(UIConfig.UISettlementPage));
                break;
            case Then.DialogClosed:
                Assert.False(Shown(UIConfig.UIAddPropItemPage));
                break;
        }
    }

    private static bool Shown(string view) => UIManager.Instance.IsShowView(view);

    private static int Count(ItemId id) => ItemController.Instance.GetItemCount(id);

    /// <summary>
    /// Corners 0 and 2 lie on a diagonal, so their mean is the middle: (10, 20) and (110, 60) give
    /// (60, 40).
    /// </summary>
    private static Vector2 Centre(RectTransform rt)
    {
        Span<Vector2> corners = stackalloc Vector2[4];
        rt.GetWorldCorners(corners);
        return (corners[0] + corners[2]) * 0.5f;
    }
}
