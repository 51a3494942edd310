/*
 * Counts the requests made through InitView, which also restarts the clock, and closes when
 * CloseLoading has released them or Update sees the time run out.
 */
using Tuvix.Engine.Timing;
using Tuvix.UI;

namespace Tuvix.Screens;

/// <summary>A cover that closes when every requester released it, or when its time runs out.</summary>
public class UILoadingPage : UIBase
{
    public const float DefaultSeconds = 5f;

    public int LoadingNum;
    public float duration = 8f;
    public float timer;

    public override void InitView()
    {
        duration = Data is float seconds ? seconds : DefaultSeconds;
        timer = 0;
        LoadingNum += 1;
    }

    protected override void Update()
    {
        timer += Time.DeltaTime;
        if (timer >= duration)
            Close();
    }

    public void CloseLoading()
    {
        LoadingNum -= 1;
        if (LoadingNum <= 0)
            Close();
    }

    public override void Close()
    {
        // A timeout can close with requests outstanding; zeroing the count keeps them out of the
        // next showing.
        LoadingNum = 0;
        base.Close();
    }
}
