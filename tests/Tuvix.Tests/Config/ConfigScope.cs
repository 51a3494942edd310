using GameConfig;

namespace Tuvix.Tests.Config;

/// <summary>Empties the startup tables and restores the table loader hooks afterwards.</summary>
internal sealed class ConfigScope : IDisposable
{
    private readonly Action<string, Action<string?>>? _load = ConfigTableLoader.LoadText;
    private readonly Action<string>? _release = ConfigTableLoader.ReleaseText;
    private readonly float _timeout = ConfigData.Step1TimeoutSeconds;

    public ConfigScope() => ConfigData.Reset();

    /// <summary>The text of a shipped asset, read from the Assets folder copied beside the tests.</summary>
    public static string ShippedText(string key) => File.ReadAllText(Path.Combine(AppContext.BaseDirectory, key));

    /// <summary>Loads the shipped language table into its slot.</summary>
    public static void LoadShippedLanguages() =>
        ConfigData.game_language = ConfigTableLoader.Parse<Game_LanguageCfgReader, Game_LanguageCfg>(
            Game_LanguageCfgReader.Path, Game_LanguageCfgReader.Member, ShippedText(Game_LanguageCfgReader.Path), r => r.game_language);

    public void Dispose()
    {
        ConfigTableLoader.LoadText = _load;
        ConfigTableLoader.ReleaseText = _release;
        ConfigData.Step1TimeoutSeconds = _timeout;
        ConfigData.Reset();
    }
}
