using Tuvix.Core;

namespace Tuvix.Sdk;

/// <summary>
/// A second advert path over a pluggable back-end. <see cref="Init"/> installs none, so nothing is
/// ever shown through it; adverts go through <see cref="PellumSDK"/>.
/// </summary>
public sealed class AdManager : Singleton<AdManager>
{
    public bool IsInit;
    public bool IsCheat;
    public IADPlayer? iADPlayer;

    public void Init()
    {
    }

    public void ShowSplash()
    {
        if (IsInit)
            iADPlayer?.ShowSplash();
    }

    public void ShowRewardAd(Action? succ, Action<string>? fail)
    {
        if (!IsInit)
            return;
        if (IsCheat)
        {
            succ?.Invoke();
            return;
        }
        iADPlayer?.ShowRewardAD(succ, fail);
    }

    public void ShowFullAd()
    {
        if (IsInit)
            iADPlayer?.ShowFullScreenAD();
    }

    public void ShowBanner()
    {
        if (IsInit)
            iADPlayer?.ShowBanner();
    }

    public void HideBannder()
    {
        if (IsInit)
            iADPlayer?.HideBanner();
    }

    public void SetCheat(bool c)
    {
        if (IsInit)
            IsCheat = c;
    }

    public void OnPause(bool isPaused) => iADPlayer?.OnPause(isPaused);
}
