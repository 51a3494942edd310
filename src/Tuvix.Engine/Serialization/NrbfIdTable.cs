namespace Tuvix.Engine.Serialization;

/// <summary>
/// Record ids of one payload to the reader's own indexes. Ids within the payload's size (as every
/// writer's are) are kept in two direct tables, positive and negative; others in a dictionary.
/// </summary>
public sealed class NrbfIdTable
{
    /// <summary>The index recorded for an id that names no object (a library): ids of both share one space.</summary>
    public const int NoObject = -2;

    private readonly Dictionary<int, int> _other = new();
    private int[] _positive = new int[1024];
    private int[] _negative = new int[1024];
    private int _limit;
    private int _highestPositive;
    private int _highestNegative;

    /// <summary>Forgets every id, ready for a payload of <paramref name="payloadLength"/> bytes.</summary>
    public void Reset(int payloadLength)
    {
        Array.Clear(_positive, 0, _highestPositive + 1);
        Array.Clear(_negative, 0, _highestNegative + 1);
        _highestPositive = 0;
        _highestNegative = 0;
        _other.Clear();
        _limit = Math.Min(payloadLength, 1 << 16);
        if (_positive.Length <= _limit)
        {
            _positive = new int[_limit + 1];
            _negative = new int[_limit + 1];
        }
    }

    /// <summary>The index recorded for <paramref name="id"/>: -1 when there is none, <see cref="NoObject"/> for a library.</summary>
    public int Find(int id)
    {
        if (id > 0 && id <= _limit) return _positive[id] - 1;
        if (id < 0 && id >= -_limit) return _negative[-id] - 1;
        return _other.TryGetValue(id, out var index) ? index : -1;
    }

    /// <summary>Records a new id; false for id 0 or an id already recorded.</summary>
    public bool TryAdd(int id, int index)
    {
        if (id > 0 && id <= _limit)
        {
            if (_positive[id] != 0) return false;
            _positive[id] = index + 1;
            if (id > _highestPositive) _highestPositive = id;
            return true;
        }
        if (id < 0 && id >= -_limit)
        {
            if (_negative[-id] != 0) return false;
            _negative[-id] = index + 1;
            if (-id > _highestNegative) _highestNegative = -id;
            return true;
        }
        return id != 0 && _other.TryAdd(id, index);
    }
}
