/*
 * Gives testers shortcuts into a running game through a panel that folds down to its open button.
 * InitEvent looks up the children, wires the fixed buttons and calls FillCommands, which turns the
 * funs table into a column of buttons. InitView folds the panel, and BtnOpen and BtnClose switch
 * maskObj, the Content object, on and off. The commands act on shared managers and published
 * events instead of on other screens' objects. Those that need the view underneath fold the panel
 * first or as their last step.
 */
using System.Globalization;
using Tuvix.Config;
using Tuvix.Core;
using Tuvix.Engine.Scene;
using Tuvix.Engine.UI;
using Tuvix.Engine.UI.Templates;
using Tuvix.Player;
using Tuvix.Session;
using Tuvix.UI;

namespace Tuvix.Screens;

/// <summary>The testers' panel: a small open button, and commands to jump levels, win, switch adverts and languages, show rewards, clear data and show the log.</summary>
public sealed class UIGMPage : UIBase
{
    public static readonly ViewChildren Children = new();
    private static readonly ViewChild<AText> BmsChild = Children.Add<AText>("Bms");
    private static readonly ViewChild<AText> BMSPanelDataChild = Children.Add<AText>("BMSPanelData");
    private static readonly ViewChild<RectTransform> LayoutBoxChild = Children.Add<RectTransform>("layoutBox");
    private static readonly ViewChild<RectTransform> BMSPanelChild = Children.Add<RectTransform>("BMSPanel");
    private static readonly ViewChild<AButton> BMSBtn_CloseChild = Children.Add<AButton>("BMSBtn_Close");
    private static readonly ViewPath<RectTransform> ContentPath = Children.AddPath<RectTransform>("Content");
    private static readonly ViewPath<AButton> BtnOpenPath = Children.AddPath<AButton>("Btn_Open");
    private static readonly ViewPath<AButton> BtnClosePath = Children.AddPath<AButton>("Content/Btn_Close");
    private static readonly ViewPath<AButton> BtnClearPath = Children.AddPath<AButton>("Content/Panel/Btn_Clear");
    private static readonly ViewPath<AText> BmsVersionPath = Children.AddPath<AText>("Content/Panel/Btn_Clear/BmsVersion");
    private static readonly ViewPath<UIInput> InputLevelPath = Children.AddPath<UIInput>("Content/Panel/Item/UIInput");
    private static readonly ViewPath<AButton> BtnLevelPath = Children.AddPath<AButton>("Content/Panel/Item/Btn_Level");
    private static readonly ViewPath<InputField> IfRewardPath = Children.AddPath<InputField>("Content/Panel/Item2/If_Reward");
    private static readonly ViewPath<AButton> BtnRewardPath = Children.AddPath<AButton>("Content/Panel/Item2/Btn_Reward");
    private static readonly ViewPath<AButton> BtnLogPath = Children.AddPath<AButton>("Content/Panel/Item4/Btn_Log");
    private static readonly ViewPath<AButton> BtnEditorPath = Children.AddPath<AButton>("Content/Panel/Item4/Btn_Editor");

    /// <summary>The command button template; the first button of the list is built from it too.</summary>
    public const string CommandButtonTemplate = "Items/UIGMButton";

    /// <summary>Children of a command button that the panel sets.</summary>
    public static readonly ViewChildren CommandButtonChildren = new();
    /// <summary>
    /// Looked up relative to each button, so one entry serves every command button made from the
    /// template.
    /// </summary>
    private static readonly ViewChild<AText> CommandLabelChild = CommandButtonChildren.Add<AText>("Label");

    public const string WinNow = "立即胜利";
    public const string HideShowUI = "隐藏打开UI";
    public const string AdsOff = "关闭广告";
    public const string AdsOn = "打开广告";
    public const string Chinese = "切换中文";
    public const string English = "切换英文";
    public const string ShowBms = "查看请求的BMS数据";
    public const string DailyNext = "每日挑战日期+1天";
    public const string DailyBack = "每日挑战日期-1天";
    public const string LevelChanged = "修改成功";
    public const string DefaultReward = "101,1";
    public const string LevelRefused = "关卡无效";
    public const string NoEditor = "此版本没有关卡编辑器";

    public GameObject? maskObj;
    public AButton? btnOpen;
    public AButton? btnClose;
    public AButton? btnClear;
    public AButton? btnLevel;
    public AButton? btnReward;
    public AButton? btnLog;
    public AButton? btnEditor;
    public AText? BmsVersion;
    public UIInput? inputLevel;
    public InputField? ifReward;
    public AText? Bms;
    public AText? BMSPanelData;
    public GameObject? BMSPanel;
    public AButton? BMSBtn_Close;
    /// <summary>
    /// The order of insertion is the order of the buttons on screen, and the key doubles as the
    /// first label.
    /// </summary>
    public readonly OrderedDictionary<string, Action<AButton>> funs = new();
    public int level = 1;

    /// <summary>The command buttons in table order.</summary>
    public readonly List<AButton> commandButtons = new();

    private bool _bmsFilled;

    public override void InitEvent()
    {
        InitUIComponents(Children);
        // The open button's path lies outside Content, so it stays visible when this object is
        // hidden.
        maskObj = ContentPath.ObjectIn(Transform);
        btnOpen = BtnOpenPath.In(Transform);
        btnClose = BtnClosePath.In(Transform);
        btnClear = BtnClearPath.In(Transform);
        BmsVersion = BmsVersionPath.In(Transform);
        inputLevel = InputLevelPath.In(Transform);
        btnLevel = BtnLevelPath.In(Transform);
        ifReward = IfRewardPath.In(Transform);
        btnReward = BtnRewardPath.In(Transform);
        btnLog = BtnLogPath.In(Transform);
        btnEditor = BtnEditorPath.In(Transform);
        Bms = GetUIComponent(BmsChild);
        BMSPanelData = GetUIComponent(BMSPanelDataChild);
        BMSPanel = GetUIComponent(BMSPanelChild)?.GameObject;
        BMSBtn_Close = GetUIComponent(BMSBtn_CloseChild);

        btnOpen?.SetClickCallback(BtnOpen);
        btnClose?.SetClickCallback(BtnClose);
        btnClear?.SetClickCallback(ClearBtn);
        btnLevel?.SetClickCallback(BtnLevel);
        btnReward?.SetClickCallback(BtnReward);
        btnLog?.SetClickCallback(BtnLog);
        btnEditor?.SetClickCallback(BtnEditor);
        // The same condition adds the command that opens the data panel, so without received data
        // there is neither a way to open it from here nor a wired close button.
        if (BMSConfig.IsReceiveBmsSucess)
            BMSBtn_Close?.SetClickCallback(() => BMSPanel?.SetActive(false));
        if (BmsVersion != null)
            BmsVersion.text = GlobalConfig.AppID + GlobalConfig.AppVersion;
        BMSPanel?.SetActive(false);
        FillCommands();
    }

    /// <summary>
    /// Rebuilds the command table and its buttons. The table is finished before the first button is
    /// made, because its order decides which button gets which command.
    /// </summary>
    private void FillCommands()
    {
        funs.Clear();
        funs[WinNow] = _ => PubSubManager.Instance.Publish(GameGlobalEventConfig.EventId_Game_LevelWin);
        funs[HideShowUI] = _ => HideOrShowGameUI();
        funs[AdsOff] = ToggleAds;
        funs[Chinese] = _ => LanguageManager.Instance?.SetLanguageId(0);
        funs[English] = _ => LanguageManager.Instance?.SetLanguageId(2);
        // Both date commands share one method and differ only in the sign of the step.
        funs[DailyNext] = button => MoveDailyDate(button, 1);
        funs[DailyBack] = button => MoveDailyDate(button, -1);
        if (BMSConfig.IsReceiveBmsSucess)
            funs[ShowBms] = _ => ShowBmsPanel();

        commandButtons.Clear();
        var box = GetUIComponent(LayoutBoxChild);
        // Without the layout box the table is filled but no buttons are made.
        if (box == null) return;
        // Only direct children of the box are searched. The button already standing there is
        // reused for the first command, and the others are created after it.
        AButton? first = box.Transform.Children.Select(c => c.GameObject.GetComponent<AButton>()).FirstOrDefault(b => b != null);
        foreach ((string label, Action<AButton> action) in funs)
        {
            // The list grows only at the end of a pass, so its count is 0 just for the first
            // command. Without a button to reuse, the loop stops there and the list stays empty.
            AButton? button = commandButtons.Count == 0 ? first : NewCommandButton(box);
            if (button == null) break;
            SetLabel(button, label);
            // The loop variables are new in each pass, so every callback keeps its own action and
            // button. The button is handed to the action so that commands such as ToggleAds can
            // relabel it.
            button.SetClickCallback(() => action(button));
            commandButtons.Add(button);
        }
    }

    /// <summary>Moves the daily puzzle's date (testing the streak and the calendar); the button shows the date now used.</summary>
    public static void MoveDailyDate(AButton button, int days)
    {
        var daily = DailyChallenge.Instance;
        // The offset is moved before Prepare and RefreshDot are called, so they run with the new
        // value. It adds up over presses: two steps forward and one back leave it one day ahead of
        // where it began.
        daily.DayOffset += days;
        daily.Prepare();
        daily.RefreshDot();
        // The label keeps the command's name and adds the date, so it is built anew from the
        // constant instead of from the current text, which would collect dates.
        SetLabel(button, (days > 0 ? DailyNext : DailyBack) + " " + DailyChallenge.DateText(daily.Today));
    }

    private static AButton? NewCommandButton(RectTransform box)
    {
        string key = UIConfig.GetTemplatePath(CommandButtonTemplate);
        // The item is loaded by its key before it is instantiated under that same key.
        UIComponentKinds.LoadItem(key);
        GameObject go = Templates.Instantiate(key, box.Transform);
        // Switched on explicitly, so the copy shows even if the template is stored inactive.
        go.SetActive(true);
        return go.GetComponent<AButton>();
    }

    /// <summary>
    /// Writes the text of the button's "Label" child. A null button throws, while a button without
    /// that child is left as it is.
    /// </summary>
    public static void SetLabel(AButton button, string label)
    {
        ArgumentNullException.ThrowIfNull(button);
        if (CommandLabelChild.In(button.Transform) is { } text)
            text.text = label;
    }

    /// <summary>
    /// Reads back what SetLabel wrote; a missing label or text gives an empty string.
    /// </summary>
    public static string LabelOf(AButton button) => CommandLabelChild.In(button.Transform)?.text ?? "";

    /// <summary>
    /// Each showing starts folded, with only the open button in reach.
    /// </summary>
    public override void InitView() => maskObj?.SetActive(false);

    public void BtnOpen()
    {
        maskObj?.SetActive(true);
        if (Bms != null)
            Bms.text = "BMS：" + (BMSConfig.IsReceiveBmsSucess ? "成功" : "失败") + ":" + GlobalConfig.AppVersion + "！";
        inputLevel?.SetNum(level);
        // Puts the default back at every opening, so text typed earlier is lost. The name asks for
        // the text to be set without the change callback.
        ifReward?.SetTextWithoutNotify(DefaultReward);
    }

    public void BtnClose() => maskObj?.SetActive(false);

    public void ClearBtn()
    {
        DataSaveManager.Instance.ClearData();
        LogManager.LogWarning("GM: every stored entry was deleted.");
    }

    public void BtnLevel()
    {
        // A panel without the input counts as level 1.
        float wanted = inputLevel?.GetNum() ?? 1f;
        // As a float, int.MaxValue becomes 2147483648, so "at or above" is refused and whatever
        // passes fits the cast below. For example, 0.5 is refused, and 12.7 passes and is cut to
        // level 12.
        if (!float.IsFinite(wanted) || wanted < 1f || wanted >= int.MaxValue)
        {
            // Letters or a number below 1 name no level: the record keeps its level.
            UIManager.Instance.ShowViewAsync(UIConfig.UITipsPage, LevelRefused, null);
            return;
        }
        // A jump from home leaves home: the level's screen and board must not open under it.
        foreach (string view in new[] { UIConfig.UIHomePage, UIConfig.UISettingPage })
        {
            // Only views that are showing are closed, so a jump from inside a level skips this.
            if (UIManager.Instance.IsShowView(view))
                UIManager.Instance.CloseView(view);
        }
        // The state leaves Home before the restart is published; HideOrShowGameUI also does
        // nothing while it is Home.
        if (AppRoot.Current is { } game)
            game.State = GameState.PlayPause;
        // The level must be stored before the restart event is published, or the restart would run
        // with the previous level.
        LevelController.Instance.LevelId = (int)wanted;
        UIManager.Instance.ShowViewAsync(UIConfig.UITipsPage, LevelChanged, null);
        PubSubManager.Instance.Publish(GameGlobalEventConfig.EventId_Game_LevelRestart, 0);
        maskObj?.SetActive(false);
    }

    /// <summary>The rewards the reward button shows.</summary>
    public static RewardInfo[] FixedRewards() =>
    [
        new RewardInfo { id = 1, count = 1 },
        new RewardInfo { id = 2, count = 5 },
        new RewardInfo { id = 3, count = 5 },
        new RewardInfo { id = 6, count = 1 },
        new RewardInfo { id = 7, count = 2 },
    ];

    public void BtnReward()
    {
        // A plain "7" gives 7. Empty text, letters, or "101,1" with its comma, which this number
        // style does not accept, give 0.
        int boxId = int.TryParse(ifReward?.Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) ? n : 0;
        // The panel stays above every view: step aside so the rewards show.
        maskObj?.SetActive(false);
        RewardHelper.OnRewardShowView(FixedRewards(), null, null, boxId, false);
    }

    public void BtnLog() => Reporter.Toggle();

    /// <summary>Opens the level editor scene (when this build has one).</summary>
    public void BtnEditor()
    {
        // Checked first, so a build without the editor scene shows a tip and keeps the panel open
        // instead of trying to load it.
        if (!SceneManager.IsRegistered(GameStateHelper.LevelEditorSceneName))
        {
            UIManager.Instance.ShowViewAsync(UIConfig.UITipsPage, NoEditor, null);
            return;
        }
        maskObj?.SetActive(false);
        SceneManager.LoadScene(GameStateHelper.LevelEditorSceneName);
    }

    private static void HideOrShowGameUI()
    {
        // At home there is no level screen to switch, so the command does nothing.
        if (AppRoot.Current is { State: GameState.Home })
            return;
        // Whether the view is showing is asked at each press, so the command stays right even if
        // something else opened or closed it.
        if (UIManager.Instance.IsShowView(UIConfig.UIGamePage))
            UIManager.Instance.CloseView(UIConfig.UIGamePage);
        else
            UIManager.Instance.ShowViewAsync(UIConfig.UIGamePage, null, null);
    }

    private static void ToggleAds(AButton button)
    {
        GlobalConfig.IsSkipAd = !GlobalConfig.IsSkipAd;
        // The label names what the next press will do: once adverts are skipped it reads 打开广告, and
        // after another press 关闭广告. The key in funs does not change.
        SetLabel(button, GlobalConfig.IsSkipAd ? AdsOn : AdsOff);
    }

    private void ShowBmsPanel()
    {
        BMSPanel?.SetActive(true);
        // The text is written at the first opening only; later openings show it again without
        // converting the data anew.
        if (_bmsFilled) return;
        _bmsFilled = true;
        // Missing data leaves the panel's text empty instead of failing.
        if (BMSPanelData != null)
            BMSPanelData.text = BMSConfig.data?.ToString() ?? "";
    }
}
