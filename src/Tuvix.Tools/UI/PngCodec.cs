/*
 * Encode and Decode share one raw layout: each row is a filter byte followed by width * 4 filtered
 * bytes. Encode has FilterRow try all five filters on a row, keeps the cheapest, deflates the rows
 * as one zlib stream and frames the result with WriteChunk, which takes its checksum from Crc and
 * CrcTable. Decode walks the chunks, joins the IDAT bodies, inflates them and adds the predictions
 * back. Both directions must predict from identical neighbour values, so a change to FilterRow or
 * Paeth needs its match in Decode.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Tuvix.Tools.UI;

/// <summary>
/// Writes 8-bit RGBA PNGs with a fixed filter choice and compression, so equal pixels give equal
/// bytes, and reads them back (any of the five row filters; no interlacing, no other formats).
/// </summary>
internal static class PngCodec
{
    private static readonly byte[] Signature = [137, 80, 78, 71, 13, 10, 26, 10];
    private static readonly uint[] CrcTable = BuildCrcTable();

    public static byte[] Encode(RgbaImage image)
    {
        // A 2x3 image has a stride of 8, so raw holds (8 + 1) * 3 = 27 bytes.
        int stride = image.Width * 4;
        var raw = new byte[(stride + 1) * image.Height];
        var candidate = new byte[stride];
        for (int y = 0; y < image.Height; y++)
        {
            int best = 0;
            long bestCost = long.MaxValue;
            for (int filter = 0; filter < 5; filter++)
            {
                FilterRow(image, y, filter, candidate);
                long cost = 0;
                // Bytes count by their distance from zero modulo 256: 255 is -1 and costs 1, while
                // 128 costs 128. Rows of small differences tend to compress better.
                foreach (byte b in candidate)
                    cost += b < 128 ? b : 256 - b;
                // The strict comparison keeps the lowest filter number on a tie, which makes the
                // choice repeatable.
                if (cost < bestCost)
                {
                    bestCost = cost;
                    best = filter;
                }
            }
            int at = y * (stride + 1);
            raw[at] = (byte)best;
            // The candidate buffer now holds filter 4, the last one tried, so the winner is
            // computed again straight into its place.
            FilterRow(image, y, best, raw.AsSpan(at + 1, stride));
        }

        using var compressed = new MemoryStream();
        // The inner block ends before ToArray is called because disposing the zlib stream writes
        // out its last data; leaveOpen keeps that from closing the memory stream.
        using (var zlib = new ZLibStream(compressed, CompressionLevel.SmallestSize, leaveOpen: true))
            zlib.Write(raw);

        using var png = new MemoryStream();
        png.Write(Signature);
        // Bytes 10 to 12 stay zero: the standard compression and filter methods, and no
        // interlacing.
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, image.Width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), image.Height);
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA
        WriteChunk(png, "IHDR", header);
        WriteChunk(png, "IDAT", compressed.ToArray());
        WriteChunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>Reads a PNG this codec can write; anything else is an <see cref="InvalidDataException"/>.</summary>
    public static RgbaImage Decode(ReadOnlySpan<byte> png)
    {
        if (png.Length < Signature.Length || !png[..Signature.Length].SequenceEqual(Signature))
            throw new InvalidDataException("not a PNG file");
        int at = Signature.Length;
        int width = 0, height = 0;
        using var data = new MemoryStream();
        while (true)
        {
            // Twelve bytes is the smallest chunk: length, type and checksum, four each. Only IEND
            // leaves the loop, so a file without it ends in this exception.
            if (at + 12 > png.Length)
                throw new InvalidDataException("the PNG ends inside a chunk");
            int length = BinaryPrimitives.ReadInt32BigEndian(png[at..]);
            if (length < 0 || at + 12 + length > png.Length)
                throw new InvalidDataException("a PNG chunk runs past the end");
            string type = Encoding.ASCII.GetString(png.Slice(at + 4, 4));
            var body = png.Slice(at + 8, length);
            // Moves to the next chunk before the body is handled. IHDR starts at 8 with length 13,
            // so the next chunk starts at 33.
            at += 12 + length;
            if (type == "IHDR")
            {
                // The length is tested first so that the indexes into the body are in range.
                if (length != 13 || body[8] != 8 || body[9] != 6 || body[12] != 0)
                    throw new InvalidDataException("only 8-bit RGBA PNGs without interlacing are read");
                width = BinaryPrimitives.ReadInt32BigEndian(body);
                height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                // The limits are applied before any buffer is sized from these numbers.
                if (width < 1 || height < 1 || width > AtlasPacker.MaxSide || height > AtlasPacker.MaxSide)
                    throw new InvalidDataException($"a PNG of {width}x{height} is out of range");
            }
            else if (type == "IDAT")
            {
                // A PNG may split its zlib stream over several IDAT chunks, so the bodies are
                // joined before inflating. Chunks of other types are skipped.
                data.Write(body);
            }
            else if (type == "IEND")
            {
                break;
            }
        }
        // An accepted header has a width of at least 1, so zero means that no IHDR was seen.
        if (width == 0)
            throw new InvalidDataException("the PNG has no header");

        int stride = width * 4;
        var raw = new byte[(stride + 1) * height];
        // Writing left the position at the end, where the inflater would find nothing to read.
        data.Position = 0;
        using (var zlib = new ZLibStream(data, CompressionMode.Decompress))
        {
            // Throws EndOfStreamException when the rows come up short; UIAtlas.SameImage catches
            // that as well as InvalidDataException.
            zlib.ReadExactly(raw);
        }
        var image = new RgbaImage(width, height);
        var px = image.Pixels;
        for (int y = 0; y < height; y++)
        {
            int filter = raw[y * (stride + 1)];
            int src = y * (stride + 1) + 1;
            int dst = y * stride;
            for (int i = 0; i < stride; i++)
            {
                // Neighbours are read from pixels already restored, so rows must run downward and
                // bytes left to right. Four bytes back is the same channel of the previous pixel;
                // outside the image counts as 0.
                int left = i >= 4 ? px[dst + i - 4] : 0;
                int up = y > 0 ? px[dst + i - stride] : 0;
                int upLeft = y > 0 && i >= 4 ? px[dst + i - stride - 4] : 0;
                int predicted = filter switch
                {
                    0 => 0,
                    1 => left,
                    2 => up,
                    3 => (left + up) / 2,
                    4 => Paeth(left, up, upLeft),
                    _ => throw new InvalidDataException($"unknown PNG row filter {filter}"),
                };
                // The cast wraps modulo 256 and undoes the subtraction in FilterRow: value 3
                // predicted as 10 is stored as 249, and 249 + 10 = 259 wraps to 3.
                px[dst + i] = (byte)(raw[src + i] + predicted);
            }
        }
        return image;
    }

    /// <summary>
    /// Predicts from the image's unfiltered bytes, the same values Decode has restored by then.
    /// Filter 0 takes the default arm and copies the row.
    /// </summary>
    private static void FilterRow(RgbaImage image, int y, int filter, Span<byte> output)
    {
        var px = image.Pixels;
        int stride = image.Width * 4;
        int row = y * stride;
        for (int i = 0; i < stride; i++)
        {
            int left = i >= 4 ? px[row + i - 4] : 0;
            int up = y > 0 ? px[row + i - stride] : 0;
            int upLeft = y > 0 && i >= 4 ? px[row + i - stride - 4] : 0;
            int predicted = filter switch
            {
                1 => left,
                2 => up,
                3 => (left + up) / 2,
                4 => Paeth(left, up, upLeft),
                _ => 0,
            };
            output[i] = (byte)(px[row + i] - predicted);
        }
    }

    /// <summary>
    /// Returns whichever neighbour is closest to a + b - c, with ties going to a, then b, as the
    /// PNG format requires. For 10, 20 and 15 the estimate is 15, so c is returned.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        if (pa <= pb && pa <= pc)
            return a;
        return pb <= pc ? b : c;
    }

    private static void WriteChunk(Stream stream, string type, byte[] body)
    {
        var head = new byte[8];
        BinaryPrimitives.WriteInt32BigEndian(head, body.Length);
        Encoding.ASCII.GetBytes(type, head.AsSpan(4));
        stream.Write(head);
        stream.Write(body);
        // The checksum covers the type and body but not the length, and is chained over the two
        // spans with one inversion at the start and one at the end.
        uint crc = Crc(Crc(0xFFFFFFFFu, head.AsSpan(4)), body) ^ 0xFFFFFFFFu;
        var tail = new byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(tail, crc);
        stream.Write(tail);
    }

    /// <summary>
    /// Takes and returns the running value without inverting it, so calls can be chained.
    /// </summary>
    private static uint Crc(uint crc, ReadOnlySpan<byte> bytes)
    {
        foreach (byte b in bytes)
            crc = CrcTable[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    /// <summary>
    /// Each entry is one byte value after eight single-bit steps, which lets Crc handle a byte per
    /// lookup. For 128, seven shifts leave 1 and the eighth step gives the constant itself.
    /// </summary>
    private static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++)
                c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }
}
