using System.Buffers.Binary;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;

namespace Tuvix.Engine.Serialization;

/// <summary>
/// A forward reader over MS-NRBF bytes held in a span. Every read says whether the bytes held out;
/// nothing throws, and strings are capped before they are read.
/// </summary>
public ref struct NrbfCursor(ReadOnlySpan<byte> data)
{
    /// <summary>The longest length-prefixed string taken, in bytes.</summary>
    public const int MaxStringBytes = 4096;

    private static readonly UTF8Encoding StrictUtf8 = new(false, true);

    private readonly ReadOnlySpan<byte> _data = data;
    private int _at;

    public readonly int Position => _at;

    /// <summary>The bytes read since <paramref name="start"/>.</summary>
    public readonly ReadOnlySpan<byte> Since(int start) => _data[start.._at];

    public bool Byte(out byte value)
    {
        if ((uint)_at >= (uint)_data.Length)
        {
            value = 0;
            return false;
        }
        value = Unsafe.Add(ref MemoryMarshal.GetReference(_data), _at++);
        return true;
    }

    public bool Int32(out int value)
    {
        if (_data.Length - _at < 4)
        {
            value = 0;
            return false;
        }
        value = Unsafe.ReadUnaligned<int>(ref Unsafe.Add(ref MemoryMarshal.GetReference(_data), _at));
        if (!BitConverter.IsLittleEndian) value = BinaryPrimitives.ReverseEndianness(value);
        _at += 4;
        return true;
    }

    public bool Bytes(int count, out ReadOnlySpan<byte> value)
    {
        if ((uint)count > (uint)(_data.Length - _at))
        {
            value = default;
            return false;
        }
        value = _data.Slice(_at, count);
        _at += count;
        return true;
    }

    /// <summary>The stream header: the root id, and version 1.0.</summary>
    public bool Header(out int rootId)
    {
        rootId = 0;
        return Byte(out var kind) && kind == NrbfRecordKind.SerializedStreamHeader
            && Int32(out rootId) && Int32(out _) && Int32(out var major) && Int32(out var minor)
            && major == 1 && minor == 0;
    }

    /// <summary>The 7-bit encoded length of a string, at most <see cref="MaxStringBytes"/>.</summary>
    public bool StringLength(out int length)
    {
        length = 0;
        for (int shift = 0; ; shift += 7)
        {
            if (shift > 28 || !Byte(out var b)) return false;
            length |= (b & 0x7F) << shift;
            if ((b & 0x80) == 0) break;
        }
        return length >= 0 && length <= MaxStringBytes;
    }

    /// <summary>A length-prefixed string as its raw UTF-8 bytes, not decoded.</summary>
    public bool StringBytes(out ReadOnlySpan<byte> value)
    {
        value = default;
        return StringLength(out var length) && Bytes(length, out value);
    }

    public bool SkipString() => StringBytes(out _);

    /// <summary>A length-prefixed string; false on a malformed UTF-8 sequence too.</summary>
    public bool String(out string value)
    {
        value = "";
        if (!StringBytes(out var bytes)) return false;
        try
        {
            value = StrictUtf8.GetString(bytes);
            return true;
        }
        catch (DecoderFallbackException)
        {
            return false;
        }
    }
}
