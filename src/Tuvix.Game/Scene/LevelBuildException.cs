namespace Tuvix.Scene;

/// <summary>A level that cannot be built into a board; the message names the level and the fault.</summary>
public sealed class LevelBuildException : Exception
{
    public LevelBuildException(string levelName, string problem, Exception? inner = null)
        : base($"level '{levelName}': {problem}", inner)
    {
        LevelName = levelName;
        Problem = problem;
    }

    public string LevelName { get; }

    public string Problem { get; }
}
