/*
 * Builds a bus of any listed seat count from primitive shapes and wires its parts into a
 * BusEntity. Register ties each key to Build, and TemplateList names the same keys for a config,
 * so Register must run before a bus is made by key. Build derives cabin and bonnet positions from
 * the seat count and passes them to BuildOpen and BuildClosed, which make two alternative bodies
 * on one chassis. Seat nodes, symbols, the seat label, effects and the path mover are added
 * afterwards, because some of them look up the body nodes by name.
 */
using System.Collections.Immutable;
using System.Globalization;
using System.Numerics;
using Tuvix.Engine.Core;
using Tuvix.Engine.Devices;
using Tuvix.Engine.Pathfinding;
using Tuvix.Engine.Paths;
using Tuvix.Engine.Rendering;
using Tuvix.Engine.Scene;
using Tuvix.Scene;
using Tuvix.Traffic;

namespace Tuvix.Content;

/// <summary>
/// The buses of 4, 6 and 10 seats ("Bus_4", "Bus_6", "Bus_10"): two seats a row, the open body (low
/// walls, passengers visible) and the closed body (roof and windows), the seat nodes under "Seats",
/// the three effect groups and the colour symbol on the bonnet and the roof. The bus faces local +z.
/// </summary>
public static class BusTemplates
{
    /// <summary>
    /// Drives both Register and TemplateList, so a size added here gets a builder and a list entry
    /// together, in this order.
    /// </summary>
    public static readonly ImmutableArray<int> SeatCounts = [4, 6, 10];

    public const float Width = 1.7f;
    /// <summary>
    /// Sets the bus length along with BonnetLength: ten seats give 5 × 0.78 + 1.1 + 0.5 = 5.5.
    /// BoardLayout.ViewPoints uses that length for the vertical lanes, so a change here also moves
    /// the camera's view points.
    /// </summary>
    public const float RowPitch = 0.78f;
    public const float SeatColumnX = 0.4f;
    /// <summary>
    /// Top of the open body's floor and height of the seat nodes; walls, benches, closed body and
    /// windows are all placed relative to it.
    /// </summary>
    public const float FloorY = 0.42f;
    public const float BonnetLength = 1.1f;

    private static readonly Color Dark = Prims.Hex("#2B2F38");
    private static readonly Color Glass = Prims.Hex("#9FD4F0");
    private static readonly Color Trim = Prims.Hex("#F2F2F2");

    /// <summary>
    /// Six seats give "Tuvix/Bus_6". Register and TemplateList both go through here, which keeps
    /// their keys equal.
    /// </summary>
    public static string Key(int seats) => "Tuvix/" + Name(seats);

    public static string Name(int seats) => string.Format(CultureInfo.InvariantCulture, "Bus_{0}", seats);

    /// <summary>Length of a bus from bumper to bumper.</summary>
    public static float Length(int seats) => Rows(seats) * RowPitch + BonnetLength + 0.5f;

    /// <summary>
    /// Rounds up, so an odd count would still get a row for its last seat: 4, 6 and 10 seats make
    /// 2, 3 and 5 rows.
    /// </summary>
    private static int Rows(int seats) => (seats + 1) / 2;

    /// <summary>Centre z of a seat row, counted from the front of the cabin.</summary>
    private static float RowZ(float cabinCentre, float cabin, int row) => cabinCentre + cabin / 2f - 0.15f - (row + 0.5f) * RowPitch;

    public static void Register()
    {
        foreach (var seats in SeatCounts)
        {
            int n = seats;
            Templates.Register(Key(n), parent => Build(n, parent));
        }
    }

    public static List<ActorTemplate> TemplateList()
    {
        var list = new List<ActorTemplate>();
        foreach (var seats in SeatCounts) list.Add(new ActorTemplate(Key(seats), Name(seats)));
        return list;
    }

    public static GameObject Build(int seats, Transform? parent)
    {
        var root = Prims.Node(Name(seats), parent);
        float length = Length(seats);
        // The origin is the middle of the bus. For four seats: length 3.16, back −1.58, cabin 1.86
        // long around z −0.5, bonnet around z 1.03. The cabin starts 0.15 from the back and ends
        // 0.05 short of the bonnet.
        float back = -length / 2f;
        float cabin = Rows(seats) * RowPitch + 0.3f;
        float cabinCentre = back + 0.15f + cabin / 2f;
        float bonnetCentre = length / 2f - BonnetLength / 2f;

        // Chassis and wheels belong to neither body.
        Prims.Box("Chassis", root.Transform, new Vector3(0f, 0.26f, 0f), new Vector3(Width - 0.1f, 0.16f, length - 0.1f), Dark);
        // With BonnetLength at 1.1 this equals bonnetCentre, so the front axle sits under the
        // middle of the bonnet; the rear axle mirrors it.
        float axle = length / 2f - 0.55f;
        foreach (var z in new[] { -axle, axle })
        {
            foreach (var x in new[] { -Width / 2f + 0.12f, Width / 2f - 0.12f })
            {
                var wheel = Prims.Shape("Wheel", root.Transform, PrimitiveType.Cylinder, new Vector3(x, 0.22f, z), new Vector3(0.44f, 0.18f, 0.44f), Prims.Hex("#1B1D22"));
                // The cylinder stands on its axis along y; a quarter turn about z lays the axis
                // along x, like an axle. At radius 0.22 and centre height 0.22 the wheel just
                // touches y = 0.
                wheel.Transform.LocalEulerAngles = new Vector3(0f, 0f, 90f);
            }
        }

        BuildOpen(root.Transform, seats, length, cabin, cabinCentre, bonnetCentre);
        BuildClosed(root.Transform, seats, length, cabin, cabinCentre, bonnetCentre);

        var seatsNode = Prims.Node("Seats", root.Transform);
        for (int i = 0; i < seats; i++)
        {
            // Seats fill from the front row back, −x side first: Seat_1 and Seat_2 share row 0,
            // and i = 5 gives row 2, col 1, which is Seat_6 at x 0.4.
            int row = i / 2, col = i % 2;
            // Same value as RowZ, written from the back of the bus: −0.11 and −0.89 for the two
            // rows of a four-seat bus. The benches and windows use RowZ, so change both together
            // or people will sit off their benches.
            float z = back + 0.15f + cabin - 0.15f - (row + 0.5f) * RowPitch;
            float x = col == 0 ? -SeatColumnX : SeatColumnX;
            var seat = Prims.Node("Seat_" + (i + 1).ToString(CultureInfo.InvariantCulture), seatsNode.Transform, new Vector3(x, FloorY, z));
            // People sit facing forward.
            seat.Transform.LocalRotation = Quaternion.Identity;
        }

        var bus = root.AddComponent<BusEntity>();
        // Hangs on the root because both bodies have a bonnet in the same place, so this symbol
        // serves either one.
        var bonnetSymbol = SymbolBadge("Symbol_Bonnet", root.Transform, new Vector3(0f, 0.96f, bonnetCentre), 0.72f);
        bus.symbolRenderers.Add(bonnetSymbol);
        // Needs BuildClosed to have run, since it looks up the node made there. As a child of
        // CloseBus, the roof symbol is hidden along with the closed body.
        var roofSymbol = SymbolBadge("Symbol_Roof", root.Transform.Find("CloseBus")!, new Vector3(0f, 1.63f, cabinCentre), 1.0f);
        bus.symbolRenderers.Add(roofSymbol);

        // Seats taken of all, shown while the bus waits at its stop.
        bus.SeatText = Prims.Label("SeatCount", root.Transform, new Vector3(0f, BoardLayout.SeatLabelHeight, cabinCentre), "", BoardLayout.SeatLabelSize, Color.White, Prims.Hex("#17324A"));
        bus.SeatText.GameObject.SetActive(false);
        // The lambda captures nothing; the bus supplies label and rig scale. LabelScale stops at
        // 0.5, so a rig at 0.4 gives 0.7 × 0.5 = 0.35, and one at 0.6 gives 0.42.
        bus.SizeSeatText = static (label, rigScale) => Prims.Resize(label, BoardLayout.SeatLabelSize * BoardLayout.LabelScale(rigScale));

        bus.psSmoke = Smoke(root.Transform, back);
        bus.psSmoke1 = Puff(root.Transform);
        bus.car_full = FullBurst(root.Transform);

        var mover = root.AddComponent<PathMover>();
        // The mover turns the bus along its path, which relies on the model facing local +z.
        mover.OrientToPath = true;
        mover.RotationSpeed = 300f;
        mover.KeepUpright = true;
        bus.PathFollower = mover;
        bus.OpenBus = root.Transform.Find("OpenBus");
        bus.CloseBus = root.Transform.Find("CloseBus");
        return root;
    }

    private static void BuildOpen(Transform root, int seats, float length, float cabin, float cabinCentre, float bonnetCentre)
    {
        var node = Prims.Node("OpenBus", root);
        var body = node.AddComponent<BusBody>();
        const float wallH = 0.42f;
        // Walls run from y 0.37 to 0.79: they start 0.05 below the floor's top, so no slit shows
        // between floor and wall.
        float wallY = FloorY + wallH / 2f - 0.05f;
        body.AddPart(Prims.Box("Floor", node.Transform, new Vector3(0f, FloorY - 0.05f, cabinCentre), new Vector3(Width, 0.1f, cabin), Dark), 0);
        body.AddPart(Prims.Box("WallL", node.Transform, new Vector3(-Width / 2f + 0.06f, wallY, cabinCentre), new Vector3(0.12f, wallH, cabin), Color.White), 1);
        body.AddPart(Prims.Box("WallR", node.Transform, new Vector3(Width / 2f - 0.06f, wallY, cabinCentre), new Vector3(0.12f, wallH, cabin), Color.White), 1);
        body.AddPart(Prims.Box("WallBack", node.Transform, new Vector3(0f, wallY, cabinCentre - cabin / 2f + 0.06f), new Vector3(Width, wallH, 0.12f), Color.White), 1);
        body.AddPart(Prims.Box("Bonnet", node.Transform, new Vector3(0f, 0.66f, bonnetCentre), new Vector3(Width, 0.58f, BonnetLength), Color.White), 2);
        body.AddPart(Prims.Box("Windscreen", node.Transform, new Vector3(0f, 1.0f, bonnetCentre - BonnetLength / 2f + 0.08f), new Vector3(Width - 0.2f, 0.3f, 0.06f), Glass), 0);
        body.AddPart(Prims.Box("Bumper", node.Transform, new Vector3(0f, 0.42f, length / 2f - 0.02f), new Vector3(Width + 0.06f, 0.14f, 0.1f), Trim), 0);
        for (int i = 0; i < seats; i++)
        {
            int row = i / 2, col = i % 2;
            // The bench lies 0.18 behind the row centre and is 0.36 deep, so its front edge is
            // level with the seat node.
            float z = RowZ(cabinCentre, cabin, row);
            float x = col == 0 ? -SeatColumnX : SeatColumnX;
            body.AddPart(Prims.Box("Bench", node.Transform, new Vector3(x, FloorY + 0.08f, z - 0.18f), new Vector3(0.6f, 0.1f, 0.36f), Trim), 0);
        }
    }

    private static void BuildClosed(Transform root, int seats, float length, float cabin, float cabinCentre, float bonnetCentre)
    {
        var node = Prims.Node("CloseBus", root);
        var body = node.AddComponent<BusBody>();
        const float height = 1.15f;
        // Spans y 0.37…1.52, starting at the same height as the open walls, so the lower edge does
        // not jump between the bodies.
        body.AddPart(Prims.Box("Body", node.Transform, new Vector3(0f, FloorY + height / 2f - 0.05f, cabinCentre), new Vector3(Width, height, cabin), Color.White), 1);
        body.AddPart(Prims.Box("Roof", node.Transform, new Vector3(0f, FloorY + height + 0.02f, cabinCentre), new Vector3(Width - 0.12f, 0.1f, cabin - 0.12f), Trim), 2);
        body.AddPart(Prims.Box("Bonnet", node.Transform, new Vector3(0f, 0.66f, bonnetCentre), new Vector3(Width, 0.58f, BonnetLength), Color.White), 1);
        body.AddPart(Prims.Box("Windscreen", node.Transform, new Vector3(0f, 1.15f, cabinCentre + cabin / 2f + 0.01f), new Vector3(Width - 0.2f, 0.42f, 0.04f), Glass), 0);
        body.AddPart(Prims.Box("Bumper", node.Transform, new Vector3(0f, 0.42f, length / 2f - 0.02f), new Vector3(Width + 0.06f, 0.14f, 0.1f), Trim), 0);
        int rows = Rows(seats);
        for (int r = 0; r < rows; r++)
        {
            float z = RowZ(cabinCentre, cabin, r);
            // Panes are centred 0.005 outside the body and are 0.02 thick, so they stand 0.015
            // proud of the wall instead of being buried in it. Each is 0.78 − 0.18 = 0.6 long, one
            // per seat row.
            foreach (var x in new[] { -Width / 2f - 0.005f, Width / 2f + 0.005f })
                body.AddPart(Prims.Box("Window", node.Transform, new Vector3(x, FloorY + 0.72f, z), new Vector3(0.02f, 0.38f, RowPitch - 0.18f), Glass), 0);
        }
    }

    private static MeshRenderer SymbolBadge(string name, Transform parent, Vector3 at, float size)
    {
        var badge = Prims.Shape(name + "_Badge", parent, PrimitiveType.Cylinder, at, new Vector3(size, 0.04f, size), Trim);
        badge.Material.Unlit = true;
        // The symbol lies 0.03 above its disc and at 80 % of its size, leaving a light rim. Only
        // the symbol node starts inactive; the disc stays on.
        var node = Prims.Node(name, parent, at + new Vector3(0f, 0.03f, 0f));
        node.Transform.LocalScale = new Vector3(size * 0.8f);
        var r = node.AddComponent<MeshRenderer>();
        r.Material = new Material(Color.Black) { Unlit = true };
        node.SetActive(false);
        return r;
    }

    private static ParticleSystemManager Smoke(Transform root, float back)
    {
        // Sits 0.1 behind the rear end, off centre at x 0.5, so the exhaust follows the bus
        // length. Thirty particles a second for 1.2 seconds make about 36 a run, each growing from
        // 0.45 to 1.08 while its alpha falls to 0.
        var fx = Prims.Node("psSmoke", root, new Vector3(0.5f, 0.35f, back - 0.1f));
        var ps = Prims.Emitter("Exhaust", fx);
        ps.Rate = 30f;
        ps.Duration = 1.2f;
        ps.Lifetime = 0.9f;
        ps.Speed = 1.4f;
        ps.Gravity = -0.6f;
        ps.Direction = new Vector3(0f, 0.4f, -1f);
        ps.Spread = 25f;
        ps.Shape = ParticleShape.Soft;
        ps.StartSize = 0.45f;
        ps.EndSizeFactor = 2.4f;
        ps.StartColor = new Color(0.86f, 0.88f, 0.92f, 0.8f);
        ps.EndColor = new Color(0.96f, 0.97f, 1f, 0f);
        return Prims.EffectGroup(fx);
    }

    private static ParticleSystemManager Puff(Transform root)
    {
        var fx = Prims.Node("psSmoke1", root, new Vector3(0f, 0.2f, 0f));
        var ps = Prims.Burst("Puff", fx, 14, 0.3f, 0.5f, 2.2f, 88f, 0.4f);
        ps.Shape = ParticleShape.Soft;
        ps.Gravity = 0f;
        ps.Direction = Vector3.UnitY;
        ps.EndSizeFactor = 1.8f;
        ps.StartColor = new Color(1f, 1f, 1f, 0.9f);
        ps.EndColor = new Color(1f, 1f, 1f, 0f);
        // Grouped last, when the emitter is already under fx with its settings made; the other two
        // effects keep the same order.
        return Prims.EffectGroup(fx);
    }

    private static ParticleSystemManager FullBurst(Transform root)
    {
        var fx = Prims.Node("car_full", root, new Vector3(0f, 1.9f, 0f));
        var ps = Prims.Burst("Confetti", fx, 40, 0.3f, 1.1f, 4.5f, 50f, 0.16f);
        ps.Gravity = 6f;
        ps.Shape = ParticleShape.Cube;
        ps.Palette = new[] { Prims.Hex("#FFD23F"), Prims.Hex("#FF5E5B"), Prims.Hex("#3BCEAC"), Prims.Hex("#FFFFFF"), Prims.Hex("#6A8EFF") };
        var stars = Prims.Burst("Stars", fx, 12, 0.3f, 0.8f, 2.5f, 35f, 0.42f);
        stars.Shape = ParticleShape.Soft;
        // The opposite sign to the confetti's gravity makes the stars and the confetti drift apart
        // vertically after the burst.
        stars.Gravity = -1f;
        stars.StartColor = Prims.Hex("#FFF3A0");
        stars.EndColor = new Color(1f, 0.95f, 0.6f, 0f);
        return Prims.EffectGroup(fx);
    }
}
