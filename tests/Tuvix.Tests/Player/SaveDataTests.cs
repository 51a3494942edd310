/*
 * Tests how game records are made, stored, read back and rescued, and in a second class how text
 * is enciphered. Launch plays the part of a program start: it builds a new DataSaveManager and
 * loads the records from the current store, so launching again after reopening a SQLite file shows
 * what survived. Saving goes straight through SaveData, through a save-all event that needs one
 * host frame to arrive, or through AutoSave and a timed flush. The store, pending list, timer, bus
 * and cipher key are shared state, so setup and Dispose reset them around the tests.
 */
using System.Security.Cryptography;
using System.Text.Json;
using Tuvix.Core;
using Tuvix.Engine.Core;
using Tuvix.Engine.Devices;
using Tuvix.Engine.Hosting;
using Tuvix.Engine.Storage;
using Tuvix.Player;
using Tuvix.Tests.Core;
using Tuvix.Tests.Engine;
using Xunit;

namespace Tuvix.Tests.Player;

/// <summary>
/// xUnit makes a new instance for each test, so each one starts with an empty in-memory store;
/// tests of persistence swap in a SQLite store under the temporary directory.
/// </summary>
public sealed class SaveDataTests : IDisposable
{
    private readonly IKeyValueStore _previous = KeyValueStore.Current;
    private readonly HeadlessHost _host = new();
    private readonly LogCapture _log = new();
    private readonly TempDir _dir = new();
    private readonly List<DataSaveManager> _managers = new();
    private MemoryKeyValueStore _store = new();

    public SaveDataTests()
    {
        KeyValueStore.Current = _store;
        // Records left pending by another test could otherwise be written into this test's store,
        // and a leftover timer would move the moment of the flush.
        PrefsDataService.Datas.Clear();
        PrefsDataService.timer = 0;
    }

    public void Dispose()
    {
        // Launched managers listen on the shared bus; one left registered would answer a later
        // save-all event and write its old records.
        foreach (var m in _managers)
            PubSubManager.Instance.unRegister(ObjectIds.Of(m));
        PrefsDataService.Datas.Clear();
        KeyValueStore.Current = _previous;
        _dir.Dispose();
        _log.Dispose();
        _host.Dispose();
    }

    private DataSaveManager Launch()
    {
        var manager = new DataSaveManager();
        _managers.Add(manager);
        manager.LoadData();
        return manager;
    }

    private static PlayerSaveData Player(DataSaveManager m) => (PlayerSaveData)m.GetData(DataSaveManager.PlayerSaveData);

    [Fact]
    public void First_launch_makes_default_records_and_writes_nothing()
    {
        var manager = Launch();
        var player = Player(manager);
        Assert.Equal(1, player.level);
        Assert.True(player.openMusic && player.openSound && player.openVibrate && player.openRorate);
        Assert.Equal("0", player.first_login_time);
        Assert.Equal("0", player.last_login_time);
        Assert.Equal("", player.uid);
        Assert.IsType<ShopSaveData>(manager.GetData(DataSaveManager.ShopSaveData));
        Assert.Equal([DataSaveManager.PlayerSaveData, DataSaveManager.ShopSaveData], manager.allDatas.Keys);
        // Defaults live only in memory until something saves them, so loading must neither set a
        // key nor flush.
        Assert.Equal(0, _store.Count);
        Assert.Equal(0, _store.SaveCount);
        Assert.Empty(_log.Errors);
    }

    [Fact]
    public void A_saved_player_record_is_read_back_with_every_field_equal_after_reopening_the_file()
    {
        using (var store = SqliteKeyValueStore.Open(_dir.Path))
        {
            KeyValueStore.Current = store;
            var manager = Launch();
            var player = Player(manager);
            player.noAd = true;
            player.openMusic = false;
            player.itemDic["4"] = 250;
            player.itemUseDic["1"] = 3;
            player.itemEndlessDic["2"] = 1_766_400_000_000L;
            player.itemPropUseCount = 7;
            player.collectUnlockList.AddRange([1, 2]);
            player.level = 12;
            player.HasClaimedStartingGold = true;
            player.dailyPassDic["1766361600"] = 4;
            player.guideDic["1"] = 1;
            player.systemUnlockDic["0"] = 1;
            player.first_login_time = "1766400000";
            player.uname = "小明 \"quoted\"";
            player.uid = "4711";
            var shop = (ShopSaveData)manager.GetData(DataSaveManager.ShopSaveData);
            shop.orderList["3001"] = 1;
            shop.subscribeList["3002"] = new SubscribeItem { id = 3002, buyDay = 1, endTime = 2, getRewardDay = null };
            shop.total_pay_amount = 4.99f;
            player.SaveData();
            shop.SaveData();
        }

        // The first store was disposed at the end of its block, so this launch sees only what
        // reached the file.
        using var reopened = SqliteKeyValueStore.Open(_dir.Path);
        KeyValueStore.Current = reopened;
        Assert.True(reopened.HasKey("PlayerSaveData0"));
        Assert.True(reopened.HasKey("ShopSaveData0"));
        var again = Launch();
        var expected = new PlayerSaveData
        {
            noAd = true,
            openMusic = false,
            itemPropUseCount = 7,
            level = 12,
            HasClaimedStartingGold = true,
            first_login_time = "1766400000",
            uname = "小明 \"quoted\"",
            uid = "4711",
        };
        expected.itemDic["4"] = 250;
        expected.itemUseDic["1"] = 3;
        expected.itemEndlessDic["2"] = 1_766_400_000_000L;
        expected.collectUnlockList.AddRange([1, 2]);
        expected.dailyPassDic["1766361600"] = 4;
        expected.guideDic["1"] = 1;
        expected.systemUnlockDic["0"] = 1;
        // Comparing the JSON of both records covers the serialised members, dictionaries and lists
        // included, in one assertion.
        Assert.Equal(PrefsDataService.ToJson(expected), PrefsDataService.ToJson(Player(again)));
        var shopAgain = (ShopSaveData)again.GetData(DataSaveManager.ShopSaveData);
        Assert.Null(shopAgain.subscribeList["3002"].getRewardDay);
        Assert.Equal(4.99f, shopAgain.total_pay_amount);
    }

    [Fact]
    public void The_stored_text_is_indented_json_with_the_key_and_flag_first_then_the_fields_in_order()
    {
        new PlayerSaveData().SaveData();
        var text = _store.GetString("PlayerSaveData0");
        Assert.Contains("\n  \"ID\": 0", text);
        using var doc = JsonDocument.Parse(text);
        var names = doc.RootElement.EnumerateObject().Select(p => p.Name).ToArray();
        // The list is exact, so a member added, renamed or moved in PlayerSaveData fails here;
        // such a change alters the stored format.
        Assert.Equal(["ID", "IsModify", "noAd", "openMusic", "openSound", "openVibrate", "openRorate", "itemDic", "itemUseDic",
            "itemEndlessDic", "itemPropUseCount", "collectUnlockList", "level", "HasClaimedStartingGold", "dailyPassDic", "guideDic",
            "interList", "systemUnlockDic", "first_login_time", "last_login_time", "total_ad_num", "continuous_login_day",
            "total_login_day", "uname", "uid", "isRecoveryBuy", "isShowTimeBox", "dailyWonDays", "dailyStreak"], names);
        Assert.Equal(1, _store.SaveCount);
    }

    /// <summary>
    /// The first two texts make reading fail, one by its syntax and one by a word where a number
    /// belongs. The third is valid JSON that yields null, which is logged with a different message.
    /// </summary>
    [Theory]
    [InlineData("this is not JSON {", "没找到对象：ShopSaveData,")]
    [InlineData("{\"total_pay_num\": \"lots\"}", "没找到对象：ShopSaveData,")]
    [InlineData("null", "对象为空：ShopSaveData")]
    public void A_broken_shop_record_gives_a_default_one_and_keeps_the_old_text_while_the_player_record_loads(string stored, string error)
    {
        var player = new PlayerSaveData { level = 9 };
        player.SaveData();
        _store.SetString("ShopSaveData0", stored);

        var manager = Launch();
        Assert.Equal(9, Player(manager).level);
        var shop = Assert.IsType<ShopSaveData>(manager.GetData(DataSaveManager.ShopSaveData));
        Assert.Empty(shop.orderList);
        Assert.Single(_log.Errors, e => e.StartsWith(error));

        // The save-all replaces the text under the main key with the default record, so the broken
        // text can survive only in its numbered copy.
        PubSubManager.Instance.Publish(GameGlobalEventConfig.EventId_SaveAllData);
        _host.Step();
        Assert.NotNull(JsonSerializer.Deserialize<ShopSaveData>(_store.GetString("ShopSaveData0"), PrefsDataService.JsonOptions));
        if (error.StartsWith("没找到对象"))
            Assert.Equal(stored, _store.GetString("ShopSaveData0" + DataSaveManager.UnreadableSuffix + "1"));
    }

    /// <summary>
    /// The values differ from the defaults (level 1, empty uid, gold not claimed), so a test can
    /// tell a rescued member from a reset one. The count 2 under key "1" also lets a later text
    /// replacement hit itemDic and not guideDic, whose "1" holds 1.
    /// </summary>
    private static string SavedPlayerText()
    {
        var player = new PlayerSaveData { level = 12, HasClaimedStartingGold = true, uid = "4711" };
        player.itemDic["4"] = 350;
        player.itemDic["1"] = 2;
        player.guideDic["1"] = 1;
        return PrefsDataService.ToJson(player);
    }

    /// <summary>
    /// Each row gives a name, the damaged text, the level and coin count expected after the rescue,
    /// and whether the manager lists the record as unreadable. A level stored as the text "12"
    /// converts without loss, so that row alone expects false. In the second cut, ten characters
    /// from the start of the member leave "level": 1, a number without its last digit. A bad item
    /// count costs only its own entry, so the 350 coins stay.
    /// </summary>
    public static TheoryData<string, string, int, int, bool> UnreadablePlayerRecords()
    {
        var whole = SavedPlayerText();
        return new()
        {
            // Cut in the middle of the member after the level: all before it is kept.
            { "cut short", whole[..(whole.IndexOf("\"HasClaimedStartingGold\"", StringComparison.Ordinal) + 10)], 12, 350, true },
            { "cut inside a number", whole[..(whole.IndexOf("\"level\": 12", StringComparison.Ordinal) + 10)], 1, 350, true },
            { "level as a number in text", whole.Replace("\"level\": 12", "\"level\": \"12\""), 12, 350, false },
            { "level as a word", whole.Replace("\"level\": 12", "\"level\": \"twelve\""), 1, 350, true },
            { "level null", whole.Replace("\"level\": 12", "\"level\": null"), 1, 350, true },
            { "one bad item count", whole.Replace("\"1\": 2", "\"1\": [2]"), 12, 350, true },
            { "not an object", "[" + whole + "]", 1, 0, true },
            { "a name with a broken escape beside a bad value", whole.Replace("\"noAd\": false", "\"\\ud800x\": 1, \"noAd\": \"no\""), 12, 350, true },
        };
    }

    [Theory]
    [MemberData(nameof(UnreadablePlayerRecords))]
    public void An_unreadable_player_record_keeps_what_can_be_read_and_a_copy_of_its_text(string what, string stored, int level, int coins, bool told)
    {
        using (var store = SqliteKeyValueStore.Open(_dir.Path))
        {
            KeyValueStore.Current = store;
            store.SetString("PlayerSaveData0", stored);
            store.Save();
            var manager = Launch();
            var player = Player(manager);
            Assert.Equal(level, player.level);
            // A missing key leaves kept at 0, which is the count expected when nothing could be
            // rescued.
            player.itemDic.TryGetValue("4", out var kept);
            Assert.Equal(coins, kept);
            Assert.Equal(told, manager.Unreadable.Contains(DataSaveManager.PlayerSaveData));
            Assert.Contains(_log.Errors, e => e.StartsWith("没找到对象：PlayerSaveData,"));
            // What follows the cut keeps its defaults; elsewhere every other member is kept.
            bool cut = what.StartsWith("cut");
            // Zero coins marks the row where nothing is rescued. The uid and the claimed flag come
            // after the level in the stored order, so both cuts lose them.
            Assert.Equal(coins > 0 && !cut ? "4711" : "", player.uid);
            Assert.Equal(coins > 0 && !cut, player.HasClaimedStartingGold);
            PubSubManager.Instance.Publish(GameGlobalEventConfig.EventId_SaveAllData);
            _host.Step();
        }

        using var reopened = SqliteKeyValueStore.Open(_dir.Path);
        // By now the save-all has put a readable record under the main key, while the copy must
        // match the damaged text character for character.
        Assert.Equal(stored, reopened.GetString("PlayerSaveData0" + DataSaveManager.UnreadableSuffix + "1"));
        KeyValueStore.Current = reopened;
        var again = PrefsDataService.GetData<PlayerSaveData>("PlayerSaveData0")!;
        Assert.Equal(level, again.level);
    }

    [Fact]
    public void A_record_carrying_another_key_value_is_still_saved_under_its_own_key()
    {
        using (var store = SqliteKeyValueStore.Open(_dir.Path))
        {
            KeyValueStore.Current = store;
            store.SetString("PlayerSaveData0", SavedPlayerText().Replace("\"ID\": 0", "\"ID\": 5"));
            var player = Player(Launch());
            Assert.Equal(12, player.level);
            // The stored ID 5 is put back to 0. Were it kept, the save below would go to
            // PlayerSaveData5 and the next launch would read the old record under PlayerSaveData0.
            Assert.Equal(0, player.ID);
            Assert.Contains(_log.Errors, e => e.Contains("key value 5"));
            player.level = 13;
            PubSubManager.Instance.Publish(GameGlobalEventConfig.EventId_SaveAllData);
            _host.Step();
        }
        using var reopened = SqliteKeyValueStore.Open(_dir.Path);
        Assert.False(reopened.HasKey("PlayerSaveData5"));
        Assert.Contains("\"level\": 13", reopened.GetString("PlayerSaveData0"));
    }

    [Fact]
    public void A_total_past_the_float_range_does_not_stop_the_records_from_being_saved()
    {
        using (var store = SqliteKeyValueStore.Open(_dir.Path))
        {
            KeyValueStore.Current = store;
            // 1e39 lies beyond the largest float, about 3.4e38. System.Text.Json by default
            // refuses to write an infinite number, so such a total could make a save-all fail.
            store.SetString("ShopSaveData0", "{\"total_pay_amount\": 1e39, \"orderList\": {\"3001\": 1}}");
            var manager = Launch();
            var shop = manager.GetData<ShopSaveData>();
            shop.orderList["3001"] = 2;
            Player(manager).level = 4;
            PubSubManager.Instance.Publish(GameGlobalEventConfig.EventId_SaveAllData);
            _host.Step();
        }
        using var reopened = SqliteKeyValueStore.Open(_dir.Path);
        KeyValueStore.Current = reopened;
        var again = Launch();
        Assert.Equal(2, again.GetData<ShopSaveData>().orderList["3001"]);
        Assert.Equal(4, Player(again).level);
    }

    [Fact]
    public void Every_unreadable_copy_is_kept_numbered_once_each_and_bounded()
    {
        // Each text lacks its closing brace, so none parses as a whole, and the number in it makes
        // the texts distinct.
        var texts = Enumerable.Range(1, DataSaveManager.MaxUnreadableCopies + 3).Select(i => "{\"level\": \"bad " + i + "\"").ToList();
        using (var store = SqliteKeyValueStore.Open(_dir.Path))
        {
            KeyValueStore.Current = store;
            // The first text is fed in twice in a row, and the repeat must not use up a second
            // copy number.
            foreach (var text in texts.Prepend(texts[0]))
            {
                store.SetString("PlayerSaveData0", text);
                Launch();
                PubSubManager.Instance.Publish(GameGlobalEventConfig.EventId_SaveAllData);
                _host.Step();
                // Unregistering after each round leaves just the newest manager to answer the next
                // save-all.
                foreach (var m in _managers)
                    PubSubManager.Instance.unRegister(ObjectIds.Of(m));
            }
        }
        using var reopened = SqliteKeyValueStore.Open(_dir.Path);
        var copies = Enumerable.Range(1, DataSaveManager.MaxUnreadableCopies)
            .Select(n => reopened.GetString("PlayerSaveData0" + DataSaveManager.UnreadableSuffix + n)).ToList();
        // Early copies stay where they are and the last number is reused for the newest text. With
        // a limit of M, texts 1 to M - 1 keep their places and text M + 3 ends up in place M.
        Assert.Equal(texts.Take(DataSaveManager.MaxUnreadableCopies - 1).Append(texts[^1]), copies);
        Assert.False(reopened.HasKey("PlayerSaveData0" + DataSaveManager.UnreadableSuffix + (DataSaveManager.MaxUnreadableCopies + 1)));
    }

    [Fact]
    public void A_null_value_in_one_row_of_the_file_loses_that_row_only()
    {
        // Pooling is off so that disposing the connection really closes the file before the store
        // opens it.
        using (var connection = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={_dir.File(SqliteKeyValueStore.DefaultFileName)};Pooling=False"))
        {
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = "CREATE TABLE kv (key TEXT, kind INTEGER, value TEXT);" +
                "INSERT INTO kv VALUES ('PlayerSaveData0', 0, '{\"level\": 7}'), ('ShopSaveData0', 0, NULL), ('Music', 1, NULL);";
            command.ExecuteNonQuery();
        }
        var opened = SqliteKeyValueStore.OpenOrInMemory(_dir.Path, out var problem);
        // The type check shows that a null row does not cause a fall back to memory; problem stays
        // null and the row is reported through ReadProblem instead.
        using var store = Assert.IsType<SqliteKeyValueStore>(opened);
        Assert.Null(problem);
        Assert.NotNull(store.ReadProblem);
        KeyValueStore.Current = store;
        Assert.Equal(7, Player(Launch()).level);
    }

    [Fact]
    public void Stored_nulls_for_collections_read_as_empty_ones()
    {
        // Null for a collection or the uid reads as empty and an unknown member is skipped,
        // without an error; a null level, by contrast, counts as unreadable.
        _store.SetString("PlayerSaveData0", "{\"itemDic\": null, \"uid\": null, \"level\": 3, \"unknown\": 1}");
        var player = Player(Launch());
        Assert.Equal(3, player.level);
        Assert.Empty(player.itemDic);
        Assert.Equal("", player.uid);
        Assert.Empty(_log.Errors);
    }

    [Fact]
    public void Save_all_on_the_bus_writes_every_record_and_flushes()
    {
        var manager = Launch();
        Player(manager).level = 5;
        PubSubManager.Instance.Publish(GameGlobalEventConfig.EventId_SaveAllData);
        // Publishing only queues the event, so nothing is written until the frame below runs.
        Assert.False(_store.HasKey("PlayerSaveData0"));
        _host.Step();
        Assert.Contains("\"level\": 5", _store.GetString("PlayerSaveData0"));
        Assert.True(_store.HasKey("ShopSaveData0"));
        Assert.Equal(2, _store.SaveCount);
    }

    [Fact]
    public void An_unregistered_record_is_made_once_logged_and_never_read_from_the_store()
    {
        // Day 6 goes into the store so that the default of 1 below proves the stored record was
        // not read.
        new DailySiginSaveData { day = 6 }.SaveData();
        var manager = Launch();
        var daily = Assert.IsType<DailySiginSaveData>(manager.GetData("DailySiginSaveData"));
        Assert.Equal(1, daily.day);
        Assert.Same(daily, manager.GetData("DailySiginSaveData"));
        Assert.Single(_log.Errors, "存储字典没有DailySiginSaveData");
        Assert.Same(manager.GetData("PlayerSaveData"), manager.GetData<PlayerSaveData>());
    }

    [Fact]
    public void Clearing_everything_erases_every_key_of_the_store()
    {
        var manager = Launch();
        Player(manager).SaveData();
        _store.SetString("language_id", "2");
        _store.SetInt("Music", 1);
        _store.SetString("today_x", "1");
        // Without a name, the clear removes settings that are not records as well, and empties the
        // manager's own dictionary.
        manager.ClearData();
        Assert.Equal(0, _store.Count);
        Assert.Empty(manager.allDatas);
    }

    [Fact]
    public void Clearing_one_record_deletes_its_key_and_keeps_the_object()
    {
        var manager = Launch();
        var player = Player(manager);
        player.SaveData();
        _store.SetInt("Sound", 1);
        // With a name, only that stored text goes. The manager still hands out the same object, so
        // references held elsewhere stay current.
        manager.ClearData(DataSaveManager.PlayerSaveData);
        Assert.False(_store.HasKey("PlayerSaveData0"));
        Assert.True(_store.HasKey("Sound"));
        Assert.Same(player, Player(manager));
    }

    [Fact]
    public void AutoSave_queues_a_record_once_until_the_deferred_flush()
    {
        var player = new PlayerSaveData();
        player.AutoSave();
        player.AutoSave();
        Assert.Single(PrefsDataService.Datas);
        Assert.True(player.IsModify);

        // The timer reaches 0.6, short of 1; the next 0.6 brings it to 1.2, which flushes and
        // carries 0.2 over.
        PrefsDataService.Update(0.6f);
        Assert.False(_store.HasKey("PlayerSaveData0"));
        PrefsDataService.Update(0.6f);
        Assert.True(_store.HasKey("PlayerSaveData0"));
        Assert.Empty(PrefsDataService.Datas);
        Assert.False(player.IsModify);
        Assert.Equal(0.2f, PrefsDataService.timer, 4);

        // The flush cleared IsModify, so the record can be queued again.
        player.AutoSave();
        Assert.Single(PrefsDataService.Datas);
    }

    [Fact]
    public void Unknown_record_names_and_keyless_records_are_reported()
    {
        // An unknown name yields a plain BaseData and an error, so the caller still gets an
        // object; with no key to store it under, saving it only logs.
        var made = SaveDataFactory.Create("NoSuchRecord");
        Assert.Equal(typeof(BaseData), made.GetType());
        Assert.Single(_log.Errors, e => e.StartsWith("无对应类型：NoSuchRecord,"));

        made.SaveData();
        Assert.Contains("BaseData-No PrimaryKey in Class", _log.Errors);
        Assert.Equal(0, _store.Count);
    }

    [Fact]
    public void The_record_operations_of_the_service_use_the_record_key()
    {
        var shop = new ShopSaveData { total_pay_num = 2 };
        PrefsDataService.InsertData(shop);
        Assert.True(PrefsDataService.IsDataExit("ShopSaveData0"));
        // InsertData sets the value without flushing the store, while UpdateData below flushes
        // once.
        Assert.Equal(0, _store.SaveCount);
        // The new instance only tells the record type; "0" completes the key ShopSaveData0 and the
        // values come from the store.
        Assert.Equal(2, PrefsDataService.GetData(new ShopSaveData(), "0")!.total_pay_num);
        PrefsDataService.UpdateData(shop);
        Assert.Equal(1, _store.SaveCount);
        PrefsDataService.RemoveData(shop);
        Assert.False(PrefsDataService.HasSetting("ShopSaveData0"));
        Assert.Equal("", PrefsDataService.GetString("missing"));
        Assert.Equal(7, PrefsDataService.GetInt("missing", 7));
    }

    [Fact]
    public void ToLog_writes_the_description_a_full_width_colon_and_the_json()
    {
        new ShopSaveData().ToLog("商店");
        Assert.Contains(_log.Infos, l => l.StartsWith("商店：{") && l.Contains("\"orderList\": {}"));
    }
}

/// <summary>
/// The key is static in Encryption, so Dispose passes null to SetKey after each test to keep a key
/// set by one test from reaching the next.
/// </summary>
public sealed class EncryptionTests : IDisposable
{
    public void Dispose() => Encryption.SetKey(null);

    [Theory]
    [InlineData("{\"a\":1}")]
    [InlineData("小人上车 — ünïcödé ✓")]
    [InlineData("")]
    public void Deciphering_the_base64_of_the_cipher_bytes_gives_the_text_back(string text)
    {
        var cipher = Encryption.EncryptString(text);
        // PKCS7 fills the text up to the next whole block of 16 bytes; the 7 bytes of {"a":1}
        // become 16.
        Assert.Equal(0, cipher.Length % 16);
        Assert.Equal(text, Encryption.DecryptString(Convert.ToBase64String(cipher)));
    }

    [Fact]
    public void The_cipher_is_aes_256_ecb_with_pkcs7_and_the_build_key()
    {
        var key = Encryption.KeyArray;
        Assert.Equal(32, key.Length);
        // The key bytes are the character codes of digits, not the values 0 to 9; 32 of them make
        // 256 bits.
        Assert.All(key, b => Assert.InRange(b, (byte)'0', (byte)'9'));
        using var aes = Aes.Create();
        aes.Key = key;
        // The expected bytes come from the platform's AES. ECB takes no initialisation vector, so
        // equal key and text give equal bytes and the results can be compared directly.
        var expected = aes.EncryptEcb("hello"u8, PaddingMode.PKCS7);
        Assert.Equal(expected, Encryption.EncryptString("hello"));
    }

    [Fact]
    public void Bad_input_and_a_wrong_key_raise_errors_to_the_caller()
    {
        Assert.Throws<FormatException>(() => Encryption.DecryptString("not base64!"));
        var cipher = Convert.ToBase64String(Encryption.EncryptString("secret text"));
        Encryption.SetKey("11111111111111111111111111111111");
        // The text was enciphered under the earlier key, so under this one the last block does not
        // end in valid padding. ThrowsAny also accepts types derived from CryptographicException.
        Assert.ThrowsAny<CryptographicException>(() => Encryption.DecryptString(cipher));
        // Five characters do not make an AES key, and the refusal must come when the key is set,
        // not at first use.
        Assert.Throws<CryptographicException>(() => Encryption.SetKey("short"));
    }
}
