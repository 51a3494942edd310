using System.Numerics;
using Tuvix.Session;

namespace Tuvix.Content;

/// <summary>
/// Where everything of the board scene lies, in scene units (one cell = 1). The board sits around the
/// origin (x −9…9, z −12…12 for 18 × 24); above it (+z, the far side on screen) come the row of
/// waiting slots, then the road lanes. Shared by the board and the traffic scene builders.
/// </summary>
public static class BoardLayout
{
    /// <summary>Picking layer of the things a tap can hit: people and waiting slots (mask 64).</summary>
    public const int TappableLayer = LevelController.TappableLayer;

    /// <summary>Picking layer of the board cells (where the editor paints).</summary>
    public const int BoardCellLayer = 7;

    // Board: the default 18 × 24 board covers x −9…9 and z −12…12.
    public const int BoardWidth = 18;
    public const int BoardHeight = 24;
    public const float BoardMinX = -9f;
    public const float BoardMaxX = 9f;
    public const float BoardMinZ = -12f;
    public const float BoardMaxZ = 12f;

    // Walkable grid: unit nodes centred like the cells (node centre = cell centre), two cells of margin
    // left, right and below the board, and up over the slot row to the first lanes.
    public const int WalkMargin = 2;
    public const float GraphMinX = BoardMinX - WalkMargin;
    public const float GraphMaxX = BoardMaxX + WalkMargin;
    public const float GraphMinZ = BoardMinZ - WalkMargin;
    public const float GraphMaxZ = 21f;
    public const int GraphWidth = (int)(GraphMaxX - GraphMinX);
    public const int GraphDepth = (int)(GraphMaxZ - GraphMinZ);
    public static Vector3 GraphOrigin => new(GraphMinX, 0f, GraphMinZ);

    // Waiting slots: five slots (Index 1…5) and the holding slot at the right end, in one row.
    public const int SlotCount = 5;
    public const float SlotRowZ = 15f;
    public const float SlotPitch = 3.4f;
    public const float SlotWidth = 3f;
    public const float SlotDepth = 3f;

    /// <summary>Centre of waiting slot <paramref name="index"/> (1…5).</summary>
    public static Vector3 SlotCenter(int index) => new(-8.5f + (index - 1) * SlotPitch, 0f, SlotRowZ);

    /// <summary>Centre of the holding slot, right of slot 5.</summary>
    public static Vector3 HoldingSlotCenter => new(-8.5f + SlotCount * SlotPitch, 0f, SlotRowZ);

    // Standing points: 4 × 4 per slot, 0.6 apart, drawn toward the slot's near edge so that the
    // figures of the far row stay inside the slot on screen.
    public const int PointsPerRow = 4;
    public const float PointSpacing = 0.6f;
    public const float PointsNearShift = 0.45f;

    /// <summary>Local offset of standing point <paramref name="i"/> (0…15) from its slot's centre, rows from the board side.</summary>
    public static Vector3 PointOffset(int i)
    {
        int col = i % PointsPerRow, row = i / PointsPerRow;
        float half = (PointsPerRow - 1) * PointSpacing * 0.5f;
        return new Vector3(col * PointSpacing - half, 0f, row * PointSpacing - half - PointsNearShift);
    }

    // Lanes, horizontal layout (Road_1_1, Road_3_0): buses drive along +x from off the left edge,
    // stop at x = LaneStopX and leave off the right edge.
    public const float LaneWidth = 2.4f;
    public const float OneLaneZ = 19f;
    public const float LaneStartX = -17f;
    public const float LaneEndX = 17f;
    public const float LaneStopX = 0f;

    /// <summary>Centre line z of lane <paramref name="n"/> (1…3) in the three-lane horizontal layout.</summary>
    public static float LaneZ(int n) => 18.2f + (n - 1) * 2.6f;

    // Lanes, vertical layout (Road_3_1): three lanes side by side above the slot row; buses come down
    // (−z) from beyond the far edge, stop at z = VerticalStopZ (far enough up that a ten-seat bus
    // clears the slot row) and turn off to the side along the cross road at z = VerticalExitZ.
    public const float VerticalStopZ = 21.6f;
    public const float VerticalExitZ = 17.8f;
    public const float VerticalStartZ = 34f;

    /// <summary>Centre line x of lane <paramref name="n"/> (1…3) in the vertical layout.</summary>
    public static float VerticalLaneX(int n) => (n - 2) * 5f;

    /// <summary>Points the camera must show for the full 18 × 24 board.</summary>
    public static IEnumerable<Vector3> ViewPoints() => ViewPoints(BoardWidth, BoardHeight);

    /// <summary>
    /// Points the camera must show for a board of <paramref name="width"/> × <paramref name="height"/>
    /// cells centred on the origin: its corners (with the people standing on the near row), the slot
    /// row and the lanes with their stops.
    /// </summary>
    public static IEnumerable<Vector3> ViewPoints(int width, int height)
    {
        float hw = Math.Clamp(width, 2, BoardWidth) / 2 + 0.3f, hh = Math.Clamp(height, 2, BoardHeight) / 2;
        yield return new Vector3(-hw, 0f, -hh - 0.3f);
        yield return new Vector3(hw, 0f, -hh - 0.3f);
        yield return new Vector3(-hw, 1.2f, hh);
        yield return new Vector3(hw, 1.2f, hh);
        yield return SlotCenter(1) + new Vector3(-SlotWidth / 2, 0f, SlotDepth / 2);
        yield return HoldingSlotCenter + new Vector3(SlotWidth / 2, 0f, SlotDepth / 2);
        yield return new Vector3(-9f, 0f, LaneZ(3) + LaneWidth / 2);
        yield return new Vector3(9f, 0f, LaneZ(3) + LaneWidth / 2);
        yield return new Vector3(LaneStopX, 1.5f, LaneZ(3));
    }
}
