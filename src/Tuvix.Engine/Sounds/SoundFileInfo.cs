/*
 * Works out a sound's duration without decoding it. TryGetLength picks the parser from the leading
 * bytes, not from a file name. The Ogg path divides the last usable page's sample position by the
 * rate found in the first page; the WAV path divides the size of the data chunk by the bytes per
 * second described in the fmt chunk. Seconds stays 0 whenever the result is false.
 */
using System.Buffers.Binary;

namespace Tuvix.Engine.Sounds;

/// <summary>Reads the duration of an Ogg (Vorbis or Opus) or WAV file from its headers.</summary>
public static class SoundFileInfo
{
    public static bool TryGetLength(ReadOnlySpan<byte> data, out float seconds)
    {
        seconds = 0;
        if (data.Length >= 4 && data[..4].SequenceEqual("OggS"u8))
            return TryGetOggLength(data, out seconds);
        if (data.Length >= 12 && data[..4].SequenceEqual("RIFF"u8) && data.Slice(8, 4).SequenceEqual("WAVE"u8))
            return TryGetWavLength(data, out seconds);
        return false;
    }

    private static bool TryGetOggLength(ReadOnlySpan<byte> data, out float seconds)
    {
        seconds = 0;
        // First page: header of 27 bytes, segment table, then the codec's identification packet.
        if (data.Length < 28)
            return false;
        // The segment table has one byte per segment, so with one segment the packet starts at 28.
        int segments = data[26];
        var packet = 27 + segments;
        if (data.Length < packet + 16)
            return false;
        var id = data[packet..];
        long rate;
        long preSkip = 0;
        if (id.Length >= 16 && id[0] == 1 && id.Slice(1, 6).SequenceEqual("vorbis"u8))
            rate = BinaryPrimitives.ReadUInt32LittleEndian(id.Slice(12, 4));
        else if (id.Length >= 12 && id[..8].SequenceEqual("OpusHead"u8))
        {
            // Opus granule positions count at 48 kHz whatever the input rate was. They include the
            // pre-skip samples, which are not played: (96312 - 312) / 48000 is 2 s.
            rate = 48000;
            preSkip = BinaryPrimitives.ReadUInt16LittleEndian(id.Slice(10, 2));
        }
        else
            return false;
        if (rate <= 0)
            return false;

        // Last page: its granule position is the number of samples decoded up to its end.
        for (var i = data.Length - 27; i >= 0; i--)
        {
            // Scanning backwards makes the first match the last page; starting 27 bytes before the
            // end leaves room for its fixed header.
            if (data[i] != (byte)'O' || !data.Slice(i, 4).SequenceEqual("OggS"u8))
                continue;
            var granule = BinaryPrimitives.ReadInt64LittleEndian(data.Slice(i + 6, 8));
            // A granule of -1 marks a page on which no packet ends, so an earlier page must supply
            // the position.
            if (granule < 0)
                continue;
            seconds = (float)((double)Math.Max(0, granule - preSkip) / rate);
            return true;
        }
        return false;
    }

    private static bool TryGetWavLength(ReadOnlySpan<byte> data, out float seconds)
    {
        seconds = 0;
        int channels = 0, bits = 0;
        long rate = 0;
        var pos = 12;
        while (pos + 8 <= data.Length)
        {
            var chunk = data.Slice(pos, 4);
            var size = BinaryPrimitives.ReadUInt32LittleEndian(data.Slice(pos + 4, 4));
            var body = pos + 8;
            if (chunk.SequenceEqual("fmt "u8) && body + 16 <= data.Length)
            {
                channels = BinaryPrimitives.ReadUInt16LittleEndian(data.Slice(body + 2, 2));
                rate = BinaryPrimitives.ReadUInt32LittleEndian(data.Slice(body + 4, 4));
                bits = BinaryPrimitives.ReadUInt16LittleEndian(data.Slice(body + 14, 2));
            }
            else if (chunk.SequenceEqual("data"u8))
            {
                // A data chunk met before a usable fmt chunk fails, since its bytes cannot be
                // turned into time.
                if (channels <= 0 || rate <= 0 || bits <= 0)
                    return false;
                // A header may declare more than the file holds, so only bytes present count.
                var available = Math.Min(size, (uint)(data.Length - body));
                // 176400 bytes at 44100 Hz, 2 channels and 16 bits give 1 s.
                seconds = (float)((double)available / (rate * channels * (bits / 8.0)));
                return true;
            }
            // Chunks are padded to an even size: a 5-byte body is followed by one extra byte.
            pos = (int)Math.Min(int.MaxValue, body + (long)size + (size & 1));
        }
        return false;
    }
}
