using System.Text.Json;
using System.Text.Json.Serialization;
using Tuvix.Engine.Assets;
using Tuvix.Engine.Core;
using Tuvix.Engine.Devices;
using Tuvix.Engine.Scene;
using EngineDebug = Tuvix.Engine.Core.Debug;

namespace Tuvix.Config;

/// <summary>
/// The settings of a build, read once by each world from <see cref="Key"/>: app name, the two server base
/// addresses, the cipher key, advert unit ids and attribution tokens. A missing or malformed file
/// is logged and leaves every value empty (remote requests then fail at once).
/// </summary>
public sealed class BuildSettings
{
    public const string Key = "Assets/Adr/Settings/BuildSettings.json";

    // Each world reads the file once (a test may put settings of its own in its world).
    private sealed class Slot
    {
        public BuildSettings? Value;
    }

    /// <summary>The app's name on the maker's servers.</summary>
    public string appName = string.Empty;
    /// <summary>Base address of the game host; empty = no remote requests.</summary>
    public string gameHost = string.Empty;
    /// <summary>Base address of the data host.</summary>
    public string dataHost = string.Empty;
    /// <summary>32 ASCII digits. Never logged.</summary>
    public string cipherKey = string.Empty;
    public string bannerId = string.Empty;
    public string videoAdId = string.Empty;
    public string interstitialId = string.Empty;
    public AttributionTokens attribution = new();
    /// <summary>The SDK channel: "Desktop", "GooglePlay" or "Default".</summary>
    public string sdkChannel = "Desktop";

    /// <summary>Length of a simulated advert on the desktop, seconds (not below 0).</summary>
    public float advertSeconds = 3f;

    public static BuildSettings Current
    {
        get => WorldState.Current.Get<Slot>().Value ??= Load();
        internal set => WorldState.Current.Get<Slot>().Value = value;
    }

    public static BuildSettings Load()
    {
        string path;
        try
        {
            path = AssetCatalog.ResolvePath(Key);
        }
        catch (InvalidKeyException ex)
        {
            EngineDebug.LogError($"Build settings {Key} missing ({ex.Message}); remote requests are off.");
            return new BuildSettings();
        }
        try
        {
            return Parse(File.ReadAllText(path));
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException)
        {
            EngineDebug.LogError($"Build settings {Key} unreadable ({ex.Message}); remote requests are off.");
            return new BuildSettings();
        }
    }

    public static BuildSettings Parse(string json)
    {
        var settings = JsonSerializer.Deserialize<BuildSettings>(json, Options) ?? new BuildSettings();
        settings.appName ??= string.Empty;
        settings.gameHost = (settings.gameHost ?? string.Empty).Trim().TrimEnd('/');
        settings.dataHost = (settings.dataHost ?? string.Empty).Trim().TrimEnd('/');
        settings.cipherKey ??= string.Empty;
        settings.bannerId ??= string.Empty;
        settings.videoAdId ??= string.Empty;
        settings.interstitialId ??= string.Empty;
        settings.attribution ??= new AttributionTokens();
        settings.sdkChannel ??= "Desktop";
        return settings;
    }

    private static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        AllowTrailingCommas = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        NumberHandling = JsonNumberHandling.Strict,
    };
}
