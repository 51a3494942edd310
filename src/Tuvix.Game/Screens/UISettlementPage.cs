/*
 * Pays out a won level and leads on to the next level or home. InitView fixes the reward for this
 * showing, then starts the title, the progress toward the next special piece and the confetti that
 * Update keeps falling. Either button pays through GetReward and moves on through OnBtnClickEnd.
 * If the game loses focus or quits first, CreditBaseReward pays the base part early, and GetReward
 * later subtracts it. The shared flags _ended and BaseRewardCredited keep one win from being paid
 * twice.
 */
using System.Globalization;
using System.Numerics;
using GameConfig;
using Tuvix.Config;
using Tuvix.Core;
using Tuvix.Engine.Core;
using Tuvix.Engine.Scene;
using Tuvix.Engine.Timing;
using Tuvix.Engine.Tweening;
using Tuvix.Engine.UI;
using Tuvix.Engine.UI.Templates;
using Tuvix.Player;
using Tuvix.Sdk;
using Tuvix.Session;
using Tuvix.UI;

namespace Tuvix.Screens;

/// <summary>The win screen: the reward or its double after an advert, the next special piece's progress, then the next level or home.</summary>
public sealed class UISettlementPage : LevelDialog
{
    public const string AdScene = "AD_wincoin";
    public const float FillSeconds = 0.5f;
    /// <summary>
    /// Compared with the level id after the win, and strictly: winning level 9 gives id 10 and goes
    /// on to the next level, winning level 10 gives id 11 and goes home.
    /// </summary>
    public const int HomeAfterLevel = 10;
    public const string NoNextPieceWarning = "没有找到下一个可解锁的特殊小人";

    public static readonly ViewChildren Children = new();
    private static readonly ViewChild<AButton> BtnCostChild = Children.Add<AButton>("BtnCost");
    private static readonly ViewChild<AButton> BtnAdChild = Children.Add<AButton>("BtnAd");
    private static readonly ViewChild<AText> BNumberChild = Children.Add<AText>("BNumber");
    private static readonly ViewChild<AText> DNumberChild = Children.Add<AText>("DNumber");
    private static readonly ViewChild<RectTransform> TitleSpineChild = Children.Add<RectTransform>("TitleSpine");
    private static readonly ViewChild<RectTransform> PMInfoChild = Children.Add<RectTransform>("PMInfo");
    private static readonly ViewChild<RectTransform> CoinInfoChild = Children.Add<RectTransform>("CoinInfo");
    private static readonly ViewChild<Image> PIconBGChild = Children.Add<Image>("pIconBG");
    private static readonly ViewChild<Image> PIconChild = Children.Add<Image>("pIcon");
    private static readonly ViewChild<AText> PMTEXTChild = Children.Add<AText>("PMTEXT");
    private static readonly ViewChild<AText> RogressChild = Children.Add<AText>("rogress");
    private static readonly ViewChild<RectTransform> PMTempChild = Children.Add<RectTransform>("PMTemp");
    private static readonly ViewChild<RectTransform> ConfettiChild = Children.Add<RectTransform>("Confetti");

    // Looked up when present: the progress bar's fill, and where the coins fly from.
    private static readonly ViewChild<Image> BarFillChild = new("BarFill");
    private static readonly ViewChild<AText> CaptionChild = new("Caption");

    /// <summary>Text ids of the piece caption: "Coming up", and "Unlocked!" once the bar is full.</summary>
    public const int ComingUpTextId = LanguageTextId.WinNextPiece, UnlockedTextId = LanguageTextId.WinPieceUnlocked;
    private static readonly ViewChild<RectTransform> RewardChild = new("Reward");

    public AButton? BtnCost;
    public AButton? BtnAd;
    public Game_LevelCfg? gameLevelCfg;
    public int CurrentLevel;
    public int CurrentWinLevel;

    /// <summary>The progress toward the next special piece shown last (0–1), or null when the coin panel is shown.</summary>
    public float? Progress { get; private set; }

    /// <summary>
    /// Each bit with its velocity in units per second and its spin in degrees per second.
    /// </summary>
    private readonly List<(RectTransform Rt, Vector2 V, float Spin)> _confetti = new();
    /// <summary>
    /// Set once the player's choice is settled. It blocks both buttons, a late advert reward and
    /// the early credit until InitView clears it.
    /// </summary>
    private bool _ended;
    /// <summary>
    /// Base reward of this showing, kept so that the labels, the buttons and the early credit work
    /// from one number.
    /// </summary>
    private int _reward;

    /// <summary>The base reward was credited while the screen stood open (the game quit or lost focus); the buttons give only the rest.</summary>
    public bool BaseRewardCredited { get; private set; }

    public override AButton? MainButton => BtnCost;

    public override void InitEvent()
    {
        InitUIComponents(Children);
        BtnCost = GetUIComponent(BtnCostChild);
        BtnAd = GetUIComponent(BtnAdChild);
        BtnAd?.SetClickCallback(BtnAdClicked);
        BtnCost?.SetClickCallback(BtnCostClicked);
    }

    public override void InitView()
    {
        base.InitView();
        // Both flags belong to one win, so they are cleared each time the screen is shown.
        _ended = false;
        BaseRewardCredited = false;
        string time = GlobalConfig.GameTime.ToString("0.0", CultureInfo.InvariantCulture);
        Track(GameTrackEventConfig.Level_win, ("time", time));
        Track(GameTrackEventConfig.USER_LEVEL_WIN, ("time", time));
        Track(GameTrackEventConfig.Win_popup);
        PlaySound("GameWin");
        CurrentLevel = LevelController.Instance.LevelId;
        CurrentWinLevel = CurrentLevel - 1;
        // After a normal win the level id is already one ahead, so the row of the won level is one
        // below. A missing row makes the reward 0.
        gameLevelCfg = ConfigData.game_level.GetById(CurrentLevel - 1, true);
        // A daily win pays the global table's daily reward; the player's level has not moved.
        _reward = LevelController.Instance.Daily != null ? DailyChallenge.Reward : gameLevelCfg?.Level_Rewards ?? 0;
        int reward = _reward;
        SetText(GetUIComponent(BNumberChild), NumberText.Format(reward));
        // The 2L makes the product a long, so the doubled label cannot overflow an int.
        SetText(GetUIComponent(DNumberChild), NumberText.Format(reward * 2L));
        PlayTitle();
        ShowPieceProgress();
        StartConfetti();
    }

    /// <summary>The title drops in, overshoots and settles, then breathes.</summary>
    private void PlayTitle()
    {
        if (GetUIComponent(TitleSpineChild) is not { } title) return;
        var t = title.Transform;
        // Ends tweens left from an earlier showing, which would work against the new start pose.
        Tween.Kill(t);
        // The start pose is set directly because both tweens wait 0.1 seconds before they move.
        t.LocalScale = new Vector3(0.2f);
        t.LocalEulerAngles = new Vector3(0, 0, -12);
        t.DoScale(1f, 0.45f).SetEase(Ease.OutBack).SetDelay(0.1f);
        t.DoLocalRotate(Vector3.Zero, 0.5f).SetEase(Ease.OutBack).SetDelay(0.1f);
    }

    /// <summary>
    /// Shows how far the player is between the last unlocked special piece and the next one, or the
    /// coin panel when no piece is left to unlock.
    /// </summary>
    public void ShowPieceProgress()
    {
        var pm = GetUIComponent(PMInfoChild);
        var coin = GetUIComponent(CoinInfoChild);
        // ToList makes a separate list, so the sort below does not reorder the config table.
        var rows = ConfigData.game_specialman.GetAllNoSort().ToList();
        // With no rows, or with the last row's unlock level already passed, as at level 21 with 20
        // in that row, the coin panel takes over and Progress is null.
        if (rows.Count == 0 || rows[^1].UnLock_Level < CurrentLevel)
        {
            coin?.GameObject.SetActive(true);
            pm?.GameObject.SetActive(false);
            Progress = null;
            return;
        }
        pm?.GameObject.SetActive(true);
        coin?.GameObject.SetActive(false);
        rows.Sort((a, b) => a.UnLock_Level.CompareTo(b.UnLock_Level));
        // Finds the first piece at or above the current level. With unlocks at 5, 12 and 20, level
        // 8 finds 12, and so does level 12, which then counts as full.
        int r = rows.FindIndex(x => x.UnLock_Level >= CurrentLevel);
        if (r < 0)
        {
            LogManager.LogWarning(NoNextPieceWarning);
            return;
        }
        var next = rows[r];
        Game_SpecialManCfg? prev = r > 0 ? rows[r - 1] : null;
        // The piece pictures are children of PMTemp named by the row's Icon. When none matches,
        // both images keep the sprite they have.
        if (GetUIComponent(PMTempChild)?.Transform.Find(next.Icon)?.GameObject.GetComponent<Image>() is { } pic)
        {
            if (GetUIComponent(PIconBGChild) is { } bg) bg.Sprite = pic.Sprite;
            if (GetUIComponent(PIconChild) is { } fg) fg.Sprite = pic.Sprite;
        }
        if (GetUIComponent(PMTEXTChild) is { } name) name.Value = LanguageManager.GetLanguageTxt(next.Name);
        // Counts from the previous unlock, or from 0 for the first piece. With unlocks at 5 and
        // 12, level 8 gives 3 / 7, about 0.43; level 3 before the first unlock at 5 gives 0.6. A
        // previous row lies below the current level and the next one at or above it, so that
        // divisor is positive and the result is above 0 and at most 1.
        float progress = prev != null
            ? (CurrentLevel - prev.UnLock_Level) / (float)(next.UnLock_Level - prev.UnLock_Level)
            : CurrentLevel / (float)next.UnLock_Level;
        Progress = progress;
        SetText(GetUIComponent(RogressChild), NumberText.Percent(progress));
        if (pm != null && CaptionChild.In(pm.Transform) is { } caption)
        {
            int captionId = progress >= 1f ? UnlockedTextId : ComingUpTextId;
            // The callback keeps the caption id chosen for this showing. The assignment below sets
            // the text now, even when there is no LanguageManager instance.
            LanguageManager.Instance?.RegisterLabelText(caption, () => caption.text = LanguageManager.GetLanguageTxt(captionId));
            caption.text = LanguageManager.GetLanguageTxt(captionId);
        }
        if (GetUIComponent(PIconChild) is { } icon)
        {
            // A fill still running from an earlier showing is stopped before the picture starts
            // again from empty.
            Tween.Kill(icon);
            icon.FillAmount = 0f;
            icon.DoFillAmount(progress, FillSeconds);
        }
        // The bar is optional and runs to the same value in the same time as the picture, so the
        // two fill in step.
        if (BarFillChild.In(Transform) is { } bar)
        {
            Tween.Kill(bar);
            bar.FillAmount = 0f;
            bar.DoFillAmount(progress, FillSeconds);
        }
    }

    /// <summary>
    /// Pays the plain reward, moves on, and then runs the check for an interstitial advert.
    /// </summary>
    public void BtnCostClicked()
    {
        if (_ended) return;
        GetReward(false);
        OnBtnClickEnd();
        GlobalConfig.CheckInterAd_InSettlement();
    }

    public void BtnAdClicked()
    {
        if (_ended) return;
        PellumSDK.Instance.ShowReward(AdScene, () =>
        {
            // Checked again because the plain button may have been used between the tap and the
            // end of the advert.
            if (_ended) return;
            Track(GameTrackEventConfig.AD_RV_completed, ("button_id", AdScene));
            GetReward(true);
            OnBtnClickEnd();
        });
    }

    /// <summary>
    /// Pays what is still owed. With a reward of 50, the plain button gives 50 and the double 100;
    /// after an early credit they give 0 and 50. When nothing is owed no coins are added, but the
    /// close is still tracked.
    /// </summary>
    public void GetReward(bool IsDouble)
    {
        int reward = _reward;
        int n = reward * (IsDouble ? 2 : 1) - (BaseRewardCredited ? reward : 0);
        if (n > 0)
        {
            // The flying coins are just for show: the amount is credited below even when the game
            // page or the pile is missing.
            if (UIManager.Instance.GetView(UIConfig.UIGamePage) is UIGamePage game && RewardChild.ObjectIn(Transform)?.Transform is { } pile)
                game.FlyCoins(pile.Position, IsDouble ? 12 : 8);
            ItemController.Instance.AddItem(ItemId.金币, n);
            Track(GameTrackEventConfig.Coin_get, ("num", n), ("change_reason", IsDouble ? "LevelWin2" : "LevelWin"));
        }
        Track(GameTrackEventConfig.Win_close, ("close_type", IsDouble ? 1 : 0));
    }

    // The level number has already moved on: a game that ends here must not take the reward with it.
    protected override void OnApplicationFocus(bool focused)
    {
        if (!focused) CreditBaseReward();
    }

    protected override void OnApplicationQuit() => CreditBaseReward();

    /// <summary>Credits the base reward once while the screen is open and nothing was taken yet (saved at once).</summary>
    public void CreditBaseReward()
    {
        // Pays nothing after a button has settled the win, after an earlier credit, or while this
        // screen is not shown.
        if (_ended || BaseRewardCredited || !UIManager.Instance.IsShowView(UiData.ID)) return;
        // Marked before the coins are added, so a quit that follows a loss of focus finds the
        // credit done.
        BaseRewardCredited = true;
        int reward = _reward;
        if (reward <= 0) return;
        ItemController.Instance.AddItem(ItemId.金币, reward);
        Track(GameTrackEventConfig.Coin_get, ("num", reward), ("change_reason", "LevelWin"));
    }

    public void OnBtnClickEnd()
    {
        // Set before leaving, so a loss of focus or a late advert reward during the steps below
        // pays nothing more.
        _ended = true;
        // After the daily puzzle the player goes back home, where it was opened.
        if (LevelController.Instance.Daily != null || LevelController.Instance.LevelId > HomeAfterLevel)
        {
            LevelController.Instance.ClearAll();
            UIManager.Instance.ShowViewAsync(UIConfig.UIHomePage, null, null);
        }
        else
        {
            // Starting the next level is left to the listeners of this event.
            PubSubManager.Instance.Publish(GameGlobalEventConfig.EventId_Game_LevelStart, (object)LevelController.StartNormal);
        }
        Close();
    }

    private void StartConfetti()
    {
        foreach (var c in _confetti) GameObject.Destroy(c.Rt.GameObject);
        _confetti.Clear();
        // Without the Confetti node or an atlas the list stays empty, and Update has nothing to
        // move.
        if (GetUIComponent(ConfettiChild) is not { } root || SpriteAtlas.Default == null) return;
        string[] sprites = ["confetti_1", "confetti_2", "confetti_3", "confetti_4"];
        Color[] colours =
        [
            Color.FromBytes(0xFF, 0xD2, 0x3F), Color.FromBytes(0x4F, 0xA3, 0xF7), Color.FromBytes(0xF2, 0x66, 0x5C),
            Color.FromBytes(0x6C, 0xCB, 0x4F), Color.FromBytes(0xC0, 0x7B, 0xF0),
        ];
        // Sprites repeat every 4 bits and colours every 5, so a pairing returns after 20 bits; bit
        // 5 gets the second sprite with the first colour.
        for (int i = 0; i < 48; i++)
        {
            var rt = Ui.CreateNode("Bit", root, new Vector2(18, 18), new Vector2(Rng.Range(-340, 340), Rng.Range(80, 700)));
            // Anchored to the top centre of the root, so a positive Y lies above its top edge and
            // falling makes Y negative.
            rt.AnchorMin = rt.AnchorMax = new Vector2(0.5f, 1f);
            var img = rt.Add<Image>();
            img.Sprite = SpriteAtlas.Default.Get(sprites[i % sprites.Length]);
            img.PreserveAspect = true;
            // Keeps the bits from catching taps meant for the buttons.
            img.RaycastTarget = false;
            img.Color = colours[i % colours.Length];
            rt.Transform.LocalEulerAngles = new Vector3(0, 0, Rng.Range(0, 360));
            // Falls at 260 to 520 units per second and drifts sideways by up to 60 either way.
            _confetti.Add((rt, new Vector2(Rng.Range(-60, 60), -Rng.Range(260, 520)), Rng.Range(-240, 240)));
        }
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        for (int i = 0; i < _confetti.Count; i++)
        {
            var (rt, v, spin) = _confetti[i];
            // Destroyed bits stay in the list until StartConfetti clears it, so they are skipped
            // here.
            if (rt.IsDestroyed) continue;
            var p = rt.AnchoredPosition + v * dt;
            // A bit that has fallen past -1500 returns just above the top at a new X with the same
            // velocity, so the shower goes on while the screen updates. From Y 100 at 500 units
            // per second that takes about 3.2 seconds.
            if (p.Y < -1500) p = new Vector2(Rng.Range(-340, 340), Rng.Range(20, 120));
            rt.AnchoredPosition = p;
            rt.Transform.LocalEulerAngles = rt.Transform.LocalEulerAngles with { Z = rt.Transform.LocalEulerAngles.Z + spin * dt };
        }
    }
}
