/*
 * Builds the fuzz targets: each one bundles seed inputs, insertable tokens, a length limit, the
 * reader to call and a test for which exceptions count as a refusal. Target.For picks a builder by
 * name; Binary, Json and Table are built here, while PlayTarget and RecordsTarget receive the
 * tokens they share with these. Seeds come from the game's asset files beside the executable, so
 * those files must be there before a target is built. The table target serves several config
 * readers at once by spending the first input byte on the choice of table.
 */
using System.Text;
using GameConfig;
using Tuvix.Board;

namespace Tuvix.Fuzz;

/// <summary>One reader under test: its seed inputs, tokens worth inserting, and the call itself.</summary>
internal sealed record Target(
    string Name,
    IReadOnlyList<byte[]> Seeds,
    IReadOnlyList<byte[]> Tokens,
    int MaxLength,
    Action<byte[]> Run,
    Func<Exception, bool> IsRefusal)
{
    /// <summary>Bytes one case may allocate before it counts as a finding.</summary>
    public long MaxBytesPerCase { get; init; } = 64L << 20;

    private static string AssetFolder(string relative) => Path.Combine(AppContext.BaseDirectory, "Assets", "Adr", relative);

    private static readonly string[] JsonTokens =
    [
        "{", "}", "[", "]", "\"", ":", ",", "null", "true", "false", "0", "-1", "1e309", "2147483648",
        "-2147483649", "0.5", "\"\"", "{}", "[]", "\\u0000", "\\ud800",
    ];

    /// <summary>
    /// A name that matches no arm gets the table target instead of an error, so a mistyped form
    /// still runs.
    /// </summary>
    public static Target For(string form) => form switch
    {
        "binary" => Binary(),
        "json" => Json(),
        "play" => PlayTarget.Create(Files("LevelsCfgs/Bin", "*.bytes"), Binary().Tokens),
        "records" => RecordsTarget.Create([.. JsonTokens.Select(Encoding.UTF8.GetBytes)]),
        _ => Table(),
    };

    /// <summary>
    /// Directory.GetFiles promises no order; the ordinal sort gives the seeds the same order on
    /// each machine and under each culture.
    /// </summary>
    private static byte[][] Files(string folder, string pattern) =>
        [.. Directory.GetFiles(AssetFolder(folder), pattern).OrderBy(p => p, StringComparer.Ordinal).Select(File.ReadAllBytes)];

    private static Target Binary()
    {
        byte[][] tokens =
        [
            [0], [1], [0xFF, 0xFF, 0xFF, 0x7F], [0, 0, 0, 0x80], [0xFF, 0xFF, 0xFF, 0xFF], [0x0B], [0x0C], [0x09], [0x0F], [0x10],
            [0x11], [0x0A], [0x05], [0x06], [0x07], [0x08], [0x0D], [0x0E], [0x04], [0x03], [0x02],
        ];
        // Inputs go up to 1 << 20 bytes, which is 1 MiB. Only a LevelDataException is the reader's
        // proper refusal of bad data; another exception type is not accepted as one.
        return new Target("binary", Files("LevelsCfgs/Bin", "*.bytes"), tokens, 1 << 20,
            input => LevelFileReader.LoadBinary(input), e => e is LevelDataException);
    }

    private static Target Json()
    {
        var keys = new[]
        {
            "WidthSize", "HeightSize", "EGridDataList", "PlaceMentDataList", "roadCount", "roadRotation", "roadCarListone",
            "roadCarListtwo", "roadCarListthree", "GridPosition", "IsOccupied", "IsPlaceMent", "ColorType", "IsExit",
            "IsNoTWalkArea", "GridLayer", "PlaceMentData", "PlaceMentType", "Direction", "Size", "ColorAndPeopleList",
            "peopleCount", "SeatCount", "x", "y", "z",
        };
        // Each key becomes a quoted name with its colon, such as "SeatCount": , so one insertion
        // is enough to start an object member.
        var tokens = JsonTokens.Concat(keys.Select(k => $"\"{k}\": ")).Select(Encoding.UTF8.GetBytes).ToArray();
        return new Target("json", Files("LevelsCfgs/Json", "*.json"), tokens, 1 << 20,
            input => LevelFileReader.LoadJson(input), e => e is LevelDataException);
    }

    // The first byte picks the table; the rest is its text.
    private static readonly (string File, Action<string> Parse)[] Tables =
    [
        ("Game_BuildCfg.json", t => ConfigTableLoader.Parse<Game_BuildCfgReader, Game_BuildCfg>(Game_BuildCfgReader.Path, Game_BuildCfgReader.Member, t, r => r.game_build)),
        ("Game_ConstCfg.json", t => ConfigTableLoader.Parse<Game_ConstCfgReader, Game_ConstCfg>(Game_ConstCfgReader.Path, Game_ConstCfgReader.Member, t, r => r.game_const)),
        ("Game_GiftPackCfg.json", t => ConfigTableLoader.Parse<Game_GiftPackCfgReader, Game_GiftPackCfg>(Game_GiftPackCfgReader.Path, Game_GiftPackCfgReader.Member, t, r => r.game_giftpack)),
        ("Game_GlobalCfg.json", t => ConfigTableLoader.Parse<Game_GlobalCfgReader, Game_GlobalCfg>(Game_GlobalCfgReader.Path, Game_GlobalCfgReader.Member, t, r => r.game_global)),
        ("Game_ItemPropCfg.json", t => ConfigTableLoader.Parse<Game_ItemPropCfgReader, Game_ItemPropCfg>(Game_ItemPropCfgReader.Path, Game_ItemPropCfgReader.Member, t, r => r.game_itemprop)),
        ("Game_LanguageCfg.json", t => ConfigTableLoader.Parse<Game_LanguageCfgReader, Game_LanguageCfg>(Game_LanguageCfgReader.Path, Game_LanguageCfgReader.Member, t, r => r.game_language)),
        ("Game_LevelCfg.json", t => ConfigTableLoader.Parse<Game_LevelCfgReader, Game_LevelCfg>(Game_LevelCfgReader.Path, Game_LevelCfgReader.Member, t, r => r.game_level)),
        ("Game_ShopCfg.json", t => ConfigTableLoader.Parse<Game_ShopCfgReader, Game_ShopCfg>(Game_ShopCfgReader.Path, Game_ShopCfgReader.Member, t, r => r.game_shop)),
        ("Game_SpecialManCfg.json", t => ConfigTableLoader.Parse<Game_SpecialManCfgReader, Game_SpecialManCfg>(Game_SpecialManCfgReader.Path, Game_SpecialManCfgReader.Member, t, r => r.game_specialman)),
    ];

    private static Target Table()
    {
        // The seed of table i is the byte i followed by that table's file. Reordering Tables
        // therefore changes which reader an already stored input reaches.
        var seeds = Tables.Select((t, i) => (byte[])[(byte)i, .. File.ReadAllBytes(Path.Combine(AssetFolder("Config"), t.File))]).ToArray();
        var tokens = JsonTokens.Select(Encoding.UTF8.GetBytes).ToArray();
        // The refusal test is false for every exception, so unlike the level targets this one has
        // no exception that counts as an accepted answer.
        return new Target("table", seeds, tokens, 1 << 18, input =>
        {
            // An empty input has no byte to pick a table with, and indexing it would throw here
            // instead of in a reader.
            if (input.Length == 0)
                return;
            // The remainder keeps each byte value in range: with nine tables, 10 gives 1, the
            // Game_ConstCfg table. Byte sequences that are not UTF-8 decode to replacement
            // characters instead of throwing, so the parser still receives text.
            Tables[input[0] % Tables.Length].Parse(Encoding.UTF8.GetString(input, 1, input.Length - 1));
        }, _ => false);
    }
}
