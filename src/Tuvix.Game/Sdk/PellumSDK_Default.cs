/*
 * Answers reward and share requests with success before the call returns, and otherwise logs or
 * does nothing. It raises no PellumSDKCallBack messages, so the music and purchase events that
 * normally follow such messages do not come from this channel.
 */
using Tuvix.Core;
using Tuvix.Engine.Core;

namespace Tuvix.Sdk;

/// <summary>A channel without a native SDK: callers that wait for an answer get success at once; everything else does nothing.</summary>
public sealed class PellumSDK_Default : IPellumSDK
{
    public string TAG => "PellumSDK_Default";

    public bool IsInit { get; set; }

    public void Init() => IsInit = true;

    /// <summary>
    /// The failure callback is never used. When called through PellumSDK.ShowReward, success is the
    /// wrapped callback, so the video is still counted as watched.
    /// </summary>
    public void ShowReward(string scene, Action? success, Action<string>? fail) => success?.Invoke();

    /// <summary>
    /// Not part of IPellumSDK, so it can be reached only through a reference of this class.
    /// </summary>
    public void ShowReward(Action? success, Action<string>? fail) => success?.Invoke();

    public void Share(Action? success, Action? fail) => success?.Invoke();

    public void SendAdjustEvent(string token) => LogManager.Log("SendAdjustEvent上报" + token, LogManager.LogLevel.Debug);

    // Nothing to forward to.
    public void showAudioIconAd() { }
    public void showAudioBannerAd() { }
    public void showRewardedAudioIconAd() { }
    public void showRewardedAudioBannerAd() { }
    public void ShowInterstitial() { }
    public void ShowInterstitial(string scene) { }
    public void ShowBanner() { }
    public void HideBanner() { }
    public void Purchase(string str) { }
    public void GetProductList() { }
    public void RequestReview() { }
    public void Vibrate(int time) { }
    public void Vibrate(int time1, int time2, int loop) { }
    public void VibrateCancel() { }
    public void LowVibrate(int repeat) { }
    public void TrackEvent1(string str) { }
    public void TrackEvent2(string str1, string str2) { }
    public void SetSuperProperties(string str) { }
    public void UserEventAdd(string str) { }
    public void UserEventUnSet(string str) { }
    public void UserEventSetOnce(string str) { }
    public void UserEventSet(string str) { }
    /// <summary>
    /// Publishes no "Pay_PayFinish", so a caller must not wait for a purchase result here.
    /// </summary>
    public void toPay(object data) { }
    public void toSubscribe(object data) { }
    public void RequestShopPayList() { }
    public void ShowTestAD() { }
    /// <summary>
    /// Leaves GlobalConfig.AppVersion as it was.
    /// </summary>
    public void GetVersion() { }
    public void ShowUserAgreement() { }
    public void ShowPrivacy() { }
    public void NewTrackEvent(string str1, string str2, string level) { }
}
