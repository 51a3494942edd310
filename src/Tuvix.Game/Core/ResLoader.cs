using Tuvix.Engine.Assets;
using Tuvix.Engine.Sounds;

namespace Tuvix.Core;

/// <summary>Typed shortcuts of <see cref="AdrResManager"/>: the callback gets the asset only when it has the expected type.</summary>
public static class ResLoader
{
    /// <summary>Root of all loadable assets.</summary>
    public const string AdrUrl = "Assets/Adr/";

    /// <summary>Prefix of sound clips: a clip named N is AudioUrl + N + ".ogg".</summary>
    public const string AudioUrl = AdrUrl + "Audio/";

    /// <summary>Root of the level files.</summary>
    public const string LevelCfgUrl = AdrUrl + "LevelsCfgs/";

    public static void LoadAudio(string name, Action<AudioClip?> callback) =>
        AdrResManager.LoadAssetAsync(AudioUrl + name + ".ogg", o => callback(o as AudioClip));

    public static void LoadLevelCfg(string id, Action<TextAsset?> callback) =>
        AdrResManager.LoadAssetAsync(LevelCfgUrl + "Json/LevCfg_" + id + ".json", o => callback(o as TextAsset));

    public static void LoadLevelCfgBin(string id, Action<TextAsset?> callback) =>
        AdrResManager.LoadAssetAsync(LevelCfgUrl + "Bin/LevCfg_" + id + ".bytes", o => callback(o as TextAsset));
}
