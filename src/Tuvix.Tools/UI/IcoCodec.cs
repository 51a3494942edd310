/*
 * Converts between square RGBA images and the bytes of a Windows icon file. Encode writes a
 * header, a directory with one entry per image, and then the image data in the same order; Decode
 * follows the directory back to each image. Bitmap and ReadBitmap are a matching pair for the
 * uncompressed form, so a change to the layout in one needs the same change in the other. PngCodec
 * handles the large images.
 */
using System.Buffers.Binary;

namespace Tuvix.Tools.UI;

/// <summary>
/// Windows icon files: images up to 128 px as 32-bit bitmaps (alpha, with an empty mask), larger ones
/// as PNG, as the executable's icon resource takes them; and reading back what this writes.
/// </summary>
internal static class IcoCodec
{
    private const int HeaderSize = 6, EntrySize = 16, BitmapHeaderSize = 40;
    private const int LargestBitmap = 128;
    /// <summary>
    /// Enough to tell the two forms apart: a bitmap starts with its header size, 40, and so never
    /// with 0x89.
    /// </summary>
    private static readonly byte[] PngStart = [0x89, (byte)'P', (byte)'N', (byte)'G'];

    public static byte[] Encode(IReadOnlyList<RgbaImage> images)
    {
        // Encoded before the directory is written, because each entry needs its data's length and
        // offset.
        var data = images.Select(image => image.Width > LargestBitmap ? PngCodec.Encode(image) : Bitmap(image)).ToList();
        using var ico = new MemoryStream();
        var header = new byte[HeaderSize];
        BinaryPrimitives.WriteUInt16LittleEndian(header.AsSpan(2), 1); // icon
        // More than 65535 images throw an OverflowException instead of storing a wrapped count.
        BinaryPrimitives.WriteUInt16LittleEndian(header.AsSpan(4), checked((ushort)images.Count));
        ico.Write(header);
        // Offsets count from the start of the file, and the first image follows the directory: 7
        // images give 6 + 16 * 7 = 118.
        int offset = HeaderSize + EntrySize * images.Count;
        for (int i = 0; i < images.Count; i++)
        {
            var image = images[i];
            // A side has a single byte in the entry, with 0 standing for 256, so nothing larger
            // can be described.
            if (image.Width != image.Height || image.Width is < 1 or > 256)
                throw new ToolException($"an icon image is square, 1-256 px, not {image.Width}x{image.Height}");
            var entry = new byte[EntrySize];
            entry[0] = (byte)(image.Width & 0xFF); // 256 is written as 0
            entry[1] = (byte)(image.Height & 0xFF);
            BinaryPrimitives.WriteUInt16LittleEndian(entry.AsSpan(4), 1); // planes
            BinaryPrimitives.WriteUInt16LittleEndian(entry.AsSpan(6), 32); // bits per pixel
            BinaryPrimitives.WriteInt32LittleEndian(entry.AsSpan(8), data[i].Length);
            BinaryPrimitives.WriteInt32LittleEndian(entry.AsSpan(12), offset);
            ico.Write(entry);
            // The data blocks lie back to back, so the loop below must write them in entry order.
            offset += data[i].Length;
        }
        foreach (var bytes in data)
            ico.Write(bytes);
        return ico.ToArray();
    }

    /// <summary>The images of an icon file this codec writes, in file order; anything else is an <see cref="InvalidDataException"/>.</summary>
    public static List<RgbaImage> Decode(ReadOnlySpan<byte> ico)
    {
        if (ico.Length < HeaderSize || BinaryPrimitives.ReadUInt16LittleEndian(ico) != 0 || BinaryPrimitives.ReadUInt16LittleEndian(ico[2..]) != 1)
            throw new InvalidDataException("not an icon file");
        int count = BinaryPrimitives.ReadUInt16LittleEndian(ico[4..]);
        // Checked before the loop so that no entry is sliced past the end of the file.
        if (ico.Length < HeaderSize + EntrySize * count)
            throw new InvalidDataException("the icon directory is cut short");
        var images = new List<RgbaImage>(count);
        for (int i = 0; i < count; i++)
        {
            var entry = ico.Slice(HeaderSize + EntrySize * i, EntrySize);
            // Only the width byte is read; the decoded image is later compared with it in both
            // directions.
            int side = entry[0] == 0 ? 256 : entry[0];
            int size = BinaryPrimitives.ReadInt32LittleEndian(entry[8..]);
            int offset = BinaryPrimitives.ReadInt32LittleEndian(entry[12..]);
            // The minimum size also rejects negative sizes and guarantees the 4 bytes compared
            // below. Adding as long keeps a huge offset from overflowing past the check.
            if (size < 8 || offset < 0 || (long)offset + size > ico.Length)
                throw new InvalidDataException($"icon image {i} lies outside the file");
            var data = ico.Slice(offset, size);
            // The data itself decides the form, not the side, so a small PNG image is read too.
            var image = data[..4].SequenceEqual(PngStart) ? PngCodec.Decode(data) : ReadBitmap(data, side);
            // This matters for PNG data, which carries its own size; ReadBitmap has already held
            // its header to the side.
            if (image.Width != side || image.Height != side)
                throw new InvalidDataException($"icon image {i} is {image.Width}x{image.Height}, its entry says {side}");
            images.Add(image);
        }
        return images;
    }

    // A bottom-up BGRA bitmap twice the image's height (colour, then the AND mask rows, all clear).
    private static byte[] Bitmap(RgbaImage image)
    {
        int w = image.Width, h = image.Height;
        // Mask rows take one bit per pixel, padded to 4 bytes: a width of 24 gives 4 bytes, 48
        // gives 8.
        int maskStride = (w + 31) / 32 * 4;
        // For 16x16 this is 40 + 1024 + 64 = 1128 bytes. The mask is never written below, so it
        // keeps the zeros of the new array.
        var bytes = new byte[BitmapHeaderSize + w * h * 4 + maskStride * h];
        var header = bytes.AsSpan(0, BitmapHeaderSize);
        BinaryPrimitives.WriteInt32LittleEndian(header, BitmapHeaderSize);
        BinaryPrimitives.WriteInt32LittleEndian(header[4..], w);
        BinaryPrimitives.WriteInt32LittleEndian(header[8..], h * 2);
        BinaryPrimitives.WriteUInt16LittleEndian(header[12..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(header[14..], 32);
        BinaryPrimitives.WriteInt32LittleEndian(header[20..], w * h * 4 + maskStride * h);
        int at = BitmapHeaderSize;
        // The last image row goes first, as a positive bitmap height requires.
        for (int y = h - 1; y >= 0; y--)
        {
            for (int x = 0; x < w; x++)
            {
                int o = image.Offset(x, y);
                // Pixels holds red, green, blue, alpha; the file wants blue first, so red and blue
                // change places.
                bytes[at++] = image.Pixels[o + 2];
                bytes[at++] = image.Pixels[o + 1];
                bytes[at++] = image.Pixels[o];
                bytes[at++] = image.Pixels[o + 3];
            }
        }
        return bytes;
    }

    private static RgbaImage ReadBitmap(ReadOnlySpan<byte> data, int side)
    {
        // Accepts only the header fields that Bitmap writes: its size, the side, the doubled
        // height and 32 bits per pixel.
        if (data.Length < BitmapHeaderSize || BinaryPrimitives.ReadInt32LittleEndian(data) != BitmapHeaderSize
            || BinaryPrimitives.ReadInt32LittleEndian(data[4..]) != side || BinaryPrimitives.ReadInt32LittleEndian(data[8..]) != side * 2
            || BinaryPrimitives.ReadUInt16LittleEndian(data[14..]) != 32)
            throw new InvalidDataException("an icon bitmap this codec does not write");
        // Only the colour rows must be present; the mask behind them is not read, as transparency
        // comes from the alpha bytes.
        if (data.Length < BitmapHeaderSize + side * side * 4)
            throw new InvalidDataException("an icon bitmap is cut short");
        var image = new RgbaImage(side, side);
        int at = BitmapHeaderSize;
        // Undoes the row order and the channel swap of Bitmap.
        for (int y = side - 1; y >= 0; y--)
        {
            for (int x = 0; x < side; x++)
            {
                int o = image.Offset(x, y);
                image.Pixels[o + 2] = data[at++];
                image.Pixels[o + 1] = data[at++];
                image.Pixels[o] = data[at++];
                image.Pixels[o + 3] = data[at++];
            }
        }
        return image;
    }
}
