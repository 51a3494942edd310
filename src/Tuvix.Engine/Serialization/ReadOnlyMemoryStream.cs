/*
 * Serves reads straight from a block of memory, copying only into the caller's buffer. Span reads
 * and ReadByte advance one shared position, which the Position setter, also used by Seek, keeps
 * between 0 and the block's length, so slicing from it stays in bounds.
 */
namespace Tuvix.Engine.Serialization;

/// <summary>A read-only, seekable stream over a block of memory.</summary>
internal sealed class ReadOnlyMemoryStream : Stream
{
    private readonly ReadOnlyMemory<byte> _data;
    private int _position;

    public ReadOnlyMemoryStream(ReadOnlyMemory<byte> data)
    {
        _data = data;
    }

    public override bool CanRead => true;
    public override bool CanSeek => true;
    public override bool CanWrite => false;
    public override long Length => _data.Length;

    public override long Position
    {
        get => _position;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            // Clamping before the cast keeps a long beyond the int range from wrapping. With 10
            // bytes, setting 25 lands on 10, and the next read returns 0.
            _position = (int)Math.Min(value, _data.Length);
        }
    }

    public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

    public override int Read(Span<byte> buffer)
    {
        int n = Math.Min(buffer.Length, _data.Length - _position);
        if (n <= 0)
            return 0;
        _data.Span.Slice(_position, n).CopyTo(buffer);
        _position += n;
        return n;
    }

    public override int ReadByte() => _position < _data.Length ? _data.Span[_position++] : -1;

    public override long Seek(long offset, SeekOrigin origin)
    {
        // SeekOrigin.End takes the last arm: offset -4 on 10 bytes gives 6.
        long target = origin switch
        {
            SeekOrigin.Begin => offset,
            SeekOrigin.Current => _position + offset,
            _ => _data.Length + offset,
        };
        Position = target;
        return _position;
    }

    public override void Flush()
    {
    }

    public override void SetLength(long value) => throw new NotSupportedException();

    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
}
