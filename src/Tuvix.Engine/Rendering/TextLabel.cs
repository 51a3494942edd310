using Tuvix.Engine.Core;

namespace Tuvix.Engine.Rendering;

/// <summary>Text drawn in the 3D scene at the object's position, facing the camera.</summary>
public sealed class TextLabel : Renderer
{
    public TextLabel() => Register();

    public string Text { get; set; } = "";

    /// <summary>Height of a line in world units.</summary>
    public float Size { get; set; } = 0.5f;

    public Color Color { get; set; } = Color.White;

    public Color OutlineColor { get; set; } = Color.Black;

    public float OutlineWidth { get; set; } = 0.08f;

    public TextAlign Align { get; set; } = TextAlign.Center;

    /// <summary>Always faces the camera (true) or lies in the object's XY plane (false).</summary>
    public bool Billboard { get; set; } = true;
}
