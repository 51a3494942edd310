/*
 * Loads Game_GiftPackCfg rows through ConfigTableLoader; Path is also the key under which
 * ConfigData tracks the table until it arrives.
 */
namespace GameConfig;

public sealed class Game_GiftPackCfgReader : TConfig<Game_GiftPackCfg>
{
    public const string Path = "Assets/Adr/Config/Game_GiftPackCfg.json";
    public const string Member = "game_giftpack";

    public Game_GiftPackCfg[]? game_giftpack;

    public static void Init(Action<Game_GiftPackCfgReader> callback) =>
        ConfigTableLoader.Load<Game_GiftPackCfgReader, Game_GiftPackCfg>(Path, Member, r => r.game_giftpack, callback);
}
