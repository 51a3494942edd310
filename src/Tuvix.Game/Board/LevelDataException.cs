namespace Tuvix.Board;

/// <summary>
/// Broken level data: an unreadable or hostile level file, a root that is not a level record,
/// duplicate cells or placement origins, or a board that cannot be tiled into 2×2 units.
/// </summary>
public sealed class LevelDataException : Exception
{
    public LevelDataException(string message)
        : base(message)
    {
    }

    public LevelDataException(string message, Exception inner)
        : base(message, inner)
    {
    }
}
