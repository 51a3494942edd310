using System.Formats.Nrbf;
using System.Reflection.Metadata;
using System.Runtime.InteropServices;

namespace Tuvix.Engine.Serialization;

/// <summary>
/// Safe reading of MS-NRBF payloads over System.Formats.Nrbf: no type is ever instantiated from the
/// stream, array lengths are checked before any element array is allocated, and every failure of the
/// decoder (which throws more kinds than it documents) becomes an <see cref="NrbfFormatException"/>.
/// </summary>
public static class NrbfReading
{
    public const string GenericListName = "System.Collections.Generic.List`1";

    private static readonly PayloadOptions Options = new()
    {
        TypeNameParseOptions = new TypeNameParseOptions { MaxNodes = 16 },
    };

    /// <summary>Decodes a whole payload and returns its root record.</summary>
    public static SerializationRecord Decode(ReadOnlyMemory<byte> payload)
    {
        try
        {
            // A memory stream over the array lets the decoder's reader take its fast path.
            using Stream stream = MemoryMarshal.TryGetArray(payload, out var segment)
                ? new MemoryStream(segment.Array!, segment.Offset, segment.Count, writable: false)
                : new ReadOnlyMemoryStream(payload);
            return NrbfDecoder.Decode(stream, Options, leaveOpen: false);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            throw new NrbfFormatException("malformed binary record: " + ex.Message, ex);
        }
    }

    /// <summary>Runs a mapping step over decoded records, turning any decoder failure into <see cref="NrbfFormatException"/>.</summary>
    public static T Guard<T>(Func<T> step)
    {
        try
        {
            return step();
        }
        catch (NrbfFormatException)
        {
            throw;
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            throw new NrbfFormatException("malformed binary record: " + ex.Message, ex);
        }
    }

    /// <summary>True when the record's type, without namespace-free library parts, is <paramref name="fullName"/>.</summary>
    public static bool IsNamed(SerializationRecord record, string fullName) =>
        !record.TypeName.IsConstructedGenericType && record.TypeName.FullName == fullName;

    /// <summary>The element type name of a generic list record, or null when the record is not a list.</summary>
    public static string? ListElementName(SerializationRecord record)
    {
        var name = record.TypeName;
        if (!name.IsConstructedGenericType || name.GetGenericTypeDefinition().FullName != GenericListName)
            return null;
        var arguments = name.GetGenericArguments();
        return arguments.Length == 1 ? arguments[0].FullName : null;
    }

    /// <summary>
    /// The first <paramref name="count"/> elements of a one-dimensional array of records, after checking
    /// its recorded length against <paramref name="maxLength"/>.
    /// </summary>
    public static SerializationRecord?[] GetRecords(ArrayRecord array, int count, int maxLength)
    {
        if (array.Rank != 1)
            throw new NrbfFormatException($"array of rank {array.Rank} where a list was expected");
        int length = array.Lengths[0];
        if (length < 0 || length > maxLength)
            throw new NrbfFormatException($"array length {length} exceeds the limit of {maxLength}");
        if (count < 0 || count > length)
            throw new NrbfFormatException($"list count {count} outside its array of {length}");
        if (array is not SZArrayRecord<SerializationRecord> records)
            throw new NrbfFormatException("array of records expected");
        var items = records.GetArray(allowNulls: true);
        if (count == items.Length)
            return items;
        return items.AsSpan(0, count).ToArray();
    }
}
