/*
 * Runs the home screen, from which the player starts the current level, opens the daily puzzle and
 * its calendar, or goes to the shop. InitEvent looks up the controls, wires their clicks and
 * collects the level rows; InitView then fills them and subscribes to level changes, which
 * RemoveView undoes through the same object id. After that, Update polls the daily puzzle's state
 * and eases the level list back to position 0 once neither the wheel nor a drag holds it. The
 * daily label is cached in _dailyShown and _dailyKey, so polling rewrites it only when its state
 * changes.
 */
using System.Globalization;
using GameConfig;
using Tuvix.Config;
using Tuvix.Core;
using Tuvix.Engine.Core;
using Tuvix.Engine.Devices;
using Tuvix.Engine.Scene;
using Tuvix.Engine.Timing;
using Tuvix.Engine.UI;
using Tuvix.Engine.UI.Templates;
using Tuvix.Player;
using Tuvix.Session;
using Tuvix.UI;

namespace Tuvix.Screens;

/// <summary>The home screen: the start button with the current level and the list of upcoming levels, which springs back to the top.</summary>
public sealed class UIHomePage : UIBase
{
    public static readonly ViewChildren Children = new();
    private static readonly ViewChild<AButton> StartBtnChild = Children.Add<AButton>("StartBtn");
    private static readonly ViewChild<AText> StartBtnTestChild = Children.Add<AText>("StartBtnTest");
    private static readonly ViewChild<ScrollRect> ScrollViewChild = Children.Add<ScrollRect>("ScrollView");
    private static readonly ViewChild<RectTransform> ScrollViewContentChild = Children.Add<RectTransform>("ScrollViewContent");
    private static readonly ViewChild<AButton> CurrencyBarChild = Children.Add<AButton>("CurrencyBar");
    private static readonly ViewChild<AButton> DailyBtnChild = Children.Add<AButton>("DailyBtn");
    private static readonly ViewChild<AText> DailyStreakChild = Children.Add<AText>("DailyStreak");
    private static readonly ViewChild<AButton> CalendarBtnChild = Children.Add<AButton>("CalendarBtn");
    private static readonly ViewChild<AButton> DailyCalendarChild = Children.Add<AButton>("DailyCalendar");

    /// <summary>Text ids of the daily puzzle's home row and calendar.</summary>
    public const int DailyTextId = 2701, StreakTextId = 2702, PreparingTextId = 2703;

    /// <summary>Days the calendar shows, today last.</summary>
    public const int CalendarDays = 28;

    public AButton? StartBtn;
    public ScrollRect? ScrollView;
    /// <summary>
    /// Share of the remaining scroll distance covered per second; Update multiplies it by the frame
    /// time.
    /// </summary>
    public float returnSpeed = 7f;
    /// <summary>
    /// True while the list is gliding back to position 0.
    /// </summary>
    public bool forceScroll;
    public RectTransform? ScrollViewContent;
    public AText? StartBtnTest;
    public List<UIHomeItem> homeItems = new();
    public AButton? DailyBtn;
    public AText? DailyStreak;
    public AButton? DailyCalendar;
    /// <summary>
    /// The last daily text written; null makes the next ShowDaily write again even if the key is
    /// unchanged.
    /// </summary>
    private string? _dailyShown;
    /// <summary>
    /// The state behind that text: the streak, or -1 while the level is being prepared.
    /// </summary>
    private int _dailyKey;

    public override void InitEvent()
    {
        InitUIComponents(Children);
        StartBtn = GetUIComponent(StartBtnChild);
        StartBtnTest = GetUIComponent(StartBtnTestChild);
        ScrollView = GetUIComponent(ScrollViewChild);
        ScrollViewContent = GetUIComponent(ScrollViewContentChild);
        StartBtn?.SetClickCallback(OnStartBtnClick);
        GetUIComponent(CurrencyBarChild)?.SetClickCallback(OpenShop);
        DailyBtn = GetUIComponent(DailyBtnChild);
        DailyStreak = GetUIComponent(DailyStreakChild);
        DailyCalendar = GetUIComponent(DailyCalendarChild);
        DailyBtn?.SetClickCallback(OnDailyBtnClick);
        GetUIComponent(CalendarBtnChild)?.SetClickCallback(ToggleCalendar);
        // The open calendar is itself a button, so a click on it shuts it.
        DailyCalendar?.SetClickCallback(ToggleCalendar);
        // Cleared first so that a repeated InitEvent does not list the same rows twice.
        homeItems.Clear();
        if (ScrollViewContent != null)
        {
            var children = ScrollViewContent.Transform.Children;
            // Walks the children from last to first, so homeItems[0] is the last child in the
            // content and receives the current level; children without a UIHomeItem are skipped.
            for (int i = children.Count - 1; i >= 0; i--)
            {
                if (children[i].GameObject.GetComponent<UIHomeItem>() is { } item)
                    homeItems.Add(item);
            }
        }
    }

    public override void InitView()
    {
        if (AppRoot.Current is { } game)
            game.State = GameState.Home;
        UpdateHomeItems();
        DailyChallenge.Instance.Prepare();
        DailyChallenge.Instance.RefreshDot();
        _dailyShown = null;
        ShowDaily();
        // The cache key does not include the language, so the callback drops the cached text
        // first; otherwise ShowDaily would return early on an unchanged streak and keep the old
        // wording.
        if (DailyStreak != null)
            LanguageManager.Instance?.RegisterLabelText(DailyStreak, () => { _dailyShown = null; ShowDaily(); });
        DailyCalendar?.GameObject.SetActive(false);
        int id = ObjectIds.Of(this);
        // Unregisters first so that showing the page again does not leave a second subscription
        // under the same id.
        PubSubManager.Instance.unRegister(id);
        PubSubManager.Instance.Register(GameGlobalEventConfig.EventID_OnLevelI_Update, id, UpdateHomeItems);
    }

    public override void RemoveView() => PubSubManager.Instance.unRegister(ObjectIds.Of(this));

    public void UpdateHomeItems()
    {
        int level = LevelController.Instance.LevelId;
        if (StartBtnTest != null)
            LanguageManager.Instance?.RegisterLabelText(StartBtnTest, ShowStartLabel);
        var rows = ConfigData.game_level.GetAll();
        // Takes the last row's id as the highest level, which relies on the table being ordered by
        // id; an empty table gives 0.
        int last = rows.Count > 0 ? rows[^1].id : 0;
        for (int i = 0; i < homeItems.Count; i++)
        {
            int n = level + i;
            // Past the last configured level a row is locked with difficulty 1. With level 5 and
            // last 6, the rows show 5 open, 6 locked with its own difficulty, and 7 locked with
            // difficulty 1.
            if (n > last)
                homeItems[i].SetData(1, true, n);
            else
                homeItems[i].SetData(ConfigData.game_level.GetById(n, false)?.Level_Difficulty ?? 1, n != level, n);
        }
    }

    /// <summary>Text id of the start button's "Level {0}".</summary>
    public const int StartLabelTextId = LanguageTextId.HomeLevel;

    /// <summary>The start button's label in the player's language, for the current level.</summary>
    public static string StartLabel(int level) =>
        string.Format(CultureInfo.InvariantCulture, LanguageManager.GetLanguageTxt(StartLabelTextId), level);

    /// <summary>
    /// Reads the level when called instead of capturing it at registration, so a later call shows
    /// the level current by then.
    /// </summary>
    private void ShowStartLabel()
    {
        if (StartBtnTest != null)
            StartBtnTest.text = StartLabel(LevelController.Instance.LevelId);
    }

    /// <summary>The coin bar's "+": the shop over the home screen.</summary>
    public static void OpenShop() => UIManager.Instance.ShowViewAsync(UIConfig.UIShopPage, null, null);

    public void OnStartBtnClick()
    {
        PubSubManager.Instance.Publish(GameGlobalEventConfig.EventId_Game_LevelStart, LevelController.StartNormal);
        Close();
    }

    /// <summary>The daily button: the streak once today's level is ready, "Preparing…" before.</summary>
    private void ShowDaily()
    {
        var daily = DailyChallenge.Instance;
        // A new day while home stays open starts making the new day's level.
        if (!daily.IsReady) daily.Prepare();
        var record = LevelController.Instance.playerSaveData;
        int streak = record != null ? DailyRecord.Streak(record, daily.Today) : 0;
        // Using -1 for "not ready" keeps it apart from a ready streak of 0, so the label still
        // changes when the level becomes ready.
        int key = daily.IsReady ? streak : -1;
        if (_dailyShown != null && key == _dailyKey) return;
        _dailyKey = key;
        string text = daily.IsReady
            ? string.Format(CultureInfo.InvariantCulture, LanguageManager.GetLanguageTxt(StreakTextId), NumberText.Format(streak))
            : LanguageManager.GetLanguageTxt(PreparingTextId);
        _dailyShown = text;
        if (DailyStreak != null) DailyStreak.text = text;
    }

    public void OnDailyBtnClick()
    {
        // Home stays open when Open returns false.
        if (DailyChallenge.Instance.Open())
            Close();
    }

    /// <summary>Opens or shuts the calendar of the last four weeks.</summary>
    public void ToggleCalendar()
    {
        if (DailyCalendar == null) return;
        bool open = !DailyCalendar.GameObject.ActiveSelf;
        // Filled before it is shown, so each opening reflects the present day and record.
        if (open) FillCalendar();
        DailyCalendar.GameObject.SetActive(open);
    }

    private void FillCalendar()
    {
        if (DailyCalendar == null) return;
        var today = DailyChallenge.Instance.Today;
        var record = LevelController.Instance.playerSaveData;
        for (int i = 0; i < CalendarDays; i++)
        {
            // Cell 0 is 27 days ago and cell 27 is today: on the 28th of a month, Day0 shows 1 and
            // Day27 shows 28.
            var day = today.AddDays(i - (CalendarDays - 1));
            // Cells are found by the names Day0 to Day27; one missing from the view is skipped.
            if (DailyCalendar.Transform.Find("Day" + i.ToString(CultureInfo.InvariantCulture)) is not { } cell) continue;
            cell.Find("Won")?.GameObject.SetActive(record != null && DailyRecord.WonOn(record, day));
            if (cell.Find("Num")?.GameObject.GetComponent<AText>() is { } num)
                num.text = day.Day.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>Seconds the list stays where the mouse wheel put it before it glides back, as it does after a drag.</summary>
    public const float WheelHoldSeconds = 1.5f;

    private float _wheelHold;

    protected override void Update()
    {
        // Runs before the early returns below, so the daily label keeps updating during a drag, a
        // wheel hold or without a list.
        ShowDaily();
        var view = ScrollView;
        if (view == null) return;
        // Counts only when the pointer is over something inside the list; each further wheel step
        // restarts the full hold.
        if (Input.MouseScrollDelta != 0f && EventSystem.Current?.Pointer.Hit is { } hit && hit.Transform.IsChildOf(view.Transform))
            _wheelHold = WheelHoldSeconds;
        if (_wheelHold > 0f)
        {
            _wheelHold -= Time.DeltaTime;
            forceScroll = false;
            return;
        }
        if (view.IsDragging) return;
        float p = view.VerticalNormalizedPosition;
        if (forceScroll)
        {
            // Eases out: at 60 frames a second and speed 7, each frame removes about 12% of p, so
            // 0.5 becomes about 0.44. The clamp stops a long frame from carrying p past 0.
            p -= p * Math.Clamp(Time.DeltaTime * returnSpeed, 0f, 1f);
            // Proportional steps would never quite reach 0, so the rest is snapped and the glide
            // ends.
            if (p < 0.01f)
            {
                p = 0;
                forceScroll = false;
            }
            view.VerticalNormalizedPosition = p;
        }
        else if (p > 0.01f)
        {
            // Only arms the glide; the list starts moving on the next frame that gets this far.
            forceScroll = true;
        }
    }
}
