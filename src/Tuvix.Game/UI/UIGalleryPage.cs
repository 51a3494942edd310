using System.Collections.Immutable;
using System.Globalization;
using Tuvix.Config;
using Tuvix.Engine.Tweening;
using Tuvix.Engine.UI;

namespace Tuvix.UI;

/// <summary>A page that shows every control, the effects and a long virtual list, for looking at the toolkit.</summary>
public sealed class UIGalleryPage : UIBase
{
    public const int ListLength = 100;

    /// <summary>The children this view looks up by name, with their component types.</summary>
    public static readonly IReadOnlyDictionary<string, Type> Children = new Dictionary<string, Type>
    {
        ["Title"] = typeof(AText),
        ["Coins"] = typeof(AText),
        ["BtnCoins"] = typeof(AButton),
        ["BtnPlay"] = typeof(AButton),
        ["BtnFree"] = typeof(AButton),
        ["BtnHome"] = typeof(AButton),
        ["BtnGiveUp"] = typeof(AButton),
        ["BtnHold"] = typeof(AButton),
        ["HoldCount"] = typeof(AText),
        ["ToggleMusic"] = typeof(AToggle),
        ["ToggleSound"] = typeof(AToggle),
        ["ToggleVibrate"] = typeof(AToggle),
        ["IconMusic"] = typeof(Image),
        ["IconSound"] = typeof(Image),
        ["IconVibrate"] = typeof(Image),
        ["ProgressFill"] = typeof(Image),
        ["ProgressText"] = typeof(AText),
        ["Radial"] = typeof(Image),
        ["NameInput"] = typeof(InputField),
        ["Boosters"] = typeof(AItemList),
        ["LongText"] = typeof(AText),
        ["List"] = typeof(AVirtualScrollView),
        ["LangChs"] = typeof(AToggle),
        ["LangCht"] = typeof(AToggle),
        ["LangEng"] = typeof(AToggle),
    };

    private static readonly ImmutableArray<UIGalleryBooster.Entry> BoosterEntries =
    [
        new("booster_refresh", 2, 2),
        new("booster_ufo", 1, 0),
        new("booster_clear", 3, 0),
    ];

    private static readonly ImmutableArray<float> Steps = [0.25f, 0.5f, 0.8f, 1f];

    private int _coins = 1280;
    private int _holdCount;
    private int _step = 2;
    private float _progress = 0.8f;
    private object?[]? _rows;

    public int HoldCount => _holdCount;

    public override void InitEvent()
    {
        InitUIComponents(Children);
        Button("BtnPlay")?.SetClickCallback(NextProgress);
        Button("BtnFree")?.SetClickCallback(() => AddCoins(100));
        Button("BtnCoins")?.SetClickCallback(() => AddCoins(10));
        Button("BtnHome")?.SetClickCallback(() => ScrollList(1f));
        Button("BtnGiveUp")?.SetClickCallback(() => ScrollList(0f));
        if (Button("BtnHold") is { } hold)
        {
            hold.SetClickCallback(AddHold);
            hold.SetHoldCallback(AddHold);
        }
        Switch("ToggleMusic", "IconMusic", "music");
        Switch("ToggleSound", "IconSound", "sound");
        Switch("ToggleVibrate", "IconVibrate", "vibrate");
        Language("LangChs", 0);
        Language("LangCht", 1);
        Language("LangEng", 2);
        GetUIComponent<AItemList>("Boosters")?.SetItemTap(TapBooster);
    }

    public override void InitView()
    {
        RedDotManager.Instance.SetAcive(2, true);
        ShowCoins();
        ShowHold();
        ShowProgress(_progress);
        if (GetUIComponent<Image>("Radial") is { } radial)
            radial.FillAmount = 0.7f;
        GetUIComponent<AItemList>("Boosters")?.RefreshData<UIGalleryBooster.Entry>(BoosterEntries);
        _rows ??= Enumerable.Range(0, ListLength).Select(static i => (object?)i).ToArray();
        GetUIComponent<AVirtualScrollView>("List")?.RefreshData(_rows);
        // Switched on from code, silently: the switches show their "on" look.
        foreach (string name in new[] { "ToggleMusic", "ToggleSound", "ToggleVibrate" })
            GetUIComponent<AToggle>(name)?.TouchCallback();
        int language = Math.Clamp(LanguageManager.LanguageId, 0, 2);
        string current = language switch { 0 => "LangChs", 1 => "LangCht", _ => "LangEng" };
        GetUIComponent<AToggle>(current)?.TouchCallback();
    }

    private AButton? Button(string name) => GetUIComponent<AButton>(name);

    private void Switch(string toggleName, string iconName, string icon)
    {
        AToggle? toggle = GetUIComponent<AToggle>(toggleName);
        Image? image = GetUIComponent<Image>(iconName);
        if (toggle == null)
            return;
        toggle.SetClickCallback(() =>
        {
            if (image != null && SpriteAtlas.Default?.Get(icon + (toggle.IsOn ? "_on" : "_off")) is { } sprite)
                image.Sprite = sprite;
        });
    }

    private void Language(string toggleName, int languageId)
    {
        GetUIComponent<AToggle>(toggleName)?.SetClickCallback(() =>
        {
            if (GetUIComponent<AToggle>(toggleName) is { IsOn: true } && LanguageManager.LanguageId != languageId)
                LanguageManager.Instance?.SetLanguageId(languageId);
        });
    }

    private void NextProgress()
    {
        _step = (_step + 1) % Steps.Length;
        float target = Steps[_step];
        Tween.Kill(this);
        Tween.Float(_progress, target, 0.5f, ShowProgress).SetEase(Ease.OutCubic).SetTarget(this);
    }

    private void ShowProgress(float value)
    {
        _progress = value;
        if (GetUIComponent<Image>("ProgressFill") is { } fill)
            fill.RectTransform.AnchorMax = new System.Numerics.Vector2(value, 1f);
        if (GetUIComponent<AText>("ProgressText") is { } text)
            text.text = ((int)MathF.Round(value * 100)).ToString(CultureInfo.InvariantCulture) + "%";
    }

    private void AddCoins(int amount)
    {
        int from = _coins;
        _coins += amount;
        Tween.DoCounter(from, _coins, 1f, v => ShowCoins(v)).SetTarget(this);
    }

    private void ShowCoins(int? value = null)
    {
        if (GetUIComponent<AText>("Coins") is { } coins)
            coins.text = (value ?? _coins).ToString("N0", CultureInfo.InvariantCulture);
    }

    private void AddHold()
    {
        _holdCount++;
        ShowHold();
    }

    private void ShowHold()
    {
        if (GetUIComponent<AText>("HoldCount") is { } text)
            text.text = _holdCount.ToString(CultureInfo.InvariantCulture);
    }

    private void ScrollList(float normalized)
    {
        if (GetUIComponent<AVirtualScrollView>("List") is { } list)
            list.VerticalNormalizedPosition = normalized;
    }

    /// <summary>A booster with a dot switches its dot; the others bounce.</summary>
    private void TapBooster(IAItemRenderer item)
    {
        if (item.SubData is UIGalleryBooster.Entry { DotId: not 0 } entry)
        {
            RedDotManager.Instance.SetAcive(entry.DotId, !RedDotManager.Instance.IsActive(entry.DotId));
            return;
        }
        if (item is UIGalleryBooster booster)
        {
            Tween.Kill(booster.Transform);
            booster.Transform.LocalScale = System.Numerics.Vector3.One;
            booster.Transform.DoPunchScale(new System.Numerics.Vector3(0.15f), 0.3f, 6, 0.5f);
        }
    }

    public override void DestroyView() => Tween.Kill(this);
}
