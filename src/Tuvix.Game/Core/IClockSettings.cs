namespace Tuvix.Core;

/// <summary>
/// The settings the time utilities follow. The global settings provide them; the composition root
/// links them (<c>Link&lt;IClockSettings&gt;</c>).
/// </summary>
public interface IClockSettings
{
    /// <summary>Debug days added to the local clock.</summary>
    int GMAppendDay { get; }

    /// <summary>The remote settings switched debug mode on, so the local clock stands in for the server's.</summary>
    bool IsRemoteGM { get; }
}
