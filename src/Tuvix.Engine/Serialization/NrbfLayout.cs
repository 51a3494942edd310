namespace Tuvix.Engine.Serialization;

/// <summary>
/// A class layout as an <see cref="NrbfGraph"/> read it: the recorded class name, the member names in
/// stream order, how each member's type is recorded, the primitive type of primitive members and the
/// type name of class members.
/// </summary>
public sealed record NrbfLayout(
    string Name,
    bool IsSystemClass,
    string[] MemberNames,
    NrbfMemberKind[] MemberKinds,
    NrbfPrimitiveType[] Primitives,
    string?[] TypeNames)
{
    internal const byte ReadInt32 = 0;
    internal const byte ReadBoolean = 1;
    internal const byte ReadRecord = 2;

    /// <summary>How each member's value is read: inline Int32, inline Boolean, or a record.</summary>
    internal byte[] Plan { get; } = MakePlan(MemberKinds, Primitives);

    private static byte[] MakePlan(NrbfMemberKind[] kinds, NrbfPrimitiveType[] primitives)
    {
        var plan = new byte[kinds.Length];
        for (int i = 0; i < kinds.Length; i++)
        {
            plan[i] = kinds[i] != NrbfMemberKind.Primitive ? ReadRecord
                : primitives[i] == NrbfPrimitiveType.Int32 ? ReadInt32 : ReadBoolean;
        }
        return plan;
    }
}
