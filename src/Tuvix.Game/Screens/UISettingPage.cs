/*
 * Lets the player switch music, sound and vibration, and leave or restart a level. InitEvent wires
 * the buttons and caches the save record, and InitView picks the layout by whether the home page
 * is on show. A switch click goes through OnClickItem, which flips a flag in the record, passes
 * music and sound on to AudioManager, saves, and redraws. The switches are drawn from the record,
 * so a change has to reach it before UpdateSettingShow runs.
 */
using Tuvix.Core;
using Tuvix.Engine.Scene;
using Tuvix.Engine.Tweening;
using Tuvix.Engine.UI;
using Tuvix.Player;
using Tuvix.Session;
using Tuvix.UI;

namespace Tuvix.Screens;

/// <summary>The settings dialog: music, sound and vibration switches; home and restart only inside a level.</summary>
public sealed class UISettingPage : UIBase
{
    public static readonly IReadOnlyDictionary<string, Type> Children = new Dictionary<string, Type>
    {
        ["BtnHome"] = typeof(AButton),
        ["BtnRESTART"] = typeof(AButton),
        ["Item1Btn"] = typeof(AButton),
        ["Item2Btn"] = typeof(AButton),
        ["Item3Btn"] = typeof(AButton),
        ["Bg1"] = typeof(RectTransform),
        ["Bg2"] = typeof(RectTransform),
        ["TitleText"] = typeof(AText),
    };

    public AButton? BtnHome;
    public AButton? BtnRESTART;
    public AButton? Item1Btn;
    public AButton? Item2Btn;
    public AButton? Item3Btn;
    public PlayerSaveData? playerSaveData;
    public GameObject? Bg1;
    public GameObject? Bg2;
    public AText? TitleText;

    public override void InitEvent()
    {
        InitUIComponents(Children);
        BtnHome = GetUIComponent<AButton>("BtnHome");
        BtnRESTART = GetUIComponent<AButton>("BtnRESTART");
        Item1Btn = GetUIComponent<AButton>("Item1Btn");
        Item2Btn = GetUIComponent<AButton>("Item2Btn");
        Item3Btn = GetUIComponent<AButton>("Item3Btn");
        Bg1 = GetUIComponent<RectTransform>("Bg1")?.GameObject;
        Bg2 = GetUIComponent<RectTransform>("Bg2")?.GameObject;
        TitleText = GetUIComponent<AText>("TitleText");
        Item1Btn?.SetClickCallback(() => OnClickItem(1));
        Item2Btn?.SetClickCallback(() => OnClickItem(2));
        Item3Btn?.SetClickCallback(() => OnClickItem(3));
        BtnHome?.SetClickCallback(OnClickBtnHome);
        BtnRESTART?.SetClickCallback(OnClickBtnRestart);
        playerSaveData = DataSaveManager.Instance.GetData(DataSaveManager.PlayerSaveData) as PlayerSaveData;
    }

    public override void InitView()
    {
        // The home page being on show stands for being outside a level: Bg2 is used then, and
        // otherwise Bg1 with the home and restart buttons.
        bool home = UIManager.Instance.IsShowView(UIConfig.UIHomePage);
        Bg2?.SetActive(home);
        Bg1?.SetActive(!home);
        BtnHome?.GameObject.SetActive(!home);
        BtnRESTART?.GameObject.SetActive(!home);
        UpdateSettingShow();
        if (Transform.Find("Panel") is { } panel)
        {
            // The scale is set to 0.8 first because the tween starts from the current value;
            // OutBack passes 1 briefly before settling there.
            panel.LocalScale = new System.Numerics.Vector3(0.8f, 0.8f, 1f);
            panel.DoScale(System.Numerics.Vector3.One, 0.25f).SetEase(Ease.OutBack);
        }
    }

    /// <summary>
    /// Asks for the record again if the lookup in InitEvent gave null, and keeps the result for
    /// later calls.
    /// </summary>
    private PlayerSaveData Record => playerSaveData ??= DataSaveManager.Instance.GetData<PlayerSaveData>();

    public void UpdateSettingShow()
    {
        var record = Record;
        Show(Item1Btn, record.openMusic);
        Show(Item2Btn, record.openSound);
        Show(Item3Btn, record.openVibrate);
    }

    /// <summary>
    /// On and Off are two children shown in turn, so their active states must stay opposite; a
    /// missing one is skipped.
    /// </summary>
    private static void Show(AButton? button, bool on)
    {
        if (button == null) return;
        button.Transform.Find("On")?.GameObject.SetActive(on);
        button.Transform.Find("Off")?.GameObject.SetActive(!on);
    }

    /// <summary>
    /// The type is 1 for music, 2 for sound and 3 for vibration, as bound in InitEvent. Another
    /// value flips nothing but still saves and redraws.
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
                AudioManager.Instance.Sound = record.openSound;
                break;
            case 1:
                record.openMusic = !record.openMusic;
                AudioManager.Instance.Music = record.openMusic;
                // Published after AudioManager has taken the new value, so subscribers receive the
                // state now in force.
                PubSubManager.Instance.Publish(GameGlobalEventConfig.EventId_ChangeBGMState, AudioManager.Instance.Music);
                break;
        }
        DataSaveManager.Instance.SaveData(DataSaveManager.PlayerSaveData);
        UpdateSettingShow();
    }

    public void OnClickBtnHome()
    {
        LevelController.Instance.ClearAll();
        UIManager.Instance.ShowViewAsync(UIConfig.UIHomePage, null, null);
        Close();
    }

    public void OnClickBtnRestart()
    {
        // The restart itself is left to the event's subscribers; the dialog just publishes and
        // closes.
        PubSubManager.Instance.Publish(GameGlobalEventConfig.EventId_Game_LevelRestart, 1);
        Close();
    }
}
