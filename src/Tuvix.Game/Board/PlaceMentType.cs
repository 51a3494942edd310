/*
 * Obstacle kinds for a PlaceMentData; ManData.FromGrid turns WenHao into its cover flag.
 */
namespace Tuvix.Board;

public enum PlaceMentType
{
    Wooden = 0,
    Tunnel = 1,
    Ice = 2,
    WenHao = 3,
}
