using GameConfig;
using Tuvix.Engine.Hosting;

namespace Tuvix.Tests.Config;

/// <summary>A world of its own with empty startup tables and the shipped table loader hooks; a test may replace them.</summary>
internal sealed class ConfigScope : IDisposable
{
    private readonly HeadlessHost _host = new();

    /// <summary>The text of a shipped asset, read from the Assets folder copied beside the tests.</summary>
    public static string ShippedText(string key) => File.ReadAllText(Path.Combine(AppContext.BaseDirectory, key));

    /// <summary>Loads the shipped language table into its slot.</summary>
    public static void LoadShippedLanguages() =>
        ConfigData.game_language = ConfigTableLoader.Parse<Game_LanguageCfgReader, Game_LanguageCfg>(
            Game_LanguageCfgReader.Path, Game_LanguageCfgReader.Member, ShippedText(Game_LanguageCfgReader.Path), r => r.game_language);

    public void Dispose() => _host.Dispose();
}
