using Tuvix.Player;

namespace Tuvix.Screens;

/// <summary>What the reward view shows and whom it tells when it closes.</summary>
public sealed class UIRewardPageVo
{
    public RewardInfo[] infos = [];
    public Action? openCB;
    public Action? closeCB;
    public int boxId;
    public bool isVip;
}
