namespace Tuvix.Config;

/// <summary>Holds the current remote settings record.</summary>
public static class BMSConfig
{
    public static BMSConfigData? da;

    /// <summary>The request succeeded at the transport level.</summary>
    public static bool isReceiveBms;

    /// <summary>The request or its parsing failed.</summary>
    public static bool isReceiveTimeOut;

    public static BMSConfigData? data
    {
        get => da ??= new BMSConfigData();
        set => da = value;
    }

    public static void Init(BMSConfigData? record) => da = record;

    public static bool IsReceiveBmsSucess => isReceiveBms && !isReceiveTimeOut;
}
