using System.Numerics;
using Tuvix.Engine.Scene;

namespace Tuvix.Engine.Picking;

/// <summary>What a ray cast hit: the collider, the point on its surface, the surface normal and the distance.</summary>
public struct RaycastHit
{
    public BoxCollider? Collider { get; internal set; }

    /// <summary>World point where the ray entered the box.</summary>
    public Vector3 Point { get; internal set; }

    /// <summary>World normal of the face that was hit.</summary>
    public Vector3 Normal { get; internal set; }

    /// <summary>Distance from the ray's origin along its (normalised) direction.</summary>
    public float Distance { get; internal set; }

    public readonly Transform? Transform => Collider?.Transform;

    public readonly GameObject? GameObject => Collider?.GameObject;

    public override readonly string ToString() => Collider == null ? "RaycastHit(none)" : $"RaycastHit({Collider.Name} at {Distance:0.###})";
}
