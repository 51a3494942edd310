/*
 * Two-valued orientation; an unset field reads as 横, the zero value.
 */
namespace Tuvix;

public enum RoadRotation
{
    横 = 0,
    竖 = 1,
}
