/*
 * Tests how the item controller spends, credits, counts, prices and names items, and how it saves
 * and publishes the changes. The controller is a singleton and the tables, the clock and the day
 * offset are static, so each test case starts with fresh scopes, a loaded item table and a call to
 * Init, and Dispose ends the scopes. Tests set up the record in _scope.Player, read what was
 * stored from _scope.Saved, and call _scope.Deliver before they look at published payloads.
 */
using GameConfig;
using Tuvix.Config;
using Tuvix.Core;
using Tuvix.Engine.Core;
using Tuvix.Player;
using Tuvix.Tests.Config;
using Xunit;

namespace Tuvix.Tests.Player;

public sealed class ItemControllerTests : IDisposable
{
    private const string Update = GameGlobalEventConfig.EventID_Item_UpdateNum;
    /// <summary>
    /// Field initializers run in this order before the constructor body, so both scopes exist when
    /// the table is loaded and Init ties the controller to this test's player. Dispose ends them in
    /// reverse order.
    /// </summary>
    private readonly ConfigScope _config = new();
    private readonly PlayerScope _scope = new(Update);
    private readonly ItemController _items = ItemController.Instance;

    public ItemControllerTests()
    {
        // The prices and icon names expected below come from this shipped table and must change
        // along with it.
        ConfigData.game_itemprop = ConfigTableLoader.Parse<Game_ItemPropCfgReader, Game_ItemPropCfg>(
            Game_ItemPropCfgReader.Path, Game_ItemPropCfgReader.Member, ConfigScope.ShippedText(Game_ItemPropCfgReader.Path), r => r.game_itemprop);
        _items.Init();
    }

    public void Dispose()
    {
        _scope.Dispose();
        _config.Dispose();
    }

    /// <summary>
    /// Takes the difference, so saves made before the action do not count.
    /// </summary>
    private int SavesAfter(Action action)
    {
        var before = _scope.Store.SaveCount;
        action();
        return _scope.Store.SaveCount - before;
    }

    [Theory]
    [InlineData(null, 0, false, null)]   // no entry: refused even for nothing
    [InlineData(0, 0, true, 0)]          // an entry of 0 spends 0
    [InlineData(5, 6, false, 5)]         // too few
    [InlineData(5, 5, true, 0)]
    [InlineData(300, 120, true, 180)]
    [InlineData(5, -3, false, 5)]        // a negative spend would credit: refused
    public void Spending(int? count, int num, bool spent, int? left)
    {
        // Counts are stored under the item's number as text, "4" for 金币. A null count leaves the
        // entry out, which is not the same as an entry of 0.
        if (count is int c)
            _scope.Player.itemDic["4"] = c;
        var saves = SavesAfter(() => Assert.Equal(spent, _items.UseItem(ItemId.金币, num, "shop")));
        Assert.Equal(left, _scope.Player.itemDic.TryGetValue("4", out var n) ? n : null);
        Assert.Equal(spent ? 1 : 0, saves);
        _scope.Deliver();
        // The payload is the item's number, not the amount: spending 120 of 300 leaves 180 and
        // publishes 4. A refused spend neither saves nor publishes.
        Assert.Equal(spent ? [4] : [], _scope.PayloadsOf(Update));
        if (spent)
            Assert.Equal(left, _scope.Saved!.itemDic["4"]);
    }

    [Fact]
    public void Crediting_a_new_player_creates_the_entry_counts_it_as_received_saves_and_publishes()
    {
        _items.AddItem(ItemId.UFO吸走, 1);
        Assert.Equal(1, _items.GetItemCount(ItemId.UFO吸走));
        Assert.Equal(1, _items.GetItemUseCount(2));
        var saved = _scope.Saved!;
        Assert.Equal(1, saved.itemDic["2"]);
        Assert.Equal(1, saved.itemUseDic["2"]);
        Assert.Contains("add 2 1", _scope.Log.Infos);
        _scope.Deliver();
        var payload = Assert.Single(_scope.PayloadsOf(Update));
        // Pins the payload's type as a plain int, not an ItemId value.
        Assert.IsType<int>(payload);
        Assert.Equal(2, payload);
    }

    [Fact]
    public void Credits_add_up_a_negative_one_lowers_the_count_and_an_unknown_item_is_reported_by_the_table()
    {
        _items.AddItem(1, 3);
        _items.AddItem(1, 4);
        _items.AddItem(1, -2);
        // The negative credit lowers the received total as well as the count: 3 + 4 - 2 = 5 in
        // both.
        Assert.Equal(5, _items.Has(ItemId.刷新小人));
        Assert.Equal(5, _items.GetItemUseCount(ItemId.刷新小人));
        // An id missing from the table logs an error, yet the credit still goes through.
        _items.AddItem(99, 1);
        Assert.Equal(1, _items.Has(99));
        Assert.Contains("Game_ItemPropCfg 不存在当前 id:99", _scope.Log.Errors);
    }

    [Fact]
    public void Use_counters_are_added_and_saved()
    {
        Assert.Equal(1, SavesAfter(() => _items.AddItemUseCount(ItemId.清除小人, 2)));
        Assert.Equal(1, SavesAfter(() => _items.AddPropItemUseCount(3)));
        _items.AddPropItemUseCount(1);
        Assert.Equal(2, _items.GetItemUseCount(3));
        // The prop total is a counter of its own: 3 + 1 = 4, without the 2 added to item 3 above.
        Assert.Equal(4, _items.GetPropItemUseCount());
        Assert.Equal(4, _scope.Saved!.itemPropUseCount);
    }

    [Theory]
    [InlineData(ItemId.刷新小人, 80)]
    [InlineData(ItemId.UFO吸走, 150)]
    [InlineData(ItemId.清除小人, 100)]
    [InlineData(ItemId.None, ItemController.UnknownItemPrice)]
    public void Coin_prices_come_from_the_item_table(ItemId id, int price) => Assert.Equal(price, _items.GetCoioCostCount(id));

    [Theory]
    [InlineData(12, "x12")]
    [InlineData(0, "x0")]
    public void Count_text(int count, string text) => Assert.Equal(text, _items.GetItemCountDesc(ItemId.金币, count));

    [Theory]
    [InlineData(0, 0, 0, false)]         // no end time
    [InlineData(1000, 999, 0, true)]
    [InlineData(1000, 1000, 0, false)]
    [InlineData(87400, 1001, 0, true)]
    [InlineData(87400, 1001, -1, false)] // the debug day offset moves the clock a day on
    public void Unlimited_use_lasts_until_its_end_time(long end, long now, int appendDay, bool endless)
    {
        // Both values are static and would leak into other tests, so they are kept here and put
        // back in the finally block even when an assertion fails.
        var clock = Clock.Source;
        var day = GlobalConfig.GMAppendDay;
        // Times are seconds since the Unix epoch. In the last row the offset of -1 moves 1001 on
        // by 86400 to 87401, which is past the end at 87400.
        Clock.Source = () => DateTime.UnixEpoch.AddSeconds(now);
        GlobalConfig.GMAppendDay = appendDay;
        try
        {
            // An end of 0 leaves the entry out, so that row also checks that a missing entry reads
            // as 0.
            if (end > 0)
                _scope.Player.itemEndlessDic["2"] = end;
            Assert.Equal(end, _items.GetItemEndlessTime(ItemId.UFO吸走));
            Assert.Equal(endless, _items.IsItemEndless(ItemId.UFO吸走));
        }
        finally
        {
            Clock.Source = clock;
            GlobalConfig.GMAppendDay = day;
        }
    }

    [Theory]
    [InlineData(1, "Item_1")]
    [InlineData(42, null)]
    public void The_icon_is_named_by_the_item_table(int id, string? icon)
    {
        // The start value tells a callback that received null, as for id 42, from one that did not
        // run before LoadItemIcon returned.
        var got = "unset";
        _items.LoadItemIcon(id, name => got = name, isBig: true);
        Assert.Equal(icon, got);
    }

    [Fact]
    public void Before_Init_the_stores_record_is_used()
    {
        // The constructor has already called Init, so the record is cleared to bring back the
        // earlier state. Has must then read the store's record, and a second Init must set the
        // controller to that same object, not a copy.
        _items.playerSaveData = null;
        _scope.Player.itemDic["1"] = 3;
        Assert.Equal(3, _items.Has(1));
        _items.Init();
        Assert.Same(_scope.Player, _items.playerSaveData);
        Assert.True(_items.IsInit);
    }
}
