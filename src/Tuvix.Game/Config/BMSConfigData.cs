using System.Collections;
using System.Text.Json;
using Tuvix.Core;
using Tuvix.Engine.Core;
using Tuvix.Engine.Net;
using Tuvix.Engine.Scene;
using Tuvix.Engine.Timing;

namespace Tuvix.Config;

/// <summary>The remote settings record ("BMS"), read from the member "data" of the server's answer.</summary>
public sealed class BMSConfigData
{
    // Held by the world: a new world starts from these values.
    private sealed class State
    {
        public float RequestTimeoutSeconds = RequestTimeout;
        public string resultText = string.Empty;
    }

    private static State S => WorldState.Current.Get<State>();

    /// <summary>Time-out of the remote-settings request in the shipped game, seconds.</summary>
    public const float RequestTimeout = 8f;

    /// <summary>Time-out the next request uses, seconds (<see cref="RequestTimeout"/> unless a test shortens it).</summary>
    public static float RequestTimeoutSeconds { get => S.RequestTimeoutSeconds; set => S.RequestTimeoutSeconds = value; }

    public int GM;
    public int TLS;
    public int LOGLEVEL = 4;
    public int[] SHAKE_INFO = [80, 160, 320];
    public int[] INTER_AD_PARM = [5, 120];
    public int[] INTER_AD_PARM2 = [6, 120];

    /// <summary>Text of the last answer.</summary>
    public static string resultText { get => S.resultText; set => S.resultText = value; }

    internal static readonly JsonSerializerOptions JsonOptions = new()
    {
        IncludeFields = true,
        WriteIndented = true,
    };

    public override string ToString() => JsonSerializer.Serialize(this, JsonOptions);

    /// <summary>Fetches the record (<see cref="RequestTimeoutSeconds"/> time-out) and stores it with <see cref="BMSConfig.Init"/>; any failure leaves the defaults.</summary>
    public static IEnumerator RequestBMS()
    {
        resultText = string.Empty;
        BMSConfig.isReceiveBms = false;
        BMSConfig.isReceiveTimeOut = false;
        var defaults = new BMSConfigData();
        var url = new ADURLRequest(GlobalConfig.AppID, GlobalConfig.AppVersion).ToURLString();
        LogManager.Log("BMS=>" + url, LogManager.LogLevel.Debug);

        if (url.Length == 0)
        {
            LogManager.Log("获取BMS失败", LogManager.LogLevel.Debug);
            BMSConfig.isReceiveTimeOut = true;
            BMSConfig.Init(defaults);
            yield break;
        }

        var request = Http.Get(url, TimeSpan.FromSeconds(RequestTimeoutSeconds));
        while (!request.IsDone)
            yield return null;

        if (request.Succeeded)
        {
            LogManager.Log("BMS=>" + request.Text, LogManager.LogLevel.Debug);
            resultText = request.Text;
            BMSConfig.isReceiveBms = true;
        }
        else
        {
            LogManager.Log("获取BMS失败", LogManager.LogLevel.Debug);
            BMSConfig.isReceiveTimeOut = true;
        }

        try
        {
            BMSConfig.Init(Parse(resultText));
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or FormatException)
        {
            LogManager.Log(ex.ToString(), LogManager.LogLevel.Debug);
            LogManager.Log("获取BMS失败", LogManager.LogLevel.Debug);
            BMSConfig.isReceiveTimeOut = true;
            BMSConfig.Init(defaults);
        }
    }

    /// <summary>The record in the answer's "data"; null for an empty answer; throws for anything else that is not one.</summary>
    public static BMSConfigData? Parse(string text)
    {
        if (string.IsNullOrEmpty(text))
            return null;
        var record = NetManager.JsonToObject<BMSConfigData>(text);
        record.SHAKE_INFO ??= [80, 160, 320];
        record.INTER_AD_PARM ??= [5, 120];
        record.INTER_AD_PARM2 ??= [6, 120];
        return record;
    }
}
