namespace Tuvix.Sdk;

/// <summary>
/// The player record as the platform services read it: the level for analytics and the vibration
/// switch. The saved record implements it; the composition root links the current one
/// (<c>Link&lt;IPlayerRecord&gt;</c>).
/// </summary>
public interface IPlayerRecord
{
    /// <summary>The player's current level number.</summary>
    int Level { get; }

    /// <summary>Vibration is switched on.</summary>
    bool VibrationOn { get; }
}
