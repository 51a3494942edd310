namespace Tuvix.Config;

/// <summary>Item ids; the decimal value is the key in the player record's item maps.</summary>
public enum ItemId
{
    None = 0,
    刷新小人 = 1,
    UFO吸走 = 2,
    清除小人 = 3,
    金币 = 4,
}
