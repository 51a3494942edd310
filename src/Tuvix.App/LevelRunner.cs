/*
 * Opens the level named in the options when the component starts, either from a file read here or
 * by number through the resource loader. Both ways meet in Open, which loads the level,
 * initialises the level manager and only then switches the game to play. Failures go through Fail
 * and leave the scene standing, with Error set and IsLoaded false.
 */
using Tuvix.Engine;

namespace Tuvix.App;

/// <summary>Opens the --level level once the board scene stands (a level file, binary or JSON, or a shipped level number) and puts the game in play.</summary>
public sealed class LevelRunner : Behaviour
{
    /// <summary>
    /// Must be set before Start runs; with null, Start does nothing.
    /// </summary>
    public AppOptions? Options;

    /// <summary>What went wrong when the level could not be opened (the scene stays, empty).</summary>
    public string? Error { get; private set; }

    /// <summary>
    /// Turns true only at the end of Open. While this is false and Error is null, no level has been
    /// opened yet or none was asked for.
    /// </summary>
    public bool IsLoaded { get; private set; }

    protected override void Start()
    {
        var options = Options;
        if (options == null) return;
        if (options.LevelFile is { } file)
        {
            Open(ReadFile(file));
        }
        else if (options.LevelNumber is { } number)
        {
            // The result arrives in a callback, so do not count on the level being open when Start
            // returns.
            ResLoader.LoadLevelCfgBin(number.ToString(System.Globalization.CultureInfo.InvariantCulture), asset =>
            {
                if (asset == null) Fail($"level {number}: no level file {GlobalConfig.LevelCfgUrl}Bin/LevCfg_{number}.bytes");
                else Open(asset);
            });
        }
    }

    private TextAsset? ReadFile(string path)
    {
        var name = Path.GetFileNameWithoutExtension(path);
        try
        {
            if (path.EndsWith(".json", StringComparison.OrdinalIgnoreCase))
            {
                // JSON is converted to the binary form, so Open gets the same kind of asset from
                // either file type.
                var level = LevelJsonFormat.Read(File.ReadAllText(path));
                return new TextAsset(name, LevelBinaryFormat.Write(level));
            }
            // The bytes are passed on undecoded, so bad binary content is not noticed here.
            return new TextAsset(name, File.ReadAllBytes(path));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or LevelDataException or FormatException or InvalidOperationException or System.Text.Json.JsonException)
        {
            Fail($"level file '{path}' cannot be read: {ex.Message}");
            return null;
        }
    }

    private void Open(TextAsset? asset)
    {
        // Null means ReadFile has already reported the failure.
        if (asset == null) return;
        try
        {
            LevelController.Instance.LoadLevel(asset);
        }
        catch (LevelBuildException ex)
        {
            Fail(ex.Message);
            return;
        }
        // Read back after loading, because a load that does not throw may still leave no level
        // data.
        var level = LevelController.Instance.GetLevelData();
        if (level == null)
        {
            Fail($"level '{asset.Name}' is empty");
            return;
        }
        LevelManager.Instance!.Init();
        if (GameManager.Instance is { } root) root.gameState = GameState.Play;
        IsLoaded = true;
        Debug.Log($"Level '{asset.Name}' open: {level.WidthSize} x {level.HeightSize}, {(int)level.roadCount} lane(s), {GlobalConfig.TotalCar} buses, {level.CaculateTotalPeople()} people. Space releases a random group that can leave.");
    }

    private void Fail(string message)
    {
        Error = message;
        Debug.LogError(message);
        Console.Error.WriteLine(message);
    }
}
