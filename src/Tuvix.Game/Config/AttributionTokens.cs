using Tuvix.Engine.Tweening;

namespace Tuvix.Config;

/// <summary>Attribution event tokens of the build.</summary>
public sealed class AttributionTokens
{
    public string purchase_newplayeroffer = string.Empty;
    public string purchase_no_ads = string.Empty;
    public string IAP_INCOME = string.Empty;
    /// <summary>Level number → token, Google Play build.</summary>
    public Dictionary<string, string> GPLevelEvents = new();
    /// <summary>Level number → token, iOS build.</summary>
    public Dictionary<string, string> IOSLevelEvents = new();
}
