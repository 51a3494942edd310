/*
 * Emits the records through one BinaryWriter, so each call appends to the stream at once and call
 * order is stream order. The caller picks the ids and must keep counts true: after WriteClass come
 * as many values as the layout has members, after WriteClassArray as many elements as its length.
 * Primitive values go out bare, while references, nulls and nested classes start with a kind byte.
 * The only state kept between calls is which layouts have already been written in full.
 */
using System.Text;

namespace Tuvix.Engine.Serialization;

/// <summary>
/// Writes MS-NRBF records. The caller writes the records in stream order: header, libraries, class
/// records followed by their member values, arrays followed by their elements, and the end record.
/// The first record of a layout carries its member names and types; later ones refer back to it.
/// </summary>
public sealed class NrbfWriter : IDisposable
{
    private const byte SerializedStreamHeader = 0;
    private const byte ClassWithId = 1;
    private const byte SystemClassWithMembersAndTypes = 4;
    private const byte ClassWithMembersAndTypes = 5;
    private const byte BinaryArray = 7;
    private const byte MemberReference = 9;
    private const byte ObjectNull = 10;
    private const byte MessageEnd = 11;
    private const byte BinaryLibrary = 12;
    private const byte ObjectNullMultiple256 = 13;
    private const byte ObjectNullMultiple = 14;

    private readonly BinaryWriter _out;
    /// <summary>
    /// Maps a layout to the object id of the first record that carried it. Keys compare by
    /// reference, so two layout instances with equal content are each written in full.
    /// </summary>
    private readonly Dictionary<NrbfClassLayout, int> _metadataIds = new(ReferenceEqualityComparer.Instance);

    public NrbfWriter(Stream stream, bool leaveOpen = false)
    {
        _out = new BinaryWriter(stream, Encoding.UTF8, leaveOpen);
    }

    public void WriteHeader(int rootId)
    {
        _out.Write(SerializedStreamHeader);
        _out.Write(rootId);
        _out.Write(-1);
        _out.Write(1);
        _out.Write(0);
    }

    public void WriteLibrary(int libraryId, string libraryName)
    {
        _out.Write(BinaryLibrary);
        _out.Write(libraryId);
        _out.Write(libraryName);
    }

    /// <summary>Starts a class record; its member values follow in layout order.</summary>
    public void WriteClass(int objectId, NrbfClassLayout layout)
    {
        // With one layout, WriteClass(2, layout) writes it in full; a later WriteClass(7, layout)
        // writes only kind 1, id 7 and metadata id 2.
        if (_metadataIds.TryGetValue(layout, out int metadataId))
        {
            _out.Write(ClassWithId);
            _out.Write(objectId);
            _out.Write(metadataId);
            return;
        }
        _metadataIds.Add(layout, objectId);
        _out.Write(layout.IsSystemClass ? SystemClassWithMembersAndTypes : ClassWithMembersAndTypes);
        _out.Write(objectId);
        _out.Write(layout.Name);
        _out.Write(layout.Members.Count);
        // Names, kinds and type details go out in three separate passes because a reader expects
        // all names, then all kinds, then the details.
        foreach (var member in layout.Members)
            _out.Write(member.Name);
        foreach (var member in layout.Members)
            _out.Write(member.Kind);
        foreach (var member in layout.Members)
        {
            switch (member.Kind)
            {
                case NrbfMember.PrimitiveKind:
                    _out.Write((byte)member.Primitive);
                    break;
                case NrbfMember.SystemClassKind:
                    _out.Write(member.TypeName!);
                    break;
                case NrbfMember.ClassKind:
                    _out.Write(member.TypeName!);
                    _out.Write(member.LibraryId);
                    break;
            }
        }
        // NrbfLayoutTable refuses a library id it has not yet met, so WriteLibrary must come
        // before the first class that uses it.
        if (!layout.IsSystemClass)
            _out.Write(layout.LibraryId);
    }

    public void WriteInt32(int value) => _out.Write(value);

    public void WriteBoolean(bool value) => _out.Write(value);

    public void WriteMemberReference(int idRef)
    {
        _out.Write(MemberReference);
        _out.Write(idRef);
    }

    public void WriteNull() => _out.Write(ObjectNull);

    /// <summary>A run of null array elements.</summary>
    public void WriteNulls(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        // Nothing is written for zero, as NrbfGraph refuses an empty run.
        if (count == 0)
            return;
        if (count == 1)
        {
            WriteNull();
        }
        else if (count < 256)
        {
            // The count must fit one byte: 255 still does, while 256 would wrap to 0, so it takes
            // the Int32 form below.
            _out.Write(ObjectNullMultiple256);
            _out.Write((byte)count);
        }
        else
        {
            _out.Write(ObjectNullMultiple);
            _out.Write(count);
        }
    }

    /// <summary>Starts a one-dimensional array of a user class; its elements follow.</summary>
    public void WriteClassArray(int objectId, string elementTypeName, int libraryId, int length)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        _out.Write(BinaryArray);
        _out.Write(objectId);
        _out.Write((byte)0);
        _out.Write(1);
        _out.Write(length);
        _out.Write(NrbfMember.ClassKind);
        _out.Write(elementTypeName);
        _out.Write(libraryId);
    }

    public void WriteEnd() => _out.Write(MessageEnd);

    public void Flush() => _out.Flush();

    public void Dispose() => _out.Dispose();
}
