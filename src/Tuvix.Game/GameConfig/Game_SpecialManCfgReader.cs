/*
 * Loads the special piece rows; Path is a constant, which lets ConfigData use it as a case label
 * when a time-out empties the table.
 */
namespace GameConfig;

public sealed class Game_SpecialManCfgReader : TConfig<Game_SpecialManCfg>
{
    public const string Path = "Assets/Adr/Config/Game_SpecialManCfg.json";
    public const string Member = "game_specialman";

    public Game_SpecialManCfg[]? game_specialman;

    public static void Init(Action<Game_SpecialManCfgReader> callback) =>
        ConfigTableLoader.Load<Game_SpecialManCfgReader, Game_SpecialManCfg>(Path, Member, r => r.game_specialman, callback);
}
