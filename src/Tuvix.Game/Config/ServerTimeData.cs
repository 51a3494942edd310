namespace Tuvix.Config;

/// <summary>Server time in seconds since 1970-01-01 UTC.</summary>
public sealed class ServerTimeData
{
    public long time;
}
