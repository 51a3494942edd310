namespace Tuvix.Player;

/// <summary>One entry of a reward list: an item and its quantity.</summary>
public class RewardInfo
{
    public int id;
    public int count;
    /// <summary>An <see cref="ItemType"/> value.</summary>
    public int itemType;
}
