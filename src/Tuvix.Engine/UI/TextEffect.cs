using Tuvix.Engine.Core;

namespace Tuvix.Engine.UI;

/// <summary>
/// Distance-field settings of a text: <see cref="OutlineWidth"/>, <see cref="FaceDilate"/> and
/// <see cref="Softness"/> are fractions of the glyph atlas's distance range (0..1), as text outline
/// materials take them; they look the same at any size.
/// </summary>
public readonly record struct TextEffect(Color OutlineColor, float OutlineWidth, float FaceDilate, float Softness)
{
    public static TextEffect None => new(Color.Clear, 0f, 0f, 0f);

    public bool HasOutline => OutlineWidth > 0f && OutlineColor.A > 0f;
}
