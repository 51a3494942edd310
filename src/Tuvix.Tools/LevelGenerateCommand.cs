/*
 * Run checks the options, picks the designs in the wanted range and makes each level either in
 * this process or in a child run of the same verb limited to one level. LevelGenerator is given a
 * temporary folder, and its finished files are copied to Bin and Json under the output folder. The
 * level table, if wanted, is written once after the last level, from the designs themselves.
 * Describe gives the JSON line printed per level, and the temporary folder is removed at the end
 * whether the run succeeded or not.
 */
using System.Globalization;
using System.Text.Json;
using Tuvix.Board;
using Tuvix.Engine.Devices;
using Tuvix.Tools.Levels;

namespace Tuvix.Tools;

/// <summary>Generates the shipped levels in both forms; each one is kept only once a winning plan is found for it.</summary>
internal sealed class LevelGenerateCommand : IToolCommand
{
    public const string DefaultOut = "Assets/Adr/LevelsCfgs";

    public string Verb => "level generate";
    public const string DefaultTable = "Assets/Adr/Config/Game_LevelCfg.json";

    public string Arguments => "[--out DIR] [--table FILE|--no-table] [--levels FIRST-LAST] [--jobs N]";
    public string Summary => "make the shipped levels (DIR/Bin/*.bytes, DIR/Json/*.json) and their level table rows";

    public int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        string outDir = DefaultOut;
        string? table = null;
        bool outGiven = false, noTable = false;
        int jobs = 1;
        int first = 1, last = LevelDesign.Shipped.Count;
        for (int i = 0; i < args.Count; i++)
        {
            if (args[i] == "--out" && i + 1 < args.Count)
            {
                outDir = args[++i];
                outGiven = true;
            }
            else if (args[i] == "--table" && i + 1 < args.Count)
                table = args[++i];
            else if (args[i] == "--no-table")
                noTable = true;
            else if (args[i] == "--jobs" && i + 1 < args.Count && int.TryParse(args[++i], NumberStyles.None, CultureInfo.InvariantCulture, out jobs) && jobs is >= 1 and <= 256)
                continue;
            else if (args[i] == "--levels" && i + 1 < args.Count && TryRange(args[++i], out first, out last))
                continue;
            else
            {
                error.WriteLine("usage: level generate " + Arguments);
                return ToolDispatcher.UsageExitCode;
            }
        }
        // TryRange lets 9-3 through, so that it gets its own message with the right order instead
        // of the usage text.
        if (first > last)
        {
            error.WriteLine($"--levels {first}-{last}: the range is reversed (write {last}-{first})");
            return ToolDispatcher.UsageExitCode;
        }
        // With the order settled, testing the two ends covers the whole range.
        if (first < 1 || last > LevelDesign.Shipped.Count)
        {
            error.WriteLine($"levels must lie within 1-{LevelDesign.Shipped.Count}");
            return ToolDispatcher.UsageExitCode;
        }

        // The shipped table follows the shipped levels; levels written elsewhere leave it alone unless asked.
        table ??= outGiven || noTable ? null : DefaultTable;
        // Needed when both options are given: --no-table wins over a file named by --table, in
        // whichever order they come.
        if (noTable)
            table = null;
        // The fresh Guid keeps runs at the same time, child processes included, out of each
        // other's files.
        string work = Path.Combine(Path.GetTempPath(), "tuvix-levels-" + Guid.NewGuid().ToString("N"));
        try
        {
            Directory.CreateDirectory(Path.Combine(outDir, "Bin"));
            Directory.CreateDirectory(Path.Combine(outDir, "Json"));
            var made = LevelDesign.Shipped.Where(d => d.Id >= first && d.Id <= last).ToList();
            // A child gets no --jobs and a single level, so it takes the loop below; --no-table
            // leaves the table to this process, which writes it once.
            if (jobs > 1 && made.Count > 1 && ToolChildren.Available)
            {
                // Each level is seeded from its number alone, so a child per level writes the same files.
                var runs = made.Select(d => (string[])["level", "generate", "--out", outDir, "--no-table", "--levels", d.Id.ToString(CultureInfo.InvariantCulture)]).ToList();
                // The number given with each run is width times height times colours, so a 10 by
                // 12 board with 4 colours counts 480.
                foreach (string line in ToolChildren.Run(runs, made.Select(d => (long)d.Width * d.Height * d.Colors).ToList(), jobs))
                    output.WriteLine(line);
                if (table != null)
                    LevelTable.Write(table, made);
                return 0;
            }
            foreach (var design in made)
            {
                var level = LevelGenerator.Generate(design, work);
                string name = "LevCfg_" + design.Id.ToString(CultureInfo.InvariantCulture);
                // Reached only after Generate has returned, so a design that fails copies nothing,
                // while levels already copied stay in the output folder.
                File.Copy(level.BinaryPath, Path.Combine(outDir, "Bin", name + ".bytes"), overwrite: true);
                File.Copy(level.JsonPath, Path.Combine(outDir, "Json", name + ".json"), overwrite: true);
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
            // The folder may not exist, for instance when the children did the work or creating
            // the output folders failed.
            if (Directory.Exists(work))
                Directory.Delete(work, recursive: true);
        }
    }

    private static bool TryRange(string text, out int first, out int last)
    {
        var parts = text.Split('-');
        // Set first because && can stop before last is parsed, and both must have a value on
        // return. The text 4 gives 4 to 4, 3-7 gives 3 to 7, and 3- or a lone 0 is refused.
        first = last = 0;
        if (parts.Length == 1)
            return int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out first) && (last = first) > 0;
        return parts.Length == 2
            && int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out first)
            && int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out last);
    }

    private static string Describe(GeneratedLevel level)
    {
        // Counts are taken from the binary file read back, while size, difficulty and reward come
        // from the design.
        var data = LevelFileReader.LoadBinary(File.ReadAllBytes(level.BinaryPath));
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
