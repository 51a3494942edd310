namespace GameConfig;

/// <summary>One row per level; id is the level number.</summary>
public sealed class Game_LevelCfg : IConfig
{
    public int Level_Rewards;
    public int Level_Difficulty;
}
