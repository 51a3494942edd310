namespace Tuvix.Engine.Serialization;

/// <summary>How a member's type is recorded in a class layout of an MS-NRBF payload.</summary>
public enum NrbfMemberKind : byte
{
    Primitive = 0,
    String = 1,
    Object = 2,
    SystemClass = 3,
    Class = 4,
    ObjectArray = 5,
    StringArray = 6,
    PrimitiveArray = 7,
}
