/*
 * Names the JSON asset and row array for Game_BuildCfg and has ConfigTableLoader build the reader;
 * a missing text yields an empty table.
 */
namespace GameConfig;

public sealed class Game_BuildCfgReader : TConfig<Game_BuildCfg>
{
    public const string Path = "Assets/Adr/Config/Game_BuildCfg.json";
    public const string Member = "game_build";

    public Game_BuildCfg[]? game_build;

    public static void Init(Action<Game_BuildCfgReader> callback) =>
        ConfigTableLoader.Load<Game_BuildCfgReader, Game_BuildCfg>(Path, Member, r => r.game_build, callback);
}
