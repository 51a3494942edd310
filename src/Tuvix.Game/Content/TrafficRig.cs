using System.Numerics;
using Tuvix.Engine.Scene;

namespace Tuvix.Content;

/// <summary>
/// Placement of the traffic rig (slot row, holding slot, lanes, buses, road) over a level's board: the
/// world z of the slot row's near edge and a uniform scale. The rig is built in its own units, in which
/// the near edge lies at <see cref="BoardLayout.SlotRowNearZ"/>; scale 1 with the edge there is the identity.
/// </summary>
public readonly record struct TrafficRig(float NearZ, float Scale)
{
    public static TrafficRig Identity => new(BoardLayout.SlotRowNearZ, 1f);

    /// <summary>Local position of the rig's node under the scene root.</summary>
    public Vector3 NodePosition => new(0f, 0f, NearZ - Scale * BoardLayout.SlotRowNearZ);

    /// <summary>World position of a point given in the rig's own units.</summary>
    public Vector3 ToWorld(Vector3 rigPoint) => NodePosition + rigPoint * Scale;

    /// <summary>Puts the rig's node where this placement says.</summary>
    public void Apply(Transform node)
    {
        node.LocalPosition = NodePosition;
        node.LocalScale = new Vector3(Scale);
    }
}
