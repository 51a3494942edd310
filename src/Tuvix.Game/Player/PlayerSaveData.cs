using System.Text.Json.Serialization;
using Tuvix.Sdk;

namespace Tuvix.Player;

/// <summary>The player record, stored under PlayerSaveData0.</summary>
public sealed class PlayerSaveData : BaseData, IJsonOnDeserialized, IPlayerRecord
{
    [PrimaryKey]
    [JsonInclude]
    [JsonPropertyOrder(-2)]
    public int ID { get; private set; }

    public bool noAd;
    public bool openMusic = true;
    public bool openSound = true;
    public bool openVibrate = true;
    public bool openRorate = true;
    /// <summary>Item counts by decimal item id.</summary>
    public Dictionary<string, int> itemDic = new();
    public Dictionary<string, int> itemUseDic = new();
    /// <summary>End of unlimited use per item.</summary>
    public Dictionary<string, long> itemEndlessDic = new();
    public int itemPropUseCount;
    public List<int> collectUnlockList = new();
    public int level = 1;

    int IPlayerRecord.Level => level;

    bool IPlayerRecord.VibrationOn => openVibrate;

    public bool HasClaimedStartingGold;
    /// <summary>Levels won per day, by decimal date stamp.</summary>
    public Dictionary<string, int> dailyPassDic = new();
    public Dictionary<string, int> guideDic = new();
    public List<int> interList = new();
    public Dictionary<string, int> systemUnlockDic = new();
    public string first_login_time = "0";
    public string last_login_time = "0";
    public int total_ad_num;
    public int continuous_login_day;
    public int total_login_day;
    public string uname = string.Empty;
    public string uid = string.Empty;
    public int isRecoveryBuy;
    public int isShowTimeBox;
    /// <summary>Days whose daily puzzle was won (day numbers, oldest first, the last <see cref="DailyRecord.KeptDays"/>).</summary>
    public List<int> dailyWonDays = new();
    /// <summary>Daily puzzles won on consecutive days up to the last one won.</summary>
    public int dailyStreak;

    // A stored null for a collection or text reads as its default, so callers never meet a null.
    void IJsonOnDeserialized.OnDeserialized()
    {
        itemDic ??= new();
        itemUseDic ??= new();
        itemEndlessDic ??= new();
        collectUnlockList ??= new();
        dailyPassDic ??= new();
        guideDic ??= new();
        dailyWonDays ??= new();
        interList ??= new();
        systemUnlockDic ??= new();
        first_login_time ??= "0";
        last_login_time ??= "0";
        uname ??= string.Empty;
        uid ??= string.Empty;
    }
}
