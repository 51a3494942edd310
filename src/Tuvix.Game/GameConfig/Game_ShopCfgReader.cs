/*
 * Loads the shop offers; a prefetch must use the same Path, since the loader finds prefetched rows
 * by it.
 */
namespace GameConfig;

public sealed class Game_ShopCfgReader : TConfig<Game_ShopCfg>
{
    public const string Path = "Assets/Adr/Config/Game_ShopCfg.json";
    public const string Member = "game_shop";

    public Game_ShopCfg[]? game_shop;

    public static void Init(Action<Game_ShopCfgReader> callback) =>
        ConfigTableLoader.Load<Game_ShopCfgReader, Game_ShopCfg>(Path, Member, r => r.game_shop, callback);
}
