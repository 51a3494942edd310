using System.Formats.Nrbf;

namespace Tuvix.Engine.Serialization;

/// <summary>Tracks the records being mapped so that a reference back to one of them is refused.</summary>
public sealed class RecordCycleGuard
{
    // The open records form the current path from the root, which a typed mapping keeps short,
    // so a scan beats hashing.
    private readonly List<SerializationRecordId> _open = new();

    /// <summary>Marks a record as being mapped; fails when it already is (a reference cycle).</summary>
    public void Enter(SerializationRecord record) => Enter(record.Id);

    /// <summary>The same by record id, for callers that already hold it.</summary>
    public void Enter(SerializationRecordId id)
    {
        var open = _open;
        for (int i = open.Count - 1; i >= 0; i--)
        {
            if (open[i].Equals(id))
                throw new NrbfFormatException("reference cycle in binary record");
        }
        open.Add(id);
    }

    public void Exit(SerializationRecord record) => Exit(record.Id);

    public void Exit(SerializationRecordId id)
    {
        var open = _open;
        for (int i = open.Count - 1; i >= 0; i--)
        {
            if (open[i].Equals(id))
            {
                open.RemoveAt(i);
                return;
            }
        }
    }
}
