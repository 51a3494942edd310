namespace Tuvix.Engine.Rendering;

/// <summary>Built-in meshes, each one unit in size and centred on its origin (a plane lies in XZ).</summary>
public enum PrimitiveType
{
    Box,
    Sphere,
    Cylinder,
    Capsule,
    Plane,
    Quad,
    Cone,
}
