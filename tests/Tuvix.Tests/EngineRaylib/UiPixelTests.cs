using System.Numerics;
using Tuvix.Engine.Raylib;
using Tuvix.Engine.UI;
using Xunit;

namespace Tuvix.Tests.EngineRaylib;

/// <summary>The UI renderer's pixel tests: opaque parts of a texture, quads drawn a texel to a pixel, quads over the whole window.</summary>
public sealed class UiPixelTests
{
    /// <summary>An 8 x 4 image, opaque but for a see-through texel at (6, 1).</summary>
    private static TransparencyTable Table()
    {
        var rgba = new byte[8 * 4 * 4];
        for (int i = 0; i < 8 * 4; i++) rgba[i * 4 + 3] = 255;
        rgba[(1 * 8 + 6) * 4 + 3] = 200;
        return TransparencyTable.FromRgba(rgba, 8, 4);
    }

    [Theory]
    [InlineData(0f, 0f, 0.5f, 1f, true)]      // the left half
    [InlineData(0f, 0f, 1f, 1f, false)]       // the whole image
    [InlineData(0.5f, 0f, 0.625f, 0.25f, true)]  // two texels off
    [InlineData(0.625f, 0f, 0.75f, 0.25f, false)] // beside it: filtering reaches it
    [InlineData(0.875f, 0f, 1f, 1f, false)]      // the last column, beside it too
    [InlineData(0.25f, 0f, 0f, 1f, true)]     // corners given the other way round
    public void A_part_is_opaque_when_every_texel_it_can_sample_is(float u0, float v0, float u1, float v1, bool opaque) =>
        Assert.Equal(opaque, Table().Opaque(u0, v0, u1, v1));

    private static UiVertex[] Quad(float x, float y, float w, float h, float u0, float v0, float u1, float v1, byte alpha = 255)
    {
        uint c = 0x00FFFFFFu | ((uint)alpha << 24);
        return
        [
            new(new Vector2(x, y), new Vector2(u0, v1), c),
            new(new Vector2(x + w, y), new Vector2(u1, v1), c),
            new(new Vector2(x + w, y + h), new Vector2(u1, v0), c),
            new(new Vector2(x, y + h), new Vector2(u0, v0), c),
        ];
    }

    [Theory]
    [InlineData(10f, 20f, 64f, 32f, 0f, 0f, 0.25f, 0.125f, true)]
    [InlineData(10f, 20f, 64f, 32f, 0.5f, 0.5f, 0.75f, 0.625f, true)]
    [InlineData(10f, 20f, 65f, 32f, 0f, 0f, 0.25f, 0.125f, false)]    // stretched by a pixel
    [InlineData(10.5f, 20f, 64f, 32f, 0f, 0f, 0.25f, 0.125f, false)]  // between pixels
    [InlineData(10f, 20f, 64f, 32f, 0.001f, 0f, 0.251f, 0.125f, false)] // between texels
    public void Quads_that_show_one_texel_a_pixel_are_told_apart(float x, float y, float w, float h, float u0, float v0, float u1, float v1, bool oneToOne) =>
        Assert.Equal(oneToOne, UiRenderer.OneToOne(Quad(x, y, w, h, u0, v0, u1, v1), 256, 256));

    [Fact]
    public void A_turned_quad_is_not_one_to_one_nor_covering()
    {
        var q = Quad(0, 0, 100, 100, 0, 0, 1, 1);
        q[0].Position = new Vector2(-10, 0);
        Assert.False(UiRenderer.OneToOne(q, 100, 100));
        var cover = Quad(-5, -5, 730, 1290, 0, 0, 0.5f, 1f);
        Assert.True(UiRenderer.CoversWindow(cover, Table(), 720, 1280));
        cover[2].Position = new Vector2(725, 1200);
        Assert.False(UiRenderer.CoversWindow(cover, Table(), 720, 1280));
    }

    [Theory]
    [InlineData(0f, 0f, 720f, 1280f, 255, true)]
    [InlineData(0f, 0f, 720f, 1279f, 255, false)]  // a row short
    [InlineData(0f, 0f, 720f, 1280f, 254, false)]  // not quite opaque
    public void A_quad_covers_the_window_only_whole_and_opaque(float x, float y, float w, float h, int alpha, bool covers) =>
        Assert.Equal(covers, UiRenderer.CoversWindow(Quad(x, y, w, h, 0, 0, 0.5f, 1f, (byte)alpha), Table(), 720, 1280));

    [Fact]
    public void Without_a_texture_only_the_colour_counts_and_a_see_through_part_does_not_cover()
    {
        Assert.True(UiRenderer.CoversWindow(Quad(0, 0, 720, 1280, 0, 0, 1, 1), null, 720, 1280));
        Assert.False(UiRenderer.CoversWindow(Quad(0, 0, 720, 1280, 0, 0, 1, 1), Table(), 720, 1280));
    }
}
