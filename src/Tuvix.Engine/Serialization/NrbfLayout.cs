namespace Tuvix.Engine.Serialization;

/// <summary>
/// A class layout as a one-pass reader read it: the recorded class name, the member names in stream
/// order, how each member's type is recorded, the primitive type of primitive members and the type
/// name of class members.
/// </summary>
public sealed record NrbfLayout(
    string Name,
    bool IsSystemClass,
    string[] MemberNames,
    NrbfMemberKind[] MemberKinds,
    NrbfPrimitiveType[] Primitives,
    string?[] TypeNames);
