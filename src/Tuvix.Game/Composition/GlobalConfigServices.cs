/*
 * Implements the settings interface by passing each call straight to the singleton that does the
 * work, fetched anew every time, so this object holds no state of its own.
 */
using Tuvix.Config;
using Tuvix.Player;
using Tuvix.Sdk;
using Tuvix.Session;

namespace Tuvix.Composition;

/// <summary>The global settings' calls up into the shop, the SDK facade and the level session.</summary>
public sealed class GlobalConfigServices : IGlobalConfigServices
{
    public static readonly GlobalConfigServices Instance = new();

    public bool IsNotAD() => ShopController.Instance.IsNotAD();

    public void ShowBanner() => PellumSDK.Instance.ShowBanner();

    public void HideBanner() => PellumSDK.Instance.HideBanner();

    /// <summary>
    /// Win and fail share one SDK call; only the scene constant tells them apart.
    /// </summary>
    public void ShowLevelWinInterstitial() => PellumSDK.Instance.ShowInterstitial(SdkConfig.SCENE_INTER_LEVEL_WIN);

    public void ShowLevelFailInterstitial() => PellumSDK.Instance.ShowInterstitial(SdkConfig.SCENE_INTER_LEVEL_FAIL);

    public void CheckIsOnUseUfo() => LevelController.Instance.CheckIsOnUseUfo();
}
