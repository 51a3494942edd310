/*
 * Checks that DeviceLanguage.NameOf turns a culture into a language name, ignoring the region
 * except for Chinese.
 */
using System.Globalization;
using Tuvix.Config;
using Xunit;

namespace Tuvix.Tests.Config;

public sealed class DeviceLanguageTests
{
    /// <summary>
    /// For Chinese, the region or script decides: CN, SG and Hans give simplified, TW, HK and Hant
    /// traditional, and plain zh stays "Chinese".
    /// </summary>
    [Theory]
    [InlineData("zh-CN", "ChineseSimplified")]
    [InlineData("zh-SG", "ChineseSimplified")]
    [InlineData("zh-Hans", "ChineseSimplified")]
    [InlineData("zh-TW", "ChineseTraditional")]
    [InlineData("zh-HK", "ChineseTraditional")]
    [InlineData("zh-Hant-TW", "ChineseTraditional")]
    [InlineData("zh", "Chinese")]
    [InlineData("en-GB", "English")]
    [InlineData("en", "English")]
    [InlineData("fr-FR", "French")]
    [InlineData("de-AT", "German")]
    [InlineData("", "Unknown")]
    public void A_culture_maps_to_its_system_language_name(string culture, string expected) =>
        Assert.Equal(expected, DeviceLanguage.NameOf(CultureInfo.GetCultureInfo(culture)));
}
