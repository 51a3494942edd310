using Tuvix.Engine.Scene;

namespace Tuvix.Traffic;

/// <summary>Marks a waypoint node of a lane. It does nothing, so it switches itself out of the frame loop.</summary>
public sealed class BusPoint : Behaviour
{
    protected override void Awake() => Enabled = false;
}
