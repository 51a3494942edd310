/*
 * Runs the icon tool inside the test process, against the repository to check the committed files
 * and against a temporary root to try out writing, damage and bad sources. The icon file is also
 * built in memory and its bytes are read by hand, then decoded and compared with the rendered
 * images. Each test gets its own temporary root, made in the constructor and deleted in Dispose.
 */
using System.Buffers.Binary;
using Tuvix.Tools;
using Tuvix.Tools.UI;
using Xunit;

namespace Tuvix.Tests.Tools;

/// <summary>The app icon: the committed renders and Windows icon file match the SVG, and the icon file is one Windows reads.</summary>
public sealed class AppIconTests : IDisposable
{
    /// <summary>
    /// The random part of the name keeps runs side by side out of each other's files.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "tuvix-icon-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// The icon folder has to exist before a test copies or writes the SVG into it, since neither
    /// call creates folders.
    /// </summary>
    public AppIconTests() => Directory.CreateDirectory(Path.Combine(_dir, AppIcon.Folder));

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Climbs from the test binaries until a folder holds the solution file; past the drive root
    /// dir becomes null and the assertion fails.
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

    [Fact]
    public void The_committed_icon_files_are_what_the_svg_renders_to()
    {
        var (code, output, error) = Run("ui", "icon", "--check", "--root", RepoRoot());
        Assert.True(code == 0, $"{error}run `dotnet run --project src/Tuvix.Tools -- ui icon` and commit the result");
        Assert.Contains("up to date", output);
    }

    [Fact]
    public void The_icon_file_has_every_size_as_its_directory_says_and_reads_back_pixel_for_pixel()
    {
        var icon = AppIcon.Build(RepoRoot());
        byte[] ico = icon.Ico;

        // An icon file opens with a reserved 0 and type 1, both 16-bit little-endian, then the
        // image count; a 16-byte entry per image follows. The image data can therefore start at 6
        // + 16 × count.
        Assert.Equal([0, 0, 1, 0], ico[..4]);
        Assert.Equal(AppIcon.IcoSizes.Length, BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4)));
        int end = 6 + 16 * AppIcon.IcoSizes.Length;
        for (int i = 0; i < AppIcon.IcoSizes.Length; i++)
        {
            var entry = ico.AsSpan(6 + 16 * i, 16);
            int side = AppIcon.IcoSizes[i];
            // The width is a single byte, which can't hold 256, so the format writes 0 for it.
            Assert.Equal(side == 256 ? 0 : side, entry[0]);
            Assert.Equal(32, BinaryPrimitives.ReadUInt16LittleEndian(entry[6..]));
            int size = BinaryPrimitives.ReadInt32LittleEndian(entry[8..]), offset = BinaryPrimitives.ReadInt32LittleEndian(entry[12..]);
            // Each image must start where the one before ended, and the last must end with the
            // file, so gaps, overlaps and trailing bytes all fail.
            Assert.Equal(end, offset);
            // A bitmap has a 40-byte header, 4 bytes per pixel and a 1-bit mask whose rows are
            // padded to 4 bytes. For side 16 that is 40 + 1024 + 64 = 1128.
            end += size;
            // Small images are bitmaps with their mask rows; 256 is a PNG.
            if (side <= 128) Assert.Equal(40 + side * side * 4 + (side + 31) / 32 * 4 * side, size);
            else Assert.Equal([0x89, (byte)'P', (byte)'N', (byte)'G'], ico.AsSpan(offset, 4).ToArray());
        }
        Assert.Equal(ico.Length, end);

        var images = IcoCodec.Decode(ico);
        Assert.Equal(AppIcon.IcoSizes, images.Select(i => i.Width));
        foreach (var image in images)
            Assert.Equal(icon.Images[image.Width].Pixels, image.Pixels);
        // A corner is clear and the middle is drawn at every size.
        Assert.All(icon.Images.Values, i =>
        {
            Assert.Equal(0, i.Pixels[3]);
            Assert.Equal(255, i.Pixels[i.Offset(i.Width / 2, i.Height / 2) + 3]);
        });
    }

    [Fact]
    public void Check_names_a_missing_or_changed_render_and_writing_makes_it_current()
    {
        // Only the source is copied, so the first check can pass only on files the tool wrote
        // itself.
        File.Copy(Path.Combine(RepoRoot(), AppIcon.SourcePath), Path.Combine(_dir, AppIcon.SourcePath));
        Assert.Equal(0, Run("ui", "icon", "--root", _dir).Code);
        Assert.Equal(0, Run("ui", "icon", "--check", "--root", _dir).Code);

        File.Delete(Path.Combine(_dir, AppIcon.PngPath(48)));
        var png = PngCodec.Decode(File.ReadAllBytes(Path.Combine(_dir, AppIcon.PngPath(16))));
        // Flipping one bit changes the byte whatever its value, and encoding it again leaves a
        // valid PNG that differs in its pixels alone.
        png.Pixels[png.Offset(8, 8)] ^= 0x40;
        File.WriteAllBytes(Path.Combine(_dir, AppIcon.PngPath(16)), PngCodec.Encode(png));
        File.WriteAllBytes(Path.Combine(_dir, AppIcon.IcoPath), [0, 0, 1, 0, 9]);

        var (code, _, error) = Run("ui", "icon", "--check", "--root", _dir);
        Assert.Equal(1, code);
        // Every error line must begin with the path and a space. The order is fixed too: renders
        // by size, then the icon file.
        Assert.Equal(
            [AppIcon.PngPath(16), AppIcon.PngPath(48), AppIcon.IcoPath],
            error.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.Split(' ')[0]));
    }

    [Fact]
    public void A_missing_or_oblong_icon_source_is_refused()
    {
        // The folder is still empty here, so this run fails for the missing source; the next has
        // one that is twice as wide as high.
        Assert.Equal(1, Run("ui", "icon", "--root", _dir).Code);
        File.WriteAllText(Path.Combine(_dir, AppIcon.SourcePath),
            """<svg xmlns="http://www.w3.org/2000/svg" width="64" height="32"><rect width="64" height="32" fill="#3FA33A"/></svg>""");
        var (code, _, error) = Run("ui", "icon", "--root", _dir);
        Assert.Equal(1, code);
        Assert.Contains("square", error);
    }
}
