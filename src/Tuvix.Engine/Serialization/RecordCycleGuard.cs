using System.Formats.Nrbf;

namespace Tuvix.Engine.Serialization;

/// <summary>Tracks the records being mapped so that a reference back to one of them is refused.</summary>
public sealed class RecordCycleGuard
{
    private readonly HashSet<SerializationRecordId> _open = new();

    /// <summary>Marks a record as being mapped; fails when it already is (a reference cycle).</summary>
    public void Enter(SerializationRecord record)
    {
        if (!_open.Add(record.Id))
            throw new NrbfFormatException("reference cycle in binary record");
    }

    public void Exit(SerializationRecord record) => _open.Remove(record.Id);
}
