namespace Tuvix.Core;

/// <summary>Systems that unlock with progress.</summary>
public enum SystemUnlockType
{
    Build = 0,
}
