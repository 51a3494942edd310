/*
 * Covers rewarded, full-screen, splash and banner adverts; a rewarded outcome may arrive before
 * ShowRewardAD returns, as ImmediateADPlayer shows.
 */
namespace Tuvix.Sdk;

/// <summary>An advert back-end behind <see cref="AdManager"/>.</summary>
public interface IADPlayer
{
    void Init(bool showSplash);
    bool LoadRewardAD();
    void ShowRewardAD(Action? succ, Action<string>? fail);
    void CheckRewardAD();
    void LoadFullScreenAD();
    void ShowFullScreenAD();
    void ShowSplash();
    void LoadBanner();
    void ShowBanner();
    void HideBanner();
    void OnPause(bool isPaused);
}
