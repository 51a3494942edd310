using System.Globalization;
using System.Numerics;
using Tuvix.Engine;

namespace Tuvix;

/// <summary>
/// Scene actor of one board cell. The actor's position is the cell's origin corner.
/// This part carries what the board algorithms and the editor's painting call.
/// </summary>
public class GridPiece : Behaviour
{
    private static readonly Color BlockedTint = new(0.5f, 0.5f, 0.5f, 1f);

    /// <summary>The cell record this actor shows.</summary>
    public EGridData GridData = new();

    /// <summary>The level whose placement actors answer <see cref="IsFinishIceState"/>.</summary>
    public LevelData? levelData;

    /// <summary>Text of the cell's label: its layer number, or "X" for a blocked cell.</summary>
    public string LabelText = "";

    /// <summary>Tint of the cell square.</summary>
    public Color Tint = Color.White;

    /// <summary>Colour of a painted cell; the board scene points this at its colour table.</summary>
    public static Func<ColorType, Color> TableColor = _ => Color.White;

    public Vector3 GetGridCenter() => Transform.Position + new Vector3(0.5f, 0f, 0.5f);

    /// <summary>True unless the cell lies under ice whose thaw is not finished.</summary>
    public bool IsFinishIceState
    {
        get
        {
            var placement = GridData.PlaceMentData;
            if (placement == null || placement.PlaceMentType != PlaceMentType.Ice)
                return true;
            if (levelData == null || !levelData.placeMentsDic.TryGetValue(placement, out var actor))
                throw new KeyNotFoundException($"no placement actor for the ice at {placement.GridPosition}");
            return actor.IsFinishIceState;
        }
    }

    /// <summary>True for a cell under a wooden block or a tunnel.</summary>
    public bool CheckIsAlwaysNotWalkable() =>
        GridData.PlaceMentData is { PlaceMentType: PlaceMentType.Wooden or PlaceMentType.Tunnel };

    public void SetLayer(int level)
    {
        GridData.GridLayer = level;
        LabelText = level.ToString(CultureInfo.InvariantCulture);
    }

    public void SetColor(Color color) => Tint = color;

    /// <summary>Blocks the cell: grey, "X", occupied and not walkable. An occupied cell is left alone unless initialising.</summary>
    public void PathNotWaleArea(bool isInit)
    {
        if (GridData.IsOccupied && !isInit)
            return;
        SetColor(BlockedTint);
        GridData.IsOccupied = true;
        GridData.IsNoTWalkArea = true;
        LabelText = "X";
    }

    /// <summary>Paints a colour onto an empty cell, erases with <see cref="ColorType.None"/>, or only tints when initialising.</summary>
    public void PathPiece(ColorType currentColorType, bool isInit)
    {
        if (currentColorType != ColorType.None && GridData.IsOccupied && !isInit)
            return;
        if (isInit)
        {
            SetColor(TableColor(currentColorType));
            return;
        }
        if (currentColorType == ColorType.None && GridData.IsOccupied)
        {
            SetColor(Color.White);
            GridData.IsOccupied = false;
            GridData.ColorType = ColorType.None;
            GridData.IsNoTWalkArea = false;
            return;
        }
        if (!GridData.IsOccupied)
        {
            GridData.ColorType = currentColorType;
            SetColor(TableColor(currentColorType));
            GridData.IsOccupied = currentColorType != ColorType.None;
            Debug.LogWarning("上色了啊 +" + currentColorType);
            if (currentColorType == ColorType.None)
                LabelText = "";
        }
    }
}
