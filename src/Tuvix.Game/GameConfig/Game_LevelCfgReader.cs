/*
 * Serves level rows by id; if an id repeats, InitMap in the base class keeps the first row.
 */
namespace GameConfig;

public sealed class Game_LevelCfgReader : TConfig<Game_LevelCfg>
{
    public const string Path = "Assets/Adr/Config/Game_LevelCfg.json";
    public const string Member = "game_level";

    public Game_LevelCfg[]? game_level;

    public static void Init(Action<Game_LevelCfgReader> callback) =>
        ConfigTableLoader.Load<Game_LevelCfgReader, Game_LevelCfg>(Path, Member, r => r.game_level, callback);
}
