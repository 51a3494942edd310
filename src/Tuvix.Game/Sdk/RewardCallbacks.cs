namespace Tuvix.Sdk;

/// <summary>
/// The callbacks of the rewarded video in flight, answered once by the receiver's finish or failure
/// notice; a new request replaces them. Shared by the channels that answer through the receiver.
/// </summary>
internal sealed class RewardCallbacks
{
    public Action? Finish;
    public Action<string>? Fail;
    private bool listening;

    public void Set(Action? success, Action<string>? fail)
    {
        Finish = success;
        Fail = fail;
    }

    /// <summary>Hooks (or unhooks) the receiver's two reward notices; repeated calls change nothing.</summary>
    public void Listen(bool on)
    {
        if (on == listening)
            return;
        if (on)
        {
            PellumSDKCallBack.OnRewardVideFinish += Finished;
            PellumSDKCallBack.OnRewardVideoShowFail += Failed;
        }
        else
        {
            PellumSDKCallBack.OnRewardVideFinish -= Finished;
            PellumSDKCallBack.OnRewardVideoShowFail -= Failed;
        }
        listening = on;
    }

    private void Finished()
    {
        var callback = Finish;
        Set(null, null);
        callback?.Invoke();
    }

    private void Failed(string error)
    {
        var callback = Fail;
        Set(null, null);
        callback?.Invoke(error);
    }
}
