/*
 * Checks that the coins of a won level are credited exactly once when the game quits or loses
 * focus on the open win screen. Win brings level 3 to that screen, and the tests then raise the
 * engine's quit or focus notices and step the host so they take effect. Coin counts are compared
 * with the count read on the open win screen.
 */
using Tuvix.Config;
using Tuvix.Core;
using Tuvix.Engine.Timing;
using Tuvix.Player;
using Tuvix.Screens;
using Tuvix.Sdk;
using Tuvix.Session;
using Tuvix.Tests.Core;
using Tuvix.UI;
using Xunit;

namespace Tuvix.Tests.Screens;

/// <summary>The won reward survives a game that quits or loses focus while the win screen stands open.</summary>
public sealed class WinRewardKeptTests : IDisposable
{
    private readonly LauncherFixture _app = new();
    private readonly LogCapture _log = new();

    public void Dispose()
    {
        _app.Dispose();
        _log.Dispose();
    }

    private static int Coins => ItemController.Instance.GetItemCount(ItemId.金币);

    private static bool WinShown => UIManager.Instance.IsShowView(UIConfig.UISettlementPage);

    /// <summary>Level 3 opened from home and won at once (the debug panel's win).</summary>
    private UISettlementPage Win()
    {
        _app.StorePlayer(3, "1", "2", "3");
        _app.Start();
        PellumSDK_Desktop.AdvertSeconds = 0f;
        PubSubManager.Instance.Publish(GameGlobalEventConfig.EventId_Game_LevelStart, LevelController.StartNormal);
        Assert.True(_app.WaitUntil(() => !LevelController.Instance.isLoading && LevelController.Instance.GetLevelData() != null));
        PubSubManager.Instance.Publish(GameGlobalEventConfig.EventId_Game_LevelWin);
        Assert.True(_app.WaitUntil(() => WinShown), "the win screen did not open");
        _app.Host!.Step(20);
        return (UISettlementPage)UIManager.Instance.GetView(UIConfig.UISettlementPage)!;
    }

    [Fact]
    public void Quitting_on_the_win_screen_credits_the_base_reward_for_the_next_start()
    {
        var win = Win();
        int reward = win.gameLevelCfg!.Level_Rewards;
        // A reward of zero would let the later comparison pass without any credit.
        Assert.True(reward > 0);
        // Read with the win screen already open, so the increase must come from the quit and the
        // restart.
        int before = Coins;

        EngineLoop.NotifyQuit();
        _app.Host!.Step();
        _app.Start();

        Assert.Equal(before + reward, Coins);
        Assert.Equal(4, LauncherFixture.Player.level);
    }

    [Theory]
    [InlineData("BtnCost", 1)]
    [InlineData("BtnAd", 2)]
    public void Losing_focus_credits_the_base_reward_once_and_the_buttons_then_give_only_the_rest(string button, int times)
    {
        var win = Win();
        int reward = win.gameLevelCfg!.Level_Rewards;
        int before = Coins;

        // Focus is lost twice in a row to show that the second notice adds nothing.
        EngineLoop.NotifyFocus(false);
        _app.Host!.Step();
        EngineLoop.NotifyFocus(false);
        _app.Host.Step();
        Assert.Equal(before + reward, Coins);
        Assert.True(WinShown);

        EngineLoop.NotifyFocus(true);
        _app.Host.Step();
        _app.Click(button == "BtnCost" ? win.BtnCost! : win.BtnAd!);
        Assert.True(_app.WaitUntil(() => !WinShown));
        // With 100 coins and a reward of 20, losing focus gives 120; BtnCost then leaves 120, and
        // BtnAd adds the second share for 140.
        Assert.Equal(before + reward * times, Coins);
        Assert.Equal(4, LauncherFixture.Player.level);

        // Out of the window again with the screen closed: nothing more.
        EngineLoop.NotifyFocus(false);
        _app.Host.Step(2);
        Assert.Equal(before + reward * times, Coins);
    }
}
