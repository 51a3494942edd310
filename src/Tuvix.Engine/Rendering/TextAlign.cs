/*
 * Lists the alignment choices of a TextLabel, which starts with Center.
 */
namespace Tuvix.Engine;

public enum TextAlign
{
    Left,
    Center,
    Right,
}
