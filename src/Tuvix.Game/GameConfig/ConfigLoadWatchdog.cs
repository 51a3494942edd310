using Tuvix.Engine.Scene;
using Tuvix.Engine.Timing;

namespace GameConfig;

/// <summary>Counts real time while the startup tables are outstanding and times the wait out.</summary>
internal static class ConfigLoadWatchdog
{
    // Held by the world: a new world starts from these values.
    private sealed class State
    {
        public bool active;
        public float remaining;
    }

    private static State S => WorldState.Current.Get<State>();

    private const string SystemKey = "GameConfig.ConfigLoadWatchdog";

    static ConfigLoadWatchdog() => EngineLoop.RegisterSystem(FramePhase.AfterUpdate, SystemKey, SystemOrder.Game, Tick);

    private static bool active { get => S.active; set => S.active = value; }
    private static float remaining { get => S.remaining; set => S.remaining = value; }

    public static void Start(float seconds)
    {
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
