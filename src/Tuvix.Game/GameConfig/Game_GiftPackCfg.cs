namespace GameConfig;

/// <summary>Gift pack entries; parsed, never read.</summary>
public sealed class Game_GiftPackCfg : IConfig
{
    public int ShopType;
    public string Bp = "";
    public int GoodsId;
    public int Priority;
}
