using System.Globalization;
using Tuvix.Config;
using Tuvix.Core;
using Tuvix.Engine.Scene;
using Tuvix.Engine.Tweening;

namespace Tuvix.Sdk;

/// <summary>Attribution event tokens; they are build settings ("attribution" in the build settings file).</summary>
public static class AdjustEventData
{
    // Held by the world: a new world starts from these values.
    private sealed class State
    {
        public string purchase_newplayeroffer = Token(BuildSettings.Current.attribution.purchase_newplayeroffer, nameof(purchase_newplayeroffer));
        public string purchase_no_ads = Token(BuildSettings.Current.attribution.purchase_no_ads, nameof(purchase_no_ads));
        public string IAP_INCOME = Token(BuildSettings.Current.attribution.IAP_INCOME, nameof(IAP_INCOME));
        public Dictionary<int, string> GPLevelEvents = Levels(BuildSettings.Current.attribution.GPLevelEvents, nameof(GPLevelEvents));
        public Dictionary<int, string> IOSLevelEvents = Levels(BuildSettings.Current.attribution.IOSLevelEvents, nameof(IOSLevelEvents));
    }

    private static State S => WorldState.Current.Get<State>();

    /// <summary>The new-player offer (shop id 4001) was bought.</summary>
    public static string purchase_newplayeroffer { get => S.purchase_newplayeroffer; set => S.purchase_newplayeroffer = value; }

    /// <summary>An advert-removal product (shop id 3001 or 3002) was bought.</summary>
    public static string purchase_no_ads { get => S.purchase_no_ads; set => S.purchase_no_ads = value; }

    /// <summary>Sent after every purchase.</summary>
    public static string IAP_INCOME { get => S.IAP_INCOME; set => S.IAP_INCOME = value; }

    /// <summary>Level number → token, Google Play build.</summary>
    public static Dictionary<int, string> GPLevelEvents { get => S.GPLevelEvents; set => S.GPLevelEvents = value; }

    /// <summary>Level number → token, iOS build.</summary>
    public static Dictionary<int, string> IOSLevelEvents { get => S.IOSLevelEvents; set => S.IOSLevelEvents = value; }

    /// <summary>Six lowercase letters or digits.</summary>
    public static bool IsToken(string? token) =>
        token is { Length: 6 } && token.All(c => c is >= 'a' and <= 'z' or >= '0' and <= '9');

    internal static string Token(string? token, string name)
    {
        if (!IsToken(token))
            LogManager.LogWarning($"Attribution token {name} is not six lowercase letters or digits: \"{token}\"");
        return token ?? string.Empty;
    }

    internal static Dictionary<int, string> Levels(Dictionary<string, string>? tokens, string name)
    {
        var map = new Dictionary<int, string>();
        if (tokens == null)
            return map;
        foreach (var (key, token) in tokens)
        {
            if (!int.TryParse(key, NumberStyles.None, CultureInfo.InvariantCulture, out var level))
            {
                LogManager.LogWarning($"Attribution {name}: \"{key}\" is not a level number; skipped");
                continue;
            }
            map[level] = Token(token, $"{name}[{level}]");
        }
        return map;
    }
}
