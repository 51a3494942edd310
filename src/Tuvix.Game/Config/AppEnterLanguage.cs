using Tuvix.Engine.Scene;

namespace Tuvix.Config;

/// <summary>The loading page's logo: one picture per language; sized to its picture when shown.</summary>
public sealed class AppEnterLanguage : Behaviour
{
    public string[] logoSps = [];
    public ILanguagePicture? logoImg;

    public readonly Dictionary<string, int> languageNameValue = new()
    {
        ["ChineseSimplified"] = 0,
        ["Chinese"] = 0,
        ["ChineseTraditional"] = 1,
        ["English"] = 2,
    };

    protected override void OnEnable() => logoImg?.SetNativeSize();
}
