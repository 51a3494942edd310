namespace GameConfig;

/// <summary>Rows of a home-building feature this game does not have; parsed, never read.</summary>
public sealed class Game_BuildCfg : IConfig
{
}
