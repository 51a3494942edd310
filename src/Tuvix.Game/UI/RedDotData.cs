namespace Tuvix.UI;

/// <summary>One node of the red-dot tree; parent 0 is the root.</summary>
public readonly record struct RedDotData(int ID, int ParentID);
