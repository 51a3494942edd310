namespace Tuvix.Traffic;

/// <summary>Roof state of a bus.</summary>
public enum HoodStatus
{
    Closed = 0,
    Open = 1,
}
