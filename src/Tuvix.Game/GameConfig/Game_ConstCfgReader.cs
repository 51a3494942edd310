/*
 * Ties Game_ConstCfg rows to their JSON asset; Init passes both constants to the loader, and the
 * inherited look-up serves the rows.
 */
namespace GameConfig;

public sealed class Game_ConstCfgReader : TConfig<Game_ConstCfg>
{
    public const string Path = "Assets/Adr/Config/Game_ConstCfg.json";
    public const string Member = "game_const";

    public Game_ConstCfg[]? game_const;

    public static void Init(Action<Game_ConstCfgReader> callback) =>
        ConfigTableLoader.Load<Game_ConstCfgReader, Game_ConstCfg>(Path, Member, r => r.game_const, callback);
}
