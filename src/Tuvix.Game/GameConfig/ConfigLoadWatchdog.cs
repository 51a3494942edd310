using Tuvix.Engine.Timing;

namespace GameConfig;

/// <summary>Counts real time while the startup tables are outstanding and times the wait out.</summary>
internal static class ConfigLoadWatchdog
{
    private const string SystemKey = "GameConfig.ConfigLoadWatchdog";
    private static bool registered;
    private static bool active;
    private static float remaining;

    public static void Start(float seconds)
    {
        if (!registered)
        {
            EngineLoop.RegisterSystem(FramePhase.AfterUpdate, SystemKey, SystemOrder.Game, Tick);
            registered = true;
        }
        remaining = seconds;
        active = true;
    }

    public static void Stop() => active = false;

    private static void Tick()
    {
        if (!active)
            return;
        if (!ConfigData.IsWaiting)
        {
            active = false;
            return;
        }
        remaining -= Time.UnscaledDeltaTime;
        if (remaining <= 0f)
        {
            active = false;
            ConfigData.TimeOut();
        }
    }
}
