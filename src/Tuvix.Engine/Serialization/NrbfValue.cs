namespace Tuvix.Engine.Serialization;

/// <summary>What a member value or array element of an <see cref="NrbfGraph"/> holds.</summary>
public enum NrbfValueKind : byte
{
    Null = 0,
    Int32 = 1,
    Boolean = 2,
    /// <summary>A reference by id to an object recorded anywhere in the payload.</summary>
    Reference = 3,
    /// <summary>An object recorded in place; <see cref="NrbfValue.Data"/> is its index.</summary>
    Object = 4,
}

/// <summary>A member value or array element: its kind and its number (value, id or object index).</summary>
public readonly record struct NrbfValue(NrbfValueKind Kind, int Data);
