/*
 * Checks that text widths come from the default font's own metrics, scaled by the font size, and
 * that damaged font data is rejected.
 */
using Tuvix.Engine.UI;
using Xunit;

namespace Tuvix.Tests.UI;

public sealed class FontTests
{
    [Fact]
    public void MeasuresWithTheRealFontsAdvances()
    {
        var font = UiFont.Default;
        Assert.NotNull(font);
        Assert.Equal(1000, font.Metrics.UnitsPerEm);
        // CJK characters are one em wide; the sum is per UTF-16 unit without kerning.
        Assert.Equal(44f, font.Advance('开', 44f), 3);
        var w = font.MeasureWidth("AV", 100f);
        Assert.Equal(font.Advance('A', 100f) + font.Advance('V', 100f), w, 3);
        Assert.True(font.Advance('i', 100f) < font.Advance('W', 100f));
        // A character the font lacks still takes up space: MissingAdvance is per unit of size, so
        // it is multiplied by 10 here.
        Assert.Equal(font.MissingAdvance * 10f, font.Advance('\uE000', 10f), 3);
    }

    [Fact]
    public void BrokenFontBytesAreRefused()
    {
        // Assert.Throws accepts exactly FormatException, so an index error from reading past the
        // end would fail the test.
        Assert.Throws<FormatException>(() => OpenTypeMetrics.Parse(new byte[] { 0, 1, 0, 0, 0, 9, 0, 0, 0, 0, 0, 0, 1, 2 }));
        Assert.Throws<FormatException>(() => OpenTypeMetrics.Parse(new byte[3]));
    }
}
