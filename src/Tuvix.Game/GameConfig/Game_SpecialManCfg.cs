namespace GameConfig;

/// <summary>One row per special board piece type.</summary>
public sealed class Game_SpecialManCfg : IConfig
{
    public int UnLock_Level;
    public string PlaceMenType = "";
    public int Name;
    public string Icon = "";
}
