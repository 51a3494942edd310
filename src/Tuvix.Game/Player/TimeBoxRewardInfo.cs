namespace Tuvix.Player;

/// <summary>An entry of a timed reward box, with its weight.</summary>
public sealed class TimeBoxRewardInfo : RewardInfo
{
    public int Probability;
}
