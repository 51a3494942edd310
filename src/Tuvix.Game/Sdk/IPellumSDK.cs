using Tuvix.Config;

namespace Tuvix.Sdk;

/// <summary>A channel to the platform's native SDK behind <see cref="PellumSDK"/>.</summary>
public interface IPellumSDK
{
    string TAG { get; }
    bool IsInit { get; set; }
    void Init();
    /// <summary>Shows a rewarded video; the answer comes later as one of the two callbacks (or none).</summary>
    void ShowReward(string scene, Action? success, Action<string>? fail);
    void showAudioIconAd();
    void showAudioBannerAd();
    void showRewardedAudioIconAd();
    void showRewardedAudioBannerAd();
    void ShowInterstitial();
    void ShowInterstitial(string scene);
    void ShowBanner();
    void HideBanner();
    void Purchase(string str);
    void GetProductList();
    void Share(Action? success, Action? fail);
    void RequestReview();
    /// <summary>Vibrates for <paramref name="time"/> milliseconds.</summary>
    void Vibrate(int time);
    void Vibrate(int time1, int time2, int loop);
    void VibrateCancel();
    void LowVibrate(int repeat);
    void TrackEvent1(string str);
    void TrackEvent2(string str1, string str2);
    void SetSuperProperties(string str);
    void UserEventAdd(string str);
    void UserEventUnSet(string str);
    void UserEventSetOnce(string str);
    void UserEventSet(string str);
    /// <summary>Buys the store product whose id is <paramref name="data"/>.</summary>
    void toPay(object data);
    /// <summary>Subscribes to the store product whose id is <paramref name="data"/>.</summary>
    void toSubscribe(object data);
    /// <summary>Asks for the store's product list; the answer is published as "Pay_ShopPayList".</summary>
    void RequestShopPayList();
    void SendAdjustEvent(string token);
    void ShowTestAD();
    /// <summary>Stores the native SDK's version text in <see cref="GlobalConfig.AppVersion"/>.</summary>
    void GetVersion();
    void ShowUserAgreement();
    void ShowPrivacy();
    void NewTrackEvent(string str1, string str2, string level);
}
