/*
 * Parses sprite tables given as JSON strings and checks the resulting sprites, or the error text
 * for broken tables. The texture comes from a callback that builds a blank image in memory, so no
 * image file is needed.
 */
using Tuvix.Engine.UI;
using Xunit;

namespace Tuvix.Tests.UI;

public sealed class AtlasTests
{
    private static UiTexture Tex(int w, int h) => UiTexture.FromRgba("t", w, h, new byte[w * h * 4]);

    [Fact]
    public void ReadsSpritesWithRectanglesAndBorders()
    {
        var atlas = SpriteAtlas.Parse("""{"width":256,"height":128,"sprites":[{"name":"btn_green","x":0,"y":0,"w":128,"h":128,"border":[40,30,40,30]},{"name":"coin","x":128,"y":64,"w":64,"h":64}]}""", "UIAtlas.json", Tex);
        Assert.Equal(2, atlas.Count);
        var b = atlas.Get("btn_green")!;
        Assert.Equal(new System.Numerics.Vector4(40, 30, 40, 30), b.Border);
        var c = atlas.Get("coin")!;
        Assert.False(c.HasBorder);
        // U runs from 128/256 = 0.5 to 192/256 = 0.75. V is turned over: UvMin takes the far edge,
        // (64+64)/128 = 1, and UvMax the near one, 64/128 = 0.5.
        Assert.Equal(new System.Numerics.Vector2(0.5f, 1f), c.UvMin);
        Assert.Equal(new System.Numerics.Vector2(0.75f, 0.5f), c.UvMax);
    }

    /// <summary>
    /// Two cases rest on sums: x 5 plus width 6 ends at 11 in an atlas 10 wide, and borders of 3
    /// and 3 need 6 of a sprite only 4 wide.
    /// </summary>
    [Theory]
    [InlineData("{", "not valid JSON")]
    [InlineData("""{"width":0,"height":10,"sprites":[]}""", "bad atlas size")]
    [InlineData("""{"width":10,"height":10}""", "\"sprites\"")]
    [InlineData("""{"width":10,"height":10,"sprites":[{"x":0,"y":0,"w":1,"h":1}]}""", "has no name")]
    [InlineData("""{"width":10,"height":10,"sprites":[{"name":"a","x":5,"y":0,"w":6,"h":1}]}""", "sprite 'a' lies outside")]
    [InlineData("""{"width":10,"height":10,"sprites":[{"name":"a","x":0,"y":0,"w":4,"h":4,"border":[3,0,3,0]}]}""", "wider than the sprite")]
    [InlineData("""{"width":10,"height":10,"sprites":[{"name":"a","x":0,"y":0,"w":4,"h":4},{"name":"a","x":0,"y":0,"w":4,"h":4}]}""", "appears twice")]
    public void BrokenTablesNameTheFileAndTheSprite(string json, string problem)
    {
        var ex = Assert.Throws<FormatException>(() => SpriteAtlas.Parse(json, "UIAtlas.json", Tex));
        Assert.StartsWith("UIAtlas.json", ex.Message);
        Assert.Contains(problem, ex.Message);
    }
}
