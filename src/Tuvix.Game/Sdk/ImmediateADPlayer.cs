namespace Tuvix.Sdk;

/// <summary>A back-end that always has a rewarded advert and grants it at once; nothing else happens.</summary>
public abstract class ImmediateADPlayer : IADPlayer
{
    public void Init(bool showSplash)
    {
    }

    public bool LoadRewardAD() => true;

    public void ShowRewardAD(Action? succ, Action<string>? fail) => succ?.Invoke();

    public void CheckRewardAD()
    {
    }

    public void LoadFullScreenAD()
    {
    }

    public void ShowFullScreenAD()
    {
    }

    public void ShowSplash()
    {
    }

    public void LoadBanner()
    {
    }

    public void ShowBanner()
    {
    }

    public void HideBanner()
    {
    }

    public void OnPause(bool isPaused)
    {
    }
}
