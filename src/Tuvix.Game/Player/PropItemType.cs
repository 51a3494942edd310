namespace Tuvix.Player;

/// <summary>The in-level boosters; the item id is the value + 1.</summary>
public enum PropItemType
{
    刷新小人 = 0,
    UFO吸走 = 1,
    清除小人 = 2,
}
