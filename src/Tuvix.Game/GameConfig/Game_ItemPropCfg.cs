namespace GameConfig;

/// <summary>One row per item; id is the item id.</summary>
public sealed class Game_ItemPropCfg : IConfig
{
    public string define = "";
    public string name = "";
    public int n_language_id;
    public int d_language_id;
    public int type;
    public string icon_path = "";
    public int CoinNum;
}
