using Tuvix.Engine.Scene;

namespace Tuvix.App.Showcase;

/// <summary>The showcase board's size and which cells a figure stands on or walks to.</summary>
internal sealed class ShowcaseBoard : Tuvix.Engine.Scene.Behaviour
{
    public const int Columns = 9;
    public const int Rows = 12;

    public HashSet<(int X, int Z)> Occupied { get; } = new();

    public static bool Inside(int x, int z) => x >= 0 && x < Columns && z >= 0 && z < Rows;
}
