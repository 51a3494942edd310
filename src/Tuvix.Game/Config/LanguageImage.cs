/*
 * Picks one sprite per image by language id whenever the base class calls updateLanguage.
 */
namespace Tuvix.Config;

/// <summary>Shows the picture of the current language on each of its images.</summary>
public sealed class LanguageImage : LanguageBase
{
    public MLanguageInfoImg[] languageInfos = [];

    public override void updateLanguage(object? param)
    {
        int language = LanguageManager.LanguageId;
        // Ids 0 and 1 are their own index; 2 and the unchosen -1 both give 2.
        int index = language is 0 or 1 ? language : 2;
        foreach (MLanguageInfoImg info in languageInfos)
        {
            if (info.img == null)
                continue;
            // An image with two sprites keeps its current one in English.
            if (index < info.sprites.Length)
                info.img.Sprite = info.sprites[index];
            info.img.SetNativeSize();
        }
        preLanguageId = language;
    }
}
