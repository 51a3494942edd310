using Tuvix.Config;
using Tuvix.Core;
using Tuvix.Engine.Core;
using Tuvix.Engine.Devices;
using Tuvix.Engine.Scene;

namespace Tuvix.Sdk;

/// <summary>
/// The one entry point to the platform's native SDK: adverts, purchases, vibration, analytics
/// delivery, sharing, review and the app version. <see cref="Init"/> makes the channel named by
/// <see cref="ChannelSetting"/>; before that every call is skipped with a warning.
/// </summary>
public sealed class PellumSDK : Singleton<PellumSDK>, IDisposable
{
    // Held by the world: a new world starts from these values.
    private sealed class State
    {
        public PellumSDKChannel ChannelSetting = ParseChannel(BuildSettings.Current.sdkChannel);
    }

    private static State S => WorldState.Current.Get<State>();

    /// <summary>The channel to make; from the build settings ("sdkChannel"), tests set it.</summary>
    public static PellumSDKChannel ChannelSetting { get => S.ChannelSetting; set => S.ChannelSetting = value; }

    /// <summary>The active channel.</summary>
    public IPellumSDK? sdk;

    /// <summary>The player record, for the vibration switch.</summary>
    public IPlayerRecord? playerSaveData;

    /// <summary>
    /// Runs while the type is initialised, through ChannelSetting, so a bad setting is logged and
    /// answered with Desktop instead of thrown. The name is matched without regard to case:
    /// "googleplay" gives GooglePlay, while null or an unknown word gives Desktop.
    /// </summary>
    public static PellumSDKChannel ParseChannel(string? text)
    {
        // Enum.TryParse also accepts numbers, so "7" would parse to an undefined value and "1" to
        // GooglePlay. IsDefined rejects the first and the integer test rejects both, which leaves
        // names as the way to choose a channel.
        if (Enum.TryParse<PellumSDKChannel>(text, ignoreCase: true, out var channel) && Enum.IsDefined(channel) && !int.TryParse(text, out _))
            return channel;
        LogManager.LogError($"Unknown SDK channel \"{text}\" in {BuildSettings.Key}; the desktop channel is used.");
        return PellumSDKChannel.Desktop;
    }

    /// <summary>
    /// The last arm takes Desktop and also any undefined value, matching the fallback of
    /// ParseChannel. A new enum member needs its own arm here or it silently becomes the desktop
    /// channel.
    /// </summary>
    public static IPellumSDK CreateChannel(PellumSDKChannel channel) => channel switch
    {
        PellumSDKChannel.GooglePlay => new PellumSDK_GooglePlay(),
        PellumSDKChannel.Default => new PellumSDK_Default(),
        _ => new PellumSDK_Desktop(),
    };

    /// <summary>Makes the channel of <see cref="ChannelSetting"/>, starts it and fetches the player record.</summary>
    public void Init() => Init(CreateChannel(ChannelSetting));

    /// <summary>Starts <paramref name="channel"/> as the active one; a channel it replaces is released.</summary>
    public void Init(IPellumSDK channel)
    {
        ArgumentNullException.ThrowIfNull(channel);
        if (sdk is IDisposable old && !ReferenceEquals(old, channel))
            old.Dispose();
        sdk = channel;
        channel.Init();
        playerSaveData = Link<IPlayerRecord>.Required;
    }

    /// <summary>Releases the active channel (it listens to the SDK callbacks until then); the world does so when it is dropped.</summary>
    public void Dispose()
    {
        if (sdk is IDisposable channel) channel.Dispose();
    }

    /// <summary>
    /// The operation name serves only the warning. Callers must expect null and use the result with
    /// a null check.
    /// </summary>
    private IPellumSDK? Channel(string operation)
    {
        if (sdk == null)
            Debug.LogWarning($"PellumSDK.{operation} before Init: skipped.");
        return sdk;
    }

    private bool VibrateOn => (playerSaveData ?? Link<IPlayerRecord>.Required).VibrationOn;

    /// <summary>
    /// A rewarded video for the placement <paramref name="button_id"/>. <paramref name="success"/>
    /// runs when it was watched (at once when adverts are skipped or switched off); then the
    /// request flag is cleared and, for a real video, the completion is reported.
    /// </summary>
    public void ShowReward(string button_id, Action? success, Action<string>? fail = null)
    {
        // This path needs no channel and therefore also works before Init. It leaves the request
        // flag alone and reports no completion.
        if (GlobalConfig.IsSkipAd)
        {
            success?.Invoke();
            return;
        }
        // Raised before the paths split, so each way out has to lower it: done, failed and the
        // branch without a channel. A new early return below must do the same.
        GlobalConfig.OnShowReward = true;
        // The flag is still true while the success callback runs. The finally block lowers it even
        // if that callback throws, and the exception then goes on to the caller.
        Action done = () =>
        {
            try
            {
                success?.Invoke();
            }
            finally
            {
                GlobalConfig.OnShowReward = false;
            }
        };
        // Mirrors done for a failure: the error text is passed on unchanged and no analytics are
        // sent.
        Action<string> failed = error =>
        {
            try
            {
                fail?.Invoke(error);
            }
            finally
            {
                GlobalConfig.OnShowReward = false;
            }
        };
        // With adverts switched off the reward is granted inside this call, bypassing the watched
        // wrapper, so no advert is counted.
        if (!GlobalConfig.IsShowReward)
        {
            done();
            return;
        }
        // The reward comes first and the report second. The report sits in a finally block because
        // the video was watched even when the caller's success handler throws.
        Action watched = () =>
        {
            try
            {
                done();
            }
            finally
            {
                GameTrackEvent.TrackEvent(GameTrackEventConfig.AD_RV_completed, new Dictionary<string, object?> { ["button_id"] = button_id });
                GameTrackEvent.OnUserEventAdd(new Dictionary<string, object?> { [GameTrackEventConfig.total_ad_num] = 1 });
            }
        };
        // Without a channel neither callback will run, so the flag is lowered here by hand.
        var channel = Channel(nameof(ShowReward));
        if (channel == null)
        {
            GlobalConfig.OnShowReward = false;
            return;
        }
        // The channel decides when to answer. PellumSDK_Default runs the success callback before
        // this call returns, while the desktop channel answers later through native-style
        // messages; callers must cope with both.
        channel.ShowReward(button_id, watched, failed);
    }

    public void showAudioIconAd() => Channel(nameof(showAudioIconAd))?.showAudioIconAd();
    public void showAudioBannerAd() => Channel(nameof(showAudioBannerAd))?.showAudioBannerAd();
    public void showRewardedAudioIconAd() => Channel(nameof(showRewardedAudioIconAd))?.showRewardedAudioIconAd();
    public void showRewardedAudioBannerAd() => Channel(nameof(showRewardedAudioBannerAd))?.showRewardedAudioBannerAd();

    /// <summary>Not requested while adverts are skipped (debug switch).</summary>
    public void ShowInterstitial(string scene)
    {
        if (!GlobalConfig.IsSkipAd)
            Channel(nameof(ShowInterstitial))?.ShowInterstitial(scene);
    }

    public void ShowBanner() => Channel(nameof(ShowBanner))?.ShowBanner();
    public void HideBanner() => Channel(nameof(HideBanner))?.HideBanner();
    public void Purchase(string str) => Channel(nameof(Purchase))?.Purchase(str);
    public void GetProductList() => Channel(nameof(GetProductList))?.GetProductList();
    public void Share(Action? success, Action? fail) => Channel(nameof(Share))?.Share(success, fail);
    public void RequestReview() => Channel(nameof(RequestReview))?.RequestReview();

    public void Vibrate(int time)
    {
        // The switch is tested before Channel, so with vibration off nothing is forwarded and no
        // warning about a missing Init appears.
        if (VibrateOn)
            Channel(nameof(Vibrate))?.Vibrate(time);
    }

    public void Vibrate(int time1, int time2, int loop)
    {
        if (VibrateOn)
            Channel(nameof(Vibrate))?.Vibrate(time1, time2, loop);
    }

    public void VibrateCancel()
    {
        if (VibrateOn)
            Channel(nameof(VibrateCancel))?.VibrateCancel();
    }

    public void LowVibrate(int repeat)
    {
        if (VibrateOn)
            Channel(nameof(LowVibrate))?.LowVibrate(repeat);
    }

    public void TrackEvent1(string str) => Channel(nameof(TrackEvent1))?.TrackEvent1(str);
    public void TrackEvent2(string str1, string str2) => Channel(nameof(TrackEvent2))?.TrackEvent2(str1, str2);
    public void SetSuperProperties(string str) => Channel(nameof(SetSuperProperties))?.SetSuperProperties(str);
    public void UserEventAdd(string str) => Channel(nameof(UserEventAdd))?.UserEventAdd(str);
    public void UserEventUnSet(string str) => Channel(nameof(UserEventUnSet))?.UserEventUnSet(str);
    public void UserEventSetOnce(string str) => Channel(nameof(UserEventSetOnce))?.UserEventSetOnce(str);
    public void UserEventSet(string str) => Channel(nameof(UserEventSet))?.UserEventSet(str);
    public void toPay(object data) => Channel(nameof(toPay))?.toPay(data);
    public void toSubscribe(object data) => Channel(nameof(toSubscribe))?.toSubscribe(data);
    public void RequestShopPayList() => Channel(nameof(RequestShopPayList))?.RequestShopPayList();

    public void SendAdjustEvent(string token)
    {
        // Logged before the channel is looked up, so the token shows in the log even when the call
        // is then skipped.
        LogManager.Log("上报Adjust" + token, LogManager.LogLevel.Debug);
        Channel(nameof(SendAdjustEvent))?.SendAdjustEvent(token);
    }

    public void ShowTestAD() => Channel(nameof(ShowTestAD))?.ShowTestAD();
    public void GetVersion() => Channel(nameof(GetVersion))?.GetVersion();
    public void ShowUserAgreement() => Channel(nameof(ShowUserAgreement))?.ShowUserAgreement();
    public void ShowPrivacy() => Channel(nameof(ShowPrivacy))?.ShowPrivacy();
    public void NewTrackEvent(string str1, string str2, string level) => Channel(nameof(NewTrackEvent))?.NewTrackEvent(str1, str2, level);
}
