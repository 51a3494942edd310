/*
 * Keeps painting apart from erasing, for both colours and placements.
 */
namespace Tuvix.Board;

/// <summary>Editor painting mode.</summary>
public enum EPathType
{
    DrawColor = 0,
    DrawPlaceMent = 1,
    ColorEraser = 2,
    PlaceMentEraser = 3,
    DrawLayer = 4,
}
