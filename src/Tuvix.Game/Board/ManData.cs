namespace Tuvix.Board;

/// <summary>What a stickman carries: its colour, whether a "?" cover hides it, and its layer.</summary>
public struct ManData
{
    public ColorType ColorType;
    public bool IsWenHao;
    public int GridLayer;

    public ManData(ColorType colorType, bool isWenHao, int gridLayer)
    {
        ColorType = colorType;
        IsWenHao = isWenHao;
        GridLayer = gridLayer;
    }

    /// <summary>The data of the person standing on a cell.</summary>
    public static ManData FromGrid(EGridData grid) =>
        new(grid.ColorType, grid.PlaceMentData is { PlaceMentType: PlaceMentType.WenHao }, grid.GridLayer);
}
