namespace Tuvix.Core;

public enum AdrLoadType
{
    /// <summary>Idle.</summary>
    None = 0,
    /// <summary>One load in flight.</summary>
    Loading = 1,
}
