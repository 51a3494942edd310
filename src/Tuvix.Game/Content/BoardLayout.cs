using System.Numerics;
using Tuvix.Board;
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

    // Waiting slots: five slots (Index 1…5) and the holding slot at the right end, in one row with an
    // aisle in its middle (x = 0, in front of the bus stops) where walkers to a bus cross the row.
    public const int SlotCount = 5;
    public const float SlotRowZ = 15f;
    public const float SlotPitch = 3.2f;
    public const float SlotWidth = 3f;
    public const float SlotDepth = 3f;
    public const float AisleHalfWidth = 0.6f;

    /// <summary>The slot row's near edge (board side) and far edge (road side) in the rig's own units.</summary>
    public const float SlotRowNearZ = SlotRowZ - SlotDepth / 2f;

    public const float SlotRowFarZ = SlotRowZ + SlotDepth / 2f;

    /// <summary>Half the width of the slot row, holding slot included, in the rig's own units.</summary>
    public const float SlotRowHalfWidth = AisleHalfWidth + 2f * SlotPitch + SlotWidth;

    /// <summary>Centre of waiting slot <paramref name="index"/> (1…5): three left of the aisle, two right of it.</summary>
    public static Vector3 SlotCenter(int index)
    {
        float inner = AisleHalfWidth + SlotWidth / 2f;
        float x = index <= 3 ? -inner - (3 - index) * SlotPitch : inner + (index - 4) * SlotPitch;
        return new Vector3(x, 0f, SlotRowZ);
    }

    /// <summary>Centre of the holding slot, right of slot 5.</summary>
    public static Vector3 HoldingSlotCenter => new(AisleHalfWidth + SlotWidth / 2f + 2f * SlotPitch, 0f, SlotRowZ);

    // Walkers reach a slot through its entry on the approach lane in front of the row, and leave it for a
    // bus through its exit behind the row; both lie on the slot's centre line. The entry gap keeps the
    // slot numbers clear of the counters over tunnels and ice on the board's top row.
    public const float EntryGap = 1.4f;
    public const float ExitGap = 0.15f;

    /// <summary>Local offsets of a slot's entry and exit from its centre (rig units).</summary>
    public static Vector3 EntryOffset => new(0f, 0f, -SlotDepth / 2f - EntryGap);

    public static Vector3 ExitOffset => new(0f, 0f, SlotDepth / 2f + ExitGap);

    /// <summary>The approach lane lies this far above the level's top row: inside the first walk-grid row over the board.</summary>
    public const float ApproachLaneGap = 0.5f;

    /// <summary>A slot row narrower than the board by this much on each side at most (world units) before the rig shrinks.</summary>
    public const float RowMargin = 1f;

    /// <summary>The smallest scale of the traffic rig (slots, lanes, buses) over a narrow board.</summary>
    public const float MinRigScale = 0.4f;

    /// <summary>
    /// Where the traffic rig stands for a board of <paramref name="width"/> × <paramref name="height"/> cells:
    /// the slot row's near edge just above the board's top row, and the rig scaled down so that its slot row
    /// is not much wider than a narrow board. The full 18 × 24 board keeps the rig at full size.
    /// </summary>
    public static TrafficRig RigFor(int width, int height)
    {
        float top = Math.Clamp(height, 2, BoardHeight) / 2;
        float w = Math.Clamp(width, 2, BoardWidth) / 2 * 2;
        float scale = Math.Clamp((w + 2f * RowMargin) / (2f * SlotRowHalfWidth), MinRigScale, 1f);
        return new TrafficRig(top + ApproachLaneGap + EntryGap * scale, scale);
    }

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
    public const float OneLaneZ = 17.9f;
    public const float LaneStartX = -17f;
    public const float LaneEndX = 17f;
    public const float LaneStopX = 0f;

    /// <summary>Centre line z of lane <paramref name="n"/> (1…3) in the three-lane horizontal layout.</summary>
    public static float LaneZ(int n) => 17.9f + (n - 1) * LaneWidth;

    // Lanes, vertical layout (Road_3_1): three lanes side by side above the slot row; buses come down
    // (−z) from beyond the far edge, stop at z = VerticalStopZ (far enough up that a ten-seat bus
    // clears the slot row) and turn off to the side along the cross road at z = VerticalExitZ.
    public const float VerticalStopZ = 21.6f;
    public const float VerticalExitZ = 17.8f;
    public const float VerticalStartZ = 34f;

    /// <summary>Centre line x of lane <paramref name="n"/> (1…3) in the vertical layout.</summary>
    public static float VerticalLaneX(int n) => (n - 2) * 5f;

    /// <summary>Points the camera must show for the full 18 × 24 board on three lanes.</summary>
    public static IEnumerable<Vector3> ViewPoints() => ViewPoints(BoardWidth, BoardHeight, RoadCount.三条路);

    /// <summary>
    /// Points the camera must show for a board of <paramref name="width"/> × <paramref name="height"/>
    /// cells centred on the origin: its corners (with the people standing on the near row), the slot
    /// row and the lanes the level uses with their stops, where the level's traffic rig puts them.
    /// </summary>
    public static IEnumerable<Vector3> ViewPoints(int width, int height, RoadCount lanes, RoadRotation rotation = RoadRotation.横)
    {
        var rig = RigFor(width, height);
        float hw = Math.Clamp(width, 2, BoardWidth) / 2 + 0.3f, hh = Math.Clamp(height, 2, BoardHeight) / 2;
        yield return new Vector3(-hw, 0f, -hh - 0.3f);
        yield return new Vector3(hw, 0f, -hh - 0.3f);
        yield return new Vector3(-hw, 1.2f, hh);
        yield return new Vector3(hw, 1.2f, hh);
        yield return rig.ToWorld(SlotCenter(1) + new Vector3(-SlotWidth / 2, 0f, SlotDepth / 2));
        yield return rig.ToWorld(HoldingSlotCenter + new Vector3(SlotWidth / 2, 0f, SlotDepth / 2));
        if (IsVertical(lanes, rotation))
        {
            // Buses wait at their stops nose down: the farthest end of the longest one.
            float end = VerticalStopZ + BusTemplates.Length(10) / 2f;
            foreach (var n in new[] { 1, 3 })
                yield return rig.ToWorld(new Vector3(VerticalLaneX(n) + (n - 2) * LaneWidth / 2f, 1.5f, end));
            yield break;
        }
        float laneZ = FarLaneZ(lanes);
        var far = rig.ToWorld(new Vector3(0f, 0f, laneZ + LaneWidth / 2));
        yield return new Vector3(-hw, 0f, far.Z);
        yield return new Vector3(hw, 0f, far.Z);
        yield return rig.ToWorld(new Vector3(LaneStopX, 1.5f, laneZ));
    }

    private static bool IsVertical(RoadCount lanes, RoadRotation rotation) => lanes == RoadCount.三条路 && rotation == RoadRotation.竖;

    private static float FarLaneZ(RoadCount lanes) => lanes == RoadCount.一条路 ? OneLaneZ : LaneZ(3);

    /// <summary>Height of the seat count over a bus at its stop (rig units).</summary>
    public const float SeatLabelHeight = 1.9f;

    /// <summary>Sizes of the seat count over a bus and of a slot's number (world units on the full rig).</summary>
    public const float SeatLabelSize = 0.7f;

    public const float SlotLabelSize = 1.05f;

    /// <summary>Labels of the rig shrink with it, but less, so that they stay easy to read.</summary>
    public static float LabelScale(float rigScale) => Math.Max(rigScale, 0.5f);

    /// <summary>The seat count over the bus at the farthest stop: the camera keeps it clear of the level bar.</summary>
    public static Vector3 SeatLabelPoint(int width, int height, RoadCount lanes, RoadRotation rotation = RoadRotation.横)
    {
        var rig = RigFor(width, height);
        if (IsVertical(lanes, rotation)) return rig.ToWorld(new Vector3(VerticalLaneX(2), SeatLabelHeight, VerticalStopZ));
        return rig.ToWorld(new Vector3(LaneStopX, SeatLabelHeight, FarLaneZ(lanes)));
    }
}
