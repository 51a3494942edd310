using Tuvix.Config;
using Tuvix.Engine.Assets;
using Tuvix.Engine.Sounds;

namespace Tuvix.Core;

/// <summary>Typed shortcuts of <see cref="AdrResManager"/>: the callback gets the asset only when it has the expected type.</summary>
public static class ResLoader
{
    public static void LoadAudio(string name, Action<AudioClip?> callback) =>
        AdrResManager.LoadAssetAsync(GlobalConfig.AudioUrl + name + ".ogg", o => callback(o as AudioClip));

    public static void LoadLevelCfg(string id, Action<TextAsset?> callback) =>
        AdrResManager.LoadAssetAsync(GlobalConfig.LevelCfgUrl + "Json/LevCfg_" + id + ".json", o => callback(o as TextAsset));

    public static void LoadLevelCfgBin(string id, Action<TextAsset?> callback) =>
        AdrResManager.LoadAssetAsync(GlobalConfig.LevelCfgUrl + "Bin/LevCfg_" + id + ".bytes", o => callback(o as TextAsset));
}
