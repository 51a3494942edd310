using Tuvix.Engine.Scene;

namespace Tuvix.Scene;

/// <summary>
/// One leg of a person's walk: toward <paramref name="Target"/>'s position of the moment, over the walk
/// grid or in a straight line, taking the person to <paramref name="EndScale"/> on the way (0 keeps its scale).
/// </summary>
public readonly record struct WalkLeg(Transform Target, bool OnGrid, float EndScale = 0f);
