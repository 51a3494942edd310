/*
 * Writes glyph lists into a temporary folder and reads them back through GlyphCache. PathFor
 * derives a file name from the font bytes, the characters and the settings; Write stores a list
 * there and clears out the file of another character set; Read returns the list, or null for a
 * damaged or missing file. xUnit makes a new instance for each test case, so each has a folder of
 * its own, which Dispose deletes.
 */
using System.Numerics;
using Tuvix.Engine.Raylib;
using Xunit;

namespace Tuvix.Tests.EngineRaylib;

/// <summary>The glyphs kept between starts: named by the font, the characters and the settings, read back whole or not at all.</summary>
public sealed class GlyphCacheTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tuvix-glyphs-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Directory.Delete throws on a missing folder, and a case that only compares names need
        // not have created one.
        if (Directory.Exists(_dir)) Directory.Delete(_dir, true);
    }

    private static readonly byte[] Font = [1, 2, 3, 4];

    /// <summary>
    /// Each pixel array holds W * H bytes: six for the 3 x 2 glyph, one for a code point too large
    /// for a byte, none for the space.
    /// </summary>
    private static List<GlyphCache.Glyph> Glyphs() =>
    [
        new('A', [1, 2, 3, 4, 5, 6], 3, 2, new Vector4(0f, -0.2f, 0.6f, 0.8f)),
        new(0x4E2D, [9], 1, 1, new Vector4(0.1f, 0.2f, 0.3f, 0.4f)),
        new(' ', [], 0, 0, Vector4.Zero),
    ];

    [Fact]
    public void Glyphs_written_read_back_the_same_and_older_files_go()
    {
        var old = GlyphCache.PathFor(_dir, Font, ['A'], "s");
        GlyphCache.Write(old, Glyphs());
        var path = GlyphCache.PathFor(_dir, Font, ['A', 0x4E2D], "s");
        GlyphCache.Write(path, Glyphs());

        var back = GlyphCache.Read(path)!;
        // Pixels are compared apart from the tuples, since a tuple would compare the byte arrays
        // by reference and not by content.
        Assert.Equal(Glyphs().Select(g => (g.Cp, g.W, g.H, g.Box)), back.Select(g => (g.Cp, g.W, g.H, g.Box)));
        Assert.Equal(Glyphs().Select(g => g.Pixels), back.Select(g => g.Pixels));
        Assert.False(File.Exists(old), "the file of other characters stays");
    }

    [Theory]
    [InlineData("font")]
    [InlineData("characters")]
    [InlineData("settings")]
    public void Another_font_other_characters_or_settings_name_another_file(string change)
    {
        var path = GlyphCache.PathFor(_dir, Font, ['A', 'B'], "s");
        var other = change switch
        {
            "font" => GlyphCache.PathFor(_dir, [1, 2, 3, 5], ['A', 'B'], "s"),
            "characters" => GlyphCache.PathFor(_dir, Font, ['A', 'C'], "s"),
            _ => GlyphCache.PathFor(_dir, Font, ['A', 'B'], "t"),
        };
        Assert.NotEqual(path, other);
        Assert.Equal(path, GlyphCache.PathFor(_dir, Font, ['A', 'B'], "s"));
    }

    [Theory]
    [InlineData("cut short")]
    [InlineData("other file")]
    [InlineData("a byte more")]
    public void A_file_that_does_not_read_back_whole_gives_nothing(string damage)
    {
        var path = GlyphCache.PathFor(_dir, Font, ['A'], "s");
        GlyphCache.Write(path, Glyphs());
        var bytes = File.ReadAllBytes(path);
        // The first damage drops the last three bytes, the second overwrites the first nine and
        // keeps the length, and the last appends one zero byte.
        File.WriteAllBytes(path, damage switch
        {
            "cut short" => bytes[..^3],
            "other file" => [.. "PNG image"u8, .. bytes[9..]],
            _ => [.. bytes, 0],
        });
        Assert.Null(GlyphCache.Read(path));
        Assert.Null(GlyphCache.Read(Path.Combine(_dir, "missing.bin")));
    }
}
