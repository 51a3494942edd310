using System.Collections.Immutable;
using System.Globalization;
using System.Numerics;
using Tuvix.Content;
using Tuvix.Core;
using Tuvix.Engine.Core;
using Tuvix.Engine.Paths;
using Tuvix.Engine.Picking;
using Tuvix.Engine.Rendering;
using Tuvix.Engine.Scene;
using Tuvix.Scene;
using Tuvix.Session;
using Tuvix.Traffic;

namespace Tuvix.Composition;

/// <summary>
/// Builds the traffic part of the board scene: the row of five waiting slots (Index 1 to 5, so 4 and 5
/// start locked) with 16 standing points each, the holding slot, the lane paths with their stops, the
/// lanes object with its bus layer, and the sign shown for a two-lane level.
/// </summary>
public static class TrafficScene
{
    /// <summary>Distance between two waypoints of a lane queue: more than the longest bus.</summary>
    public const float QueuePitch = 6.5f;

    /// <summary>Horizontal lanes: start off the left edge, the queue, the stop, and off the right edge.</summary>
    public static readonly ImmutableArray<float> HorizontalQueueX = [-32f, -25.5f, -19f, -12.5f, -6.5f];
    public const float HorizontalExitX = 8f;
    public const float HorizontalEndX = 32f;

    /// <summary>Vertical lanes: the queue down from beyond the far edge to the stop.</summary>
    public static readonly ImmutableArray<float> VerticalQueueZ = [48f, 41.5f, 35f, 28.1f];
    public const float VerticalEndX = 32f;

    private static readonly Color FloorEdge = Prims.Hex("#5D6B82");

    public static void RegisterTemplates() => BusTemplates.Register();

    public static void Configure(MonoCinfig config)
    {
        RegisterTemplates();
        config.BusTemplateList = BusTemplates.TemplateList();
    }

    /// <summary>
    /// Builds the slots, holding slot, lanes and lanes object under <paramref name="root"/> (the traffic rig,
    /// in its own units) and wires them into the board owner.
    /// </summary>
    public static void Build(Transform root, LevelManager manager)
    {
        var slots = Prims.Node("Slots", root);
        for (int i = 1; i <= BoardLayout.SlotCount; i++) BuildSlot(slots.Transform, i);
        var contro = slots.AddComponent<SlotsContro>();
        contro.AisleIn = Prims.Node("AisleIn", root, new Vector3(0f, 0f, BoardLayout.SlotRowNearZ - BoardLayout.EntryGap)).Transform;
        contro.AisleOut = Prims.Node("AisleOut", root, new Vector3(0f, 0f, BoardLayout.SlotRowFarZ + BoardLayout.ExitGap)).Transform;
        manager.SlotsContro = contro;
        manager.TempOneSlotContro = BuildHoldingSlot(root);

        var lanes = Prims.Node("Lanes", root).Transform;
        foreach (var name in LaneNames()) BuildLane(lanes, name);

        var busNode = Prims.Node("BusContro", root);
        var bus = busNode.AddComponent<BusContro>();
        bus.busLayer = Prims.Node("BusLayer", busNode.Transform).Transform;
        bus.twoLaneSign = BuildTwoLaneSign(busNode.Transform);
        manager.BusContro = bus;
    }

    /// <summary>Sizes the slots' numbers and the holding slot's mark for a rig of <paramref name="rigScale"/>.</summary>
    public static void ScaleLabels(LevelManager manager, float rigScale)
    {
        float size = BoardLayout.SlotLabelSize * BoardLayout.LabelScale(rigScale);
        if (manager.SlotsContro is { } slots)
        {
            foreach (var slot in slots.oneSlotContros)
            {
                if (slot.numberText != null) Prims.Resize(slot.numberText, size);
            }
        }
        if (manager.TempOneSlotContro?.Transform.Find("Warning")?.GameObject.GetComponent<TextLabel>() is { } mark) Prims.Resize(mark, size);
    }

    public static string LaneName(int rotation, int lane) =>
        string.Format(CultureInfo.InvariantCulture, "Path_3_{0}_{1}", rotation, lane);

    /// <summary>Every lane path of the scene: "Path_1_1", then "Path_3_0_n" and "Path_3_1_n".</summary>
    public static IEnumerable<string> LaneNames()
    {
        yield return "Path_1_1";
        for (int r = 0; r <= 1; r++)
        {
            for (int n = 1; n <= 3; n++) yield return LaneName(r, n);
        }
    }

    /// <summary>Scene positions of the waypoints of lane path <paramref name="name"/>; the stops are named "WaitPoint".</summary>
    public static IEnumerable<(string Name, Vector3 Position)> LaneWaypoints(string name)
    {
        if (name == "Path_1_1") return Horizontal(BoardLayout.OneLaneZ);
        for (int n = 1; n <= 3; n++)
        {
            if (name == LaneName(0, n)) return Horizontal(BoardLayout.LaneZ(n));
            if (name == LaneName(1, n)) return Vertical(BoardLayout.VerticalLaneX(n), n == 1 ? -1f : 1f);
        }
        throw new ArgumentException($"no lane path named \"{name}\"", nameof(name));
    }

    private static IEnumerable<(string, Vector3)> Horizontal(float z)
    {
        int i = 0;
        foreach (var x in HorizontalQueueX) yield return ("Point_" + (i++).ToString(CultureInfo.InvariantCulture), new Vector3(x, 0f, z));
        yield return (BusContro.WaitPointName, new Vector3(BoardLayout.LaneStopX, 0f, z));
        yield return ("Exit", new Vector3(HorizontalExitX, 0f, z));
        yield return ("End", new Vector3(HorizontalEndX, 0f, z));
    }

    private static IEnumerable<(string, Vector3)> Vertical(float x, float side)
    {
        int i = 0;
        foreach (var z in VerticalQueueZ) yield return ("Point_" + (i++).ToString(CultureInfo.InvariantCulture), new Vector3(x, 0f, z));
        yield return (BusContro.WaitPointName, new Vector3(x, 0f, BoardLayout.VerticalStopZ));
        yield return ("Turn", new Vector3(x + side * 2.5f, 0f, (BoardLayout.VerticalStopZ + BoardLayout.VerticalExitZ) / 2f));
        yield return ("Exit", new Vector3(x + side * 6f, 0f, BoardLayout.VerticalExitZ));
        yield return ("End", new Vector3(side * VerticalEndX, 0f, BoardLayout.VerticalExitZ));
    }

    private static void BuildLane(Transform parent, string name)
    {
        var path = Prims.Node(name, parent);
        foreach (var (wpName, at) in LaneWaypoints(name))
            Prims.Node(wpName, path.Transform, at).AddComponent<BusPoint>();
        path.AddComponent<WaypointPath>();
    }

    private static void BuildSlot(Transform parent, int index)
    {
        var slot = Prims.Node("Slot_" + index.ToString(CultureInfo.InvariantCulture), parent, BoardLayout.SlotCenter(index));
        var points = Prims.Node("Points", slot.Transform);
        Doors(slot.Transform);
        for (int i = 0; i < OneSlotContro.ManSlotCout; i++)
            Prims.Node("Point_" + i.ToString(CultureInfo.InvariantCulture), points.Transform, BoardLayout.PointOffset(i)).AddComponent<Point>();

        var floor = Prims.Box("Floor", slot.Transform, new Vector3(0f, -0.04f, 0f), new Vector3(BoardLayout.SlotWidth - 0.3f, 0.06f, BoardLayout.SlotDepth - 0.3f), Color.White);
        floor.Materials = new[] { floor.Material, new Material(FloorEdge) };
        var rims = Rim(slot.Transform, FloorEdge);

        // The number floats in the gap between the board and the slot, in front of the people.
        var number = Prims.Label("Number", slot.Transform, new Vector3(0f, 0.35f, -BoardLayout.SlotDepth / 2f - 0.2f), "16", BoardLayout.SlotLabelSize, Color.White, FloorEdge);
        number.SortingOrder = 10;

        // The symbol lies on the floor's near edge, in front of the standing people.
        var symbolNode = Prims.Node("Symbol", slot.Transform, new Vector3(0f, 0.0f, -BoardLayout.SlotDepth / 2f + 0.37f));
        symbolNode.Transform.LocalScale = new Vector3(0.4f);
        var symbol = symbolNode.AddComponent<MeshRenderer>();
        symbol.Material = new Material(Color.Black) { Unlit = true };
        symbolNode.SetActive(false);

        var plus = Prims.Node("Plus", slot.Transform);
        Prims.Box("Cover", plus.Transform, new Vector3(0f, 0.02f, 0f), new Vector3(BoardLayout.SlotWidth - 0.3f, 0.04f, BoardLayout.SlotDepth - 0.3f), Prims.Hex("#8A93A3"));
        Prims.Box("PlusBarX", plus.Transform, new Vector3(0f, 0.09f, 0f), new Vector3(1.3f, 0.1f, 0.32f), Color.White);
        Prims.Box("PlusBarZ", plus.Transform, new Vector3(0f, 0.09f, 0f), new Vector3(0.32f, 0.1f, 1.3f), Color.White);
        plus.SetActive(false);

        slot.Layer = LevelController.TappableLayer;
        var hitBox = slot.AddComponent<BoxCollider>();
        hitBox.Size = new Vector3(BoardLayout.SlotWidth, 0.3f, BoardLayout.SlotDepth);

        var contro = slot.AddComponent<OneSlotContro>();
        contro.Index = index;
        contro.MeshRenderer = floor;
        contro.rimRenderers.AddRange(rims);
        contro.numberText = number;
        contro.Plus = plus.Transform;
        contro.symbolRenderer = symbol;
    }

    /// <summary>The slot's entry on the approach lane in front of it and its exit behind it.</summary>
    private static void Doors(Transform slot)
    {
        Prims.Node(SlotPoints.EntryName, slot, BoardLayout.EntryOffset);
        Prims.Node(SlotPoints.ExitName, slot, BoardLayout.ExitOffset);
    }

    private static List<MeshRenderer> Rim(Transform slot, Color color)
    {
        float w = BoardLayout.SlotWidth, d = BoardLayout.SlotDepth, t = 0.16f;
        return new List<MeshRenderer>
        {
            Prims.Box("RimNear", slot, new Vector3(0f, 0f, -d / 2f + t / 2f), new Vector3(w, 0.1f, t), color),
            Prims.Box("RimFar", slot, new Vector3(0f, 0f, d / 2f - t / 2f), new Vector3(w, 0.1f, t), color),
            Prims.Box("RimLeft", slot, new Vector3(-w / 2f + t / 2f, 0f, 0f), new Vector3(t, 0.1f, d - 2 * t), color),
            Prims.Box("RimRight", slot, new Vector3(w / 2f - t / 2f, 0f, 0f), new Vector3(t, 0.1f, d - 2 * t), color),
        };
    }

    private static TempOneSlotContro BuildHoldingSlot(Transform root)
    {
        var holding = Prims.Node("TempSlot", root, BoardLayout.HoldingSlotCenter);
        var points = Prims.Node("Points", holding.Transform);
        Doors(holding.Transform);
        for (int i = 0; i < TempOneSlotContro.ManSlotCout; i++)
            Prims.Node("Point_" + i.ToString(CultureInfo.InvariantCulture), points.Transform, BoardLayout.PointOffset(i)).AddComponent<Point>();
        var warn = Prims.Hex("#D9503F");
        Prims.Box("Floor", holding.Transform, new Vector3(0f, -0.04f, 0f), new Vector3(BoardLayout.SlotWidth - 0.3f, 0.06f, BoardLayout.SlotDepth - 0.3f), Prims.Hex("#F3D9D4"));
        Rim(holding.Transform, warn);
        for (int i = 0; i < 4; i++)
        {
            var stripe = Prims.Box("Stripe", holding.Transform, new Vector3(-1f + i * 0.66f, 0f, 0f), new Vector3(0.14f, 0.065f, BoardLayout.SlotDepth - 0.5f), Prims.Hex("#E9A89E"));
            stripe.Transform.LocalEulerAngles = new Vector3(0f, 30f, 0f);
        }
        var mark = Prims.Label("Warning", holding.Transform, new Vector3(0f, 0.35f, -BoardLayout.SlotDepth / 2f - 0.2f), "!", BoardLayout.SlotLabelSize, Color.White, warn);
        mark.SortingOrder = 10;
        return holding.AddComponent<TempOneSlotContro>();
    }

    /// <summary>Barriers across the road area with a no-entry sign: a two-lane level gets no buses here.</summary>
    private static Transform BuildTwoLaneSign(Transform parent)
    {
        var sign = Prims.Node("TwoLaneClosed", parent);
        var red = Prims.Hex("#D9503F");
        float z = BoardLayout.LaneZ(2);
        for (int i = -2; i <= 2; i++)
        {
            var x = i * 4f;
            Prims.Box("BarrierPost", sign.Transform, new Vector3(x - 1.4f, 0.35f, z), new Vector3(0.18f, 0.7f, 0.18f), Color.White);
            Prims.Box("BarrierPost", sign.Transform, new Vector3(x + 1.4f, 0.35f, z), new Vector3(0.18f, 0.7f, 0.18f), Color.White);
            for (int s = 0; s < 4; s++)
                Prims.Box("BarrierStripe", sign.Transform, new Vector3(x - 1.05f + s * 0.7f, 0.62f, z), new Vector3(0.7f, 0.22f, 0.12f), s % 2 == 0 ? red : Color.White);
        }
        var disc = Prims.Shape("NoEntry", sign.Transform, PrimitiveType.Cylinder, new Vector3(0f, 1.8f, z + 0.2f), new Vector3(1.6f, 0.08f, 1.6f), red);
        disc.Transform.LocalEulerAngles = new Vector3(90f - 56f, 0f, 0f);
        var bar = Prims.Box("NoEntryBar", disc.Transform, new Vector3(0f, 0.6f, 0f), new Vector3(0.625f, 0.375f, 0.19f), Color.White);
        bar.Material.Unlit = true;
        sign.SetActive(false);
        return sign.Transform;
    }
}
