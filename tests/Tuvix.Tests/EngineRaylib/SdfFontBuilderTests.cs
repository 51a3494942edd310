using Tuvix.Engine.Raylib;
using Tuvix.Engine.UI;
using Xunit;

namespace Tuvix.Tests.EngineRaylib;

public sealed class SdfFontBuilderTests
{
    [Fact]
    public void BuildsDistanceGlyphsThatSitOnTheFontsMetrics()
    {
        var bytes = File.ReadAllBytes(Tuvix.Engine.Assets.AssetCatalog.ResolvePath(UiFont.DefaultKey));
        var font = new UiFont("test", OpenTypeMetrics.Parse(bytes), bytes);
        SdfFontBuilder.Build(font, "Il开".Select(c => (int)c));
        Assert.NotNull(font.Atlas);
        Assert.True(font.Atlas!.SingleChannel);
        Assert.True(font.TryGetGlyph('I', out var i));
        Assert.True(font.TryGetGlyph('开', out var k));
        Assert.True(font.TryGetGlyph('?', out _));
        // The cell reaches from below the baseline to above the cap height, padded by the distance range.
        Assert.True(i.Y0 < 0 && i.Y1 > 0.6f && i.Y1 < font.Ascent + 0.3f);
        Assert.True(k.X1 - k.X0 > 0.9f);
        // Inside the stem of "I" the distance is inside (above the edge value); the cell's corner is outside.
        var px = font.Atlas.Pixels!;
        int w = font.Atlas.Width, h = font.Atlas.Height;
        var cx = (int)((i.UvMin.X + i.UvMax.X) / 2 * w);
        var cy = (int)((i.UvMin.Y + i.UvMax.Y) / 2 * h);
        Assert.True(px[cy * w + cx] > 160);
        Assert.True(px[(int)(i.UvMax.Y * h + 1) * w + (int)(i.UvMin.X * w) + 1] < 60);
        Assert.Empty(font.Pending);

        // A character asked for later joins the atlas; the others stay.
        var version = font.Version;
        font.RequestCharacters("Z");
        Assert.Equal(new[] { (int)'Z' }, font.Pending);
        SdfFontBuilder.Build(font, "Il开Z".Select(c => (int)c));
        Assert.True(font.Version > version);
        Assert.True(font.TryGetGlyph('Z', out _) && font.TryGetGlyph('开', out _));
        Assert.Empty(font.Pending);
    }

    [Fact]
    public async Task AnAtlasRenderedOnAWorkerChangesTheFontOnlyWhenApplied()
    {
        var bytes = File.ReadAllBytes(Tuvix.Engine.Assets.AssetCatalog.ResolvePath(UiFont.DefaultKey));
        var font = new UiFont("test", OpenTypeMetrics.Parse(bytes), bytes);
        var packed = await Task.Run(() => SdfFontBuilder.Render(font, "Ab".Select(c => (int)c)));
        Assert.NotNull(packed);
        Assert.Null(font.Atlas);
        Assert.False(font.TryGetGlyph('A', out _));

        SdfFontBuilder.Apply(packed!);
        Assert.True(font.TryGetGlyph('A', out _) && font.TryGetGlyph('b', out _));
        Assert.Equal(packed!.Height, font.Atlas!.Height);
    }

    [Fact]
    public void DistanceFieldOfAnEdgeIsLinearAcrossIt()
    {
        // Left half covered: the distance grows one step per pixel across the edge.
        int w = 32, h = 4;
        var cov = new byte[w * h];
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < 16; x++) cov[y * w + x] = 255;
        }
        var d = SdfFontBuilder.DistanceField(cov, w, h, 1, 16f);
        var row = Enumerable.Range(10, 12).Select(x => (int)d[w + x]).ToArray();
        Assert.True(row.Zip(row.Skip(1)).All(p => p.First > p.Second));
        Assert.InRange(d[w + 15], 128, 150);
        Assert.InRange(d[w + 16], 105, 128);
    }
}
