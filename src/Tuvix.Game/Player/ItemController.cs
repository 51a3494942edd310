using System.Globalization;
using GameConfig;
using Tuvix.Config;
using Tuvix.Core;
using Tuvix.Engine.Devices;

namespace Tuvix.Player;

/// <summary>
/// The only place where item counts change: counts, spends and credits the player's boosters and
/// coins in the player record, saving it at once and publishing "EventID_Item_UpdateNum".
/// </summary>
public sealed class ItemController : Singleton<ItemController>
{
    /// <summary>Price of an item the item table lacks: never affordable.</summary>
    public const int UnknownItemPrice = int.MaxValue;

    public PlayerSaveData? playerSaveData;
    public bool IsInit;
    public Dictionary<ItemId, int> itemUnitDic = new();

    /// <summary>Holds the player record from the save store.</summary>
    public void Init()
    {
        playerSaveData = DataSaveManager.Instance.GetData<PlayerSaveData>();
        IsInit = true;
    }

    // Before Init the store's record is read each time rather than held.
    private PlayerSaveData Data => playerSaveData ?? DataSaveManager.Instance.GetData<PlayerSaveData>();

    private static string Key(int id) => id.ToString(CultureInfo.InvariantCulture);

    public int Has(int id) => GetItemCount(id);
    public int Has(ItemId id) => Has((int)id);

    public int GetItemCount(int id) => Data.itemDic.TryGetValue(Key(id), out var n) ? n : 0;
    public int GetItemCount(ItemId id) => GetItemCount((int)id);

    /// <summary>Spends <paramref name="num"/>; false (nothing changes) without an entry, with too few, or for a negative amount.</summary>
    public bool UseItem(int id, int num, string scene = "")
    {
        if (num < 0)
        {
            LogManager.LogError(string.Format(CultureInfo.InvariantCulture, "UseItem {0}: a negative amount {1} is refused", id, num));
            return false;
        }
        var data = Data;
        var key = Key(id);
        if (!data.itemDic.TryGetValue(key, out var count))
            return false;
        if (count < num)
            return false;
        data.itemDic[key] = count - num;
        data.SaveData();
        PubSubManager.Instance.Publish(GameGlobalEventConfig.EventID_Item_UpdateNum, id);
        return true;
    }

    public bool UseItem(ItemId id, int num, string scene = "") => UseItem((int)id, num, scene);

    /// <summary>Credits <paramref name="num"/> (a negative one lowers the count) and counts it as received.</summary>
    public void AddItem(int id, int num)
    {
        LogManager.Log(string.Format(CultureInfo.InvariantCulture, "add {0} {1}", id, num));
        var data = Data;
        var key = Key(id);
        data.itemDic.TryGetValue(key, out var count);
        data.itemDic[key] = count + num;
        ConfigData.game_itemprop.GetById(id);
        data.itemUseDic.TryGetValue(key, out var received);
        data.itemUseDic[key] = received + num;
        data.SaveData();
        PubSubManager.Instance.Publish(GameGlobalEventConfig.EventID_Item_UpdateNum, id);
    }

    public void AddItem(ItemId id, int num) => AddItem((int)id, num);

    public int GetItemUseCount(int id) => Data.itemUseDic.TryGetValue(Key(id), out var n) ? n : 0;
    public int GetItemUseCount(ItemId id) => GetItemUseCount((int)id);

    public void AddItemUseCount(int id, int num)
    {
        var data = Data;
        var key = Key(id);
        data.itemUseDic.TryGetValue(key, out var n);
        data.itemUseDic[key] = n + num;
        data.SaveData();
    }

    public void AddItemUseCount(ItemId id, int num) => AddItemUseCount((int)id, num);

    public int GetPropItemUseCount() => Data.itemPropUseCount;

    public void AddPropItemUseCount(int num)
    {
        var data = Data;
        data.itemPropUseCount += num;
        data.SaveData();
    }

    /// <summary>The coin price of one unit; <see cref="UnknownItemPrice"/> for an item the table lacks (the table logs it).</summary>
    public int GetCoioCostCount(int id) => ConfigData.game_itemprop.GetById(id)?.CoinNum ?? UnknownItemPrice;
    public int GetCoioCostCount(ItemId id) => GetCoioCostCount((int)id);

    public string GetItemCountDesc(int id, int count) => string.Format(CultureInfo.InvariantCulture, "x{0}", count);
    public string GetItemCountDesc(ItemId id, int count) => GetItemCountDesc((int)id, count);

    /// <summary>
    /// Looks the item up in the item table and hands its icon name (the row's icon_path) to
    /// <paramref name="callback"/> at once, or null for an unknown item. The view picks the large
    /// or small image of that name by <paramref name="isBig"/>.
    /// </summary>
    public void LoadItemIcon(int id, Action<string?> callback, bool isBig = false)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var row = ConfigData.game_itemprop.GetById(id);
        callback(row?.icon_path);
    }

    public void LoadItemIcon(ItemId id, Action<string?> callback, bool isBig = false) => LoadItemIcon((int)id, callback, isBig);

    /// <summary>End of unlimited use, Unix seconds (0 = none).</summary>
    public long GetItemEndlessTime(int id) => Data.itemEndlessDic.TryGetValue(Key(id), out var t) ? t : 0;
    public long GetItemEndlessTime(ItemId id) => GetItemEndlessTime((int)id);

    /// <summary>Unlimited while the current time (with the debug day offset) is before the end time.</summary>
    public bool IsItemEndless(int id) => TimerUtil.GetTimeStamp(true) < GetItemEndlessTime(id);
    public bool IsItemEndless(ItemId id) => IsItemEndless((int)id);
}
