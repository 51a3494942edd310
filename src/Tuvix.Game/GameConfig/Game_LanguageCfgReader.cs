/*
 * Serves text rows by id; Init may call back at once or later, depending on how ConfigTableLoader
 * gets the text.
 */
namespace GameConfig;

public sealed class Game_LanguageCfgReader : TConfig<Game_LanguageCfg>
{
    public const string Path = "Assets/Adr/Config/Game_LanguageCfg.json";
    public const string Member = "game_language";

    public Game_LanguageCfg[]? game_language;

    public static void Init(Action<Game_LanguageCfgReader> callback) =>
        ConfigTableLoader.Load<Game_LanguageCfgReader, Game_LanguageCfg>(Path, Member, r => r.game_language, callback);
}
