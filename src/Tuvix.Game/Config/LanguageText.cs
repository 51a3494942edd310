/*
 * Fills labels from the language table when the base class calls updateLanguage; an entry without
 * a label is logged and the others still get their text.
 */
using Nimbra.Utils;

namespace Tuvix.Config;

/// <summary>Sets its labels to their texts in the current language.</summary>
public sealed class LanguageText : LanguageBase
{
    public MLanguageInfoTxt[] languageInfos = [];

    public override void updateLanguage(object? param)
    {
        foreach (MLanguageInfoTxt info in languageInfos)
        {
            if (info.text != null)
                info.text.Text = LanguageManager.GetLanguageTxt(info.keyID);
            else
                NimbraLogger.LogWarning("多语言错误：" + info.keyID);
        }
        // Lets OnEnable detect a switch missed while disabled.
        preLanguageId = LanguageManager.LanguageId;
    }
}
