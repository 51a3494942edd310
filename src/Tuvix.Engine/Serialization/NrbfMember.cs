namespace Tuvix.Engine.Serialization;

/// <summary>One member of a class layout: its name and how its type is recorded.</summary>
public readonly record struct NrbfMember
{
    internal const byte PrimitiveKind = 0;
    internal const byte SystemClassKind = 3;
    internal const byte ClassKind = 4;

    public string Name { get; }
    internal byte Kind { get; }
    internal NrbfPrimitiveType Primitive { get; }
    internal string? TypeName { get; }
    internal int LibraryId { get; }

    private NrbfMember(string name, byte kind, NrbfPrimitiveType primitive, string? typeName, int libraryId)
    {
        Name = name;
        Kind = kind;
        Primitive = primitive;
        TypeName = typeName;
        LibraryId = libraryId;
    }

    /// <summary>A primitive member, written inline.</summary>
    public static NrbfMember Of(string name, NrbfPrimitiveType primitive) => new(name, PrimitiveKind, primitive, null, 0);

    /// <summary>A member whose type is a class (or value type, or enumeration) of a user library.</summary>
    public static NrbfMember Class(string name, string typeName, int libraryId) => new(name, ClassKind, 0, typeName, libraryId);

    /// <summary>A member whose type is a class of the core library (for example a generic list).</summary>
    public static NrbfMember SystemClass(string name, string typeName) => new(name, SystemClassKind, 0, typeName, 0);
}
