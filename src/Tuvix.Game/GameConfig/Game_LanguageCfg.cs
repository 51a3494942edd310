namespace GameConfig;

/// <summary>One row per text; id is the text id.</summary>
public sealed class Game_LanguageCfg : IConfig
{
    public string chs = "";
    public string chs_t = "";
    public string eng = "";
    public string tips = "";
}
