/*
 * Builds a canonical WAV in memory: a 44-byte header followed by zeroed samples, which are silence
 * in 16-bit PCM.
 */
using System.Buffers.Binary;

namespace Tuvix.Tests.Engine;

/// <summary>Small sound files made in code.</summary>
internal static class TestSounds
{
    /// <summary>A mono 16-bit PCM WAV of silence lasting the given seconds.</summary>
    public static byte[] Wav(float seconds, int rate = 8000)
    {
        // Rounding avoids losing a sample to float error. At 8000 Hz, 0.5 s gives 4000 samples and
        // 8000 data bytes.
        var samples = (int)Math.Round(seconds * rate);
        var data = samples * 2;
        var bytes = new byte[44 + data];
        "RIFF"u8.CopyTo(bytes);
        // The RIFF size leaves out the first 8 bytes, hence 44 - 8 = 36 plus the data.
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(4), 36 + data);
        "WAVEfmt "u8.CopyTo(bytes.AsSpan(8));
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(16), 16);
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(20), 1);
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(22), 1);
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(24), rate);
        // Bytes per second: one channel of 2 bytes per sample.
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(28), rate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(32), 2);
        BinaryPrimitives.WriteInt16LittleEndian(bytes.AsSpan(34), 16);
        "data"u8.CopyTo(bytes.AsSpan(36));
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(40), data);
        return bytes;
    }
}
