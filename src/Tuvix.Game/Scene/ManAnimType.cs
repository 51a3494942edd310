/*
 * Selects the clip that ManEntity.PlayAnimation plays and records as its state.
 */
namespace Tuvix.Scene;

public enum ManAnimType
{
    Idle = 0,
    Run = 1,
    Sit = 2,
    Jump = 3,
}
