/*
 * Takes the channel's place behind the facade and writes each operation down as text instead of
 * performing it. Tests read Calls for the whole order or Of for a single operation. Nothing is
 * answered on its own: a reward request stays open until the test invokes Success or Fail.
 */
using Tuvix.Sdk;

namespace Tuvix.Tests.Sdk;

/// <summary>A channel that records every call as "Name(arg, ...)" and keeps the reward callbacks.</summary>
internal sealed class RecordingSdk : IPellumSDK
{
    public List<string> Calls { get; } = new();
    /// <summary>
    /// Null until the first ShowReward. Each later request overwrites both callbacks, so they
    /// belong to the latest one.
    /// </summary>
    public Action? Success;
    public Action<string>? Fail;

    public string TAG => "RecordingSdk";
    public bool IsInit { get; set; }

    /// <summary>
    /// Joins the arguments as plain text, without types: Vibrate(10, 20, -1) is stored just so, and
    /// a call without arguments ends in "()". A null argument leaves an empty place.
    /// </summary>
    private void Add(string name, params object[] args) => Calls.Add(name + "(" + string.Join(", ", args) + ")");

    /// <summary>
    /// Recorded like any other call; SdkScope.Record clears the list afterwards.
    /// </summary>
    public void Init() { IsInit = true; Add(nameof(Init)); }
    /// <summary>
    /// Only the scene goes into the text; the callbacks are kept aside and are not run here.
    /// </summary>
    public void ShowReward(string scene, Action? success, Action<string>? fail) { Success = success; Fail = fail; Add(nameof(ShowReward), scene); }
    public void showAudioIconAd() => Add(nameof(showAudioIconAd));
    public void showAudioBannerAd() => Add(nameof(showAudioBannerAd));
    public void showRewardedAudioIconAd() => Add(nameof(showRewardedAudioIconAd));
    public void showRewardedAudioBannerAd() => Add(nameof(showRewardedAudioBannerAd));
    public void ShowInterstitial() => Add(nameof(ShowInterstitial));
    /// <summary>
    /// Shares its name with the overload above, so the two differ only by the text in the brackets.
    /// </summary>
    public void ShowInterstitial(string scene) => Add(nameof(ShowInterstitial), scene);
    public void ShowBanner() => Add(nameof(ShowBanner));
    public void HideBanner() => Add(nameof(HideBanner));
    public void Purchase(string str) => Add(nameof(Purchase), str);
    public void GetProductList() => Add(nameof(GetProductList));
    /// <summary>
    /// The callbacks are dropped, so a share through this channel is never answered.
    /// </summary>
    public void Share(Action? success, Action? fail) => Add(nameof(Share));
    public void RequestReview() => Add(nameof(RequestReview));
    public void Vibrate(int time) => Add(nameof(Vibrate), time);
    public void Vibrate(int time1, int time2, int loop) => Add(nameof(Vibrate), time1, time2, loop);
    public void VibrateCancel() => Add(nameof(VibrateCancel));
    public void LowVibrate(int repeat) => Add(nameof(LowVibrate), repeat);
    public void TrackEvent1(string str) => Add(nameof(TrackEvent1), str);
    public void TrackEvent2(string str1, string str2) => Add(nameof(TrackEvent2), str1, str2);
    public void SetSuperProperties(string str) => Add(nameof(SetSuperProperties), str);
    public void UserEventAdd(string str) => Add(nameof(UserEventAdd), str);
    public void UserEventUnSet(string str) => Add(nameof(UserEventUnSet), str);
    public void UserEventSetOnce(string str) => Add(nameof(UserEventSetOnce), str);
    public void UserEventSet(string str) => Add(nameof(UserEventSet), str);
    /// <summary>
    /// The data is written by its ToString, so a product id passed as a string appears as it is.
    /// </summary>
    public void toPay(object data) => Add(nameof(toPay), data);
    public void toSubscribe(object data) => Add(nameof(toSubscribe), data);
    public void RequestShopPayList() => Add(nameof(RequestShopPayList));
    public void SendAdjustEvent(string token) => Add(nameof(SendAdjustEvent), token);
    public void ShowTestAD() => Add(nameof(ShowTestAD));
    public void GetVersion() => Add(nameof(GetVersion));
    public void ShowUserAgreement() => Add(nameof(ShowUserAgreement));
    public void ShowPrivacy() => Add(nameof(ShowPrivacy));
    public void NewTrackEvent(string str1, string str2, string level) => Add(nameof(NewTrackEvent), str1, str2, level);

    /// <summary>Calls of one operation, without the others.</summary>
    public List<string> Of(string name) => Calls.Where(c => c.StartsWith(name + "(", StringComparison.Ordinal)).ToList();
}
