/*
 * Asks ConfigTableLoader for the array named by Member in the Path asset; the callback receives a
 * reader already indexed by id.
 */
namespace GameConfig;

public sealed class Game_GlobalCfgReader : TConfig<Game_GlobalCfg>
{
    public const string Path = "Assets/Adr/Config/Game_GlobalCfg.json";
    public const string Member = "game_global";

    public Game_GlobalCfg[]? game_global;

    public static void Init(Action<Game_GlobalCfgReader> callback) =>
        ConfigTableLoader.Load<Game_GlobalCfgReader, Game_GlobalCfg>(Path, Member, r => r.game_global, callback);
}
