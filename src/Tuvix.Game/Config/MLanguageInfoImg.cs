namespace Tuvix.Config;

public sealed class MLanguageInfoImg : MLanguageInfo
{
    public ILanguagePicture? img;

    /// <summary>Pictures by language id: 0 simplified, 1 traditional, 2 English (and any other language).</summary>
    public string[] sprites = [];
}
