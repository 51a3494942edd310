/*
 * Lets the player switch music, sound, vibration and language, and leave or restart a level.
 * InitEvent finds the controls once and wires them; InitView picks the home or in-level look for
 * each showing. The switches live in the player's save record, not in the buttons: a click changes
 * the record, passes the value on where needed, saves, and then UpdateSettingShow redraws every
 * switch from the stored state.
 */
using System.Collections.Immutable;
using Tuvix.Config;
using Tuvix.Core;
using Tuvix.Engine.Scene;
using Tuvix.Engine.Tweening;
using Tuvix.Engine.UI;
using Tuvix.Engine.UI.Templates;
using Tuvix.Player;
using Tuvix.Session;
using Tuvix.UI;

namespace Tuvix.Screens;

/// <summary>The settings dialog: music, sound and vibration switches; home and restart only inside a level.</summary>
public sealed class UISettingPage : UIBase
{
    public static readonly ViewChildren Children = new();
    private static readonly ViewChild<AButton> BtnHomeChild = Children.Add<AButton>("BtnHome");
    private static readonly ViewChild<AButton> BtnRESTARTChild = Children.Add<AButton>("BtnRESTART");
    private static readonly ViewChild<AButton> Item1BtnChild = Children.Add<AButton>("Item1Btn");
    private static readonly ViewChild<AButton> Item2BtnChild = Children.Add<AButton>("Item2Btn");
    private static readonly ViewChild<AButton> Item3BtnChild = Children.Add<AButton>("Item3Btn");
    private static readonly ViewChild<RectTransform> Bg1Child = Children.Add<RectTransform>("Bg1");
    private static readonly ViewChild<RectTransform> Bg2Child = Children.Add<RectTransform>("Bg2");
    private static readonly ViewChild<AText> TitleTextChild = Children.Add<AText>("TitleText");
    /// <summary>
    /// The position in this array is the language id: it indexes LanguageBtns, is passed to
    /// OnClickLanguage and is compared with LanguageId. LanguageBtns has three slots, so it must
    /// grow together with this array.
    /// </summary>
    private static readonly ImmutableArray<ViewChild<AButton>> LanguageChildren =
        [Children.Add<AButton>("Lang0"), Children.Add<AButton>("Lang1"), Children.Add<AButton>("Lang2")];

    // Looked up when present: the panel that pops, and the two looks of each switch.
    private static readonly ViewChild<RectTransform> PanelChild = new("Panel");
    /// <summary>
    /// Looked up under each button's own transform, so the same two names serve all switches and
    /// language chips.
    /// </summary>
    private static readonly ViewChild<RectTransform> OnChild = new("On");
    private static readonly ViewChild<RectTransform> OffChild = new("Off");

    public AButton? BtnHome;
    public AButton? BtnRESTART;
    public AButton? Item1Btn;
    public AButton? Item2Btn;
    public AButton? Item3Btn;
    public PlayerSaveData? playerSaveData;
    public GameObject? Bg1;
    public GameObject? Bg2;
    public AText? TitleText;

    /// <summary>The language chips, by language id (simplified Chinese, traditional Chinese, English).</summary>
    public AButton?[] LanguageBtns = new AButton?[3];

    public override void InitEvent()
    {
        InitUIComponents(Children);
        BtnHome = GetUIComponent(BtnHomeChild);
        BtnRESTART = GetUIComponent(BtnRESTARTChild);
        Item1Btn = GetUIComponent(Item1BtnChild);
        Item2Btn = GetUIComponent(Item2BtnChild);
        Item3Btn = GetUIComponent(Item3BtnChild);
        Bg1 = GetUIComponent(Bg1Child)?.GameObject;
        Bg2 = GetUIComponent(Bg2Child)?.GameObject;
        TitleText = GetUIComponent(TitleTextChild);
        // The numbers are the cases of OnClickItem: 1 music, 2 sound, 3 vibration.
        Item1Btn?.SetClickCallback(() => OnClickItem(1));
        Item2Btn?.SetClickCallback(() => OnClickItem(2));
        Item3Btn?.SetClickCallback(() => OnClickItem(3));
        BtnHome?.SetClickCallback(OnClickBtnHome);
        BtnRESTART?.SetClickCallback(OnClickBtnRestart);
        for (int i = 0; i < LanguageChildren.Length; i++)
        {
            LanguageBtns[i] = GetUIComponent(LanguageChildren[i]);
            // The index goes in as an argument. A lambda capturing i would share the loop
            // variable, and every chip would send 3.
            LanguageBtns[i]?.SetClickCallback(OnClickLanguage, i);
        }
        // Stays null when the stored object is missing or of another type; Record then fetches it
        // on first use.
        playerSaveData = DataSaveManager.Instance.GetData(DataSaveManager.PlayerSaveData) as PlayerSaveData;
    }

    public override void InitView()
    {
        // An open home page means the dialog was not opened from a level, so home and restart are
        // hidden and Bg2 replaces Bg1.
        bool home = UIManager.Instance.IsShowView(UIConfig.UIHomePage);
        Bg2?.SetActive(home);
        Bg1?.SetActive(!home);
        BtnHome?.GameObject.SetActive(!home);
        BtnRESTART?.GameObject.SetActive(!home);
        UpdateSettingShow();
        if (PanelChild.ObjectIn(Transform)?.Transform is { } panel)
        {
            panel.LocalScale = new System.Numerics.Vector3(0.8f, 0.8f, 1f);
            panel.DoScale(System.Numerics.Vector3.One, 0.25f).SetEase(Ease.OutBack);
        }
    }

    private PlayerSaveData Record => playerSaveData ??= DataSaveManager.Instance.GetData<PlayerSaveData>();

    /// <summary>
    /// Call this after any change to the record or the language, since the buttons keep no state of
    /// their own. At most one language chip shows as on, the one whose index equals LanguageId.
    /// </summary>
    public void UpdateSettingShow()
    {
        var record = Record;
        Show(Item1Btn, record.openMusic);
        Show(Item2Btn, record.openSound);
        Show(Item3Btn, record.openVibrate);
        for (int i = 0; i < LanguageBtns.Length; i++)
            Show(LanguageBtns[i], LanguageManager.LanguageId == i);
    }

    /// <summary>Switches every text on screen to the language at once and keeps it for the next start.</summary>
    public void OnClickLanguage(int languageId)
    {
        // Tapping the current language skips the switch and just redraws.
        if (LanguageManager.LanguageId != languageId)
            LanguageManager.Instance?.SetLanguageId(languageId);
        UpdateSettingShow();
    }

    /// <summary>
    /// Turns one look on and the other off; a missing button or look is skipped.
    /// </summary>
    private static void Show(AButton? button, bool on)
    {
        if (button == null) return;
        OnChild.ObjectIn(button.Transform)?.SetActive(on);
        OffChild.ObjectIn(button.Transform)?.SetActive(!on);
    }

    /// <summary>
    /// Flips one switch, then saves and redraws. A type outside 1 to 3 changes no switch but still
    /// saves and redraws.
    /// </summary>
    public void OnClickItem(int type)
    {
        var record = Record;
        switch (type)
        {
            case 3:
                record.openVibrate = !record.openVibrate;
                break;
            case 2:
                record.openSound = !record.openSound;
                // The audio manager keeps its own value, so it is set along with the record to
                // take effect at once.
                AudioManager.Instance.Sound = record.openSound;
                break;
            case 1:
                record.openMusic = !record.openMusic;
                AudioManager.Instance.Music = record.openMusic;
                // Music is also announced, so that listeners can react to the new state.
                PubSubManager.Instance.Publish(GameGlobalEventConfig.EventId_ChangeBGMState, AudioManager.Instance.Music);
                break;
        }
        DataSaveManager.Instance.SaveData(DataSaveManager.PlayerSaveData);
        UpdateSettingShow();
    }

    public void OnClickBtnHome()
    {
        // The level is cleared before the home page is requested.
        LevelController.Instance.ClearAll();
        UIManager.Instance.ShowViewAsync(UIConfig.UIHomePage, null, null);
        Close();
    }

    public void OnClickBtnRestart()
    {
        // The restart itself is left to the listeners of this event; the dialog just closes.
        PubSubManager.Instance.Publish(GameGlobalEventConfig.EventId_Game_LevelRestart, 1);
        Close();
    }
}
