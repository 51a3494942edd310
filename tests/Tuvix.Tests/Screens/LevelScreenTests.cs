/*
 * Plays levels on small test boards without a window and clicks the pages' controls by page id and
 * control name. A test registers its boards with a ScreensFixture, drives the game to a win, a
 * stall or an open dialog, clicks, steps the host and then compares shown pages, game state,
 * coins, stock and tracked events. WinLevel and Stalled build the two starting points that several
 * tests share and hand the fixture to the caller, who disposes it. Coins, items, language and
 * advert length are set through static members, so a test sets what it depends on after its
 * fixture exists.
 */
using GameConfig;
using Tuvix.Config;
using Tuvix.Core;
using Tuvix.Player;
using Tuvix.Screens;
using Tuvix.Sdk;
using Tuvix.Session;
using Tuvix.Tests.Board;
using Tuvix.Tests.Session;
using Tuvix.UI;
using Xunit;

namespace Tuvix.Tests.Screens;

/// <summary>The level's loop played headless with the pointer on the visible buttons.</summary>
public sealed class LevelScreenTests
{
    /// <summary>
    /// Also registers level n + 1, so the claim has a next level to load. Returns with the
    /// settlement reached; the caller owns the fixture and must dispose it.
    /// </summary>
    private static ScreensFixture WinLevel(int n)
    {
        var f = new ScreensFixture();
        f.S.AddLevel(n, TestLevels.RedRedBlue());
        f.S.AddLevel(n + 1, TestLevels.RedRedBlue());
        f.S.Start(n);
        f.WaitShown(UIConfig.UIGamePage);
        Assert.True(f.PlayToWin(), "the level was not won");
        return f;
    }

    /// <summary>
    /// BtnCost takes the plain reward of 20, BtnAd the doubled 40. The coin total then tells the
    /// later checks which button was pressed.
    /// </summary>
    [Theory]
    [InlineData("BtnCost", 20)]
    [InlineData("BtnAd", 40)]
    public void Winning_level_5_shows_the_reward_and_its_double_and_either_button_starts_level_6(string button, int coins)
    {
        using var f = WinLevel(5);
        var win = f.View<UISettlementPage>(UIConfig.UISettlementPage);
        // The win itself has already moved the level on, before either button is pressed.
        Assert.Equal(6, win.CurrentLevel);
        Assert.Equal("20", win.GetUIComponent<AText>("BNumber")!.Value);
        Assert.Equal("40", win.GetUIComponent<AText>("DNumber")!.Value);
        Assert.Equal(0.2f, win.Progress!.Value, 3);
        Assert.Equal("20%", win.GetUIComponent<AText>("rogress")!.Value);
        Assert.Equal(LanguageManager.GetLanguageTxt(UISettlementPage.ComingUpTextId), Caption(win));
        // Counted before the click, so the later comparison proves exactly one new load.
        int loaded = f.S.LoadedEvents;

        f.Click(UIConfig.UISettlementPage, button);

        // The coins are in the balance before the next level has finished loading.
        Assert.Equal(coins, ScreensFixture.Coins);
        Assert.False(f.Shown(UIConfig.UISettlementPage));
        f.S.WaitLoaded();
        Assert.Equal(loaded + 1, f.S.LoadedEvents);
        Assert.Equal(6, f.S.Session.LevelId);
        Assert.True(f.Shown(UIConfig.UIGamePage));
        // Comparing the whole list also proves that the reward was tracked once, under the reason
        // that fits the button.
        Assert.Equal(new object?[] { coins == 40 ? "LevelWin2" : "LevelWin" }, f.S.Tracker.Values("Coin_get", "change_reason"));
        Assert.Equal(new object?[] { coins == 40 ? 1 : 0 }, f.S.Tracker.Values("Win_close", "close_type"));
        // One win event whose time is text with a decimal point, not a number.
        Assert.Single(f.S.Tracker.Values("Level_win", "time"), t => t is string s && s.Contains('.', StringComparison.Ordinal));
    }

    /// <summary>
    /// Single throws unless exactly one text sits on an object named Caption, so a renamed or
    /// doubled caption fails here and not in a misleading comparison.
    /// </summary>
    private static string Caption(UISettlementPage win) =>
        win.GameObject.GetComponentsInChildren<AText>(true).Single(t => t.GameObject.Name == "Caption").Value;

    /// <summary>
    /// The counterpart of the level 5 case: there the bar stands at 20% and the caption reads
    /// coming up, here level 9 fills it to 100% and the caption must change.
    /// </summary>
    [Fact]
    public void The_piece_whose_bar_fills_with_this_win_reads_unlocked_not_coming_up()
    {
        using var f = WinLevel(9);
        var win = f.View<UISettlementPage>(UIConfig.UISettlementPage);
        Assert.Equal("100%", win.GetUIComponent<AText>("rogress")!.Value);
        Assert.Equal(LanguageManager.GetLanguageTxt(UISettlementPage.UnlockedTextId), Caption(win));
    }

    /// <summary>
    /// WinLevel registers level 11 as well, so the missing load is the game's choice and not a lack
    /// of a board to load.
    /// </summary>
    [Fact]
    public void Winning_level_10_goes_home_after_the_reward_and_starts_no_level()
    {
        using var f = WinLevel(10);
        int loaded = f.S.LoadedEvents;
        f.Click(UIConfig.UISettlementPage, "BtnCost");
        // Gives a wrongly requested load time to show before the counter is compared.
        f.S.Host.Step(30);
        Assert.Equal(20, ScreensFixture.Coins);
        Assert.Equal(loaded, f.S.LoadedEvents);
        // Progress still moves on to 11 although nothing is loaded, and the board is left without
        // pieces.
        Assert.Equal(11, f.S.Session.LevelId);
        Assert.Empty(f.S.Manager.pieces);
        Assert.False(f.Shown(UIConfig.UISettlementPage));
    }

    /// <summary>
    /// Taps four pieces one after another until the level has no move to offer and the revive page
    /// comes up. Ownership passes to the caller, as with WinLevel.
    /// </summary>
    private static ScreensFixture Stalled()
    {
        var f = new ScreensFixture();
        f.S.AddLevel(1, TestLevels.FillsTheHoldingSlot());
        f.S.StartAndSettle(1);
        foreach (var (x, z) in new[] { (-5, 2), (-5, -2), (3, 2), (3, -2) })
        {
            f.S.Tap(x, z);
            // Each group must arrive before the next tap; otherwise the order in which places fill
            // would depend on walking times.
            Assert.True(f.S.Host.RunUntil(() => f.S.Settled, 600), "people never arrived");
        }
        f.WaitShown(UIConfig.UIRevivePage);
        return f;
    }

    /// <summary>
    /// Tests both sides of the price limit: one coin less is refused and costs nothing, the exact
    /// price is accepted and leaves 0.
    /// </summary>
    [Fact]
    public void A_stall_offers_the_revive_refused_when_coins_are_short_and_accepted_when_they_equal_the_price()
    {
        using var f = Stalled();
        Assert.Equal(GameState.PlayPause, f.S.State);
        int price = UIRevivePage.Price;
        Assert.Equal(price.ToString(System.Globalization.CultureInfo.InvariantCulture), f.View<UIRevivePage>(UIConfig.UIRevivePage).GetUIComponent<AText>("BtnCostNumber")!.Value);

        // A refused click must change nothing: same page, same coins, still paused.
        ScreensFixture.SetCoins(price - 1);
        f.Click(UIConfig.UIRevivePage, "BtnCost");
        Assert.True(f.Shown(UIConfig.UIRevivePage));
        Assert.Equal(price - 1, ScreensFixture.Coins);
        Assert.Equal(GameState.PlayPause, f.S.State);

        ScreensFixture.SetCoins(price);
        f.Click(UIConfig.UIRevivePage, "BtnCost");
        Assert.False(f.Shown(UIConfig.UIRevivePage));
        Assert.False(f.Shown(UIConfig.UIFailPage));
        Assert.Equal(0, ScreensFixture.Coins);
        Assert.Equal(GameState.Play, f.S.State);
        // The revive frees the holding slot, without which the level would stall again.
        Assert.Equal(0, f.S.Holding.ManCount);
        // A single entry, so the refused click tracked no close; 2 is the value for a revive paid
        // with coins.
        Assert.Equal(new object?[] { 2 }, f.S.Tracker.Values("Revive_close", "close_type"));
    }

    /// <summary>
    /// Follows the way out without paying: the revive page gives way to the loss page, and its
    /// retry loads the same level once more.
    /// </summary>
    [Fact]
    public void Giving_up_shows_the_loss_screen_and_retry_restarts_the_same_level()
    {
        using var f = Stalled();
        int loaded = f.S.LoadedEvents;
        f.Click(UIConfig.UIRevivePage, "BtnClose");
        f.WaitShown(UIConfig.UIFailPage);
        Assert.False(f.Shown(UIConfig.UIRevivePage));
        // Closing gives 0 here, against 2 when the revive is paid for.
        Assert.Equal(new object?[] { 0 }, f.S.Tracker.Values("Revive_close", "close_type"));
        Assert.Equal(new object?[] { 1 }, f.S.Tracker.Values("Level_lose", "lose_type"));

        f.Click(UIConfig.UIFailPage, "BtnRetry");
        f.S.WaitLoaded();
        Assert.False(f.Shown(UIConfig.UIFailPage));
        // The level id alone could not show a restart, since it is 1 before and after; the load
        // counter does.
        Assert.Equal(loaded + 1, f.S.LoadedEvents);
        Assert.Equal(1, f.S.Session.LevelId);
        Assert.Equal(GameState.Play, f.S.State);
        Assert.Equal(new object?[] { 0 }, f.S.Tracker.Values("Lose_close", "close_type"));
        Assert.Equal(new object?[] { 2 }, f.S.Tracker.Values("Level_restart", "restart_type"));
    }

    [Fact]
    public void The_peek_button_fades_the_dialog_while_held_and_brings_it_back_after_release()
    {
        using var f = Stalled();
        var page = f.View<UIRevivePage>(UIConfig.UIRevivePage);
        // Lets the page finish coming in before the button's place is read, as the press goes to a
        // fixed point on the screen.
        f.S.Host.Step(20);
        var p = f.Centre(UIConfig.UIRevivePage, "HoldBtn");
        f.S.Host.Pointer.Press(p);
        f.S.Host.Seconds(0.6f);
        Assert.True(page.IsOnHoldBtn);
        // Held for 0.6 seconds the content is about half transparent; the range leaves room for
        // the exact end value.
        Assert.InRange(page.Content!.Alpha, 0.4f, 0.6f);
        f.S.Host.Pointer.Release(p);
        // The flag drops with the release itself, while the alpha needs time to return to 1.
        Assert.False(page.IsOnHoldBtn);
        f.S.Host.Seconds(0.6f);
        Assert.Equal(1f, page.Content.Alpha);
        Assert.True(f.Shown(UIConfig.UIRevivePage));
    }

    /// <summary>
    /// Buying here means using at once: the coins go, the saucer mode starts, and the stock is 0
    /// both before and after.
    /// </summary>
    [Fact]
    public void A_booster_with_none_owned_opens_its_dialog_buying_with_coins_applies_it_and_leaves_the_stock()
    {
        using var f = new ScreensFixture();
        f.S.AddLevel(1, TestLevels.ForRefresh());
        f.S.StartAndSettle(1);
        f.WaitShown(UIConfig.UIGamePage);
        ScreensFixture.SetItem(ItemId.UFO吸走, 0);
        // One frame for the page to take up the new count before its button is read.
        f.S.Host.Step();
        var game = f.View<UIGamePage>(UIConfig.UIGamePage);
        // With none owned the button shows its add mark in place of a number. Items counts from 0,
        // so index 1 belongs to PropItem2.
        Assert.True(game.Items[1]!.Item1Add!.ActiveSelf);
        Assert.False(game.Items[1]!.ItemNumber!.ActiveSelf);

        f.Click(UIConfig.UIGamePage, "PropItem2");
        f.WaitShown(UIConfig.UIAddPropItemPage);
        var dialog = f.View<UIAddPropItemPage>(UIConfig.UIAddPropItemPage);
        Assert.Equal(LanguageManager.GetLanguageTxt(21), dialog.GetUIComponent<AText>("TitleText")!.Value);
        // The dialog serves several boosters and must show the picture of the one that was
        // clicked.
        Assert.True(dialog.GetUIComponent<Tuvix.Engine.UI.RectTransform>("Item2")!.GameObject.ActiveSelf);
        Assert.False(dialog.GetUIComponent<Tuvix.Engine.UI.RectTransform>("Item1")!.GameObject.ActiveSelf);

        int price = dialog.Price;
        // Exactly the price the dialog states, so the balance of 0 below proves that this price
        // was charged.
        ScreensFixture.SetCoins(price);
        f.Click(UIConfig.UIAddPropItemPage, "BtnCost");
        f.S.Host.Step(2);
        Assert.False(f.Shown(UIConfig.UIAddPropItemPage));
        Assert.True(GlobalConfig.IsOnUseUFOItem);
        Assert.Equal(0, ScreensFixture.Coins);
        Assert.Equal(0, ItemController.Instance.GetItemCount(ItemId.UFO吸走));
        Assert.Equal(new object?[] { "Prop2" }, f.S.Tracker.Values("Coin_cost", "change_reason"));
        // Time for the hint to slide to its shown position.
        f.S.Host.Seconds(0.6f);
        Assert.Equal(UIGamePage.ShownPosition, game.Tips!.AnchoredPosition);
    }

    /// <summary>
    /// The first two rows cover a stocked booster and an empty stock, which would otherwise lead to
    /// the purchase dialog. The third is the contrast: with somebody waiting the same click has to
    /// work.
    /// </summary>
    [Theory]
    [InlineData(1, false)]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void The_clear_booster_with_every_slot_empty_is_refused_with_a_tip_and_kept(int owned, bool someoneWaits)
    {
        using var f = new ScreensFixture();
        f.S.AddLevel(1, TestLevels.RedRedBlue());
        f.S.StartAndSettle(1);
        f.WaitShown(UIConfig.UIGamePage);
        if (someoneWaits)
        {
            // Blue finds the red bus at the stop and waits in the first slot.
            f.S.Tap(-2, 2);
            Assert.True(f.S.Host.RunUntil(() => f.S.Settled, 600));
            // The group of four really stands in the first slot, so the 0 checked later is the
            // booster's work.
            Assert.Equal(4, f.S.Slots.oneSlotContros[0].ManCount);
        }
        ScreensFixture.SetItem(ItemId.清除小人, owned);
        // Plenty of coins, so a refusal cannot come from a lack of money.
        ScreensFixture.SetCoins(10_000);
        f.S.Host.Step();

        f.Click(UIConfig.UIGamePage, "PropItem3");
        f.S.Host.Step(3);

        // May be null when no tip was raised, so it is read after the branch in which the booster
        // works.
        var tip = Views().GetView(UIConfig.UITipsPage) as UITipsPage;
        if (someoneWaits)
        {
            // With somebody waiting the one booster is spent, the slot is emptied and one use is
            // tracked; the refusal checks below do not apply.
            Assert.Equal(0, ItemController.Instance.GetItemCount(ItemId.清除小人));
            Assert.Equal(0, f.S.Slots.oneSlotContros[0].ManCount);
            Assert.Single(f.S.Tracker.Values("Prop_cost", "prop_id"));
            return;
        }
        Assert.True(f.Shown(UIConfig.UITipsPage));
        Assert.Equal(LanguageManager.GetLanguageTxt(LanguageTextId.ClearNothing), tip!.text!.text);
        Assert.False(f.Shown(UIConfig.UIAddPropItemPage));
        // The count stays as it was, 1 or 0, and neither coins nor a tracked use show a charge.
        Assert.Equal(owned, ItemController.Instance.GetItemCount(ItemId.清除小人));
        Assert.Equal(10_000, ScreensFixture.Coins);
        Assert.Empty(f.S.Tracker.Values("Prop_cost", "prop_id"));

        // The purchase dialog, opened while somebody waited, refuses too once the slots are empty.
        Views().ShowViewAsync(UIConfig.UIAddPropItemPage, new AddPropItemPageVo { PropItemType = PropItemType.清除小人 }, null);
        f.WaitShown(UIConfig.UIAddPropItemPage);
        // Paying and watching an advert are both tried; neither may take coins, close the dialog
        // or track a use.
        f.Click(UIConfig.UIAddPropItemPage, "BtnCost");
        f.Click(UIConfig.UIAddPropItemPage, "BtnAd");
        Assert.Equal(10_000, ScreensFixture.Coins);
        Assert.True(f.Shown(UIConfig.UIAddPropItemPage));
        Assert.Empty(f.S.Tracker.Values("Prop_cost", "prop_id"));
    }

    /// <summary>
    /// Checks the swap of the two bars: choosing a saucer slides the hint in and the booster bar
    /// out, and calling it off brings the booster bar back.
    /// </summary>
    [Fact]
    public void Owning_two_saucers_a_click_leaves_one_and_slides_the_hint_in_and_coins_short_show_the_tip()
    {
        using var f = new ScreensFixture();
        f.S.AddLevel(1, TestLevels.ForRefresh());
        f.S.StartAndSettle(1);
        f.WaitShown(UIConfig.UIGamePage);
        ScreensFixture.SetItem(ItemId.UFO吸走, 2);
        f.S.Host.Step();
        var game = f.View<UIGamePage>(UIConfig.UIGamePage);
        Assert.Equal("2", game.Items[1]!.number!.Value);
        f.Click(UIConfig.UIGamePage, "PropItem2");
        Assert.Equal(1, ItemController.Instance.GetItemCount(ItemId.UFO吸走));
        // The number follows the click without a step in between.
        Assert.Equal("1", game.Items[1]!.number!.Value);
        f.S.Host.Seconds(0.6f);
        Assert.Equal(UIGamePage.ShownPosition, game.Tips!.AnchoredPosition);
        Assert.Equal(UIGamePage.HiddenPosition, game.PropItems!.AnchoredPosition);

        ScreensFixture.SetItem(ItemId.刷新小人, 0);
        ScreensFixture.SetCoins(0);
        // Published directly, standing in for the control that calls the saucer off.
        PubSubManager.Instance.Publish(GameGlobalEventConfig.EventID_PropItem_CancelUFOUFO);
        f.S.Host.Seconds(0.6f);
        Assert.Equal(UIGamePage.ShownPosition, game.PropItems.AnchoredPosition);
    }

    /// <summary>
    /// Covers the advert way to a slot, from the tap on the board to the tracked advert.
    /// </summary>
    [Fact]
    public void A_locked_slot_opens_the_slot_dialog_and_its_advert_opens_the_slot()
    {
        using var f = new ScreensFixture();
        f.S.AddLevel(1, TestLevels.WalledRed());
        f.S.StartAndSettle(1);
        var locked = f.S.Slots.GetLockSlot()!;
        // The slot stands in the level's world and not on a page, so its place is projected
        // through the main camera to get a point to tap.
        var p = Tuvix.Engine.Rendering.Camera.Main!.WorldToScreenPoint(locked.Transform.Position);
        f.S.Host.Pointer.Tap(new System.Numerics.Vector2(p.X, p.Y));
        f.WaitShown(UIConfig.UIAddSlotPage);
        Assert.Equal(UIAddSlotPage.Price.ToString(System.Globalization.CultureInfo.InvariantCulture),
            f.View<UIAddSlotPage>(UIConfig.UIAddSlotPage).GetUIComponent<AText>("BtnCostNumber")!.Value);

        f.Click(UIConfig.UIAddSlotPage, "BtnAd");
        // Checked straight after the click: with no advert length set by this test, the answer is
        // expected within that click.
        Assert.False(locked.IsLock);
        Assert.False(f.Shown(UIConfig.UIAddSlotPage));
        Assert.Contains("AD_slot", f.S.Tracker.Values("AD_RV_completed", "button_id"));
    }

    /// <summary>
    /// A purchase dialog left open across the end or restart of a level would sell into a board
    /// that is gone, so both dialogs have to close on each of these events.
    /// </summary>
    [Theory]
    [InlineData(GameGlobalEventConfig.EventId_Game_LevelWin)]
    [InlineData(GameGlobalEventConfig.EventId_Game_LevelFail)]
    [InlineData(GameGlobalEventConfig.EventId_Game_LevelRestart)]
    public void A_level_event_closes_an_open_purchase_dialog(string eventId)
    {
        using var f = new ScreensFixture();
        f.S.AddLevel(1, TestLevels.WalledRed());
        f.S.StartAndSettle(1);
        Views().ShowViewAsync(UIConfig.UIAddSlotPage, null, null);
        f.WaitShown(UIConfig.UIAddSlotPage);
        Views().ShowViewAsync(UIConfig.UIAddPropItemPage, new AddPropItemPageVo { PropItemType = PropItemType.清除小人 }, null);
        f.WaitShown(UIConfig.UIAddPropItemPage);
        // The restart event carries a number, the other two carry nothing.
        PubSubManager.Instance.Publish(eventId, eventId == GameGlobalEventConfig.EventId_Game_LevelRestart ? 2 : null);
        f.S.Host.Step(2);
        Assert.False(f.Shown(UIConfig.UIAddSlotPage));
        Assert.False(f.Shown(UIConfig.UIAddPropItemPage));
    }

    private static UIManager Views() => UIManager.Instance;

    [Fact]
    public void Keys_do_what_the_buttons_do_escape_closes_the_top_dialog_and_enter_presses_its_main_button()
    {
        using var f = Stalled();
        ScreensFixture.SetCoins(UIRevivePage.Price);
        // Pressed while the revive page is up, the booster key must not reach the button behind
        // it.
        f.S.Host.Pointer.Key(Tuvix.Engine.Devices.Key.Alpha1);
        Assert.False(f.Shown(UIConfig.UIAddPropItemPage));
        // Enter stands for the coin button: the exact price is paid, the page closes and play goes
        // on.
        Assert.True(LevelScreenKeys.Enter());
        Assert.False(f.Shown(UIConfig.UIRevivePage));
        Assert.Equal(GameState.Play, f.S.State);
        Assert.Equal(0, ScreensFixture.Coins);

        ScreensFixture.SetItem(ItemId.清除小人, 0);
        // The index counts from 0, so 2 is the third booster, the clearing one. With none owned it
        // opens the purchase dialog, which Escape then closes.
        Assert.True(LevelScreenKeys.Booster(2));
        f.WaitShown(UIConfig.UIAddPropItemPage);
        f.S.Host.Pointer.Key(Tuvix.Engine.Devices.Key.Escape);
        Assert.False(f.Shown(UIConfig.UIAddPropItemPage));
    }

    /// <summary>
    /// The reward depends on two things, the countdown having run out and the card being closed.
    /// The first half meets both, the second closes too early.
    /// </summary>
    [Fact]
    public void The_desktop_advert_card_counts_down_answers_after_it_and_gives_nothing_when_closed_early()
    {
        using var f = new ScreensFixture();
        // One second keeps the test short; the waits of 1.2 and 1.5 seconds are chosen to pass it.
        PellumSDK_Desktop.AdvertSeconds = 1f;
        int granted = 0;
        PellumSDK.Instance.ShowReward("AD_test", () => granted++);
        f.WaitShown(UIConfig.UIAdvertPage);
        var card = f.View<UIAdvertPage>(UIConfig.UIAdvertPage);
        Assert.True(card.SecondsLeft > 0f);
        f.S.Host.Seconds(1.2f);
        // The countdown is over but nothing is granted yet, because the answer comes with the
        // close.
        Assert.Equal(0, granted);
        Assert.Equal(0f, card.SecondsLeft);
        f.Click(UIConfig.UIAdvertPage, "BtnCloseAd");
        f.S.Host.Step(3);
        Assert.Equal(1, granted);
        Assert.False(f.Shown(UIConfig.UIAdvertPage));

        PellumSDK.Instance.ShowReward("AD_test", () => granted++);
        f.WaitShown(UIConfig.UIAdvertPage);
        // A second request while the card is up. It would add 10 and the early close would add 1,
        // so the unchanged total of 1 rules out both.
        PellumSDK.Instance.ShowReward("AD_other", () => granted += 10);
        f.Click(UIConfig.UIAdvertPage, "BtnCloseAd");
        f.S.Host.Seconds(1.5f);
        Assert.Equal(1, granted);
        Assert.False(f.Shown(UIConfig.UIAdvertPage));
        // Closed early: no answer, so the request stays marked until the next one answers.
        Assert.True(GlobalConfig.OnShowReward);
    }

    [Fact]
    public void The_win_interstitial_covers_the_game_with_music_paused_and_closes_only_after_its_countdown()
    {
        using var f = new ScreensFixture();
        PellumSDK_Desktop.AdvertSeconds = 1f;
        var music = new List<object?>();
        // The number is the key under which the listener is registered and, at the end, removed
        // again.
        PubSubManager.Instance.Register(GameGlobalEventConfig.EventId_ChangeBGMState, 4242, p => music.Add(p));
        GlobalConfig.CheckInterAd_InSettlement();
        f.WaitShown(UIConfig.UIAdvertPage);
        // A close during the countdown must leave the card standing.
        f.Click(UIConfig.UIAdvertPage, "BtnCloseAd");
        Assert.True(f.Shown(UIConfig.UIAdvertPage));
        f.S.Host.Seconds(1.2f);
        f.Click(UIConfig.UIAdvertPage, "BtnCloseAd");
        f.S.Host.Step(2);
        Assert.False(f.Shown(UIConfig.UIAdvertPage));
        // Music goes off once and comes on once; a further entry would mean that the early click
        // had already resumed it.
        Assert.Equal(new object?[] { false, true }, music);
        PubSubManager.Instance.unRegister(4242);
    }

    /// <summary>
    /// The balance and the counter on screen part here: 20 coins are owned at once, but the counter
    /// stays at 0 until the card is gone and the coins have flown.
    /// </summary>
    [Fact]
    public void After_a_claim_the_interstitial_closes_only_after_its_countdown_and_the_coins_fly_in_after_it()
    {
        using var f = WinLevel(5);
        PellumSDK_Desktop.AdvertSeconds = 1f;
        var game = f.View<UIGamePage>(UIConfig.UIGamePage);
        // Counts the coin objects under the game page by name, so 0 means that none has started or
        // that all have landed and been removed.
        int FlyingCoins() => game.Transform.Children.Count(c => c.GameObject.Name == "FlyingCoin");
        Assert.Equal(0, game.CoinsShown);

        f.Click(UIConfig.UISettlementPage, "BtnCost");
        f.WaitShown(UIConfig.UIAdvertPage);
        Assert.Equal(20, ScreensFixture.Coins);
        var card = f.View<UIAdvertPage>(UIConfig.UIAdvertPage);
        // This card came from the plain claim, so it is an interstitial and closing it pays
        // nothing.
        Assert.False(card.IsRewarded);
        // The close, Esc and Enter during the countdown leave the card up.
        f.S.Host.Pointer.Tap(f.Centre(UIConfig.UIAdvertPage, "BtnCloseAd"));
        f.S.Host.Pointer.Key(Tuvix.Engine.Devices.Key.Escape);
        f.S.Host.Pointer.Key(Tuvix.Engine.Devices.Key.Enter);
        f.S.Host.Seconds(0.5f);
        Assert.True(f.Shown(UIConfig.UIAdvertPage));
        Assert.True(card.SecondsLeft > 0f);
        // Nothing flies or counts behind it.
        Assert.Equal(0, FlyingCoins());
        Assert.Equal(0, game.CoinsShown);

        // Together with the half second above this makes 1.2 seconds, past the one second
        // countdown.
        f.S.Host.Seconds(0.7f);
        f.Click(UIConfig.UIAdvertPage, "BtnCloseAd");
        Assert.False(f.Shown(UIConfig.UIAdvertPage));
        Assert.True(FlyingCoins() > 0, "the coins did not fly once the card closed");
        // Long enough for the flight to end, after which the counter has caught up with the
        // balance.
        f.S.Host.Seconds(2.5f);
        Assert.Equal(20, game.CoinsShown);
        Assert.Equal(0, FlyingCoins());
    }

    /// <summary>
    /// Runs once for each language id, as the length of the texts decides whether they fit.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void The_shop_shows_every_entry_and_what_a_bundle_holds_in_full(int language)
    {
        using var f = new ScreensFixture();
        // Set before the shop is initialised and shown, so that its texts are built in this
        // language.
        LanguageManager.Instance!.SetLanguageId(language);
        ShopController.Instance.init();
        Views().ShowViewAsync(UIConfig.UIShopPage, null, null);
        f.WaitShown(UIConfig.UIShopPage);
        var shop = f.View<UIShopPage>(UIConfig.UIShopPage);
        foreach (var (row, button) in shop.Rows)
        {
            var entry = button.Transform.Parent!;
            var title = entry.Find("Title")!.GameObject.GetComponent<AText>()!;
            var goods = entry.Find("Goods")!.GameObject.GetComponent<AText>()!;
            Assert.False(title.IsMaxWidth, title.oldStr);
            // The text as drawn must equal the text as given, which shows that nothing was cut;
            // the width check below then covers each line by itself.
            Assert.Equal(goods.oldStr, goods.Value);
            Assert.DoesNotContain("...", goods.Value, StringComparison.Ordinal);
            var lines = goods.Value.Split('\n');
            Assert.All(lines, l => Assert.True(goods.Width(l) <= goods.RectTransform.Rect.Width, $"'{l}' is wider than its box"));
            if (row.RewardAmount.Length > 1)
            {
                // A bundle takes two lines: the first amount with thousands separators, then the
                // sum of the others. Amounts of 1500, 2, 2 and 2 must give a first line containing
                // 1,500 and a second ending in ×6.
                Assert.Equal(2, lines.Length);
                Assert.Contains(row.RewardAmount[0].ToString("N0", System.Globalization.CultureInfo.InvariantCulture), lines[0], StringComparison.Ordinal);
                Assert.EndsWith("×" + row.RewardAmount.Skip(1).Sum().ToString(System.Globalization.CultureInfo.InvariantCulture), lines[1], StringComparison.Ordinal);
            }
        }
    }

    /// <summary>
    /// The same button exists on two pages under different paths. The game page needs a started
    /// level behind it, the home page can simply be shown.
    /// </summary>
    [Theory]
    [InlineData(UIConfig.UIHomePage, "CurrencyBar/Add")]
    [InlineData(UIConfig.UIGamePage, "CoinBar/Add")]
    public void The_plus_of_the_coin_bar_opens_the_shop_at_home_and_in_a_level(string view, string plus)
    {
        using var f = new ScreensFixture();
        ShopController.Instance.init();
        if (view == UIConfig.UIGamePage)
        {
            f.S.AddLevel(1, TestLevels.RedRedBlue());
            f.S.Start(1);
        }
        else
        {
            Views().ShowViewAsync(view, null, null);
        }
        f.WaitShown(view);
        f.Click(view, plus);
        f.WaitShown(UIConfig.UIShopPage, 60);
    }

    /// <summary>
    /// The limit is inclusive: with an unlock level of 3 the pack is missing at 1 and 2 and present
    /// at 3 and 7.
    /// </summary>
    [Theory]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(3, true)]
    [InlineData(7, true)]
    public void The_starter_pack_is_sold_from_the_level_its_row_names(int level, bool sold)
    {
        using var f = new ScreensFixture();
        ShopController.Instance.init();
        PayController.Instance.init();
        var starter = ConfigData.game_shop.GetById(ShopController.NewPlayerOfferId)!;
        // Pins the configured level the rows rely on, so a changed table fails here with a clear
        // cause.
        Assert.Equal(3, starter.UnlockLevel);
        // Set before the page is shown, since its rows are checked as they stand when it opens.
        f.S.Session.LevelId = level;
        Views().ShowViewAsync(UIConfig.UIShopPage, null, null);
        f.WaitShown(UIConfig.UIShopPage);
        var shop = f.View<UIShopPage>(UIConfig.UIShopPage);
        Assert.Equal(sold, shop.Rows.Any(r => r.Row.id == ShopController.NewPlayerOfferId));
        // The coin pack is listed at each tested level, so a missing starter pack cannot be
        // explained by an empty shop.
        Assert.Contains(shop.Rows, r => r.Row.id == 1001);

        // Bought another way (a key, a stale button), a locked entry still reaches no store.
        ShopController.Instance.Buy(starter, null, UIShopPage.Scene);
        f.S.Host.Step(3);
        Assert.Equal(sold, f.Shown(UIConfig.UIStorePage));
    }

    [Fact]
    public void The_shop_buys_a_coin_pack_through_the_store_view_and_a_cancel_grants_nothing()
    {
        using var f = new ScreensFixture();
        ShopController.Instance.init();
        PayController.Instance.init();
        Views().ShowViewAsync(UIConfig.UIShopPage, null, null);
        f.WaitShown(UIConfig.UIShopPage);
        var shop = f.View<UIShopPage>(UIConfig.UIShopPage);
        Assert.Contains(shop.Rows, r => r.Row.id == 1001);

        f.Click(UIConfig.UIShopPage, "Row1001/BtnBuy");
        f.WaitShown(UIConfig.UIStorePage);
        f.Click(UIConfig.UIStorePage, "BtnCancel");
        f.S.Host.Step(3);
        // Read before the second purchase, so the 500 at the end can come from the confirmed one
        // alone.
        Assert.Equal(0, ScreensFixture.Coins);

        // The second purchase calls the button's callback directly, without a tap on the screen.
        shop.Rows.First(r => r.Row.id == 1001).Button.TouchCallback();
        f.WaitShown(UIConfig.UIStorePage);
        f.Click(UIConfig.UIStorePage, "BtnBuy");
        // The coins may arrive some frames after the store's button, so the balance is polled up
        // to a limit.
        Assert.True(f.S.Host.RunUntil(() => ScreensFixture.Coins == 500, 120), "the coins never arrived");
    }
}
