using System.Globalization;
using Tuvix.Config;
using Tuvix.Engine.Core;
using Tuvix.Engine.Timing;
using Tuvix.Engine.UI;
using Tuvix.Engine.UI.Templates;
using Tuvix.Sdk;
using Tuvix.UI;

namespace Tuvix.Screens;

/// <summary>What the desktop shows in place of an advert: a full-window card with a countdown and a close button.</summary>
public sealed class UIAdvertPage : LevelDialog
{
    public const int TitleTextId = 2101;
    public const int CountdownTextId = 2102;
    public const int RewardReadyTextId = 2103;
    public const int EarlyCloseTextId = 2109;
    public const int ClosableTextId = 2115;

    public static readonly ViewChildren Children = new();
    private static readonly ViewChild<AButton> BtnCloseAdChild = Children.Add<AButton>("BtnCloseAd");
    private static readonly ViewChild<AText> CountdownChild = Children.Add<AText>("Countdown");
    private static readonly ViewChild<AText> HintChild = Children.Add<AText>("Hint");
    private static readonly ViewChild<Image> BarChild = Children.Add<Image>("Bar");
    private static readonly ViewPath<Image> CloseIconPath = Children.AddPath<Image>("Card/BtnCloseAd/Icon");

    /// <summary>What the card stands for: a rewarded video or an interstitial.</summary>
    public sealed record Request(string Scene, float Seconds, bool Rewarded);

    private AButton? _close;
    /// <summary>
    /// Never null, so Refresh and Close can read it before a view has been given its data.
    /// </summary>
    private Request _request = new("", 0, false);
    private float _left;

    public override AButton? MainButton => _close;

    public override AButton? CloseButton => _close;

    /// <summary>Seconds until the card may be closed with its reward (0 once it may).</summary>
    public float SecondsLeft => _left;

    public bool IsRewarded => _request.Rewarded;

    /// <summary>An advert covers the game: its card is open, or the desktop channel plays one.</summary>
    public static bool CoversGame =>
        UIManager.Instance.IsShowView(UIConfig.UIAdvertPage)
        || PellumSDK.Instance.sdk is PellumSDK_Desktop desk && (desk.IsShowingInterstitial || desk.IsShowingAdvert);

    internal static void OnRewarded(string scene, float seconds) => Open(new Request(scene, seconds, true));

    internal static void OnInterstitial(string scene, float seconds) => Open(new Request(scene, seconds, false));

    private static void Open(Request r)
    {
        // With no UI root or no duration there is no card to close later, so an interstitial is
        // ended right here; a rewarded advert returns without being held.
        if (UIManager.Instance.Root == null || r.Seconds <= 0f)
        {
            if (!r.Rewarded && PellumSDK.Instance.sdk is PellumSDK_Desktop d) d.EndInterstitial();
            return;
        }
        // Held before the card is shown; Close later answers with FinishAdvert or CloseAdvert.
        if (r.Rewarded && PellumSDK.Instance.sdk is PellumSDK_Desktop desk) desk.HoldAdvert();
        UIManager.Instance.ShowViewAsync(UIConfig.UIAdvertPage, r, null);
    }

    public override void InitEvent()
    {
        InitUIComponents(Children);
        _close = GetUIComponent(BtnCloseAdChild);
        _close?.SetClickCallback(Close);
    }

    public override void InitView()
    {
        // Without request data the card counts as a finished interstitial of zero seconds and may
        // be closed at once.
        _request = Data as Request ?? new Request("", 0, false);
        _left = MathF.Max(0f, _request.Seconds);
        Refresh();
    }

    protected override void Update()
    {
        // Stops the redraws after the countdown; the step that reaches zero has already drawn the
        // finished state.
        if (_left <= 0f) return;
        // Unscaled time keeps the countdown running when the game's time scale is zero, and the
        // clamp keeps it from going negative.
        _left = MathF.Max(0f, _left - Time.UnscaledDeltaTime);
        Refresh();
    }

    private void Refresh()
    {
        bool done = _left <= 0f;
        if (GetUIComponent(CountdownChild) is { } c)
            c.Value = done ? "✓" : MathF.Ceiling(_left).ToString(CultureInfo.InvariantCulture);
        if (GetUIComponent(HintChild) is { } h)
        {
            int id = done ? (_request.Rewarded ? RewardReadyTextId : ClosableTextId) : (_request.Rewarded ? EarlyCloseTextId : CountdownTextId);
            string text = LanguageManager.GetLanguageTxt(id);
            h.Value = id == CountdownTextId ? text.Replace("{0}", MathF.Ceiling(_left).ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal) : text;
        }
        if (GetUIComponent(BarChild) is { } bar)
            bar.FillAmount = _request.Seconds <= 0f ? 1f : 1f - _left / _request.Seconds;
        if (_close != null)
        {
            // An interstitial cannot be closed before its countdown; a rewarded video can, without its reward.
            _close.Interactable = done || _request.Rewarded;
            // Faded, cross and all, until it closes the card with nothing lost.
            var look = done ? Color.White : new Color(1f, 1f, 1f, 0.45f);
            if (_close.GetComponent<Image>() is { } img) img.Color = look;
            if (CloseIconPath.In(Transform) is { } icon) icon.Color = look;
        }
    }

    /// <summary>Closes the card: a rewarded video answers its reward after the countdown, none before it.</summary>
    public override void Close()
    {
        // Checked here as well as on the button, because the Esc key calls Close directly.
        if (!_request.Rewarded && _left > 0f) return;
        UIManager.Instance.CloseView(UiData.ID);
        if (PellumSDK.Instance.sdk is not PellumSDK_Desktop desk) return;
        if (!_request.Rewarded)
            desk.EndInterstitial();
        else if (_left > 0f || !desk.FinishAdvert())
            desk.CloseAdvert();
    }
}
