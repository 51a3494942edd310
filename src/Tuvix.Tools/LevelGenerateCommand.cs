/*
 * Makes the chosen designs of LevelDesign.Shipped into level files and table rows. Run has
 * LevelGenerator build each level in a temporary folder, copies both forms to Bin and Json, and
 * prints the line Describe makes from the binary. With several jobs it runs this same command once
 * per level in child processes and passes their lines on. The level table is written once, by the
 * parent, after all chosen levels are made. ReadRange does its work at parsing, so Run gets a
 * checked range or null.
 */
using System.CommandLine;
using System.Globalization;
using System.Text.Json;
using Tuvix.Board;
using Tuvix.Cli;
using Tuvix.Engine.Devices;
using Tuvix.Engine.Storage;
using Tuvix.Levels;
using Tuvix.Tools.Levels;

namespace Tuvix.Tools;

/// <summary>Generates the shipped levels in both forms; each one is kept only once a winning plan is found for it.</summary>
internal sealed class LevelGenerateCommand : IToolCommand
{
    public const string DefaultOut = "Assets/Adr/LevelsCfgs";
    public const string DefaultTable = "Assets/Adr/Config/Game_LevelCfg.json";

    private readonly Option<string?> _out = Define.Path("--out", "DIR", $"where Bin/ and Json/ are written (default {DefaultOut})", "--out needs a folder.");
    private readonly Option<string?> _table = Define.Path("--table", "FILE",
        $"the level table whose rows are written (default {DefaultTable},\nunless --out is given)", "--table needs a file path.");
    private readonly Option<bool> _noTable = Define.Flag("--no-table", "write no level table rows");
    private readonly Option<(int First, int Last)?> _levels = Define.Value<(int First, int Last)?>("--levels", "FIRST-LAST",
        $"only these levels (one number, or a range within 1-{LevelDesign.Shipped.Count}; default all)", "--levels needs a level number or a range.", ReadRange);
    private readonly Option<int?> _jobs = ToolOptions.Jobs("1");

    public string Verb => "level generate";
    public string Summary => "make the shipped levels (DIR/Bin/*.bytes, DIR/Json/*.json) and their level table rows";

    public void Declare(Command command)
    {
        foreach (var option in new Option[] { _out, _table, _noTable, _levels, _jobs })
            command.Options.Add(option);
        // Refused before the levels are made, not after.
        command.Validators.Add(c =>
        {
            if (c.GetValue(_table) is { } table && SafeFile.WriteProblem(table) is { } problem)
                c.AddError($"--table: {problem}.");
        });
    }

    public int Run(ParseResult args, TextWriter output, TextWriter error)
    {
        string? outGiven = args.GetValue(_out);
        string outDir = outGiven ?? DefaultOut;
        bool noTable = args.GetValue(_noTable);
        int jobs = args.GetValue(_jobs) ?? 1;
        // The range is checked against the number of designs but matched against their Id, so the
        // Ids have to run from 1 to that number.
        var (first, last) = args.GetValue(_levels) ?? (1, LevelDesign.Shipped.Count);

        // The shipped table follows the shipped levels; levels written elsewhere leave it alone unless asked.
        string? table = args.GetValue(_table) ?? (outGiven != null ? null : DefaultTable);
        // Applied last, so --no-table wins even over an explicit --table. Without it, --out alone
        // gives no table, --out with --table gives the named one, and neither gives the default.
        if (noTable)
            table = null;
        // The unique name keeps runs at the same time, child processes included, out of each
        // other's files.
        string work = Path.Combine(Path.GetTempPath(), "tuvix-levels-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(Path.Combine(outDir, "Bin"));
            Directory.CreateDirectory(Path.Combine(outDir, "Json"));
            var made = LevelDesign.Shipped.Where(d => d.Id >= first && d.Id <= last).ToList();
            // A child is given one level and no --jobs, so it fails this test and takes the loop
            // below instead of starting children again.
            if (jobs > 1 && made.Count > 1 && ToolChildren.Available)
            {
                // Each level is seeded from its number alone, so a child per level writes the same files.
                var runs = made.Select(d => (string[])["level", "generate", "--out", outDir, "--no-table", "--levels", d.Id.ToString(CultureInfo.InvariantCulture)]).ToList();
                // The second list gives each run a weight, index for index: an 18 x 24 board with
                // 5 colours weighs 2160. The cast makes the product 64-bit.
                foreach (string line in ToolChildren.Run(runs, made.Select(d => (long)d.Width * d.Height * d.Colors).ToList(), jobs))
                    output.WriteLine(line);
                // The children run with --no-table, so they do not all write this one file; an
                // exception above skips it.
                if (table != null)
                    LevelTable.Write(table, made);
                return 0;
            }
            // A failure part way leaves the levels already copied in place and the table
            // untouched.
            foreach (var design in made)
            {
                var level = LevelGenerator.Generate(design, work);
                string name = "LevCfg_" + design.Id.ToString(CultureInfo.InvariantCulture);
                // Copied only after Generate has returned, so a failed generation leaves the
                // level's earlier files as they were.
                SafeFile.WriteAllBytes(Path.Combine(outDir, "Bin", name + ".bytes"), File.ReadAllBytes(level.BinaryPath));
                SafeFile.WriteAllBytes(Path.Combine(outDir, "Json", name + ".json"), File.ReadAllBytes(level.JsonPath));
                output.WriteLine(Describe(level));
            }
            if (table != null)
                LevelTable.Write(table, made);
            return 0;
        }
        catch (ToolException ex)
        {
            error.WriteLine(ex.Message);
            return ToolDispatcher.FailureExitCode;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            error.WriteLine(ex.Message);
            return ToolDispatcher.FailureExitCode;
        }
        finally
        {
            // Run does not create this folder itself, and when children do the work it may never
            // exist.
            if (Directory.Exists(work))
                Directory.Delete(work, recursive: true);
        }
    }

    /// <summary>
    /// Gives either a value or an error, with the other null. "7" becomes (7, 7) and "1-10" becomes
    /// (1, 10), while "10-1" and "0" are refused.
    /// </summary>
    private static ((int First, int Last)? Value, string? Error) ReadRange(string text)
    {
        var parts = text.Split('-');
        int first = 0, last = 0;
        // NumberStyles.None admits digits only, without signs or spaces; "-5" splits into an empty
        // part and "5" and is refused. In the single-number case the comparison always holds and
        // is there to set last.
        bool read = parts.Length switch
        {
            1 => int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out first) && (last = first) == first,
            2 => int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out first)
                && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out last),
            _ => false,
        };
        if (!read)
            return (null, $"--levels needs a level number or a range such as 1-10, not '{text}'.");
        if (first > last)
            return (null, $"--levels {first}-{last}: the range is reversed (write {last}-{first}).");
        // With first <= last already known, one check at each end covers the whole range.
        if (first < 1 || last > LevelDesign.Shipped.Count)
            return (null, $"--levels {text}: levels must lie within 1-{LevelDesign.Shipped.Count}.");
        return ((first, last), null);
    }

    private static string Describe(GeneratedLevel level)
    {
        // People, colours, lanes and buses are counted from the written binary, not taken from the
        // design.
        var data = LevelFileReader.LoadBinary(File.ReadAllBytes(level.BinaryPath));
        // Kinds without a placement are left out; ordering by the enum value keeps the output
        // stable.
        var kinds = data.PlaceMentDatas.Values.GroupBy(p => p.PlaceMentType).OrderBy(g => g.Key)
            .ToDictionary(g => g.Key.ToString(), g => g.Count());
        var summary = new Dictionary<string, object>
        {
            ["level"] = level.Design.Id,
            ["width"] = level.Design.Width,
            ["height"] = level.Design.Height,
            ["people"] = data.CaculateTotalPeople(),
            ["colors"] = data.CaculateEveryColorPeople().Count,
            ["lanes"] = (int)data.roadCount,
            ["buses"] = data.CaculateTotalCar(),
            ["obstacles"] = kinds,
            ["difficulty"] = level.Design.Difficulty,
            ["reward"] = level.Design.Reward,
            ["attempt"] = level.Attempt,
            ["planTaps"] = level.Plan.Count,
        };
        return JsonSerializer.Serialize(summary);
    }
}
