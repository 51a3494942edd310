/*
 * Draws the symbol atlas once and probes single pixels to prove that each colour symbol has a
 * distinct cell of its own.
 */
using Tuvix.Scene;
using Xunit;

namespace Tuvix.Tests.Scene;

public class SymbolAtlasTests
{
    private const int Width = 256;

    /// <summary>
    /// Four bytes per pixel, row after row, with alpha last.
    /// </summary>
    private static int Alpha(byte[] rgba, int x, int y) => rgba[(y * Width + x) * 4 + 3];

    [Fact]
    public void Every_symbol_has_its_own_cell_filled_at_its_centre_and_clear_in_its_corners()
    {
        var rgba = SymbolAtlas.Draw();
        Assert.Equal(Width * 128 * 4, rgba.Length);
        var offsets = new HashSet<System.Numerics.Vector2>();
        foreach (var symbol in Enum.GetValues<ColorSymbol>().Where(s => s != ColorSymbol.None))
        {
            var o = SymbolAtlas.CellOffset(symbol);
            Assert.True(offsets.Add(o), $"{symbol} shares a cell");
            // Offsets are fractions of the 256 by 128 sheet, so (0.25, 0.5) lands on pixel (64,
            // 64). The probes at 1, 32 and 62 rely on cells of 64 by 64.
            int x0 = (int)(o.X * Width), y0 = (int)(o.Y * 128);
            Assert.Equal(0, Alpha(rgba, x0 + 1, y0 + 1));
            Assert.Equal(0, Alpha(rgba, x0 + 62, y0 + 62));
            // The ring is open in the middle; every other symbol covers it.
            int centre = Alpha(rgba, x0 + 32, y0 + 32);
            if (symbol == ColorSymbol.Ring) Assert.Equal(0, centre);
            else Assert.Equal(255, centre);
        }
    }
}
