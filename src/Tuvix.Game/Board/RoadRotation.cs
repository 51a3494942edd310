/*
 * Two road orientations, horizontal (横) and vertical (竖); an unset field reads as horizontal.
 */
namespace Tuvix.Board;

public enum RoadRotation
{
    横 = 0,
    竖 = 1,
}
