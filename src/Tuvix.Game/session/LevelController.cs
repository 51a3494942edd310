using Tuvix.Engine;

namespace Tuvix;

/// <summary>The level session: holds the open level and turns a level file into a built board.</summary>
public sealed class LevelController : Singleton<LevelController>
{
    /// <summary>A level start is in progress.</summary>
    public bool isLoading;

    /// <summary>Taps are ignored while set.</summary>
    public bool isPaused;

    private LevelData? _levelData;

    public LevelManager? _levelManager => LevelManager.Instance;

    public LevelData? GetLevelData() => _levelData;

    /// <summary>
    /// Reads a binary level and builds its board. A missing or empty asset changes nothing. A level
    /// that cannot be read or built raises <see cref="LevelBuildException"/> naming it; the board is
    /// then cleared and no level stays open.
    /// </summary>
    public void LoadLevel(TextAsset? GameData)
    {
        if (GameData == null || GameData.Bytes.Length == 0) return;
        var name = GameData.Name;
        LevelData level;
        try
        {
            // Read, repair, convert and complete the board; nothing is kept when that fails.
            level = LevelFileReader.LoadBinary(GameData.Bytes);
        }
        catch (LevelDataException ex)
        {
            throw new LevelBuildException(name, ex.Message, ex);
        }

        _levelData = level;
        isPaused = false;
        try
        {
            LevelManager.Instance!.GenerateLevel(level, name);
        }
        catch (Exception ex)
        {
            _levelData = null;
            LevelManager.Instance?.ClearAll();
            var error = ex as LevelBuildException ?? new LevelBuildException(name, ex.Message, ex);
            LogManager.LogError(error.Message);
            throw error;
        }
        PubSubManager.Instance.Publish(GameGlobalEventConfig.EventId_Loading_SetProgress, 1.0f);
    }

    /// <summary>The session's per-frame step, called by the board owner: counts the play time of the open level.</summary>
    public void Update()
    {
        if (_levelData == null || isLoading) return;
        GlobalConfig.GameTime += Time.DeltaTime;
    }

    /// <summary>Clears the board.</summary>
    public void ClearAll() => LevelManager.Instance?.ClearAll();
}
