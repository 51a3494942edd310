namespace Tuvix.Engine.Storage;

/// <summary>Type tag of a stored value; the numbers are persisted.</summary>
public enum KeyValueKind
{
    String = 0,
    Int = 1,
    Float = 2,
}
