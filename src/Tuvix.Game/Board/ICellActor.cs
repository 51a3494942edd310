using System.Numerics;

namespace Tuvix.Board;

/// <summary>The actor of one board cell, as grouping, layering and selection see it.</summary>
public interface ICellActor
{
    /// <summary>The cell record the actor shows.</summary>
    EGridData GridData { get; }

    /// <summary>World position of the cell's origin corner.</summary>
    Vector3 Origin { get; }

    /// <summary>True unless the cell lies under ice whose thaw is not finished.</summary>
    bool IsFinishIceState { get; }

    Vector3 GetGridCenter();

    /// <summary>Stores the cell's layer and shows it.</summary>
    void SetLayer(int level);

    /// <summary>Blocks the cell (a wooden block lies on it).</summary>
    void PathNotWaleArea(bool isInit);

    /// <summary>Paints a colour onto an empty cell, or erases with <see cref="ColorType.None"/>.</summary>
    void PathPiece(ColorType currentColorType, bool isInit);
}
