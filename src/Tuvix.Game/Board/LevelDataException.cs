namespace Tuvix.Board;

/// <summary>
/// Broken level data: an unreadable or hostile level file, a root that is not a level record,
/// duplicate cells or placement origins, or a board that cannot be tiled into 2×2 units.
/// </summary>
public class LevelDataException : Exception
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

/// <summary>A level that reads well but has nothing to play: no cells, no people or no buses.</summary>
public sealed class LevelNotPlayableException(string missing)
    : LevelDataException("the level has no " + missing)
{
    /// <summary>What is missing: "cells", "people" or "buses".</summary>
    public string Missing { get; } = missing;
}
