namespace Tuvix.Sdk;

/// <summary>Interstitial scene names handed to the SDK.</summary>
public static class SdkConfig
{
    public static readonly string SCENE_INTER_LEVEL_WIN = "SCENE_INTER_LEVEL_WIN";
    public static readonly string SCENE_INTER_LEVEL_FAIL = "SCENE_INTER_LEVEL_FAIL";
}
