/*
 * Covers how ConfigTableLoader turns JSON text into a reader with a row list and lookup by id, and
 * what it logs when the text is bad. Some tests call Parse directly with small texts; the others
 * go through a reader's Init, with the static load and release hooks replaced. Damage to the whole
 * text gives an empty table, while damage to one row drops only that row. Callers get a usable
 * table in either case, and LogCapture shows the reason.
 */
using GameConfig;
using Tuvix.Engine.Devices;
using Tuvix.Tests.Core;
using Xunit;

namespace Tuvix.Tests.Config;

public sealed class ConfigTableLoaderTests
{
    private const string Key = "Assets/Adr/Config/Game_LevelCfg.json";

    /// <summary>
    /// Each row pairs a text with a fragment of its error. Unparsable text and a root that is not
    /// an object report the file's key; an absent or null array reports the array's name; a lone
    /// row with a wrong type reports the field.
    /// </summary>
    public static TheoryData<string, string> BrokenTables => new()
    {
        { "not json at all", "配置表格式错误：" + Key },
        { "", "配置表格式错误：" + Key },
        { "[{\"id\": 1}]", "配置表格式错误：" + Key },
        { "{\"game_level\": [{\"id\": 1, \"Level_Rewards\": \"lots\"}]}", "Level_Rewards" },
        { "{\"game_level\": [{\"id\": 1}", "配置表格式错误：" + Key },
        { "{\"levels\": [{\"id\": 1}]}", "缺少数组 game_level" },
        { "{\"game_level\": null}", "缺少数组 game_level" },
    };

    [Theory]
    [MemberData(nameof(BrokenTables))]
    public void A_malformed_table_is_logged_and_becomes_an_empty_table(string text, string expected)
    {
        using var log = new LogCapture();

        var table = ConfigTableLoader.Parse<Game_LevelCfgReader, Game_LevelCfg>(Key, "game_level", text, r => r.game_level);

        string error = Assert.Single(log.Errors);
        Assert.Contains(expected, error);
        Assert.Empty(table.list);
        // Cleared so that the final comparison sees only the message written by the failed lookup.
        log.Clear();
        Assert.Null(table.GetById(1));
        Assert.Equal(["Game_LevelCfg 不存在当前 id:1"], log.Errors);
    }

    /// <summary>
    /// Each bad row takes index 1 of the array. The id is shown as "?" when the element is not an
    /// object and so has no id to read. A number in quotes, such as "40", is refused for a numeric
    /// field, as is null.
    /// </summary>
    public static TheoryData<string, string> OneBadRow => new()
    {
        { "null", "game_level[1] id=?" },
        { "{\"id\": 7, \"Level_Rewards\": \"40\"}", "game_level[1] id=7 字段 Level_Rewards" },
        { "{\"id\": 7, \"Level_Difficulty\": null}", "game_level[1] id=7 字段 Level_Difficulty" },
        { "[1, 2]", "game_level[1] id=?" },
    };

    [Theory]
    [MemberData(nameof(OneBadRow))]
    public void One_bad_row_is_skipped_naming_table_row_and_field_and_the_sound_rows_are_kept(string bad, string expected)
    {
        using var log = new LogCapture();
        var text = "{\"game_level\": [{\"id\": 1, \"Level_Rewards\": 20}, " + bad + ", {\"id\": 3, \"Level_Rewards\": 30}]}";

        var table = ConfigTableLoader.Parse<Game_LevelCfgReader, Game_LevelCfg>(Key, "game_level", text, r => r.game_level);

        // The sound rows close up in their old order. Row 3 now sits at position 1, yet GetById
        // still finds it by its id.
        Assert.Equal([1, 3], table.list.Select(r => r.id));
        Assert.Equal(30, table.GetById(3)!.Level_Rewards);
        string error = Assert.Single(log.Errors);
        Assert.Contains(Key, error);
        Assert.Contains(expected, error);
    }

    [Fact]
    public void A_null_text_field_is_refused_naming_the_field()
    {
        using var log = new LogCapture();
        var table = ConfigTableLoader.Parse<Game_LanguageCfgReader, Game_LanguageCfg>("lang.json", "game_language",
            "{\"game_language\": [{\"id\": 1, \"chs\": null}]}", r => r.game_language);

        // The refused text field costs the whole row, and as it was the only row the table ends up
        // empty.
        Assert.Empty(table.list);
        Assert.Contains("chs", Assert.Single(log.Errors));
    }

    [Fact]
    public void A_missing_file_is_logged_and_still_answers_with_an_empty_table()
    {
        using var scope = new ConfigScope();
        using var log = new LogCapture();
        var released = new List<string>();
        // Answering with null is how the load hook reports that no text could be had.
        ConfigTableLoader.LoadText = (key, done) => done(null);
        ConfigTableLoader.ReleaseText = released.Add;
        Game_LevelCfgReader? got = null;

        Game_LevelCfgReader.Init(r => got = r);

        Assert.NotNull(got);
        Assert.Empty(got.list);
        Assert.Equal(["配置表加载失败：" + Game_LevelCfgReader.Path], log.Errors);
        // No text was delivered, so the release hook must not be called for this key.
        Assert.Empty(released);
    }

    [Fact]
    public void A_reader_parses_its_file_then_releases_it()
    {
        using var scope = new ConfigScope();
        var steps = new List<string>();
        ConfigTableLoader.LoadText = (key, done) =>
        {
            steps.Add("load " + key);
            done("{\"game_shop\": [{\"id\": 3001, \"PayType\": 9000, \"RewardType\": [4], \"RewardAmount\": [100]}]}");
        };
        ConfigTableLoader.ReleaseText = key => steps.Add("release " + key);

        // Init hands over the parsed table before the text is released, so "ready" stands between
        // "load" and "release". The value 100 is read from the table, which shows that parsing was
        // finished by then.
        Game_ShopCfgReader.Init(r => steps.Add("ready " + r.GetById(3001)!.RewardAmount[0]));

        Assert.Equal(["load " + Game_ShopCfgReader.Path, "ready 100", "release " + Game_ShopCfgReader.Path], steps);
    }
}
