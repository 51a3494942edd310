using Tuvix.Engine.Scene;

namespace Tuvix.Tests.Config;

/// <summary>A behaviour that only runs routines for a test.</summary>
internal sealed class RoutineRunner : Behaviour
{
    public static RoutineRunner Create() => new GameObject("routines").AddComponent<RoutineRunner>();
}
