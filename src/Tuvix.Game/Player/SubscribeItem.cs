namespace Tuvix.Player;

/// <summary>One bought subscription.</summary>
public sealed class SubscribeItem
{
    public int id;
    /// <summary>Purchase time, Unix milliseconds.</summary>
    public long buyDay;
    /// <summary>Purchase time plus the subscription length, Unix milliseconds.</summary>
    public long endTime;
    public string? getRewardDay;
    public int getRewardNum;
}
