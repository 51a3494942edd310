namespace Tuvix.Engine.Serialization;

/// <summary>
/// One class or array record of an <see cref="NrbfGraph"/>: its id, its layout (-1 for an array),
/// and where its member values or elements start in the graph's value table and how many there are.
/// Plain numbers only, so the tables fill without write barriers.
/// </summary>
public readonly record struct NrbfObject(int Id, int Layout, int FirstValue, int ValueCount)
{
    public bool IsArray => Layout < 0;
}
