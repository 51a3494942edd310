namespace Tuvix.Engine.Core;

/// <summary>One written log line.</summary>
public sealed record LogLine(long Serial, LogLevel Level, string Text);

/// <summary>
/// The latest lines of the engine log, oldest dropped first once <see cref="Capacity"/> is reached.
/// Written from any thread; read on the main thread through <see cref="CopyTo"/>.
/// </summary>
public sealed class LogBuffer
{
    public const int DefaultCapacity = 5000;

    private readonly object _gate = new();
    private LogLine[] _ring;
    private int _start;
    private int _count;
    private long _serial;

    public LogBuffer(int capacity = DefaultCapacity)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        _ring = new LogLine[capacity];
    }

    public int Capacity => _ring.Length;

    public int Count
    {
        get { lock (_gate) return _count; }
    }

    /// <summary>Grows by one with every line and on every clear; a reader redraws when it changed.</summary>
    public long Version
    {
        get { lock (_gate) return _serial; }
    }

    public void Add(LogLevel level, string text)
    {
        lock (_gate)
        {
            _serial++;
            var line = new LogLine(_serial, level, text);
            if (_count < _ring.Length)
            {
                _ring[(_start + _count) % _ring.Length] = line;
                _count++;
            }
            else
            {
                _ring[_start] = line;
                _start = (_start + 1) % _ring.Length;
            }
        }
    }

    public void Clear()
    {
        lock (_gate)
        {
            Array.Clear(_ring);
            _start = 0;
            _count = 0;
            _serial++;
        }
    }

    /// <summary>Replaces the contents of <paramref name="into"/> with the kept lines, oldest first.</summary>
    public void CopyTo(List<LogLine> into)
    {
        ArgumentNullException.ThrowIfNull(into);
        lock (_gate)
        {
            into.Clear();
            for (int i = 0; i < _count; i++)
                into.Add(_ring[(_start + i) % _ring.Length]);
        }
    }
}
