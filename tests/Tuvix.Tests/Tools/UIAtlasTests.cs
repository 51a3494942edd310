/*
 * Tests the UI atlas builder on two sets of input: the sprites committed in the repository,
 * located by RepoRoot and only read, and small SVG files that WriteSprite puts into a temporary
 * folder. xUnit creates the class anew for each test, so the constructor and Dispose give each one
 * its own folder. Tests either call UIAtlas.Build and look at the sprites, pixels and table it
 * returns, or use Run to send "ui atlas" through the tool and look at exit code, error text and
 * files. The PNG codec, on which the table test relies to read the image, has a round-trip test of
 * its own.
 */
using System.Text.Json;
using System.Xml.Linq;
using Tuvix.Tools;
using Tuvix.Tools.UI;
using Xunit;

namespace Tuvix.Tests.Tools;

/// <summary>The committed UI atlas: current with its SVG sources, a sound sprite table, and the tool's checks.</summary>
public sealed class UIAtlasTests : IDisposable
{
    /// <summary>
    /// The GUID keeps test runs going on at the same time out of each other's folder.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tuvix-atlas-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Creates the parent folder as well, but no atlas files, so a first check finds them missing.
    /// </summary>
    public UIAtlasTests() => Directory.CreateDirectory(Path.Combine(_dir, UIAtlas.SpriteFolder));

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Climbs from the test binaries until a folder holds the solution file. Past the drive root
    /// Parent is null, which ends the loop and fails the assertion.
    /// </summary>
    private static string RepoRoot()
    {
        var dir = new DirectoryInfo(AppContext.BaseDirectory);
        while (dir is not null && !File.Exists(Path.Combine(dir.FullName, "Tuvix.slnx")))
            dir = dir.Parent;
        Assert.NotNull(dir);
        return dir!.FullName;
    }

    private static (int Code, string Out, string Err) Run(params string[] args)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = ToolDispatcher.Run(args, output, error);
        return (code, output.ToString(), error.ToString());
    }

    /// <summary>
    /// Overwrites a sprite of the same name, which is how the check test makes a written atlas
    /// stale.
    /// </summary>
    private void WriteSprite(string name, string svg) =>
        File.WriteAllText(Path.Combine(_dir, UIAtlas.SpriteFolder, name + ".svg"), svg);

    /// <summary>
    /// The border numbers pair as first with third across the width and second with fourth down the
    /// height: 10 + 10 of 40 and 8 + 8 of 30 here, so it fits. The check test replaces the fill by
    /// its text, so the colour has to stay in this string.
    /// </summary>
    private const string Square = """<svg xmlns="http://www.w3.org/2000/svg" width="40" height="30" data-border="10 8 10 8"><rect x="2" y="2" width="36" height="26" rx="8" fill="#3FA33A"/></svg>""";

    [Fact]
    public void The_committed_atlas_is_what_the_sprites_render_to_and_rebuilds_to_the_same_bytes()
    {
        string root = RepoRoot();
        var atlas = UIAtlas.Build(Path.Combine(root, UIAtlas.SpriteFolder));

        var stale = atlas.StaleFiles(root);

        Assert.True(stale.Count == 0, $"stale: {string.Join(", ", stale)}; run `dotnet run --project src/Tuvix.Tools -- ui atlas` and commit the result");
        // Compares the table bytes directly, so this does not rest on StaleFiles alone.
        Assert.Equal(File.ReadAllBytes(Path.Combine(root, UIAtlas.TablePath)), atlas.Table);
        // A second build from the same sources exposes output that depends on time or on
        // enumeration order; with such output the staleness check would fail at random.
        var again = UIAtlas.Build(Path.Combine(root, UIAtlas.SpriteFolder));
        Assert.Equal(atlas.Png, again.Png);
        Assert.Equal(atlas.Table, again.Table);
    }

    [Fact]
    public void The_table_lists_every_sprite_inside_the_atlas_with_its_size_and_border()
    {
        string root = RepoRoot();
        using var doc = JsonDocument.Parse(File.ReadAllBytes(Path.Combine(root, UIAtlas.TablePath)));
        var image = PngCodec.Decode(File.ReadAllBytes(Path.Combine(root, UIAtlas.ImagePath)));
        int width = doc.RootElement.GetProperty("width").GetInt32();
        int height = doc.RootElement.GetProperty("height").GetInt32();
        Assert.Equal((image.Width, image.Height), (width, height));
        Assert.True(int.IsPow2(width) && int.IsPow2(height), $"{width}x{height} is not a power of two");

        var sprites = doc.RootElement.GetProperty("sprites").EnumerateArray().ToList();
        var names = sprites.Select(s => s.GetProperty("name").GetString()!).ToList();
        // The table must list sprites in ordinal name order, since the comparison below is by
        // sequence. Ordinal sorting gives the same order under any culture.
        var svgs = Directory.GetFiles(Path.Combine(root, UIAtlas.SpriteFolder), "*.svg").Select(f => Path.GetFileNameWithoutExtension(f)).Order(StringComparer.Ordinal).ToList();
        Assert.Equal(svgs, names);

        var padded = new List<(string Name, int X, int Y, int W, int H)>();
        foreach (var s in sprites)
        {
            string name = s.GetProperty("name").GetString()!;
            // Property order is part of the expectation, not just the set of names.
            Assert.Equal(["name", "x", "y", "w", "h", "border"], s.EnumerateObject().Select(p => p.Name));
            int x = s.GetProperty("x").GetInt32(), y = s.GetProperty("y").GetInt32();
            int w = s.GetProperty("w").GetInt32(), h = s.GetProperty("h").GetInt32();
            var border = s.GetProperty("border").EnumerateArray().Select(b => b.GetInt32()).ToArray();
            Assert.True(x >= UIAtlas.Padding && y >= UIAtlas.Padding && w > 0 && h > 0
                        && x + w + UIAtlas.Padding <= width && y + h + UIAtlas.Padding <= height, $"{name}: {x},{y} {w}x{h} leaves the atlas or its padding");
            // Opposite borders may meet and leave no middle, as the sums may equal w or h, but
            // they may not cross.
            Assert.True(border.Length == 4 && border.All(b => b >= 0) && border[0] + border[2] <= w && border[1] + border[3] <= h,
                $"{name}: border [{string.Join(",", border)}] does not fit {w}x{h}");

            var svg = XDocument.Load(Path.Combine(root, UIAtlas.SpriteFolder, name + ".svg")).Root!;
            // Compared as text, so a missing attribute (null) or a size with a unit such as "40px"
            // fails.
            Assert.Equal(((string?)svg.Attribute("width"), (string?)svg.Attribute("height")), (w.ToString(), h.ToString()));
            // A sprite without data-border counts as four zeros. Splitting is on single spaces, so
            // a doubled space would make int.Parse throw.
            var declared = ((string?)svg.Attribute("data-border"))?.Split(' ').Select(int.Parse).ToArray() ?? [0, 0, 0, 0];
            Assert.Equal(declared, border);

            // The ring around the sprite repeats its edge, so filtering at the edge finds the sprite's own colour.
            for (int i = 0; i < w; i++)
            {
                // Compares the top and bottom pixels of the column with their neighbours one pixel
                // outside; the padding checked above keeps those neighbours inside the image.
                Assert.True(SamePixel(image, x + i, y, x + i, y - 1) && SamePixel(image, x + i, y + h - 1, x + i, y + h), $"{name}: edge not extruded at column {i}");
            }
            for (int j = 0; j < h; j++)
            {
                Assert.True(SamePixel(image, x, y + j, x - 1, y + j) && SamePixel(image, x + w - 1, y + j, x + w, y + j), $"{name}: edge not extruded at row {j}");
            }
            // Stored with its padding on all sides, so the overlap test below also stops one
            // sprite's padding from running into another's.
            padded.Add((name, x - UIAtlas.Padding, y - UIAtlas.Padding, w + 2 * UIAtlas.Padding, h + 2 * UIAtlas.Padding));
        }

        for (int a = 0; a < padded.Count; a++)
        {
            for (int b = a + 1; b < padded.Count; b++)
            {
                var p = padded[a];
                var q = padded[b];
                // Two rectangles are apart when one ends at or before the start of the other on
                // either axis. Touching is allowed: a right edge at 44 and a left edge at 44 pass.
                bool apart = p.X + p.W <= q.X || q.X + q.W <= p.X || p.Y + p.H <= q.Y || q.Y + q.H <= p.Y;
                Assert.True(apart, $"{p.Name} and {q.Name} overlap");
            }
        }
    }

    /// <summary>
    /// Compares four bytes, alpha included.
    /// </summary>
    private static bool SamePixel(RgbaImage image, int x1, int y1, int x2, int y2) =>
        image.Pixels.AsSpan(image.Offset(x1, y1), 4).SequenceEqual(image.Pixels.AsSpan(image.Offset(x2, y2), 4));

    [Fact]
    public void Pixels_are_stored_with_straight_alpha_and_transparent_pixels_keep_the_colour_nearby()
    {
        WriteSprite("circle", """<svg xmlns="http://www.w3.org/2000/svg" width="32" height="32"><circle cx="16" cy="16" r="12" fill="#FF8000"/></svg>""");

        var atlas = UIAtlas.Build(Path.Combine(_dir, UIAtlas.SpriteFolder));

        var s = Assert.Single(atlas.Sprites);
        var px = atlas.Image.Pixels;
        int partial = 0;
        for (int y = s.Y; y < s.Y + s.H; y++)
        {
            for (int x = s.X; x < s.X + s.W; x++)
            {
                int o = atlas.Image.Offset(x, y);
                if (px[o + 3] > 0)
                    partial += px[o + 3] < 255 ? 1 : 0;
                // True within 2 pixels of the circle's outline. The centre is at 16 and pixel i
                // has its middle at i + 0.5, so the distance is i + 0.5 - 16 = i - 15.5.
                bool nearEdge = Math.Abs(Math.Sqrt(((x - s.X - 15.5) * (x - s.X - 15.5)) + ((y - s.Y - 15.5) * (y - s.Y - 15.5))) - 12) < 2;
                // Faint pixels carry their colour only coarsely; a premultiplied one would be far darker.
                int tolerance = px[o + 3] == 0 ? 16 : 2 + (128 / px[o + 3]);
                // Expected is 255, 128, 0 from the fill. The tolerance grows as alpha falls: alpha
                // 255 gives 2 + 0 = 2, alpha 8 gives 2 + 16 = 18. Fully transparent pixels away
                // from the outline are not checked.
                if (px[o + 3] > 0 || nearEdge)
                    Assert.True(Math.Abs(px[o] - 255) <= tolerance && Math.Abs(px[o + 1] - 128) <= tolerance && px[o + 2] <= tolerance,
                        $"pixel {x - s.X},{y - s.Y} is {px[o]},{px[o + 1]},{px[o + 2]},{px[o + 3]}");
            }
        }
        // Without partly transparent pixels the test would prove little, since straight and
        // premultiplied colour are the same at full alpha.
        Assert.True(partial > 20, "the circle's edge is not anti-aliased");
    }

    [Fact]
    public void Check_names_the_stale_files_and_passes_once_the_atlas_is_written()
    {
        WriteSprite("square", Square);

        // The order of these runs is the test: check with no atlas, write, check again, change the
        // sprite, check once more. Results are kept and asserted afterwards.
        var before = Run("ui", "atlas", "--check", "--root", _dir);
        var write = Run("ui", "atlas", "--root", _dir);
        var after = Run("ui", "atlas", "--check", "--root", _dir);
        WriteSprite("square", Square.Replace("#3FA33A", "#2F86DA"));
        var changed = Run("ui", "atlas", "--check", "--root", _dir);

        Assert.Equal(1, before.Code);
        Assert.Contains(UIAtlas.ImagePath, before.Err);
        Assert.Contains(UIAtlas.TablePath, before.Err);
        Assert.Equal(0, write.Code);
        Assert.Equal("""{"width":64,"height":64,"sprites":[{"name":"square","x":2,"y":2,"w":40,"h":30,"border":[10,8,10,8]}]}""",
            File.ReadAllText(Path.Combine(_dir, UIAtlas.TablePath)));
        Assert.Equal((0, ""), (after.Code, after.Err));
        Assert.Equal(1, changed.Code);
        Assert.Contains(UIAtlas.ImagePath, changed.Err);
        // Only the fill changed. Size and border are as before, so the table's bytes still match
        // and the image alone is stale.
        Assert.DoesNotContain(UIAtlas.TablePath, changed.Err);
    }

    /// <summary>
    /// Each row gives a file name, its content and a piece of the expected message. "Upper" is a
    /// valid drawing refused for its file name, and "wide_border" asks for 5 + 5 = 10 pixels of an
    /// 8-pixel width.
    /// </summary>
    [Theory]
    [InlineData("broken", "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"8\"", "not valid XML")]
    [InlineData("no_size", "<svg xmlns=\"http://www.w3.org/2000/svg\"><rect width=\"8\" height=\"8\"/></svg>", "width")]
    [InlineData("huge", "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"5000\" height=\"8\"/>", "width")]
    [InlineData("bad_border", "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"8\" height=\"8\" data-border=\"1 2 3\"/>", "data-border")]
    [InlineData("wide_border", "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"8\" height=\"8\" data-border=\"5 0 5 0\"/>", "does not fit")]
    [InlineData("scaled", "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"8\" height=\"8\" viewBox=\"0 0 16 16\"/>", "viewBox")]
    [InlineData("Upper", "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"8\" height=\"8\"/>", "lower-case")]
    [InlineData("not_svg", "<html width=\"8\" height=\"8\"/>", "<html>")]
    [InlineData("lettered", "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"8\" height=\"8\"><text>A</text></svg>", "<text> is not allowed")]
    [InlineData("linked", "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"8\" height=\"8\"><use href=\"other.svg#a\"/></svg>", "points outside")]
    public void A_bad_sprite_is_refused_with_its_file_named_and_nothing_written(string name, string svg, string message)
    {
        // A good sprite stands beside the bad one, to show that one refused source stops the whole
        // atlas and is not merely skipped.
        WriteSprite("square", Square);
        WriteSprite(name, svg);

        var (code, _, error) = Run("ui", "atlas", "--root", _dir);

        Assert.Equal(1, code);
        Assert.Contains(name + ".svg", error);
        Assert.Contains(message, error);
        Assert.False(File.Exists(Path.Combine(_dir, UIAtlas.ImagePath)));
    }

    [Fact]
    public void Png_codec_reads_back_what_it_writes_and_refuses_other_files()
    {
        var image = new RgbaImage(37, 23);
        // A fixed seed makes the noise the same in each run, so a failure can be repeated.
        uint state = 12345;
        for (int i = 0; i < image.Pixels.Length; i++)
        {
            // The high byte of the state becomes noise at each seventh byte; as 7 shares no factor
            // with the 4 channels, each channel gets some. The other bytes climb by one every 97,
            // which gives the smooth areas.
            state = (state * 1103515245) + 12345;
            // Smooth areas and noise, so every row filter gets picked somewhere.
            image.Pixels[i] = i % 7 == 0 ? (byte)(state >> 24) : (byte)(i / 97);
        }

        var bytes = PngCodec.Encode(image);
        var back = PngCodec.Decode(bytes);

        Assert.Equal((image.Width, image.Height), (back.Width, back.Height));
        Assert.Equal(image.Pixels, back.Pixels);
        // Encoding the decoded image must give the same bytes, which the atlas's byte-for-byte
        // checks rely on.
        Assert.Equal(bytes, PngCodec.Encode(back));
        // The PNG signature (8 bytes) and header chunk (25) end at byte 33, so a cut at 40 leaves
        // a valid start and a broken next chunk.
        Assert.Throws<InvalidDataException>(() => PngCodec.Decode(bytes.AsSpan(0, 40)));
        // Longer than a PNG signature, so it is refused for its content and not for being short.
        Assert.Throws<InvalidDataException>(() => PngCodec.Decode("GIF89a........"u8));
    }
}
