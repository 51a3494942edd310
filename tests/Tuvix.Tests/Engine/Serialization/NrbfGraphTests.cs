/*
 * Feeds hand-built binary payloads to NrbfGraph and checks which it reads and which it declines.
 * Payload writes a root node whose last member refers to object 3, and the caller's tail decides
 * whether that object follows properly. The declined cases vary that tail or cut and patch the
 * finished bytes.
 */
using Tuvix.Engine.Serialization;
using Xunit;

namespace Tuvix.Tests.Engine.Serialization;

public class NrbfGraphTests
{
    /// <summary>
    /// The 2 after the name matches the library id that Payload writes.
    /// </summary>
    private static readonly NrbfClassLayout Node = new("Node", 2,
        NrbfMember.Of("Value", NrbfPrimitiveType.Int32), NrbfMember.Of("Flag", NrbfPrimitiveType.Boolean), NrbfMember.Class("Next", "Node", 2));

    /// <summary>A root node whose Next refers forward to a second node; <paramref name="tail"/> writes what follows the root.</summary>
    private static byte[] Payload(Action<NrbfWriter> tail)
    {
        // The inner block closes the writer before the bytes are taken, so nothing it holds back
        // is lost.
        using var stream = new MemoryStream();
        using (var w = new NrbfWriter(stream, leaveOpen: true))
        {
            w.WriteHeader(1);
            w.WriteLibrary(2, "Lib");
            w.WriteClass(1, Node);
            w.WriteInt32(7);
            w.WriteBoolean(true);
            w.WriteMemberReference(3);
            tail(w);
        }
        return stream.ToArray();
    }

    /// <summary>
    /// The id decides the case: 3 satisfies the root's reference, 4 leaves it dangling and 1
    /// collides with the root.
    /// </summary>
    private static void Second(NrbfWriter w, int id)
    {
        w.WriteClass(id, Node);
        w.WriteInt32(8);
        w.WriteBoolean(false);
        w.WriteNull();
    }

    [Fact]
    public void Reads_classes_their_values_and_forward_references()
    {
        var g = new NrbfGraph();
        Assert.True(g.TryParse(Payload(w => { Second(w, 3); w.WriteEnd(); }), 16, 16));

        var root = g.ValuesOf(g.Root);
        Assert.Equal(new NrbfValue(NrbfValueKind.Int32, 7), root[0]);
        Assert.Equal(new NrbfValue(NrbfValueKind.Boolean, 1), root[1]);
        Assert.True(g.TryResolve(root[2], out var next));
        Assert.Equal(3, g.Object(next).Id);
        Assert.Equal("Node", g.Layouts[g.Object(next).Layout].Name);
        // A null member resolves successfully to -1, whereas a plain value such as root[0] is no
        // reference and returns false.
        Assert.True(g.TryResolve(g.ValuesOf(next)[2], out var none));
        Assert.Equal(-1, none);
        Assert.False(g.TryResolve(root[0], out _));
    }

    /// <summary>
    /// A name without its own arm in the switch falls through to the array payload, as "array too
    /// long" does.
    /// </summary>
    public static TheoryData<string> Declined => new() { "dangling reference", "duplicate id", "truncated", "no end", "string record", "array too long" };

    [Theory]
    [MemberData(nameof(Declined))]
    public void Declines_what_it_does_not_take(string kind)
    {
        // Dropping 6 bytes cuts into the second node's Int32. The array's 17 elements are one over
        // the 16 given to TryParse.
        byte[] bytes = kind switch
        {
            "dangling reference" => Payload(w => { Second(w, 4); w.WriteEnd(); }),
            "duplicate id" => Payload(w => { Second(w, 1); w.WriteEnd(); }),
            "truncated" => Payload(w => { Second(w, 3); w.WriteEnd(); })[..^6],
            "no end" => Payload(w => Second(w, 3)),
            // A BinaryObjectString record (kind 6) where a member record is expected.
            "string record" => [.. Payload(_ => { })[..^5], 6, 3, 0, 0, 0, 1, (byte)'x', 11],
            _ => Payload(w => { w.WriteClassArray(3, "Node", 2, 17); w.WriteNulls(17); w.WriteEnd(); }),
        };
        // One graph takes both payloads, so leftovers of the failed parse would spoil the second.
        var g = new NrbfGraph();
        Assert.False(g.TryParse(bytes, 16, 64));
        // The same graph reads a good payload afterwards.
        Assert.True(g.TryParse(Payload(w => { Second(w, 3); w.WriteEnd(); }), 16, 64));
    }
}
