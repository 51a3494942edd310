using Tuvix.Engine.Scene;

namespace Tuvix.Config;

/// <summary>Holds the current remote settings record.</summary>
public static class BMSConfig
{
    // Held by the world: a new world starts from these values.
    private sealed class State
    {
        public BMSConfigData? da;
        public bool isReceiveBms;
        public bool isReceiveTimeOut;
    }

    private static State S => WorldState.Current.Get<State>();

    public static BMSConfigData? da { get => S.da; set => S.da = value; }

    /// <summary>The request succeeded at the transport level.</summary>
    public static bool isReceiveBms { get => S.isReceiveBms; set => S.isReceiveBms = value; }

    /// <summary>The request or its parsing failed.</summary>
    public static bool isReceiveTimeOut { get => S.isReceiveTimeOut; set => S.isReceiveTimeOut = value; }

    public static BMSConfigData? data
    {
        get => da ??= new BMSConfigData();
        set => da = value;
    }

    public static void Init(BMSConfigData? record) => da = record;

    public static bool IsReceiveBmsSucess => isReceiveBms && !isReceiveTimeOut;
}
