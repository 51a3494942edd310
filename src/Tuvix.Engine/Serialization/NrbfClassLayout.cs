namespace Tuvix.Engine.Serialization;

/// <summary>The recorded shape of a class: its name, library and members in order.</summary>
public sealed class NrbfClassLayout
{
    public string Name { get; }

    /// <summary>Library id of a user class; 0 for a class of the core library.</summary>
    public int LibraryId { get; }

    public IReadOnlyList<NrbfMember> Members { get; }

    public bool IsSystemClass => LibraryId == 0;

    public NrbfClassLayout(string name, int libraryId, params NrbfMember[] members)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentOutOfRangeException.ThrowIfNegative(libraryId);
        Name = name;
        LibraryId = libraryId;
        Members = members;
    }
}
