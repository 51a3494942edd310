using Tuvix.Core;

namespace Tuvix.Config;

/// <summary>The time utilities' settings, read from the global and the remote settings.</summary>
public sealed class ClockSettings : IClockSettings
{
    public static readonly ClockSettings Instance = new();

    public int GMAppendDay => GlobalConfig.GMAppendDay;

    public bool IsRemoteGM => BMSConfig.data?.GM == 1;
}
