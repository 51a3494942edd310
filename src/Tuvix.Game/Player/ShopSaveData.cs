/*
 * Stores what ShopController has sold: units, subscriptions and payment totals, with shop ids as
 * decimal text keys.
 */
using System.Text.Json.Serialization;

namespace Tuvix.Player;

/// <summary>Purchases, stored under ShopSaveData0.</summary>
public sealed class ShopSaveData : BaseData, IJsonOnDeserialized
{
    [PrimaryKey]
    [JsonInclude]
    [JsonPropertyOrder(-2)]
    public int ID { get; private set; }

    /// <summary>Units bought per shop entry, by decimal shop id.</summary>
    public Dictionary<string, int> orderList = new();
    public Dictionary<string, SubscribeItem> subscribeList = new();
    public float total_pay_amount;
    public float total_pay_num;
    public Dictionary<string, int> repeat_pay_num = new();

    /// <summary>
    /// An explicit null in the JSON overwrites the field initialisers; putting empty dictionaries
    /// back lets ShopController index them without null checks.
    /// </summary>
    void IJsonOnDeserialized.OnDeserialized()
    {
        orderList ??= new();
        subscribeList ??= new();
        repeat_pay_num ??= new();
    }
}
