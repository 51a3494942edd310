/*
 * Sorts levels into three kinds, with Normal as the value of an unset field.
 */
namespace Tuvix.Config;

public enum LevelType
{
    Normal = 0,
    Challenge = 1,
    Festival = 2,
}
