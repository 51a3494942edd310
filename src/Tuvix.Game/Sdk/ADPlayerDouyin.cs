namespace Tuvix.Sdk;

/// <summary>Placeholder back-end of the Douyin channel: grants rewarded adverts at once; nothing else happens.</summary>
public sealed class ADPlayerDouyin : IADPlayer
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
