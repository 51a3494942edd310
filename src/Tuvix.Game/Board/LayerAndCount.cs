/*
 * Pairs a grid layer with the number of people on it.
 */
namespace Tuvix.Board;

public struct LayerAndCount
{
    public int GridLayer;
    public int ManCount;

    public LayerAndCount(int gridLayer, int manCount)
    {
        GridLayer = gridLayer;
        ManCount = manCount;
    }
}
