/*
 * Checks how a table behaves once ConfigTableLoader.Parse has filled it from small JSON texts: row
 * order, lookup by id, index and string key, defaults for absent members, and what is logged. The
 * Levels helper wraps the given rows in a game_level array, so a test states only the rows it
 * needs.
 */
using GameConfig;
using Tuvix.Tests.Core;
using Xunit;

namespace Tuvix.Tests.Config;

public sealed class TConfigTests
{
    /// <summary>
    /// Takes the rows as comma-separated JSON objects without the enclosing brackets.
    /// </summary>
    private static Game_LevelCfgReader Levels(string rows) =>
        ConfigTableLoader.Parse<Game_LevelCfgReader, Game_LevelCfg>("levels.json", "game_level",
            "{\"game_level\": [" + rows + "]}", r => r.game_level);

    [Fact]
    public void Rows_keep_file_order_and_GetAll_sorts_by_id()
    {
        var table = Levels("{\"id\": 5}, {\"id\": 1}, {\"id\": 3}");

        Assert.Equal([5, 1, 3], table.GetAllNoSort().Select(r => r.id));
        Assert.Equal([1, 3, 5], table.GetAll().Select(r => r.id));
        Assert.Equal(5, table.GetByIndex(0).id);
        // Repeated calls must return the same list instance, so the sort is not repeated; a caller
        // that changed the list would change it for others.
        Assert.Same(table.GetAll(), table.GetAll());
        Assert.Same(table.GetAllNoSort(), table.GetAllNoSort());
        Assert.Same(table.configDataAdapter, table.list);
    }

    [Fact]
    public void Missing_row_logs_the_table_name_and_id_and_yields_nothing()
    {
        var table = Levels("{\"id\": 1, \"Level_Rewards\": 20, \"Level_Difficulty\": 1}");
        using var log = new LogCapture();

        // The second argument decides whether a miss is logged; the result is null either way.
        Assert.Null(table.GetById(7, true));
        Assert.Equal(["Game_LevelCfg 不存在当前 id:7"], log.Errors);

        log.Clear();
        Assert.Null(table.GetById(8, false));
        Assert.Empty(log.All);
        Assert.Equal(20, table.GetById(1)!.Level_Rewards);
    }

    [Fact]
    public void A_table_never_initialised_answers_nothing_silently()
    {
        using var log = new LogCapture();
        // No rows were loaded, so even with logging asked for the lookup stays silent, unlike a
        // miss in a filled table.
        Assert.Null(new Game_LevelCfgReader().GetById(1, true));
        Assert.Empty(log.All);
    }

    [Fact]
    public void Members_a_row_lacks_keep_their_defaults()
    {
        var row = Levels("{\"id\": 2, \"Level_Rewards\": 30}").GetById(2)!;
        Assert.Equal(30, row.Level_Rewards);
        Assert.Equal(0, row.Level_Difficulty);

        // Arrays and strings must come out empty, not null, so that readers can use Length without
        // a null test.
        var global = ConfigTableLoader.Parse<Game_GlobalCfgReader, Game_GlobalCfg>("g.json", "game_global",
            "{\"game_global\": [{\"id\": 1}]}", r => r.game_global).GetById(1)!;
        Assert.Empty(global.d1);
        Assert.Empty(global.d3);
        Assert.Equal("", global.tips);
    }

    [Fact]
    public void A_repeated_id_keeps_its_first_row_and_warns()
    {
        using var log = new LogCapture();
        var table = Levels("{\"id\": 4, \"Level_Rewards\": 1}, {\"id\": 4, \"Level_Rewards\": 2}");

        Assert.Equal(1, table.GetById(4)!.Level_Rewards);
        // The second row stays in the list and is reachable by index, though GetById(4) finds only
        // the first.
        Assert.Equal(2, table.list.Length);
        Assert.Equal(["Game_LevelCfg 重复的 id:4"], log.Warnings);
    }

    [Fact]
    public void String_keys_map_to_their_first_index()
    {
        var table = Levels("{\"id\": 1}, {\"id\": 2}");
        Assert.Null(table.GetById("a"));

        table.MapByString("a", 1);
        // The key already points at index 1, so this call changes nothing and "a" still yields the
        // row with id 2.
        table.MapByString("a", 0);

        Assert.Equal(2, table.GetById("a")!.id);
        Assert.Null(table.GetById("b"));
    }
}
