/*
 * Runs the game without a window from its launcher scene to the first level or the home screen,
 * and tests a few startup helpers on their own. The key-value store and the verbose flag are
 * static, so the constructor puts an in-memory store in place and Dispose restores both. A test
 * for a returning player writes the record first; Start then makes a new world, sets the switches,
 * loads the launcher and steps frames until startup is done. After that, tests keep stepping the
 * host until a condition holds, because files are read on other threads.
 */
using System.Globalization;
using Tuvix.Composition;
using Tuvix.Config;
using Tuvix.Core;
using Tuvix.Engine.Core;
using Tuvix.Engine.Hosting;
using Tuvix.Engine.Scene;
using Tuvix.Engine.Storage;
using Tuvix.Player;
using Tuvix.Scene;
using Tuvix.Screens;
using Tuvix.Sdk;
using Tuvix.Session;
using Tuvix.Tests.Core;
using Tuvix.UI;
using Xunit;

namespace Tuvix.Tests.Composition;

/// <summary>The game from process start: the first scene, the launcher and its startup routine.</summary>
public sealed class StartupTests : IDisposable
{
    private const int Target = 0x57A7;
    /// <summary>
    /// Field initialisers run before the constructor body, so this still gets the store that was in
    /// use before the test.
    /// </summary>
    private readonly IKeyValueStore _saved = KeyValueStore.Current;
    private readonly MemoryKeyValueStore _store = new();
    private readonly List<float> _progress = new();
    private static List<string> Views() =>
        UIManager.Instance.openMap.Values.Where(v => v.GameObject.ActiveSelf).Select(v => v.UiData.ClassName).Order().ToList();
    private readonly bool _logging = Tuvix.Engine.Core.Debug.Verbose;
    private HeadlessHost? _host;

    public StartupTests() => KeyValueStore.Current = _store;

    public void Dispose()
    {
        // The host goes first, while the in-memory store is still current, so anything written
        // during its shutdown stays out of the restored store. It is null in tests that don't call
        // Start.
        _host?.Dispose();
        Tuvix.Engine.Core.Debug.Verbose = _logging;
        KeyValueStore.Current = _saved;
    }

    /// <summary>A returning player: a stored record past level 1, written in a world of its own.</summary>
    private static void StoreReturningPlayer(int level)
    {
        // Disposed when the method returns, so this world is gone before Start makes its own; call
        // this before Start.
        using var _ = new HeadlessHost();
        DataSaveManager.Instance.LoadData();
        DataSaveManager.Instance.GetData<PlayerSaveData>().level = level;
        DataSaveManager.Instance.SaveData(DataSaveManager.PlayerSaveData);
    }

    /// <summary>Starts the game in a new world with the debug and log switches of the command line.</summary>
    private HeadlessHost Start(bool gm = false, bool log = false)
    {
        var host = _host = new HeadlessHost(1f / 30f);
        // Both switches are static and set on each start, so a value from an earlier test does not
        // carry over.
        GameManager.GMRequested = gm;
        GameManager.LogRequested = log;
        // Registered before the scene loads, or the first progress values would be missed.
        PubSubManager.Instance.Register(GameGlobalEventConfig.EventId_Loading_SetProgress, Target, p => _progress.Add((float)p!));
        SceneManager.LoadScene(LauncherScene.Register());
        // The tables are read off the main thread; let them land within this test.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // Limited by real time and not by frames, since the reads do not follow the host's clock;
        // the sleep gives them time to finish. The pattern also covers an Instance that is still
        // null.
        while (GameManager.Instance is not { StartupDone: true } && clock.ElapsedMilliseconds < 15_000)
        {
            host.Step();
            Thread.Sleep(1);
        }
        Assert.True(GameManager.Instance is { StartupDone: true }, "the startup did not finish");
        // The last progress value is delivered at the bus's next tick.
        host.Step(2);
        return host;
    }

    /// <summary>Templates and level files are read off the main thread: steps frames until the condition holds.</summary>
    private static bool WaitUntil(HeadlessHost host, Func<bool> condition)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!condition() && clock.ElapsedMilliseconds < 10_000)
        {
            host.Step();
            Thread.Sleep(1);
        }
        host.Step(2);
        // Asked again after two more frames, so a condition that held only for a moment counts as
        // a failure.
        return condition();
    }

    private static void WaitForView(HeadlessHost host, string view) =>
        Assert.True(WaitUntil(host, () => UIManager.Instance.IsShowView(view)), view + " was not shown");

    [Fact]
    public void A_new_player_goes_straight_into_level_one_and_wins_it_by_taps()
    {
        var host = Start();
        host.Seconds(0.5f);
        Assert.Equal(GameStateHelper.LauncherSceneName, SceneManager.ActiveSceneName);
        // The values stand in order of arrival: a new player's start reports 0.95 after 1.0, a
        // value the start to the home screen does not report.
        Assert.Equal([0.1f, 0.2f, 0.25f, 0.3f, 0.4f, 0.41f, 0.45f, 0.5f, 0.6f, 0.7f, 1.0f, 0.95f], _progress);
        // Level 1 opens with its screen and the first tutorial step over it.
        Assert.Equal(["UIGamePage", "UIGuidePage"], Views());
        Assert.NotNull(LevelController.Instance.GetLevelData());
        Assert.Equal(GameState.Play, GameManager.Instance!.gameState);
        Assert.True(LoadingManager.Instance!.appEnterPage!.IsDestroyed, "the loading page is still open");
        Assert.NotNull(GameManager.LoadingSeconds);
        var player = DataSaveManager.Instance.GetData<PlayerSaveData>();
        Assert.True(player.HasClaimedStartingGold);
        Assert.InRange(int.Parse(player.uid, CultureInfo.InvariantCulture), GameManager.FirstUid, GameManager.LastUid);
        Assert.Equal((1, 1), (player.total_login_day, player.continuous_login_day));

        var session = LevelController.Instance;
        // Each check taps the first person of the first unit that can leave, and taps nothing
        // while release is blocked or no tap point exists. The win shows as LevelId moving on to
        // 2.
        Assert.True(host.RunUntil(() =>
        {
            if (session.CanReleaseNow && session.GetLeavableUnits() is { Count: > 0 } units
                && units[0].GridPieces[0].ManEntity is { } man && LevelController.TapPoint(man) is { } point)
                host.Pointer.Tap(point);
            return session.LevelId == 2;
        }, 20_000), "level 1 was not won");

        PubSubManager.Instance.Publish(GameGlobalEventConfig.EventId_Game_LevelStart, LevelController.StartNormal);
        // Level 2 counts as open only when loading has ended, its data is there and the running
        // count is back to zero.
        Assert.True(host.RunUntil(() => !session.isLoading && session.GetLevelData() != null && GlobalConfig.RunManCount == 0, 300));
        Assert.Equal(2, DataSaveManager.Instance.GetData<PlayerSaveData>().level);
    }

    [Fact]
    public void A_returning_player_sees_the_home_screen_and_its_start_button_opens_the_level()
    {
        StoreReturningPlayer(5);
        var host = Start();
        WaitForView(host, UIConfig.UIHomePage);
        Assert.Equal(["UIHomePage"], Views());
        Assert.Equal(GameState.Home, GameManager.Instance!.gameState);
        Assert.Equal(1.0f, _progress[^1]);
        Assert.Empty(LevelManager.Instance!.pieces);
        Assert.DoesNotContain(0.95f, _progress);
        // The page's word follows the player's language once the table is in.
        Assert.StartsWith(Tuvix.Config.LanguageManager.GetLanguageTxt(Tuvix.Config.LanguageTextId.Loading) + "...", LoadingManager.Instance!.appEnterPage!.percentTest);

        Assert.True(WaitUntil(host, () => LoadingManager.Instance!.appEnterPage!.IsDestroyed), "the loading page did not close");
        var home = (UIHomePage)UIManager.Instance.GetView(UIConfig.UIHomePage)!;
        Assert.Equal(UIHomePage.StartLabel(5), home.StartBtnTest!.text);
        // The line above compares with the same helper that makes the label, so the number is
        // checked separately.
        Assert.Contains("5", home.StartBtnTest.text);
        Span<System.Numerics.Vector2> corners = stackalloc System.Numerics.Vector2[4];
        home.StartBtn!.GameObject.GetComponent<Tuvix.Engine.UI.RectTransform>()!.GetWorldCorners(corners);
        // Corners 0 and 2 lie diagonally opposite, so their mean is the button's centre.
        var centre = (corners[0] + corners[2]) / 2;
        // Shows that nothing covers the button there, so the tap below lands on it.
        Assert.Same(home.StartBtn.GameObject, Tuvix.Engine.UI.UiSystem.Raycast(centre)?.GameObject);
        host.Pointer.Tap(centre);
        Assert.True(WaitUntil(host, () => LevelController.Instance.GetLevelData() != null && !LevelController.Instance.isLoading), "the level did not open");
        Assert.False(UIManager.Instance.IsShowView(UIConfig.UIHomePage));
        Assert.Equal(GameState.Play, GameManager.Instance!.gameState);
    }

    [Fact]
    public void With_the_debug_switch_the_debug_panel_opens_as_the_loading_page_closes()
    {
        StoreReturningPlayer(2);
        // Capturing starts before the game does, so errors logged during startup are included.
        using var log = new LogCapture();
        var host = Start(gm: true, log: true);
        WaitForView(host, UIConfig.UIHomePage);
        Assert.True(GlobalConfig.isGM);
        // The debug panel opens as the page closes.
        Assert.True(WaitUntil(host, () => UIManager.Instance.IsShowView(UIConfig.UIGMPage)), "the debug panel did not open");
        Assert.DoesNotContain(log.Errors, l => l.Contains("UIGMPage", StringComparison.Ordinal));
        Assert.Equal(["UIGMPage", "UIHomePage"], Views());
    }

    [Fact]
    public void The_startup_steps_log_their_texts_in_order()
    {
        StoreReturningPlayer(3);
        Tuvix.Engine.Core.Debug.Verbose = true;
        using var log = new LogCapture();
        var host = Start(log: true);
        WaitForView(host, UIConfig.UIHomePage);
        string[] texts = ["游戏初始化", "SDK初始化", "获取BMS版本号成功", "[Server DateTime.Now]", "[Local DateTime.Now]", "登录天数："];
        // Takes the first message that begins with each text, or -1 if there is none.
        var positions = texts.Select(t => log.All.FindIndex(c => c.Message.StartsWith(t, StringComparison.Ordinal))).ToList();
        // Must be checked before the order: a missing first text would give something like -1, 4,
        // 7, which is still sorted.
        Assert.DoesNotContain(-1, positions);
        Assert.Equal(positions.Order(), positions);
    }

    [Fact]
    public void Losing_focus_asks_for_one_save_and_regaining_it_for_none()
    {
        var host = Start();
        var saves = 0;
        // Registered after startup, so only saves asked for by the focus changes are counted.
        PubSubManager.Instance.Register(GameGlobalEventConfig.EventId_SaveAllData, Target, () => saves++);
        Tuvix.Engine.Timing.EngineLoop.NotifyFocus(false);
        Tuvix.Engine.Timing.EngineLoop.NotifyFocus(true);
        host.Step(2);
        Assert.Equal(1, saves);
    }

    /// <summary>
    /// The last two columns are amounts added to a starting total of 4 and streak of 2, or to 0 and
    /// 0 for a first login. One day ago gives 5 and 3; three days ago gives a total of 5.
    /// </summary>
    [Theory]
    [InlineData(null, 1, 1)] // first login
    [InlineData(0L, 0, 0)] // the same day
    [InlineData(1L, 1, 1)] // the next day
    [InlineData(3L, 1, 0)] // three days away
    public void Login_days_count_once_a_day_and_the_streak_breaks_after_a_day_away(long? daysAgo, int total, int continuous)
    {
        long today = TimerUtil.GetCurrentDateStamp();
        var record = new PlayerSaveData { total_login_day = 4, continuous_login_day = 2 };
        if (daysAgo is { } d)
            record.last_login_time = (today - d * TimerUtil.DailyTimeSceond).ToString(CultureInfo.InvariantCulture);
        else
            (record.total_login_day, record.continuous_login_day) = (0, 0);
        int baseTotal = record.total_login_day, baseContinuous = record.continuous_login_day;
        GameManager.CountLoginDays(record);
        Assert.Equal(baseTotal + total, record.total_login_day);
        // A 0 in the continuous column has two meanings: on the same day the streak stays at 2,
        // and after more than one day it falls to 0. A null daysAgo is not greater than 1, so a
        // first login takes the second branch.
        Assert.Equal(continuous == 0 && daysAgo > 1 ? 0 : baseContinuous + continuous, record.continuous_login_day);
        Assert.Equal(today.ToString(CultureInfo.InvariantCulture), record.last_login_time);
    }

    [Fact]
    public void The_first_login_is_recorded_once_per_device()
    {
        var first = new PlayerSaveData();
        GameManager.FirstStartOnDevice(first);
        // A fresh record on the same store: the mark lies in the store under device_active and not
        // in the record, so this one keeps its '0'.
        var second = new PlayerSaveData();
        GameManager.FirstStartOnDevice(second);
        Assert.NotEqual("0", first.first_login_time);
        Assert.Equal("0", second.first_login_time);
        Assert.Equal("1", _store.GetString("device_active", ""));
    }

    [Theory]
    [InlineData(true, 0)]
    [InlineData(false, 1)]
    public void Waiting_with_a_time_out_runs_the_action_only_when_it_ran_out(bool holds, int actions)
    {
        using var host = new HeadlessHost(0.1f);
        int ran = 0;
        var routine = GameManager.WaitUntilWithTimeout(() => holds, 1f, () => ran++);
        int frames = 0;
        // The routine is moved on by hand, one step per frame, and the limit of 100 stops one that
        // would not end.
        while (routine.MoveNext() && frames < 100)
        {
            host.Step();
            frames++;
        }
        Assert.Equal(actions, ran);
        // A condition that already holds ends the routine before any frame. Otherwise 1 second at
        // 0.1 per frame takes 10 frames, or 11 if the rounded sum falls just short.
        Assert.InRange(frames, holds ? 0 : 10, holds ? 0 : 11);
    }
}
