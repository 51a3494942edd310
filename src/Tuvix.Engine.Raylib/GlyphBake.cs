using Tuvix.Engine.Core;
using Tuvix.Engine.UI;

namespace Tuvix.Engine.Raylib;

/// <summary>
/// The distance-field glyphs of the shipped texts rendered when the game is built, into its asset
/// folder: the first start (a new player's too) reads them instead of rendering them. The build runs
/// the game with <see cref="Variable"/> set to that folder; the game then only writes them and exits.
/// </summary>
public static class GlyphBake
{
    public const string Variable = "TUVIX_BAKE_GLYPHS";

    /// <summary>Where the built game keeps them (beside the font).</summary>
    public static string Folder => Path.Combine(Assets.AssetCatalog.RootDirectory, "Adr", "Fonts", "Glyphs");

    /// <summary>Renders the glyphs a start asks for into <paramref name="folder"/>; false (logged) when there is no font to render.</summary>
    public static bool Write(string folder)
    {
        if (UiFont.Default is not { } font)
        {
            Debug.LogWarning("No UI font: no glyphs baked.");
            return false;
        }
        var packed = SdfFontBuilder.RenderCached(font, UiRenderer.StartingCodePoints(), [], folder, out _);
        return packed != null;
    }
}
