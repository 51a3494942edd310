/*
 * Fuzzes loading and saving of the player and shop records against an in-memory store. Create
 * supplies seeds and JSON tokens to the campaign, which calls Run for each input. Run spreads the
 * input over the store's keys, loads through DataSaveManager, publishes the save event and steps a
 * frame. It then compares each written text with its own reread and bounds the number of
 * unreadable copies.
 */
using System.Text;
using Tuvix.Core;
using Tuvix.Engine.Core;
using Tuvix.Engine.Hosting;
using Tuvix.Engine.Storage;
using Tuvix.Player;

namespace Tuvix.Fuzz;

/// <summary>
/// The store's rows as the save records' load meets them: the input, split at zero bytes, is the text
/// under PlayerSaveData0, ShopSaveData0 and the first unreadable copies. The load must not throw, a
/// save of everything must not throw, and what it wrote must read back strictly to the same text.
/// </summary>
internal static class RecordsTarget
{
    /// <summary>
    /// Order matters: part i of the input goes to key i, so the first two parts are the live
    /// records and the next two their unreadable copies.
    /// </summary>
    private static readonly string[] Keys =
    [
        "PlayerSaveData0", "ShopSaveData0",
        "PlayerSaveData0" + DataSaveManager.UnreadableSuffix + "1", "ShopSaveData0" + DataSaveManager.UnreadableSuffix + "1",
    ];

    /// <summary>
    /// JSON property names given to the mutator as tokens, so it can insert a known member instead
    /// of having to find its spelling byte by byte.
    /// </summary>
    private static readonly string[] Members =
    [
        "ID", "IsModify", "noAd", "openMusic", "openSound", "openVibrate", "openRorate", "itemDic", "itemUseDic", "itemEndlessDic",
        "itemPropUseCount", "collectUnlockList", "level", "HasClaimedStartingGold", "dailyPassDic", "guideDic", "interList",
        "systemUnlockDic", "first_login_time", "last_login_time", "total_ad_num", "continuous_login_day", "total_login_day", "uname",
        "uid", "isRecoveryBuy", "isShowTimeBox", "orderList", "subscribeList", "total_pay_amount", "total_pay_num", "repeat_pay_num",
        "id", "buyDay", "endTime", "getRewardDay", "getRewardNum",
    ];

    public static Target Create(IReadOnlyList<byte[]> jsonTokens)
    {
        // The lone zero byte lets a mutation add another store row. The numbers sit past type
        // limits: 3.5e38 and 1e39 exceed a float, and 9223372036854775808 is one more than the
        // largest long.
        var tokens = jsonTokens.Concat(Members.Select(m => Encoding.UTF8.GetBytes($"\"{m}\": ")))
            .Concat([[0], "\"NaN\""u8.ToArray(), "3.5e38"u8.ToArray(), "1e39"u8.ToArray(), "9223372036854775808"u8.ToArray(), "\"12\""u8.ToArray()])
            .ToArray();
        // Inputs are capped at 262,144 bytes. No exception counts as a refusal, so whatever the
        // load or save throws becomes a finding.
        return new Target("records", Seeds(), tokens, 1 << 18, Run, _ => false);
    }

    // Written out: the instrumented game may run only once the campaign's coverage map is up.
    private const string Player =
        "{\n  \"ID\": 0,\n  \"IsModify\": false,\n  \"noAd\": false,\n  \"openMusic\": true,\n  \"openSound\": false,\n  \"openVibrate\": true,\n" +
        "  \"openRorate\": true,\n  \"itemDic\": {\n    \"4\": 350,\n    \"1\": 2\n  },\n  \"itemUseDic\": {\n    \"1\": 3\n  },\n" +
        "  \"itemEndlessDic\": {\n    \"2\": 1766400000000\n  },\n  \"itemPropUseCount\": 7,\n  \"collectUnlockList\": [\n    1,\n    2\n  ],\n" +
        "  \"level\": 37,\n  \"HasClaimedStartingGold\": true,\n  \"dailyPassDic\": {\n    \"1766361600\": 3\n  },\n  \"guideDic\": {\n    \"1\": 1\n  },\n" +
        "  \"interList\": [],\n  \"systemUnlockDic\": {\n    \"0\": 1\n  },\n  \"first_login_time\": \"1766400000\",\n  \"last_login_time\": \"1766361600\",\n" +
        "  \"total_ad_num\": 0,\n  \"continuous_login_day\": 2,\n  \"total_login_day\": 5,\n  \"uname\": \"小明\",\n  \"uid\": \"4711\",\n" +
        "  \"isRecoveryBuy\": 0,\n  \"isShowTimeBox\": 0\n}";

    private const string Shop =
        "{\n  \"ID\": 0,\n  \"IsModify\": false,\n  \"orderList\": {\n    \"3001\": 2\n  },\n  \"subscribeList\": {\n    \"3002\": {\n" +
        "      \"id\": 3002,\n      \"buyDay\": 1,\n      \"endTime\": 2,\n      \"getRewardDay\": \"x\",\n      \"getRewardNum\": 0\n    }\n  },\n" +
        "  \"total_pay_amount\": 4.99,\n  \"total_pay_num\": 1,\n  \"repeat_pay_num\": {\n    \"3001\": 1\n  }\n}";

    private static byte[][] Seeds()
    {
        // Besides empty and complete records, the third text has a player record cut off after 200
        // characters, a shop row of null and a whole player record as the unreadable copy. The
        // fourth has wrongly typed values in otherwise valid JSON.
        string[] texts =
        [
            "{}\0{}",
            Player + "\0" + Shop,
            Player[..200] + "\0null\0" + Player,
            "{\"level\": \"7\", \"itemDic\": {\"4\": \"lots\", \"1\": 2}}\0{\"subscribeList\": {\"1\": null}}",
        ];
        return [.. texts.Select(Encoding.UTF8.GetBytes)];
    }

    private static void Run(byte[] input)
    {
        using var host = new HeadlessHost();
        var store = new MemoryKeyValueStore();
        var previous = KeyValueStore.Current;
        // The current store is process-wide, so it is swapped for this case and put back in the
        // finally block even when the case throws.
        KeyValueStore.Current = store;
        try
        {
            // Invalid UTF-8 does not throw here; it decodes to replacement characters. An input
            // without a zero byte fills only the first key, and parts after the fourth are
            // dropped.
            var parts = Encoding.UTF8.GetString(input).Split('\0');
            for (int i = 0; i < parts.Length && i < Keys.Length; i++)
                store.SetString(Keys[i], parts[i]);

            var manager = DataSaveManager.Instance;
            manager.LoadData();
            var player = manager.GetData<PlayerSaveData>();
            // The result is not needed; the call is made so that fetching the shop record is
            // exercised as well.
            manager.GetData<ShopSaveData>();
            // What the rest of the game reads of the record first.
            _ = player.level + player.itemDic.Count + player.dailyPassDic.Count + player.uid.Length + player.first_login_time.Length;

            // The save is requested through the game's own event, and a frame is stepped before
            // the store is read.
            PubSubManager.Instance.Publish(GameGlobalEventConfig.EventId_SaveAllData);
            host.Step();
            foreach (var (name, key) in new[] { ("PlayerSaveData", "PlayerSaveData0"), ("ShopSaveData", "ShopSaveData0") })
            {
                var written = store.GetString(key);
                var back = name == "PlayerSaveData"
                    ? PrefsDataService.ToJson(PrefsDataService.GetData<PlayerSaveData>(key)!)
                    : PrefsDataService.ToJson(PrefsDataService.GetData<ShopSaveData>(key)!);
                // Comparing serialised text catches a value that loads without an exception but
                // comes back different from what was saved.
                if (back != written)
                    throw new FindingException("round trip " + name, $"written:\n{written}\nread back:\n{back}");
            }
            // The limit covers both records together: with a maximum of 3, eight copies pass and a
            // ninth is a finding. Copies planted by the input count too.
            int copies = store.Keys.Count(k => k.Contains(DataSaveManager.UnreadableSuffix, StringComparison.Ordinal));
            if (copies > 2 * (DataSaveManager.MaxUnreadableCopies + 1))
                throw new FindingException("too many copies", copies + " unreadable copies");
        }
        finally
        {
            KeyValueStore.Current = previous;
        }
    }
}
