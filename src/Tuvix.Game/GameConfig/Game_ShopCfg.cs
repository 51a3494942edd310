/*
 * Holds one shop row as public fields, which the loader's JSON options include and fill by name. A
 * field absent from the JSON keeps its initial value, so texts and arrays are then empty, not
 * null.
 */
namespace GameConfig;

/// <summary>One row per shop offer.</summary>
public sealed class Game_ShopCfg : IConfig
{
    public string Bp = "";
    public string Tips = "";
    public int PayType;
    public int[] ShopType = [];
    public float Price;
    public string LifeTime = "";
    public string Discount = "";
    public int[] RewardType = [];
    public int[] RewardAmount = [];
    public string Name = "";
    public string Pic = "";
    public string IAPId = "";
    public string ProductName = "";
    public int BoxId;
    public int IsShowPage;
    public int IsNotUseReawrd;
    public int UnlockLevel;
    public int[] LimitedInfo = [];
}
