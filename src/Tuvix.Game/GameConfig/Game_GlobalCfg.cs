namespace GameConfig;

/// <summary>One global number per row; a setting uses whichever array suits it.</summary>
public sealed class Game_GlobalCfg : IConfig
{
    public int[] d1 = [];
    public float[] d2 = [];
    public string[] d3 = [];
    public string tips = "";
    public string bmsname = "";
}
