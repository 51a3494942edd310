namespace Tuvix.Engine.UI;

/// <summary>How a run of quads is shaded.</summary>
public enum UiShader
{
    /// <summary>Texture (or white) times vertex colour.</summary>
    Plain,

    /// <summary>Distance-field glyphs with face dilation, outline and softness.</summary>
    DistanceField,
}
