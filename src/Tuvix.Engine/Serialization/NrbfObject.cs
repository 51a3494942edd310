namespace Tuvix.Engine.Serialization;

/// <summary>
/// One class or array record of an <see cref="NrbfGraph"/>: its id, its layout (-1 for an array),
/// where its member values or elements start in the graph's value table and how many there are, and
/// for an array the recorded element class name.
/// </summary>
public readonly record struct NrbfObject(int Id, int Layout, int FirstValue, int ValueCount, string? ElementName)
{
    public bool IsArray => Layout < 0;
}
