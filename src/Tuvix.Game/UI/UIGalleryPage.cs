/*
 * Wires the controls of a demo page to small in-memory state: a coin total, a hold count, a
 * progress step and the list rows. InitEvent fills the name lookup and attaches the callbacks;
 * InitView, run by the inherited AddLayer, pushes the current state into the controls and so
 * relies on InitEvent having run. Callbacks then change a field and redraw through the matching
 * Show method, directly or by way of a tween. The progress and coin tweens carry the page as their
 * target, which lets DestroyView stop them together.
 */
using System.Collections.Immutable;
using System.Globalization;
using Tuvix.Config;
using Tuvix.Engine.Tweening;
using Tuvix.Engine.UI;
using Tuvix.Engine.UI.Templates;

namespace Tuvix.UI;

/// <summary>A page that shows every control, the effects and a long virtual list, for looking at the toolkit.</summary>
public sealed class UIGalleryPage : UIBase
{
    /// <summary>
    /// The rows hold 0 to 99, which UIGalleryItem captions as 1 to 100.
    /// </summary>
    public const int ListLength = 100;

    /// <summary>The children this view looks up by name, with their component types.</summary>
    public static readonly ViewChildren Children = new();
    // Title, NameInput and LongText are looked at, not looked up: the template must have them.
    internal static readonly ViewChild<AText> TitleChild = Children.Add<AText>("Title");
    private static readonly ViewChild<AText> CoinsChild = Children.Add<AText>("Coins");
    private static readonly ViewChild<AButton> BtnCoinsChild = Children.Add<AButton>("BtnCoins");
    private static readonly ViewChild<AButton> BtnPlayChild = Children.Add<AButton>("BtnPlay");
    private static readonly ViewChild<AButton> BtnFreeChild = Children.Add<AButton>("BtnFree");
    private static readonly ViewChild<AButton> BtnHomeChild = Children.Add<AButton>("BtnHome");
    private static readonly ViewChild<AButton> BtnGiveUpChild = Children.Add<AButton>("BtnGiveUp");
    private static readonly ViewChild<AButton> BtnHoldChild = Children.Add<AButton>("BtnHold");
    private static readonly ViewChild<AText> HoldCountChild = Children.Add<AText>("HoldCount");
    private static readonly ViewChild<AToggle> ToggleMusicChild = Children.Add<AToggle>("ToggleMusic");
    private static readonly ViewChild<AToggle> ToggleSoundChild = Children.Add<AToggle>("ToggleSound");
    private static readonly ViewChild<AToggle> ToggleVibrateChild = Children.Add<AToggle>("ToggleVibrate");
    private static readonly ViewChild<Image> IconMusicChild = Children.Add<Image>("IconMusic");
    private static readonly ViewChild<Image> IconSoundChild = Children.Add<Image>("IconSound");
    private static readonly ViewChild<Image> IconVibrateChild = Children.Add<Image>("IconVibrate");
    private static readonly ViewChild<Image> ProgressFillChild = Children.Add<Image>("ProgressFill");
    private static readonly ViewChild<AText> ProgressTextChild = Children.Add<AText>("ProgressText");
    private static readonly ViewChild<Image> RadialChild = Children.Add<Image>("Radial");
    internal static readonly ViewChild<InputField> NameInputChild = Children.Add<InputField>("NameInput");
    private static readonly ViewChild<AItemList> BoostersChild = Children.Add<AItemList>("Boosters");
    internal static readonly ViewChild<AText> LongTextChild = Children.Add<AText>("LongText");
    private static readonly ViewChild<AVirtualScrollView> ListChild = Children.Add<AVirtualScrollView>("List");

    // The language switches, by language id.
    private static readonly ImmutableArray<ViewChild<AToggle>> LanguageChildren =
        [Children.Add<AToggle>("LangChs"), Children.Add<AToggle>("LangCht"), Children.Add<AToggle>("LangEng")];

    /// <summary>
    /// Icon, count left and dot id of each booster; TapBooster treats dot id 0 as having no dot.
    /// </summary>
    private static readonly ImmutableArray<UIGalleryBooster.Entry> BoosterEntries =
    [
        new("booster_refresh", 2, 2),
        new("booster_ufo", 1, 0),
        new("booster_clear", 3, 0),
    ];

    /// <summary>
    /// Fill shares that NextProgress cycles through, wrapping from the last to the first.
    /// </summary>
    private static readonly ImmutableArray<float> Steps = [0.25f, 0.5f, 0.8f, 1f];

    private int _coins = 1280;
    private int _holdCount;
    /// <summary>
    /// Index into Steps of the starting _progress: entry 2 is 0.8. The two initial values must
    /// match, so that the first press moves on to the next step.
    /// </summary>
    private int _step = 2;
    /// <summary>
    /// The value last drawn. ShowProgress updates it on each tween tick, so during an animation it
    /// lies between two steps.
    /// </summary>
    private float _progress = 0.8f;
    private object?[]? _rows;

    public int HoldCount => _holdCount;

    public override void InitEvent()
    {
        // Must come first: GetUIComponent reads the map filled here, and logs an error and returns
        // null for a name it lacks.
        InitUIComponents(Children);
        GetUIComponent(BtnPlayChild)?.SetClickCallback(NextProgress);
        GetUIComponent(BtnFreeChild)?.SetClickCallback(() => AddCoins(100));
        GetUIComponent(BtnCoinsChild)?.SetClickCallback(() => AddCoins(10));
        GetUIComponent(BtnHomeChild)?.SetClickCallback(() => ScrollList(1f));
        GetUIComponent(BtnGiveUpChild)?.SetClickCallback(() => ScrollList(0f));
        if (GetUIComponent(BtnHoldChild) is { } hold)
        {
            // Click and hold share one handler, so each run of either callback adds one to the
            // count.
            hold.SetClickCallback(AddHold);
            hold.SetHoldCallback(AddHold);
        }
        Switch(ToggleMusicChild, IconMusicChild, "music");
        Switch(ToggleSoundChild, IconSoundChild, "sound");
        Switch(ToggleVibrateChild, IconVibrateChild, "vibrate");
        for (int i = 0; i < LanguageChildren.Length; i++)
            Language(LanguageChildren[i], i);
        GetUIComponent(BoostersChild)?.SetItemTap(TapBooster);
    }

    public override void InitView()
    {
        // Dot 2 belongs to the booster_refresh entry; each show turns it on again, even after a
        // tap has switched it off.
        RedDotManager.Instance.SetAcive(2, true);
        ShowCoins();
        ShowHold();
        ShowProgress(_progress);
        if (GetUIComponent(RadialChild) is { } radial)
            radial.FillAmount = 0.7f;
        GetUIComponent(BoostersChild)?.RefreshData<UIGalleryBooster.Entry>(BoosterEntries);
        // Built on the first show and reused on later ones; the indices are boxed to fit the
        // object array.
        _rows ??= Enumerable.Range(0, ListLength).Select(static i => (object?)i).ToArray();
        GetUIComponent(ListChild)?.RefreshData(_rows);
        // Switched on from code, silently: the switches show their "on" look.
        foreach (var name in new[] { ToggleMusicChild, ToggleSoundChild, ToggleVibrateChild })
            GetUIComponent(name)?.TouchCallback();
        // The clamp keeps the index within the three switches: a language id of 5 would pick index
        // 2, the last one.
        GetUIComponent(LanguageChildren[Math.Clamp(LanguageManager.LanguageId, 0, 2)])?.TouchCallback();
    }

    /// <summary>
    /// Makes a toggle swap its icon between two sprites, such as music_on and music_off. Without
    /// the toggle nothing is wired; without the image or the sprite the picture stays as it is.
    /// </summary>
    private void Switch(ViewChild<AToggle> toggleChild, ViewChild<Image> iconChild, string icon)
    {
        AToggle? toggle = GetUIComponent(toggleChild);
        Image? image = GetUIComponent(iconChild);
        if (toggle == null)
            return;
        toggle.SetClickCallback(() =>
        {
            if (image != null && SpriteAtlas.Default?.Get(icon + (toggle.IsOn ? "_on" : "_off")) is { } sprite)
                image.Sprite = sprite;
        });
    }

    private void Language(ViewChild<AToggle> toggleChild, int languageId)
    {
        GetUIComponent(toggleChild)?.SetClickCallback(() =>
        {
            // A switch being turned off does nothing, and the language already in use is not set
            // again.
            if (GetUIComponent(toggleChild) is { IsOn: true } && LanguageManager.LanguageId != languageId)
                LanguageManager.Instance?.SetLanguageId(languageId);
        });
    }

    private void NextProgress()
    {
        // From the starting index 2 this goes to 3 and then wraps to 0, so the targets run 1,
        // 0.25, 0.5, 0.8.
        _step = (_step + 1) % Steps.Length;
        float target = Steps[_step];
        // An earlier progress tween must end first, or both would write the bar at once. The new
        // one starts from _progress, the value now on screen, so the bar does not jump.
        Tween.Kill(this);
        Tween.Float(_progress, target, 0.5f, ShowProgress).SetEase(Ease.OutCubic).SetTarget(this);
    }

    private void ShowProgress(float value)
    {
        _progress = value;
        // The share itself becomes the right anchor, so the fill follows the width of its parent:
        // 0.25 puts its edge at a quarter.
        if (GetUIComponent(ProgressFillChild) is { } fill)
            fill.RectTransform.AnchorMax = new System.Numerics.Vector2(value, 1f);
        // Rounded to a whole percent, so 0.256 shows as 26%.
        if (GetUIComponent(ProgressTextChild) is { } text)
            text.text = ((int)MathF.Round(value * 100)).ToString(CultureInfo.InvariantCulture) + "%";
    }

    private void AddCoins(int amount)
    {
        int from = _coins;
        // The total is final at once and only the shown number counts up, for example from 1280 to
        // 1380 over one second.
        _coins += amount;
        Tween.DoCounter(from, _coins, 1f, v => ShowCoins(v)).SetTarget(this);
    }

    /// <summary>
    /// Draws the number a running counter passes in, or the stored total when called without one.
    /// </summary>
    private void ShowCoins(int? value = null)
    {
        if (GetUIComponent(CoinsChild) is { } coins)
            coins.text = NumberText.Format(value ?? _coins);
    }

    private void AddHold()
    {
        _holdCount++;
        ShowHold();
    }

    private void ShowHold()
    {
        if (GetUIComponent(HoldCountChild) is { } text)
            text.text = _holdCount.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>
    /// Takes a position from 0 to 1 along the list, so callers need no row count or row height; the
    /// two buttons pass the ends.
    /// </summary>
    private void ScrollList(float normalized)
    {
        if (GetUIComponent(ListChild) is { } list)
            list.VerticalNormalizedPosition = normalized;
    }

    /// <summary>A booster with a dot switches its dot; the others bounce.</summary>
    private void TapBooster(IAItemRenderer item)
    {
        // Only an entry with a nonzero dot id matches, here booster_refresh with 2; the others go
        // on to the bounce.
        if (item.SubData is UIGalleryBooster.Entry { DotId: not 0 } entry)
        {
            RedDotManager.Instance.SetAcive(entry.DotId, !RedDotManager.Instance.IsActive(entry.DotId));
            return;
        }
        if (item is UIGalleryBooster booster)
        {
            Tween.Kill(booster.Transform);
            // A tap in the middle of a bounce would otherwise start the next punch from a scale in
            // between.
            booster.Transform.LocalScale = System.Numerics.Vector3.One;
            booster.Transform.DoPunchScale(new System.Numerics.Vector3(0.15f), 0.3f, 6, 0.5f);
        }
    }

    /// <summary>
    /// Without this, a running tween would go on calling ShowProgress or ShowCoins on a destroyed
    /// view.
    /// </summary>
    public override void DestroyView() => Tween.Kill(this);
}
