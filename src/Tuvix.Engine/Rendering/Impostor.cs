using System.Numerics;

namespace Tuvix.Engine.Rendering;

/// <summary>
/// Marks a figure made of many pieces (a person, a vehicle): while its box is shorter on screen than
/// <see cref="MaxPixels"/>, the backend draws the mesh renderers below this object as one picture
/// facing the camera instead of piece by piece. Pictures are rendered from the pieces as they are
/// and kept per look (shape, pose, colours, facing), so any figure goes through it unchanged.
/// </summary>
public sealed class Impostor : Renderer
{
    public Impostor() => Register();

    /// <summary>Height on screen (pixels) from which the figure is drawn piece by piece again.</summary>
    public float MaxPixels { get; set; } = 48f;

    /// <summary>Centre of the box every pose of the figure fits in, in this object's space.</summary>
    public Vector3 Center { get; set; }

    /// <summary>Size of that box.</summary>
    public Vector3 Size { get; set; } = Vector3.One;
}
