namespace Tuvix.Engine.Tweening;

/// <summary>How a rotation tween given in Euler angles turns.</summary>
public enum RotateMode
{
    /// <summary>The shortest way to the end rotation (never more than 180 degrees).</summary>
    Fast,
    /// <summary>Euler angles interpolated as given, so a turn can go beyond 360 degrees.</summary>
    FastBeyond360,
    /// <summary>Adds the angles to the start rotation, about the axes of the parent space.</summary>
    WorldAxisAdd,
    /// <summary>Adds the angles to the start rotation, about the object's own axes.</summary>
    LocalAxisAdd,
}
