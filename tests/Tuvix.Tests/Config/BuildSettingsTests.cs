/*
 * Checks the build settings from three sides: the shipped file, the source tree, and the parser
 * with its loader. The shipped text is read through ConfigScope.ShippedText and handed to
 * BuildSettings.Parse, so those tests need no asset system. The last test goes through
 * BuildSettings.Load instead, with TempAssets supplying the file and LogCapture collecting the
 * errors.
 */
using System.Text.RegularExpressions;
using Tuvix.Config;
using Tuvix.Engine.Devices;
using Tuvix.Tests.Core;
using Tuvix.Tests.Engine;
using Xunit;

namespace Tuvix.Tests.Config;

public sealed class BuildSettingsTests
{
    /// <summary>
    /// Level numbers expected as keys in both event maps; their order matters because they are
    /// compared as a sequence.
    /// </summary>
    private static readonly int[] TokenLevels = [3, 5, 10, 15, 20, 30, 60, 120, 180, 220];

    [Fact]
    public void The_shipped_settings_file_holds_well_formed_values()
    {
        var settings = BuildSettings.Parse(ConfigScope.ShippedText(BuildSettings.Key));
        Assert.Matches("^[a-z]{7}$", settings.appName);
        Assert.Matches("^[0-9]{32}$", settings.cipherKey);
        Assert.All(new[] { settings.bannerId, settings.videoAdId, settings.interstitialId }, id => Assert.Matches("^[a-z0-9]{18}$", id));
        var tokens = settings.attribution;
        Assert.All(new[] { tokens.purchase_newplayeroffer, tokens.purchase_no_ads, tokens.IAP_INCOME }, t => Assert.Matches("^[a-z0-9]{6}$", t));
        foreach (var map in new[] { tokens.GPLevelEvents, tokens.IOSLevelEvents })
        {
            // A missing, extra or reordered level fails here, for Android and iOS alike.
            Assert.Equal(TokenLevels.Select(l => l.ToString()), map.Keys);
            Assert.All(map.Values, t => Assert.Matches("^[a-z0-9]{6}$", t));
        }
        // Servers are not configured in this build: remote requests fail at once and defaults apply.
        Assert.Equal("", settings.gameHost);
        Assert.Equal("", settings.dataHost);
    }

    [Fact]
    public void No_setting_value_is_written_in_the_code()
    {
        var settings = BuildSettings.Parse(ConfigScope.ShippedText(BuildSettings.Key));
        // Five steps up leave the framework, configuration, bin, project and tests folders, which
        // gives the src folder beside tests. A different output depth breaks this path, and the
        // next assertion then prints where it led.
        var src = Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", "..", "src"));
        Assert.True(Directory.Exists(src), src);
        var values = new[] { settings.cipherKey, settings.bannerId, settings.videoAdId, settings.interstitialId, settings.attribution.IAP_INCOME };
        foreach (var file in Directory.EnumerateFiles(src, "*.cs", SearchOption.AllDirectories))
        {
            var text = File.ReadAllText(file);
            Assert.All(values, v => Assert.DoesNotContain(v, text));
        }
    }

    /// <summary>
    /// The first row loses the slash at the end of its host; the second shows that a null host and
    /// an absent appName both read as empty text.
    /// </summary>
    [Theory]
    [InlineData("{ \"appName\": \"tuvixgo\", \"gameHost\": \"https://game.invalid/\" }", "tuvixgo", "https://game.invalid")]
    [InlineData("{ \"gameHost\": null }", "", "")]
    public void Parsing_trims_hosts_and_fills_absent_values(string json, string app, string host)
    {
        var settings = BuildSettings.Parse(json);
        Assert.Equal(app, settings.appName);
        Assert.Equal(host, settings.gameHost);
        Assert.Equal("", settings.cipherKey);
        Assert.NotNull(settings.attribution.GPLevelEvents);
    }

    [Theory]
    [InlineData("{ not json")]
    [InlineData(null)]
    public void A_broken_or_missing_settings_file_is_logged_and_leaves_every_value_empty(string? text)
    {
        using var assets = new TempAssets();
        using var log = new LogCapture();
        // Null stands for a missing file, so nothing is registered under the key.
        if (text != null)
            assets.Add(BuildSettings.Key, text);
        var settings = BuildSettings.Load();
        Assert.Equal("", settings.appName);
        Assert.Equal("", settings.gameHost);
        Assert.Single(log.Errors, e => e.StartsWith("Build settings " + BuildSettings.Key));
        // The log must not repeat a run of 32 digits, the shape the first test requires of
        // cipherKey.
        Assert.DoesNotMatch(new Regex("[0-9]{32}"), string.Join("\n", log.Errors));
    }
}
