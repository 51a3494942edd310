/*
 * Opens the home, settings, tip and loading views one at a time in a light view scope, without
 * starting the whole game, and also checks the coin bar on a bare object. The constructor loads
 * the save data and sets up the item and level controllers before each test, and Dispose undoes
 * the level table. Open shows a view and waits until it can be read, and Levels supplies a level
 * table of known difficulties. Outcomes are read from the views, from the stored data and from
 * events collected by listeners.
 */
using GameConfig;
using Tuvix.Config;
using Tuvix.Core;
using Tuvix.Engine.Scene;
using Tuvix.Engine.UI;
using Tuvix.Player;
using Tuvix.Screens;
using Tuvix.Session;
using Tuvix.Tests.UI;
using Tuvix.UI;
using Xunit;

namespace Tuvix.Tests.Screens;

/// <summary>The home screen, the settings dialog, the tip, the currency bar and the loading covers.</summary>
public sealed class HomeScreensTests : IDisposable
{
    /// <summary>
    /// The key under which the listeners are registered. Tests that add their own use Target + 1
    /// and Target + 2 to keep them apart from the music listener.
    /// </summary>
    private const int Target = 0x4E0E;
    private readonly ViewScope _s = new();
    private readonly List<object?> _music = new();

    public HomeScreensTests()
    {
        DataSaveManager.Instance.LoadData();
        ItemController.Instance.Init();
        LevelController.Instance.Init();
        PubSubManager.Instance.Register(GameGlobalEventConfig.EventId_ChangeBGMState, Target, p => _music.Add(p));
    }

    public void Dispose()
    {
        // The level table is static, so one installed by Levels must not reach the next test.
        ConfigData.Reset();
        _s.Dispose();
    }

    private T Open<T>(string view, object? data = null) where T : UIBase
    {
        UIManager.Instance.ShowViewAsync(view, data, null);
        // If the view never shows, the failure message carries the errors logged meanwhile. The
        // two steps after it let the view finish its first frames before fields are read.
        Assert.True(_s.Settle(() => UIManager.Instance.IsShowView(view)), string.Join("\n", _s.Log.Errors));
        _s.Host.Step(2);
        return (T)UIManager.Instance.GetView(view)!;
    }

    private static void Levels(int count)
    {
        var reader = new Game_LevelCfgReader();
        // Difficulty cycles with the id as i % 3 + 1: level 1 gets 2, level 2 gets 3, level 3 gets
        // 1, so neighbouring rows always differ.
        reader.InitMap(Enumerable.Range(1, count).Select(i => new Game_LevelCfg { id = i, Level_Difficulty = i % 3 + 1 }).ToArray());
        ConfigData.game_level = reader;
    }

    [Theory]
    [InlineData(200, 7)]
    [InlineData(9, 7)] // the list runs past the last level
    public void The_home_list_unlocks_only_the_current_level_and_shows_each_difficulty(int rows, int level)
    {
        Levels(rows);
        LevelController.Instance.LevelId = level;
        var home = Open<UIHomePage>(UIConfig.UIHomePage);
        Assert.Equal("第7关", home.StartBtnTest!.text);
        Assert.Equal(8, home.homeItems.Count);
        for (int i = 0; i < home.homeItems.Count; i++)
        {
            var item = home.homeItems[i];
            int n = level + i;
            // Mirrors the formula in Levels. With 9 rows the list shows 7 to 14: level 7 expects
            // 2, level 8 expects 3, level 9 expects 1, and 10 to 14, which have no row, fall back
            // to 1.
            int difficulty = n > rows ? 1 : n % 3 + 1;
            Assert.Equal(n.ToString(System.Globalization.CultureInfo.InvariantCulture), item.LevelId!.Value);
            // Only the first item, the current level, is unlocked.
            Assert.Equal(i != 0, item.Lock!.ActiveSelf);
            Assert.Equal(item.Icons[difficulty], item.Icon!.Sprite?.Name);
        }

        // The list follows the level number.
        LevelController.Instance.LevelId = 8;
        _s.Host.Step(2);
        Assert.Equal("第8关", home.StartBtnTest.text);
        Assert.False(home.homeItems[0].Lock!.ActiveSelf);
    }

    [Fact]
    public void The_start_button_starts_the_level_and_closes_home()
    {
        Levels(30);
        var starts = new List<object?>();
        PubSubManager.Instance.Register(GameGlobalEventConfig.EventId_Game_LevelStart, Target + 1, p => starts.Add(p));
        var home = Open<UIHomePage>(UIConfig.UIHomePage);
        home.OnStartBtnClick();
        _s.Host.Step(2);
        // Exactly one start event, with the normal start as its payload.
        Assert.Equal([LevelController.StartNormal], starts);
        Assert.False(UIManager.Instance.IsShowView(UIConfig.UIHomePage));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Settings_show_home_and_restart_only_inside_a_level(bool fromHome)
    {
        Levels(30);
        // Settings tell home from a level by whether the home view is open, so leaving it closed
        // is all it takes to stand for being in a level.
        if (fromHome) Open<UIHomePage>(UIConfig.UIHomePage);
        var settings = Open<UISettingPage>(UIConfig.UISettingPage);
        Assert.Equal(!fromHome, settings.BtnHome!.GameObject.ActiveSelf);
        Assert.Equal(!fromHome, settings.BtnRESTART!.GameObject.ActiveSelf);
        Assert.Equal(fromHome, settings.Bg2!.ActiveSelf);
        Assert.Equal(!fromHome, settings.Bg1!.ActiveSelf);
    }

    [Theory]
    [InlineData(0, "设置", "第7关")]
    [InlineData(1, "設定", "第7關")]
    [InlineData(2, "Settings", "Level 7")]
    public void A_language_chosen_in_settings_applies_at_once_to_open_views_and_is_kept(int language, string title, string start)
    {
        // Starts from a language other than the one under test, so the click has to make a real
        // change: Chinese before English, and English before the other two.
        LanguageManager.Instance!.SetLanguageId(language == 2 ? 0 : 2);
        Levels(20);
        LevelController.Instance.LevelId = 7;
        var home = Open<UIHomePage>(UIConfig.UIHomePage);
        var settings = Open<UISettingPage>(UIConfig.UISettingPage);
        Assert.Equal(3, settings.LanguageBtns.Length);
        Assert.All(settings.LanguageBtns, b => Assert.NotNull(b));

        settings.LanguageBtns[language]!.TouchCallback();
        _s.Host.Step(2);

        Assert.Equal(title, settings.TitleText!.text);
        Assert.Equal(start, home.StartBtnTest!.text);
        for (int i = 0; i < 3; i++)
        {
            Assert.Equal(i == language, settings.LanguageBtns[i]!.Transform.Find("On")!.GameObject.ActiveSelf);
            Assert.Equal(i != language, settings.LanguageBtns[i]!.Transform.Find("Off")!.GameObject.ActiveSelf);
        }
        // Dropping the cached id forces a new read, which shows that the choice was stored and not
        // just held in memory.
        LanguageManager.ResetCachedLanguage();
        Assert.Equal(language, LanguageManager.LanguageId);
    }

    [Fact]
    public void Music_off_pauses_the_music_persists_and_shows_off()
    {
        var settings = Open<UISettingPage>(UIConfig.UISettingPage);
        Assert.True(settings.Item1Btn!.Transform.Find("On")!.GameObject.ActiveSelf);
        // Item 1 is music and item 3, used at the end, is vibration.
        settings.OnClickItem(1);
        _s.Host.Step(2);
        // One event only, carrying the new state.
        Assert.Equal([false], _music);
        Assert.False(DataSaveManager.Instance.GetData<PlayerSaveData>().openMusic);
        // Reads the stored copy as well as the live object above, so a change that was never saved
        // would fail here.
        Assert.False(PrefsDataService.GetData<PlayerSaveData>("PlayerSaveData0")!.openMusic);
        Assert.False(settings.Item1Btn.Transform.Find("On")!.GameObject.ActiveSelf);
        Assert.True(settings.Item1Btn.Transform.Find("Off")!.GameObject.ActiveSelf);
        settings.OnClickItem(3);
        Assert.False(DataSaveManager.Instance.GetData<PlayerSaveData>().openVibrate);
    }

    [Fact]
    public void Restart_in_a_level_asks_for_a_settings_restart()
    {
        var restarts = new List<object?>();
        PubSubManager.Instance.Register(GameGlobalEventConfig.EventId_Game_LevelRestart, Target + 2, p => restarts.Add(p));
        // Home is not open, so the restart button applies. The event's payload of 1 is what marks
        // a restart asked for from settings.
        Open<UISettingPage>(UIConfig.UISettingPage).OnClickBtnRestart();
        _s.Host.Step(2);
        Assert.Equal([1], restarts);
        Assert.False(UIManager.Instance.IsShowView(UIConfig.UISettingPage));
    }

    [Fact]
    public void A_new_tip_restarts_the_running_one_with_its_text()
    {
        var tip = Open<UITipsPage>(UIConfig.UITipsPage, "first");
        _s.Host.Seconds(0.7f);
        // After 0.7 seconds the first tip is already fading, so a restart can be told from a tip
        // that simply runs on.
        Assert.True(tip.canvasGroup!.Alpha < 1f);
        UIManager.Instance.ShowViewAsync(UIConfig.UITipsPage, "second", null);
        _s.Host.Step(2);
        // The second request reuses the open view, changing its text and starting its timing
        // afresh.
        Assert.Same(tip, UIManager.Instance.GetView(UIConfig.UITipsPage));
        Assert.Equal("second", tip.text!.text);
        Assert.True(tip.canvasGroup.Alpha > 0.5f, "the fade-in ran again");
        _s.Host.Seconds(1.2f);
        Assert.False(UIManager.Instance.IsShowView(UIConfig.UITipsPage));
    }

    [Fact]
    public void The_loading_cover_closes_when_every_requester_released_it_or_its_time_ran_out()
    {
        var cover = Open<UILoadingPage>(UIConfig.UILoadingPage, 30f);
        // A second request for the open cover adds to its count instead of opening another. The
        // limit of 30 seconds is long enough to play no part in this half of the test.
        UIManager.Instance.ShowViewAsync(UIConfig.UILoadingPage, 30f, null);
        _s.Host.Step(2);
        Assert.Equal(2, cover.LoadingNum);
        cover.CloseLoading();
        // One of two requesters has let go, so the cover must stay up.
        Assert.True(UIManager.Instance.IsShowView(UIConfig.UILoadingPage));
        cover.CloseLoading();
        _s.Host.Step();
        Assert.False(UIManager.Instance.IsShowView(UIConfig.UILoadingPage));

        // Nobody releases this one; only its limit of half a second can close it.
        Open<UILoadingPage>(UIConfig.UILoadingPage, 0.5f);
        _s.Host.Seconds(0.6f);
        Assert.False(UIManager.Instance.IsShowView(UIConfig.UILoadingPage));
        Assert.Equal(0, cover.LoadingNum);
    }

    [Fact]
    public void The_coin_bar_counts_to_a_new_amount_over_a_second()
    {
        var go = new GameObject("Bar");
        var label = new GameObject("Num");
        // The label has to be in place before CurrencyBar is added, since the bar takes its text
        // from it.
        label.Transform.SetParent(go.Transform, false);
        label.AddComponent<Text>();
        var bar = go.AddComponent<CurrencyBar>();
        _s.Host.Step();
        Assert.Equal("0", bar._currencyText!.Value);
        ItemController.Instance.AddItem(ItemId.金币, 1085);
        _s.Host.Seconds(0.5f);
        // Halfway through, the number must have left 0 without having reached 1085. After 1.1
        // seconds in all it stands at the full amount, written with a thousands separator.
        Assert.InRange(bar._curNum, 1, 1084);
        _s.Host.Seconds(0.6f);
        Assert.Equal("1,085", bar._currencyText.Value);
    }
}
