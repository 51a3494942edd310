/*
 * Serves item rows by id through TConfig; rows the loader cannot read are skipped, so a look-up
 * can miss them.
 */
namespace GameConfig;

public sealed class Game_ItemPropCfgReader : TConfig<Game_ItemPropCfg>
{
    public const string Path = "Assets/Adr/Config/Game_ItemPropCfg.json";
    public const string Member = "game_itemprop";

    public Game_ItemPropCfg[]? game_itemprop;

    public static void Init(Action<Game_ItemPropCfgReader> callback) =>
        ConfigTableLoader.Load<Game_ItemPropCfgReader, Game_ItemPropCfg>(Path, Member, r => r.game_itemprop, callback);
}
