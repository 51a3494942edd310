/*
 * Pairs a label with its text, next to the inherited keyID.
 */
namespace Tuvix.Config;

public sealed class MLanguageInfoTxt : MLanguageInfo
{
    public ILanguageLabel? text;
    public string info = "";
}
