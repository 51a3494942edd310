using System.Collections.Immutable;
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
using Tuvix.Session;
using Tuvix.UI;

namespace Tuvix.Screens;

/// <summary>The in-level screen: level number with its difficulty badge, the booster row, the saucer hint, settings and coins.</summary>
public sealed class UIGamePage : UIBase
{
    public const float SlideSeconds = 0.5f;
    /// <summary>
    /// Anchored positions shared by the booster row and the saucer hint, which trade places: one
    /// slides to Y 51.6 while the other goes to -200.
    /// </summary>
    public static readonly Vector2 ShownPosition = new(0, 51.6f);
    public static readonly Vector2 HiddenPosition = new(0, -200);

    public static readonly ViewChildren Children = new();
    private static readonly ViewChild<RectTransform> PropItemsChild = Children.Add<RectTransform>("PropItems");
    private static readonly ViewChild<RectTransform> TipsChild = Children.Add<RectTransform>("Tips");
    private static readonly ViewChild<AText> LevelInfoText1Child = Children.Add<AText>("LevelInfoText1");
    private static readonly ViewChild<AText> LevelInfoText2Child = Children.Add<AText>("LevelInfoText2");
    private static readonly ViewChild<Image> LevelInfoChild = Children.Add<Image>("LevelInfo");
    // The booster buttons, in the order of PropItemType.
    private static readonly ImmutableArray<ViewChild<AButton>> PropItemChildren =
        [Children.Add<AButton>("PropItem1"), Children.Add<AButton>("PropItem2"), Children.Add<AButton>("PropItem3")];

    /// <summary>The settings button: its own behaviour opens the settings.</summary>
    internal static readonly ViewChild<AButton> BtnSettingChild = Children.Add<AButton>("BtnSetting");
    private static readonly ViewChild<AButton> CoinBarChild = Children.Add<AButton>("CoinBar");
    private static readonly ViewChild<AButton> BtnCancelUfoChild = Children.Add<AButton>("BtnCancelUfo");
    private static readonly ViewChild<AText> CoinTextChild = Children.Add<AText>("CoinText");

    public RectTransform? PropItems;
    public RectTransform? Tips;
    public AText? LevelInfoText1;
    public AText? LevelInfoText2;
    public DynamicOutline? dynamicOutline;
    public UILevelInfo? LevelInfo;
    public Image? LevelInfoImage;
    public readonly PropItem?[] Items = new PropItem?[3];

    /// <summary>The button of the saucer's hint that calls an armed saucer off (the saucer goes back to the stock).</summary>
    public AButton? CancelUfoButton;
    private AText? _coinText;
    /// <summary>
    /// Kept as a float so that the count moves smoothly between whole coins; CoinsShown rounds it
    /// for display.
    /// </summary>
    private float _coinShown;
    private float _coinFrom;
    private int _coinTarget;
    /// <summary>
    /// Progress of the count from _coinFrom to _coinTarget, 0 to 1. At 1 the counter rests and
    /// Update leaves the text alone.
    /// </summary>
    private float _coinT = 1f;
    /// <summary>
    /// Lets the first showing write the owned coins directly instead of counting up from 0.
    /// </summary>
    private bool _coinsShownOnce;

    /// <summary>
    /// Duration of a whole count, whatever the amount.
    /// </summary>
    public const float CoinCountSeconds = 1f;

    /// <summary>The coin count the bar shows now (counting toward the owned coins).</summary>
    public int CoinsShown => (int)MathF.Round(_coinShown);

    public override void InitEvent()
    {
        InitUIComponents(Children);
        PropItems = GetUIComponent(PropItemsChild);
        Tips = GetUIComponent(TipsChild);
        LevelInfoText1 = GetUIComponent(LevelInfoText1Child);
        LevelInfoText2 = GetUIComponent(LevelInfoText2Child);
        dynamicOutline = LevelInfoText2?.GetComponent<DynamicOutline>();
        LevelInfoImage = GetUIComponent(LevelInfoChild);
        if (LevelInfoImage != null)
            LevelInfo = LevelInfoImage.GetComponent<UILevelInfo>() ?? LevelInfoImage.GameObject.AddComponent<UILevelInfo>();
        for (int i = 0; i < 3; i++)
        {
            if (GetUIComponent(PropItemChildren[i]) is { } b)
            {
                var item = b.GetComponent<PropItem>() ?? b.GameObject.AddComponent<PropItem>();
                item.Bind((PropItemType)i);
                Items[i] = item;
            }
        }
        GetUIComponent(CoinBarChild)?.SetClickCallback(() => UIManager.Instance.ShowViewAsync(UIConfig.UIShopPage, null, null));
        CancelUfoButton = GetUIComponent(BtnCancelUfoChild);
        CancelUfoButton?.SetClickCallback(() => LevelController.Instance.CheckIsOnUseUfo());
        _coinText = GetUIComponent(CoinTextChild);
    }

    public override void InitView()
    {
        UpdateLevelShow();
        EndUseUFO(null);
        var bus = PubSubManager.Instance;
        int id = ObjectIds.Of(this);
        // Shown again at each level start: subscribe once.
        bus.unRegister(id);
        bus.Register(GameGlobalEventConfig.EventID_PropItem_UseUFO, id, BeginUseUFO);
        bus.Register(GameGlobalEventConfig.EventID_PropItem_CancelUFOUFO, id, EndUseUFO);
        bus.Register(GameGlobalEventConfig.EventID_PropItem_FinishUseUfo, id, EndUseUFO);
        bus.Register(GameGlobalEventConfig.EventID_OnLevelI_Update, id, _ => UpdateLevelShow());
        bus.Register(GameGlobalEventConfig.EventID_Item_UpdateNum, id, OnItems);
        // Shown again at the next level while coins still fly in: the bar goes on counting.
        int owned = ItemController.Instance.GetItemCount(ItemId.金币);
        if (!_coinsShownOnce || (_coinT >= 1f && _coinHold <= 0f && CoinsShown == owned))
        {
            _coinsShownOnce = true;
            _coinTarget = owned;
            _coinShown = _coinFrom = owned;
            _coinT = 1f;
        }
        else if (owned != _coinTarget)
        {
            _coinFrom = _coinShown;
            _coinTarget = owned;
            _coinT = 0f;
        }
        ShowCoins();
    }

    public override void RemoveView() => PubSubManager.Instance.unRegister(ObjectIds.Of(this));

    /// <summary>Text ids of the header's word: "Level", or the daily puzzle's name.</summary>
    public const int LevelWordTextId = 130, DailyTextId = 2706;

    public void UpdateLevelShow()
    {
        var session = LevelController.Instance;
        int d = session.Daily != null ? session.DailyLabel : session.GetCurLevelCfg()?.Level_Difficulty ?? 0;
        // The daily puzzle shows its name and date in place of the level number.
        if (LevelInfoText1 != null)
            LanguageManager.Instance?.RegisterLabelText(LevelInfoText1, session.Daily != null ? DailyTextId : LevelWordTextId);
        SetText(LevelInfoText2, session.Daily is { } day
            ? day.ToString("M/d", CultureInfo.InvariantCulture)
            : session.LevelId.ToString(CultureInfo.InvariantCulture));
        if (LevelInfo == null) return;
        var look = LevelInfo.Get(d);
        if (dynamicOutline != null)
        {
            dynamicOutline.outlineColor = look.outlineColor;
            dynamicOutline.UpdateOutline();
        }
        else if (LevelInfoText2 != null)
        {
            LevelInfoText2.OutlineColor = look.outlineColor;
        }
        if (LevelInfoText1 != null) LevelInfoText1.Color = look.texColor;
        if (LevelInfoImage != null && SpriteAtlas.Default?.Get(look.sprite) is { } sprite) LevelInfoImage.Sprite = sprite;
    }

    /// <summary>
    /// The argument is unused and exists to fit the bus callback; EndUseUFO is likewise called with
    /// null from InitView.
    /// </summary>
    public void BeginUseUFO(object? obj)
    {
        Slide(Tips, ShownPosition);
        Slide(PropItems, HiddenPosition);
    }

    public void EndUseUFO(object? obj)
    {
        Slide(PropItems, ShownPosition);
        Slide(Tips, HiddenPosition);
    }

    private static void Slide(RectTransform? rt, Vector2 to)
    {
        if (rt == null) return;
        // Stops a slide still running on this control, so that a quick begin and cancel do not
        // leave two tweens pulling it in opposite directions.
        Tween.Kill(rt);
        rt.DoAnchorPos(to, SlideSeconds);
    }

    private void OnItems(object? id)
    {
        // The message must carry a plain int; a boxed ItemId would not match this pattern. Other
        // items are ignored.
        if (id is not int n || n != (int)ItemId.金币) return;
        // Restarts from the visible number: at 120 on the way to 150, a new total of 180 counts on
        // from 120 without a jump.
        _coinFrom = _coinShown;
        _coinTarget = ItemController.Instance.GetItemCount(ItemId.金币);
        _coinT = 0f;
    }

    public const float CoinFlightSeconds = 0.6f;
    public const float CoinStagger = 0.04f;
    /// <summary>
    /// Seconds left before the count may advance; set by FlyCoins, run down by Update.
    /// </summary>
    private float _coinHold;

    private readonly List<(Vector3 From, int Count)> _flights = new();

    /// <summary>Coin piles waiting to fly (an advert covers the game, or the frame has not come yet).</summary>
    public int WaitingFlights => _flights.Count;

    /// <summary>
    /// A pile of coins flies from a world point of the canvas to the coin bar; the bar counts up as they
    /// land. The flight starts on the next frame on which no advert covers the game.
    /// </summary>
    public void FlyCoins(Vector3 from, int count = 10)
    {
        _flights.Add((from, count));
        _coinHold = CoinFlightSeconds;
    }

    private void StartFlight(Vector3 from, int count)
    {
        if (GetUIComponent(CoinBarChild) is not { } bar || GameObject.GetComponent<RectTransform>() is not { } root || SpriteAtlas.Default == null) return;
        var to = bar.Transform.Position;
        for (int i = 0; i < count; i++)
        {
            var coin = Ui.CreateNode("FlyingCoin", root, new Vector2(56, 56));
            var img = coin.Add<Image>();
            img.Sprite = SpriteAtlas.Default.Get("coin");
            img.PreserveAspect = true;
            img.RaycastTarget = false;
            var t = coin.Transform;
            t.Position = from + new Vector3(Rng.Range(-70, 70), Rng.Range(-50, 50), 0);
            var go = coin.GameObject;
            t.DoMove(to, CoinFlightSeconds).SetDelay(i * CoinStagger).SetEase(Ease.InQuad).OnComplete(() => GameObject.Destroy(go));
        }
        _coinHold = CoinFlightSeconds;
    }

    protected override void Update()
    {
        // Nothing flies or counts behind an advert: the player sees it after the card.
        if (UIAdvertPage.CoversGame) return;
        if (_flights.Count > 0)
        {
            foreach (var (from, count) in _flights) StartFlight(from, count);
            _flights.Clear();
        }
        if (_coinHold > 0f)
        {
            _coinHold -= Time.DeltaTime;
            return;
        }
        if (_coinT >= 1f) return;
        _coinT = MathF.Min(1f, _coinT + Time.DeltaTime / CoinCountSeconds);
        float e = 1f - (1f - _coinT) * (1f - _coinT);
        _coinShown = _coinFrom + (_coinTarget - _coinFrom) * e;
        ShowCoins();
    }

    private void ShowCoins() => SetText(_coinText, NumberText.Format(CoinsShown));

    private static void SetText(Text? t, string value)
    {
        if (t != null) t.Value = value;
    }
}
