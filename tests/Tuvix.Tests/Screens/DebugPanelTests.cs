/*
 * Drives the debug panel, the reward view and the log viewer through real button clicks in a
 * running game. Nearly every test begins with OpenPanel, which stores a player on level 5, starts
 * the game and unfolds the panel; the reward queue test starts the game itself. Views open over
 * several frames, so a test waits on a condition before it fetches a view and reads its fields.
 * Settings, scenes and the language are static and outlive a test, so tests that change them put
 * them back or end on a known value.
 */
using Tuvix.Composition;
using Tuvix.Config;
using Tuvix.Core;
using Tuvix.Engine.Scene;
using Tuvix.Engine.UI;
using Tuvix.Player;
using Tuvix.Screens;
using Tuvix.Session;
using Tuvix.Tests.Core;
using Tuvix.UI;
using Xunit;

namespace Tuvix.Tests.Screens;

/// <summary>The testers' panel, the reward view and the log viewer in the real game started with the debug switch.</summary>
public sealed class DebugPanelTests : IDisposable
{
    /// <summary>
    /// The test runner builds a new instance for each test case, so each one starts a game of its
    /// own, here with the debug switch on.
    /// </summary>
    private readonly LauncherFixture _app = new(gm: true);
    private readonly LogCapture _log = new();

    public void Dispose()
    {
        // The game goes first, so the log capture is still in place while the game shuts down.
        _app.Dispose();
        _log.Dispose();
    }

    /// <summary>
    /// Returns the panel already unfolded. The panel's view is shown as soon as the game runs, but
    /// its body, maskObj, stays hidden until btnOpen is clicked, so both states are checked before
    /// a test goes on.
    /// </summary>
    private UIGMPage OpenPanel()
    {
        // Level 5 is the value the refusal test later expects to find unchanged.
        _app.StorePlayer(5, "1", "2", "3");
        _app.Start();
        Assert.True(_app.WaitUntil(() => UIManager.Instance.IsShowView(UIConfig.UIGMPage)), "the debug panel did not open");
        var gm = (UIGMPage)UIManager.Instance.GetView(UIConfig.UIGMPage)!;
        Assert.False(gm.maskObj!.ActiveSelf);
        _app.Click(gm.btnOpen!);
        Assert.True(gm.maskObj.ActiveSelf);
        return gm;
    }

    [Fact]
    public void Without_remote_settings_seven_commands_are_listed_and_the_settings_panel_stays()
    {
        var gm = OpenPanel();
        // The order matters as well as the names: buttons are made in the order of funs, and other
        // tests pick them by position. Index 1 is HideShowUI, 2 the advert switch, 3 Chinese, 4
        // English, 5 DailyNext and 6 DailyBack, so a command inserted among them shifts those
        // tests.
        Assert.Equal([UIGMPage.WinNow, UIGMPage.HideShowUI, UIGMPage.AdsOff, UIGMPage.Chinese, UIGMPage.English, UIGMPage.DailyNext, UIGMPage.DailyBack], gm.funs.Keys);
        Assert.Equal(gm.funs.Keys, gm.commandButtons.Select(UIGMPage.LabelOf));
        Assert.Equal("BMS：失败:" + GlobalConfig.AppVersion + "！", gm.Bms!.text);
        Assert.Equal(GlobalConfig.AppID + GlobalConfig.AppVersion, gm.BmsVersion!.text);
        Assert.Equal("1", gm.inputLevel!.inputF!.Text);
        Assert.Equal("101,1", gm.ifReward!.Text);

        gm.BMSPanel!.SetActive(true);
        _app.Click(gm.BMSBtn_Close!);
        // Without received settings the close button leaves this panel up, so the test hides it
        // directly before it goes on to btnClose.
        Assert.True(gm.BMSPanel.ActiveSelf);
        gm.BMSPanel.SetActive(false);

        _app.Click(gm.btnClose!);
        Assert.False(gm.maskObj!.ActiveSelf);
    }

    [Fact]
    public void The_daily_date_commands_move_the_puzzles_day_and_show_it()
    {
        var gm = OpenPanel();
        var daily = Tuvix.Session.DailyChallenge.Instance;
        var today = daily.Today;

        // Two days forward and one back leave the date at today plus one.
        _app.Click(gm.commandButtons[5]);
        _app.Click(gm.commandButtons[5]);
        _app.Click(gm.commandButtons[6]);

        Assert.Equal(today.AddDays(1), daily.Today);
        // Only the clicked button rewrites its label. The forward button therefore still shows
        // today plus two, from its second click, while the back button shows today plus one.
        Assert.EndsWith(Tuvix.Session.DailyChallenge.DateText(today.AddDays(2)), UIGMPage.LabelOf(gm.commandButtons[5]), StringComparison.Ordinal);
        Assert.EndsWith(Tuvix.Session.DailyChallenge.DateText(today.AddDays(1)), UIGMPage.LabelOf(gm.commandButtons[6]), StringComparison.Ordinal);
    }

    [Fact]
    public void A_level_of_twelve_point_seven_restarts_on_level_twelve_and_closes_home()
    {
        var gm = OpenPanel();
        Assert.True(UIManager.Instance.IsShowView(UIConfig.UIHomePage));
        Assert.Equal(GameState.Home, GameManager.Instance!.gameState);
        gm.inputLevel!.inputF!.Text = "12.7";
        // The field keeps the fraction; it is dropped only when the level is chosen. 12.7 becomes
        // 12, where rounding would have given 13.
        Assert.Equal(12.7f, gm.inputLevel.GetNum());
        _app.Click(gm.inputLevel.btnAdd!);
        _app.Click(gm.inputLevel.btnSub!);
        // One step up and one down must give back the same text, with no float noise such as
        // 12.699999 in it.
        Assert.Equal("12.7", gm.inputLevel.inputF.Text);
        _app.Click(gm.btnLevel!);
        Assert.Equal(12, LevelController.Instance.LevelId);
        Assert.False(gm.maskObj!.ActiveSelf);
        Assert.True(_app.WaitUntil(() => UIManager.Instance.IsShowView(UIConfig.UITipsPage)));
        Assert.Equal(UIGMPage.LevelChanged, ((UITipsPage)UIManager.Instance.GetView(UIConfig.UITipsPage)!).text!.text);
        // The level loads over several frames, so the saved level and the game state are read only
        // once loading is over and level data exists.
        Assert.True(_app.WaitUntil(() => !LevelController.Instance.isLoading && LevelController.Instance.GetLevelData() != null));
        Assert.Equal(12, LauncherFixture.Player.level);
        Assert.Equal(GameState.Play, GameManager.Instance!.gameState);
        Assert.False(UIManager.Instance.IsShowView(UIConfig.UIHomePage));
        Assert.True(UIManager.Instance.IsShowView(UIConfig.UIGamePage));
        // A few more frames catch a late change that would take the game out of Play again.
        _app.Host!.Step(5);
        Assert.Equal(GameState.Play, GameManager.Instance!.gameState);
    }

    [Fact]
    public void With_received_remote_settings_one_more_command_shows_their_record()
    {
        OpenPanel();
        (bool received, bool timedOut) = (BMSConfig.isReceiveBms, BMSConfig.isReceiveTimeOut);
        // The two flags are static, so their earlier values are put back in the finally block even
        // when an assertion fails.
        try
        {
            // As if the request had come back: the panel is built again.
            BMSConfig.isReceiveBms = true;
            BMSConfig.isReceiveTimeOut = false;
            BMSConfig.data = new BMSConfigData { GM = 1, TLS = 1 };
            // The command list is made when the panel is built, so the open panel has to be
            // destroyed and shown again before it can reflect the new flags.
            UIManager.Instance.DestroyView(UIConfig.GetId(UIConfig.UIGMPage));
            _app.Host!.Step();
            UIManager.Instance.ShowViewAsync(UIConfig.UIGMPage, null, null);
            Assert.True(_app.WaitUntil(() => UIManager.Instance.IsShowView(UIConfig.UIGMPage)));
            var gm = (UIGMPage)UIManager.Instance.GetView(UIConfig.UIGMPage)!;
            _app.Host!.Step(2); // laid out
            _app.Click(gm.btnOpen!);
            Assert.StartsWith("BMS：成功:", gm.Bms!.text, StringComparison.Ordinal);
            // The seven usual commands keep their places and ShowBms is added last, at index 7.
            Assert.Equal(8, gm.commandButtons.Count);
            Assert.Equal(UIGMPage.ShowBms, UIGMPage.LabelOf(gm.commandButtons[7]));

            _app.Click(gm.commandButtons[7]);
            Assert.True(gm.BMSPanel!.ActiveSelf);
            Assert.Equal(BMSConfig.data.ToString(), gm.BMSPanelData!.text);
            _app.Click(gm.BMSBtn_Close!);
            // With settings received the same close button does hide the panel, unlike in the test
            // without them.
            Assert.False(gm.BMSPanel.ActiveSelf);
        }
        finally
        {
            (BMSConfig.isReceiveBms, BMSConfig.isReceiveTimeOut) = (received, timedOut);
        }
    }

    /// <summary>
    /// Three ways to name no level: text that is no number, 0.5, which becomes 0 when its fraction
    /// is dropped, and a negative number. Each must show the refusal tip, keep level 5 and leave
    /// the panel open for another try.
    /// </summary>
    [Theory]
    [InlineData("abc")]
    [InlineData("0.5")]
    [InlineData("-3")]
    public void A_level_field_that_names_no_level_changes_nothing(string entry)
    {
        var gm = OpenPanel();
        gm.inputLevel!.inputF!.Text = entry;
        _app.Click(gm.btnLevel!);
        Assert.Equal(5, LevelController.Instance.LevelId);
        Assert.True(_app.WaitUntil(() => UIManager.Instance.IsShowView(UIConfig.UITipsPage)));
        Assert.Equal(UIGMPage.LevelRefused, ((UITipsPage)UIManager.Instance.GetView(UIConfig.UITipsPage)!).text!.text);
        Assert.True(gm.maskObj!.ActiveSelf);
    }

    [Fact]
    public void The_advert_switch_toggles_and_its_label_follows()
    {
        var gm = OpenPanel();
        var ads = gm.commandButtons[2];
        // The starting value is read rather than assumed. The second click brings the static flag
        // back to it, so nothing carries over to other tests.
        bool before = GlobalConfig.IsSkipAd;
        _app.Click(ads);
        Assert.Equal((!before, UIGMPage.AdsOn), (GlobalConfig.IsSkipAd, UIGMPage.LabelOf(ads)));
        _app.Click(ads);
        Assert.Equal((before, UIGMPage.AdsOff), (GlobalConfig.IsSkipAd, UIGMPage.LabelOf(ads)));
    }

    [Fact]
    public void Hiding_the_level_screen_on_home_does_nothing_and_the_languages_switch()
    {
        var gm = OpenPanel();
        Assert.Equal(GameState.Home, GameManager.Instance!.gameState);
        // The list of shown views is compared before and after, with 0.3 seconds between, so that
        // a delayed hide would be noticed too.
        var before = LauncherFixture.Views();
        _app.Click(gm.commandButtons[1]);
        _app.Host!.Seconds(0.3f);
        Assert.Equal(before, LauncherFixture.Views());

        // English is language id 2 and Chinese is 0. English comes first so that both clicks make
        // a real change, and the test ends on 0.
        _app.Click(gm.commandButtons[4]);
        Assert.Equal(2, LanguageManager.LanguageId);
        _app.Click(gm.commandButtons[3]);
        Assert.Equal(0, LanguageManager.LanguageId);
    }

    [Fact]
    public void The_reward_button_shows_the_fixed_rewards_until_collected()
    {
        var gm = OpenPanel();
        _app.Click(gm.btnReward!);
        Assert.True(_app.WaitUntil(() => UIManager.Instance.IsShowView(UIConfig.UIRewardPage)), "the reward view did not open");
        var view = (UIRewardPage)UIManager.Instance.GetView(UIConfig.UIRewardPage)!;
        Assert.Equal(0, view.vo!.boxId);
        // The fixed rewards are checked in display order. The second entry, with a count of five,
        // is the one whose icon is checked below.
        Assert.Equal(["×1", "×5", "×5", "×1", "×2"], view.Items.Select(i => i.Transform.FindDeep("Count")!.GameObject.GetComponent<AText>()!.text));
        Assert.Equal("booster_ufo", view.Items[1].Transform.FindDeep("Icon")!.GameObject.GetComponent<Image>()!.Sprite!.Name);
        _app.Host!.Seconds(0.4f);
        _app.Click(view.btnCollect!);
        Assert.False(UIManager.Instance.IsShowView(UIConfig.UIRewardPage));
    }

    [Fact]
    public void The_reward_queue_moves_on_when_its_view_is_collected()
    {
        _app.StorePlayer(5, "1", "2", "3");
        _app.Start();
        var reward = new[] { new RewardInfo { id = 4, count = 30 } };
        // Both entries carry the same reward, so the box ids 1 and 2 are what tells them apart
        // when the view comes up.
        RewardHelper.AddOnRewardQueue(reward, 7, 1, "test");
        RewardHelper.AddOnRewardQueue(reward, 7, 2, "test");
        Assert.True(_app.WaitUntil(() => UIManager.Instance.IsShowView(UIConfig.UIRewardPage)));
        var view = (UIRewardPage)UIManager.Instance.GetView(UIConfig.UIRewardPage)!;
        Assert.Equal(1, view.vo!.boxId);
        view.Close();
        // The queue shows its second entry in the same view instance, so being shown is not
        // enough: the wait also needs the box id to have moved from 1 to 2.
        Assert.True(_app.WaitUntil(() => UIManager.Instance.IsShowView(UIConfig.UIRewardPage) && view.vo?.boxId == 2));
        view.Close();
        // Closing the last entry must clear the flag at once; no frame is run in between.
        Assert.False(RewardHelper.rewardQueueFlag);
    }

    [Fact]
    public void The_log_button_opens_the_viewer_with_the_latest_lines_and_clear_empties_it()
    {
        var gm = OpenPanel();
        var reporter = GameManager.Instance!.reporter!.GetComponent<Reporter>()!;
        Assert.True(reporter.GameObject.ActiveSelf);
        Assert.False(reporter.IsOpen);
        _app.Click(gm.btnLog!);
        Assert.True(reporter.IsOpen);
        Tuvix.Engine.Core.Debug.LogError("the newest line");
        // The viewer takes up new lines as frames run, so each batch of logging here is followed
        // by a short run before its rows are read.
        _app.Host!.Seconds(0.3f);
        Assert.Equal("the newest line", reporter.Shown[^1].Text);
        Assert.Equal([UILogItem.InfoColor, UILogItem.WarningColor, UILogItem.ErrorColor],
            new[] { Tuvix.Engine.Core.LogLevel.Info, Tuvix.Engine.Core.LogLevel.Warning, Tuvix.Engine.Core.LogLevel.Error }.Select(UILogItem.ColorOf));
        // Equal counts show that the viewer holds back no line, whatever its level.
        Assert.Equal(Tuvix.Engine.Core.Debug.Lines.Count, reporter.Shown.Count);

        // Thousands of lines: only a screenful of rows exists, and the newest is in view.
        for (int i = 0; i < 3000; i++) Tuvix.Engine.Core.Debug.Log("line " + i);
        _app.Host.Seconds(0.3f);
        var rows = reporter.list!.Items;
        // The range allows for different row and screen heights, yet stays far below 3000, so a
        // list that made one row per line would fail.
        Assert.InRange(rows.Count, 10, 40);
        Assert.Contains(rows, r => r.GetComponent<UILogItem>()!.Data?.Text == "line 2999");
        Assert.Equal(UILogItem.InfoColor, rows.First(r => r.GetComponent<UILogItem>()!.Data?.Text == "line 2999").Transform.FindDeep("Label")!.GameObject.GetComponent<AText>()!.Color);

        // A long line, cut on its row, shows whole when tapped, and a tap closes it.
        string longLine = "a long line " + string.Concat(Enumerable.Repeat("that runs on and on ", 12)) + "to its end\nand a second part";
        Tuvix.Engine.Core.Debug.LogWarning(longLine);
        _app.Host.Seconds(0.3f);
        // The row is looked up by its full data text, because the label holds only the shortened
        // form.
        var row = reporter.list!.Items.First(r => r.GetComponent<UILogItem>()!.Data?.Text == longLine);
        Assert.NotEqual(longLine, row.Transform.FindDeep("Label")!.GameObject.GetComponent<AText>()!.Value);
        _app.Click(row.GetComponent<AButton>()!);
        Assert.True(reporter.IsLineShown);
        Assert.Equal(longLine, reporter.detailText!.text);
        Assert.Equal(UILogItem.WarningColor, reporter.detailText.Color);
        _app.Click(reporter.detail!);
        Assert.False(reporter.IsLineShown);

        _app.Click(reporter.btnClear!);
        // Up to two lines are allowed, so lines logged around the click itself do not fail the
        // test.
        Assert.True(reporter.Shown.Count <= 2, "the viewer kept its lines");
        _app.Click(reporter.btnClose!);
        Assert.False(reporter.IsOpen);
    }

    [Fact]
    public void The_editor_button_opens_the_editor_scene_when_there_is_one()
    {
        var gm = OpenPanel();
        // Keeps the registered builder, or null if there is none, so the finally block can restore
        // it after the test has swapped it out.
        var editor = SceneManager.BuilderOf(GameStateHelper.LevelEditorSceneName);
        try
        {
            // Removing the scene first makes the refusal certain, whether or not an editor was
            // registered. The game must then show the tip and stay in the launcher scene.
            SceneManager.Unregister(GameStateHelper.LevelEditorSceneName);
            _app.Click(gm.btnEditor!);
            Assert.True(_app.WaitUntil(() => UIManager.Instance.IsShowView(UIConfig.UITipsPage)));
            Assert.Equal(UIGMPage.NoEditor, ((UITipsPage)UIManager.Instance.GetView(UIConfig.UITipsPage)!).text!.text);
            Assert.Equal(GameStateHelper.LauncherSceneName, SceneManager.ActiveSceneName);

            // A bare object is enough of a scene here, since only the name of the active scene is
            // checked.
            SceneManager.Register(GameStateHelper.LevelEditorSceneName, () => new GameObject("Editor"));
            _app.Click(gm.btnEditor!);
            _app.Host!.Step(2);
            Assert.Equal(GameStateHelper.LevelEditorSceneName, SceneManager.ActiveSceneName);
        }
        finally
        {
            SceneManager.Unregister(GameStateHelper.LevelEditorSceneName);
            if (editor != null) SceneManager.Register(GameStateHelper.LevelEditorSceneName, editor);
        }
    }

    [Fact]
    public void Clearing_the_data_deletes_every_stored_entry()
    {
        var gm = OpenPanel();
        // Without this check the test would also pass on a store that was empty from the start.
        Assert.NotEmpty(_app.Store.Keys);
        _app.Click(gm.btnClear!);
        Assert.Empty(_app.Store.Keys);
    }
}
