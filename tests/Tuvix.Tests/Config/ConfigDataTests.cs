/*
 * Tests how ConfigData loads the nine startup tables: request order, completion, reading ahead,
 * time-out and the real asset path. Three tests replace ConfigTableLoader.LoadText with a hook
 * that keeps or answers the delivery callbacks, so the test decides when a table arrives and with
 * what text; the last one leaves the hooks alone. Each test first opens a ConfigScope for a world
 * with empty tables, and sets any hooks before calling Step1.
 */
using GameConfig;
using Tuvix.Config;
using Tuvix.Core;
using Tuvix.Engine.Devices;
using Tuvix.Engine.Hosting;
using Tuvix.Tests.Core;
using Xunit;

namespace Tuvix.Tests.Config;

public sealed class ConfigDataTests
{
    /// <summary>
    /// The order in which Step1 must ask for the tables, compared element by element in the first
    /// test. The prefetch test takes its list of files from here too.
    /// </summary>
    private static readonly string[] LoadOrder =
    [
        Game_BuildCfgReader.Path, Game_ConstCfgReader.Path, Game_GiftPackCfgReader.Path, Game_GlobalCfgReader.Path,
        Game_ItemPropCfgReader.Path, Game_LanguageCfgReader.Path, Game_LevelCfgReader.Path, Game_ShopCfgReader.Path,
        Game_SpecialManCfgReader.Path,
    ];

    [Fact]
    public void Step1_starts_the_nine_tables_in_order_and_completes_after_the_last()
    {
        using var scope = new ConfigScope();
        var pending = new List<(string Key, Action<string?> Done)>();
        ConfigTableLoader.LoadText = (key, done) => pending.Add((key, done));
        ConfigTableLoader.ReleaseText = _ => { };
        int calls = 0;

        ConfigData.Step1(() => calls++);

        Assert.Equal(LoadOrder, pending.Select(p => p.Key));
        // Answer in reverse order: completion waits for the ninth, whichever it is.
        for (int i = pending.Count - 1; i > 0; i--)
            pending[i].Done(ConfigScope.ShippedText(pending[i].Key));
        Assert.Equal(0, calls);
        // With eight of the nine answers in, the counter stands at 1: it tells how many tables are
        // still awaited.
        Assert.Equal(1, ConfigData.mStep1Count);

        pending[0].Done(ConfigScope.ShippedText(pending[0].Key));
        Assert.Equal(1, calls);
        Assert.Equal(Tuvix.Levels.LevelDesign.Count, ConfigData.game_level.list.Length);

        // Once the tables are in, a second Step1 runs its callback before returning and requests
        // nothing, so calls rises to 2 while pending stays at nine.
        ConfigData.Step1(() => calls++);
        Assert.Equal(2, calls);
        Assert.Equal(9, pending.Count);
    }

    [Fact]
    public async Task Prefetched_tables_serve_only_the_text_delivered_and_keep_their_errors()
    {
        using var scope = new ConfigScope();
        using var assets = new Tuvix.Tests.Engine.TempAssets();
        using var log = new LogCapture();
        // The null at index 1 is a bad row: it must be reported, while the row with id 1 stays
        // usable.
        const string items = "{\"game_itemprop\":[{\"id\":1},null]}";
        var levels = ConfigScope.ShippedText(Game_LevelCfgReader.Path);
        var firstLevelOnly = System.Text.Json.Nodes.JsonNode.Parse(levels)!.AsObject();
        var rows = firstLevelOnly["game_level"]!.AsArray();
        while (rows.Count > 1) rows.RemoveAt(rows.Count - 1);
        foreach (var key in LoadOrder)
            assets.Add(key, key == Game_ItemPropCfgReader.Path ? items : ConfigScope.ShippedText(key));

        await ConfigData.Prefetch();
        // No error is logged yet, although the item file with its bad row was there to be read.
        // The error must come out during Step1, and once.
        Assert.Empty(log.Errors);

        // The level table changed after it was read ahead: the delivered text wins.
        ConfigTableLoader.LoadText = (key, done) => done(
            key == Game_LevelCfgReader.Path ? firstLevelOnly.ToJsonString()
            : key == Game_ItemPropCfgReader.Path ? items : ConfigScope.ShippedText(key));
        ConfigTableLoader.ReleaseText = _ => { };
        int calls = 0;
        ConfigData.Step1(() => calls++);

        // The hook answers inside LoadText, so Step1 completes without a frame being run.
        Assert.Equal(1, calls);
        Assert.Single(ConfigData.game_level.list);
        Assert.Equal(1, ConfigData.game_itemprop.GetById(1)!.id);
        var error = Assert.Single(log.Errors);
        Assert.Contains("game_itemprop[1]", error);
        // Parses the shop text directly as the yardstick: a table whose text did not change must
        // hold the same rows after the prefetch.
        var shop = ConfigTableLoader.Parse<Game_ShopCfgReader, Game_ShopCfg>(
            Game_ShopCfgReader.Path, Game_ShopCfgReader.Member, ConfigScope.ShippedText(Game_ShopCfgReader.Path), r => r.game_shop);
        Assert.Equal(shop.list.Select(r => r.id), ConfigData.game_shop.list.Select(r => r.id));
    }

    [Fact]
    public void A_table_that_never_arrives_times_out_by_name_and_startup_goes_on()
    {
        using var scope = new ConfigScope();
        using var host = new HeadlessHost(dt: 0.1f);
        using var log = new LogCapture();
        // Keeps the level table's callback, so that this one table stays outstanding while the
        // other eight are answered at once.
        Action<string?>? levelDone = null;
        ConfigTableLoader.LoadText = (key, done) =>
        {
            if (key == Game_LevelCfgReader.Path) levelDone = done;
            else done(ConfigScope.ShippedText(key));
        };
        ConfigTableLoader.ReleaseText = _ => { };
        // The first 1.5 s stay below this limit, and 1 s more brings the total to 2.5 s, past it.
        ConfigData.Step1TimeoutSeconds = 2f;
        int calls = 0;

        ConfigData.Step1(() => calls++);
        host.Seconds(1.5f);
        Assert.Equal(0, calls);

        host.Seconds(1f);
        Assert.Equal(1, calls);
        Assert.Equal([Game_LevelCfgReader.Path], ConfigData.TimedOutTables);
        Assert.Equal(["配置表加载超时：" + Game_LevelCfgReader.Path], log.Errors);
        // A timed-out table can still be searched: GetById finds no row, where a null table would
        // throw.
        Assert.Null(ConfigData.game_level.GetById(1));
        Assert.Equal(4, ConfigData.game_itemprop.list.Length);

        // A late answer fills the slot without running the completion again.
        levelDone!(ConfigScope.ShippedText(Game_LevelCfgReader.Path));
        Assert.Equal(1, calls);
        Assert.Equal(Tuvix.Levels.LevelDesign.Count, ConfigData.game_level.list.Length);
    }

    [Fact]
    public void Step1_loads_the_shipped_files_through_the_asset_loader()
    {
        using var scope = new ConfigScope();
        using var host = new HeadlessHost();
        using var log = new LogCapture();
        bool done = false;

        ConfigData.Step1(() => done = true);

        // File reads finish on worker threads; give them real time between frames.
        for (int frame = 0; frame < 5000 && !done; frame++)
        {
            host.Step();
            // The loop is bounded at 5000 frames, with a pause of about 1 ms or more after each
            // unfinished one. If the bound is reached, the assertion on done fails.
            if (!done) Thread.Sleep(1);
        }
        Assert.True(done);
        Assert.Empty(log.Errors);
        Assert.Empty(ConfigData.TimedOutTables);
        Assert.Equal(Tuvix.Levels.LevelDesign.Count, ConfigData.game_level.list.Length);
        Assert.Equal(4, ConfigData.game_global.list.Length);
        Assert.Equal(200, GlobalConfig.GetGameGlobalIntData(1)[0]);
        Assert.Equal(60, GlobalConfig.GetGameGlobalIntData(4)[0]);
        Assert.Equal(4, ConfigData.game_itemprop.list.Length);
        Assert.NotNull(ConfigData.game_shop.GetById(4001));
        Assert.NotNull(ConfigData.game_const.GetById(1));
        // The loader keeps nothing: every table text was released after parsing.
        Assert.DoesNotContain(AdrResManager.mDicCache.Keys, k => k.StartsWith("Assets/Adr/Config/", StringComparison.Ordinal));
    }
}
