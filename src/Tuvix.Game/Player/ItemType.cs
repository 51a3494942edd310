namespace Tuvix.Player;

/// <summary>Category of an item, carried by rewards.</summary>
public enum ItemType
{
    None = 0,
    Common = 1,
    Skin = 2,
    LimitBuildHome = 5,
}
