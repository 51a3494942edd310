/*
 * Each shipped JSON table goes through Load, which parses it, turns loader errors and warnings
 * into findings and checks member names and ids. A Lint method per table then adds rules of its
 * own, some of them against other tables, such as gift packs against the shop. Findings gather in
 * a Lint object instead of throwing, so one failing run lists them together.
 * Shipped_table_passes_its_lint picks the method by table name, and a separate test compares
 * rewards and difficulty across levels.
 */
using System.Reflection;
using System.Text.Json;
using System.Text.RegularExpressions;
using GameConfig;
using Tuvix.Board;
using Tuvix.Config;
using Tuvix.Tests.Core;
using Xunit;

namespace Tuvix.Tests.Config;

/// <summary>Loads every shipped table and lints it; each finding names the file and the field.</summary>
public sealed class ShippedTablesTests
{
    /// <summary>
    /// A lower bound for LintLevels; more rows than this pass.
    /// </summary>
    private const int ShippedLevels = 100;
    /// <summary>
    /// Compared with PlaceMenType by exact, case-sensitive match.
    /// </summary>
    private static readonly string[] PieceTypes = ["Wooden", "Tunnel", "Ice", "WenHao"];
    /// <summary>
    /// LintShop treats 9000 and 9001 as store products that need a product id and a price; 9001
    /// also needs a life time.
    /// </summary>
    private static readonly int[] PayTypes = [0, 1, 2, 9000, 9001];

    /// <summary>
    /// A name added here also needs an arm in the switch of Shipped_table_passes_its_lint, or its
    /// case throws.
    /// </summary>
    public static TheoryData<string> Tables => new()
    {
        "Game_BuildCfg", "Game_ConstCfg", "Game_GiftPackCfg", "Game_GlobalCfg", "Game_ItemPropCfg",
        "Game_LanguageCfg", "Game_LevelCfg", "Game_ShopCfg", "Game_SpecialManCfg",
    };

    private sealed class Lint(string file)
    {
        public readonly List<string> Issues = [];

        /// <summary>
        /// Records the problem and carries on, so callers must guard any later step that depends on
        /// a failed check, as LintGlobal does for a null row.
        /// </summary>
        public void Check(bool ok, string field, string problem)
        {
            if (!ok) Issues.Add($"{file}: {field}: {problem}");
        }
    }

    /// <summary>
    /// Parses one table and runs the checks shared by all tables. TRow gives the file name, member
    /// is the JSON property holding the rows, and the rows delegate picks the parsed array out of
    /// the reader.
    /// </summary>
    private static (TReader Reader, Lint Lint) Load<TReader, TRow>(string member, Func<TReader, TRow[]?> rows)
        where TReader : TConfig<TRow>, new() where TRow : IConfig
    {
        // For Game_LevelCfg this gives Assets/Adr/Config/Game_LevelCfg.json, so a row type must
        // carry the same name as its file.
        string key = "Assets/Adr/Config/" + typeof(TRow).Name + ".json";
        var lint = new Lint(Path.GetFileName(key));
        string text = ConfigScope.ShippedText(key);
        // The capture has to be open before Parse, since what the loader logs is turned into
        // findings below.
        using (var log = new LogCapture())
        {
            TReader reader = ConfigTableLoader.Parse(key, member, text, rows);
            foreach (string line in log.Errors.Concat(log.Warnings))
                lint.Check(false, member, line);
            // Works on the raw text, because a parsed row no longer shows which names the file
            // used.
            CheckMembers<TRow>(lint, member, text);
            var seen = new HashSet<int>();
            for (int i = 0; i < reader.list.Length; i++)
            {
                int id = reader.list[i].id;
                lint.Check(id > 0, $"{member}[{i}].id", $"id {id} is not positive");
                // Add returns false for an id already seen. The table itself warns about a
                // repeated id as well, so one duplicate shows up as two findings.
                lint.Check(seen.Add(id), $"{member}[{i}].id", $"id {id} appears twice");
            }
            return (reader, lint);
        }
    }

    // Every member of every row must be a field of the row type: a misspelt name would read as 0.
    private static void CheckMembers<TRow>(Lint lint, string member, string text)
    {
        // Only public instance fields count, and names must match in case: "coinNum" would be
        // reported if the field is CoinNum.
        var fields = typeof(TRow).GetFields(BindingFlags.Public | BindingFlags.Instance).Select(f => f.Name).ToHashSet();
        using var doc = JsonDocument.Parse(text);
        // Without an array there are no rows to check, so this returns without a finding of its
        // own.
        if (!doc.RootElement.TryGetProperty(member, out JsonElement array) || array.ValueKind != JsonValueKind.Array)
            return;
        int i = 0;
        foreach (JsonElement row in array.EnumerateArray())
        {
            if (row.ValueKind == JsonValueKind.Object)
            {
                foreach (JsonProperty p in row.EnumerateObject())
                    lint.Check(fields.Contains(p.Name), $"{member}[{i}].{p.Name}", "no such field in " + typeof(TRow).Name);
                // An absent id would be read as 0; this finding tells that apart from a 0 written
                // in the file.
                lint.Check(row.TryGetProperty("id", out _), $"{member}[{i}].id", "missing");
            }
            // Counts rows that are not objects too, so the index in a finding stays the position
            // in the file.
            i++;
        }
    }

    /// <summary>
    /// Hands out the reader alone and drops its findings; those are reported when the language
    /// table is linted as its own case.
    /// </summary>
    private static Game_LanguageCfgReader Languages() =>
        Load<Game_LanguageCfgReader, Game_LanguageCfg>(Game_LanguageCfgReader.Member, r => r.game_language).Reader;

    /// <summary>
    /// As with Languages, findings about the level table are left to its own case.
    /// </summary>
    private static Game_LevelCfgReader Levels() =>
        Load<Game_LevelCfgReader, Game_LevelCfg>(Game_LevelCfgReader.Member, r => r.game_level).Reader;

    [Theory]
    [MemberData(nameof(Tables))]
    public void Shipped_table_passes_its_lint(string table)
    {
        // Game_BuildCfg gets only the shared checks of Load; the others add rules of their own.
        List<string> issues = table switch
        {
            "Game_BuildCfg" => Load<Game_BuildCfgReader, Game_BuildCfg>("game_build", r => r.game_build).Lint.Issues,
            "Game_ConstCfg" => LintConst(),
            "Game_GiftPackCfg" => LintGiftPack(),
            "Game_GlobalCfg" => LintGlobal(),
            "Game_ItemPropCfg" => LintItems(),
            "Game_LanguageCfg" => LintLanguage(),
            "Game_LevelCfg" => LintLevels(),
            "Game_ShopCfg" => LintShop(),
            "Game_SpecialManCfg" => LintSpecialPieces(),
            _ => throw new ArgumentOutOfRangeException(nameof(table)),
        };
        // The joined findings become the failure message, one per line.
        Assert.True(issues.Count == 0, string.Join("\n", issues));
    }

    private static List<string> LintConst()
    {
        var (table, lint) = Load<Game_ConstCfgReader, Game_ConstCfg>("game_const", r => r.game_const);
        // The false argument keeps GetById from logging, since the missing row is reported as a
        // finding here.
        lint.Check(table.GetById(1, false) != null, "game_const.id", "row 1, read at startup, is missing");
        return lint.Issues;
    }

    private static List<string> LintGiftPack()
    {
        var (table, lint) = Load<Game_GiftPackCfgReader, Game_GiftPackCfg>("game_giftpack", r => r.game_giftpack);
        var shop = Load<Game_ShopCfgReader, Game_ShopCfg>("game_shop", r => r.game_shop).Reader;
        // A pack refers to its offer by id, so each GoodsId must find a row in the shop table.
        for (int i = 0; i < table.list.Length; i++)
            lint.Check(shop.GetById(table.list[i].GoodsId, false) != null, $"game_giftpack[{i}].GoodsId", $"no shop row {table.list[i].GoodsId}");
        return lint.Issues;
    }

    private static List<string> LintGlobal()
    {
        var (table, lint) = Load<Game_GlobalCfgReader, Game_GlobalCfg>("game_global", r => r.game_global);
        foreach (int id in new[] { 1, 2, 3 })
        {
            Game_GlobalCfg? row = table.GetById(id, false);
            lint.Check(row != null, $"game_global.id {id}", "row read by the game is missing");
            // The null test avoids a crash after the finding above, and the length test below
            // comes first so that an empty d1 is reported instead of indexed.
            if (row != null)
                lint.Check(row.d1.Length > 0 && row.d1[0] > 0, $"game_global[id {id}].d1", "needs a positive first value");
        }
        return lint.Issues;
    }

    private static List<string> LintItems()
    {
        var (table, lint) = Load<Game_ItemPropCfgReader, Game_ItemPropCfg>("game_itemprop", r => r.game_itemprop);
        var texts = Languages();
        // An assertion, not a finding: any other set of ids ends the case here and the row checks
        // do not run. LintShop relies on the same range 1-4 for RewardType.
        Assert.Equal([1, 2, 3, 4], table.GetAll().Select(r => r.id));
        for (int i = 0; i < table.list.Length; i++)
        {
            Game_ItemPropCfg row = table.list[i];
            lint.Check(row.CoinNum > 0, $"game_itemprop[{i}].CoinNum", "needs a positive coin price");
            lint.Check(row.name.Length > 0, $"game_itemprop[{i}].name", "empty");
            // Name and description are ids into the language table; a missing text is reported
            // with the id that was looked up.
            lint.Check(texts.GetById(row.n_language_id, false) != null, $"game_itemprop[{i}].n_language_id", $"no text {row.n_language_id}");
            lint.Check(texts.GetById(row.d_language_id, false) != null, $"game_itemprop[{i}].d_language_id", $"no text {row.d_language_id}");
        }
        return lint.Issues;
    }

    private static List<string> LintLanguage()
    {
        var (table, lint) = Load<Game_LanguageCfgReader, Game_LanguageCfg>("game_language", r => r.game_language);
        // Matches numbered placeholders such as {0} or {12}; named ones such as {name} are not
        // compared.
        var placeholder = new Regex(@"\{\d+\}");
        // Sorting lets a translation reorder its placeholders: "{1} of {0}" and "{0}: {1}" both
        // give "{0},{1}". Repeats count, so "{0} {0}" differs from "{0}".
        string Shape(string s) => string.Join(",", placeholder.Matches(s).Select(m => m.Value).Order());
        for (int i = 0; i < table.list.Length; i++)
        {
            Game_LanguageCfg row = table.list[i];
            foreach ((string field, string text) in new[] { ("chs", row.chs), ("chs_t", row.chs_t), ("eng", row.eng) })
            {
                lint.Check(text.Length > 0, $"game_language[{i}].{field}", $"text {row.id} is empty");
                lint.Check(text == text.Trim(), $"game_language[{i}].{field}", $"text {row.id} has leading or trailing blanks");
                // eng is the reference, so the check can only fail for chs and chs_t.
                lint.Check(Shape(text) == Shape(row.eng), $"game_language[{i}].{field}", $"text {row.id} has other placeholders than eng");
            }
        }
        // The loop above only sees rows that exist; this one starts from the ids in LanguageTextId
        // and finds those without a row.
        foreach (int id in LanguageTextId.All)
            lint.Check(table.GetById(id, false) != null, "game_language.id", $"text {id} used by the game is missing");
        return lint.Issues;
    }

    private static List<string> LintLevels()
    {
        var (table, lint) = Load<Game_LevelCfgReader, Game_LevelCfg>("game_level", r => r.game_level);
        lint.Check(table.list.Length >= ShippedLevels, "game_level", $"{table.list.Length} rows, {ShippedLevels} levels ship");
        for (int i = 0; i < table.list.Length; i++)
        {
            Game_LevelCfg row = table.list[i];
            // The row at index 0 must have id 1, the one at index 99 id 100. This fixes the file
            // order as well as the set of ids.
            lint.Check(row.id == i + 1, $"game_level[{i}].id", $"levels must run 1, 2, 3... without gaps; found {row.id}");
            lint.Check(row.Level_Rewards > 0, $"game_level[{i}].Level_Rewards", "needs a positive reward");
            lint.Check(row.Level_Difficulty is >= 1 and <= 3, $"game_level[{i}].Level_Difficulty", $"{row.Level_Difficulty} is not a grade 1-3");
        }
        return lint.Issues;
    }

    private static List<string> LintShop()
    {
        var (table, lint) = Load<Game_ShopCfgReader, Game_ShopCfg>("game_shop", r => r.game_shop);
        foreach (int id in new[] { 3001, 3002, 4001 })
            lint.Check(table.GetById(id, false) != null, "game_shop.id", $"offer {id} is missing");
        // The pattern matches an array holding exactly one 4, so a bundle such as [4, 1] does not
        // count as a coin pack.
        lint.Check(table.list.Any(r => r.RewardType is [4]), "game_shop", "no coin pack");
        var productIds = new HashSet<string>();
        for (int i = 0; i < table.list.Length; i++)
        {
            Game_ShopCfg row = table.list[i];
            string at = $"game_shop[{i}]";
            lint.Check(PayTypes.Contains(row.PayType), at + ".PayType", $"{row.PayType} is not a pay type");
            // All is true for an empty array, so an offer without limits passes.
            lint.Check(row.ShopType.All(t => t is >= 1 and <= 3), at + ".ShopType", "limit kinds are 1, 2 or 3");
            // Types and amounts belong together by position, so a length mismatch would leave a
            // reward without an amount or the other way round.
            lint.Check(row.RewardType.Length == row.RewardAmount.Length, at + ".RewardAmount", "must pair with RewardType");
            lint.Check(row.RewardType.All(t => t is >= 1 and <= 4), at + ".RewardType", "item ids are 1-4");
            lint.Check(row.RewardAmount.All(a => a > 0), at + ".RewardAmount", "amounts must be positive");
            if (row.PayType is 9000 or 9001)
            {
                lint.Check(row.IAPId.Length > 0, at + ".IAPId", "a store product needs a product id");
                // The set spans both store pay types, so a 9000 row and a 9001 row cannot share a
                // product id.
                lint.Check(productIds.Add(row.IAPId), at + ".IAPId", $"{row.IAPId} appears twice");
                lint.Check(row.Price > 0, at + ".Price", "a store product needs a price");
            }
            // LifeTime is text: "", "abc" and "0" fail, "86400" passes.
            if (row.PayType == 9001)
                lint.Check(long.TryParse(row.LifeTime, out long life) && life > 0, at + ".LifeTime", "a subscription needs its seconds");
        }
        return lint.Issues;
    }

    private static List<string> LintSpecialPieces()
    {
        var (table, lint) = Load<Game_SpecialManCfgReader, Game_SpecialManCfg>("game_specialman", r => r.game_specialman);
        var texts = Languages();
        int last = Levels().list.Length;
        // Starting at 0 lets the first row unlock at level 1.
        int previous = 0;
        for (int i = 0; i < table.list.Length; i++)
        {
            Game_SpecialManCfg row = table.list[i];
            string at = $"game_specialman[{i}]";
            // Strictly greater, so two rows with the same unlock level are reported too.
            lint.Check(row.UnLock_Level > previous, at + ".UnLock_Level", "rows must unlock in rising level order");
            lint.Check(row.UnLock_Level >= 1 && row.UnLock_Level <= last, at + ".UnLock_Level", $"level {row.UnLock_Level} does not ship");
            lint.Check(PieceTypes.Contains(row.PlaceMenType), at + ".PlaceMenType", $"{row.PlaceMenType} is not a placement type");
            lint.Check(texts.GetById(row.Name, false) != null, at + ".Name", $"no text {row.Name}");
            lint.Check(row.Icon.Length > 0, at + ".Icon", "empty");
            // Taken over even after a failed check, so 10, 3, 12 gives one finding, for the 3,
            // because 12 is then compared with 3.
            previous = row.UnLock_Level;
        }
        return lint.Issues;
    }

    [Fact]
    public void Rewards_and_difficulty_grow_with_the_levels()
    {
        Game_LevelCfg[] rows = Levels().list;
        double Mean(IEnumerable<Game_LevelCfg> part) => part.Average(r => r.Level_Rewards);
        // The slices are levels 21-30, 11-20 and 1-10. Comparing averages allows single levels to
        // pay less than the one before.
        Assert.True(Mean(rows[20..30]) > Mean(rows[10..20]) && Mean(rows[10..20]) > Mean(rows[..10]));
        Assert.All(rows[..4], r => Assert.Equal(1, r.Level_Difficulty)); // tutorial and warm-up levels stay easy
        // A harder level pays more than the easier level before it.
        for (int i = 1; i < rows.Length; i++)
            if (rows[i].Level_Difficulty > rows[i - 1].Level_Difficulty)
                Assert.True(rows[i].Level_Rewards > rows[i - 1].Level_Rewards, $"level {rows[i].id}");
    }
}
