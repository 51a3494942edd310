using Tuvix.Engine;

namespace Tuvix;

/// <summary>Marks a waypoint node of a lane.</summary>
public sealed class BusPoint : Behaviour
{
}
