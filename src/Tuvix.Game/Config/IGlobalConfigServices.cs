namespace Tuvix.Config;

/// <summary>
/// What the global settings ask of the services above them: the shop's no-adverts offer, the banner
/// and interstitial adverts, and the level session's armed saucer. The composition root links it
/// (<c>Link&lt;IGlobalConfigServices&gt;</c>).
/// </summary>
public interface IGlobalConfigServices
{
    /// <summary>The player owns an offer that removes adverts.</summary>
    bool IsNotAD();

    void ShowBanner();

    void HideBanner();

    /// <summary>The interstitial of the settlement screen.</summary>
    void ShowLevelWinInterstitial();

    /// <summary>The interstitial of the fail screen's retry.</summary>
    void ShowLevelFailInterstitial();

    /// <summary>Disarms an armed saucer and gives its item back.</summary>
    void CheckIsOnUseUfo();
}
