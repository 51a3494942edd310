/*
 * Round-trips one small object graph in the .NET binary format (NRBF) through NrbfWriter and the
 * NrbfReading helpers. Write emits that graph with a null run of chosen length. One test decodes
 * it and checks identity, values and record kinds; the other checks that over-long, truncated or
 * cyclic input ends in NrbfFormatException. Ids tie the stream together: 1 is the root, 2 the
 * library, 3 the shared Point and 4 the array.
 */
using System.Formats.Nrbf;
using Tuvix.Engine.Serialization;
using Tuvix.Traffic;
using Xunit;

namespace Tuvix.Tests.Engine.Serialization;

public class NrbfWriterTests
{
    private static readonly NrbfClassLayout Point = new("Point", 2,
        NrbfMember.Of("x", NrbfPrimitiveType.Int32), NrbfMember.Of("ok", NrbfPrimitiveType.Boolean));

    private static readonly NrbfClassLayout Holder = new("Holder", 2,
        NrbfMember.Class("first", "Point", 2), NrbfMember.Class("second", "Point", 2), NrbfMember.Class("items", "Point[]", 2));

    private static byte[] Write(int nulls)
    {
        using var stream = new MemoryStream();
        using (var w = new NrbfWriter(stream, leaveOpen: true))
        {
            w.WriteHeader(1);
            w.WriteLibrary(2, "Lib");
            w.WriteClass(1, Holder);
            // These three references fill first, second and items in layout order. They point
            // forward to ids 3 and 4, which are written later.
            w.WriteMemberReference(3);
            w.WriteMemberReference(3);
            w.WriteMemberReference(4);
            w.WriteClass(3, Point);
            w.WriteInt32(-7);
            w.WriteBoolean(true);
            // The length counts the reference to 3, the null run and the last Point, so 200 nulls
            // give 202 elements.
            w.WriteClassArray(4, "Point", 2, nulls + 2);
            w.WriteMemberReference(3);
            w.WriteNulls(nulls);
            w.WriteClass(-1, Point);
            w.WriteInt32(5);
            w.WriteBoolean(false);
            w.WriteEnd();
        }
        return stream.ToArray();
    }

    /// <summary>
    /// A count of 200 fits in one byte and 300 does not, so both forms of a multiple-null record
    /// are reached.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(200)]
    [InlineData(300)]
    public void Written_records_decode_with_shared_references_reused_layouts_and_null_runs(int nulls)
    {
        var root = (ClassRecord)NrbfReading.Decode(Write(nulls));
        Assert.Equal("Holder", root.TypeName.FullName);
        var first = root.GetClassRecord("first")!;
        Assert.Same(first, root.GetClassRecord("second"));
        Assert.Equal((-7, true), (first.GetInt32("x"), first.GetBoolean("ok")));

        var items = NrbfReading.GetRecords(root.GetArrayRecord("items")!, nulls + 2, 1000);
        Assert.Same(first, items[0]);
        Assert.All(items.Skip(1).Take(nulls), Assert.Null);
        var last = (ClassRecord)items[^1]!;
        // ClassWithId shows that the second Point reused the layout already written with id 3.
        Assert.Equal(SerializationRecordType.ClassWithId, last.RecordType);
        Assert.Equal(5, last.GetInt32("x"));
    }

    [Fact]
    public void Reading_guards_refuse_long_arrays_bad_counts_cycles_and_garbage()
    {
        var root = (ClassRecord)NrbfReading.Decode(Write(300));
        var items = root.GetArrayRecord("items")!;
        // The array has 302 elements: a maximum of 301 refuses it, and so does a request for 303.
        Assert.Throws<NrbfFormatException>(() => NrbfReading.GetRecords(items, 1, 301));
        Assert.Throws<NrbfFormatException>(() => NrbfReading.GetRecords(items, 303, 1000));
        Assert.Equal(2, NrbfReading.GetRecords(items, 2, 1000).Length);

        var guard = new RecordCycleGuard();
        guard.Enter(root);
        Assert.Throws<NrbfFormatException>(() => guard.Enter(root));
        // After Exit the same record may be entered again, so a shared record is not taken for a
        // cycle.
        guard.Exit(root);
        guard.Enter(root);

        var bytes = Write(0);
        Assert.Throws<NrbfFormatException>(() => NrbfReading.Decode(bytes.AsMemory(0, bytes.Length - 3)));
        Assert.Throws<NrbfFormatException>(() => NrbfReading.Guard<int>(() => root.GetInt32("missing")));
    }
}
