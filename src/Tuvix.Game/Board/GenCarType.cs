namespace Tuvix.Board;

/// <summary>Method of bus fleet generation: balanced (variance) or greedy counts.</summary>
public enum GenCarType
{
    方差 = 0,
    贪心 = 1,
}
