namespace Tuvix.Engine.Rendering;

/// <summary>How a particle effect draws its particles.</summary>
public enum ParticleShape
{
    /// <summary>Flat squares facing the camera.</summary>
    Billboard,
    /// <summary>Small cubes.</summary>
    Cube,
}
