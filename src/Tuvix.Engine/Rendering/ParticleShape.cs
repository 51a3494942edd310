namespace Tuvix.Engine.Rendering;

/// <summary>How a particle effect draws its particles.</summary>
public enum ParticleShape
{
    /// <summary>Flat squares facing the camera.</summary>
    Billboard,
    /// <summary>Small cubes.</summary>
    Cube,
    /// <summary>Round puffs facing the camera, solid in the middle and fading to nothing at the rim.</summary>
    Soft,
}
