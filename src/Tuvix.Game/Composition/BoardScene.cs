using System.Numerics;
using Tuvix.Board;
using Tuvix.Content;
using Tuvix.Core;
using Tuvix.Engine.Core;
using Tuvix.Engine.Devices;
using Tuvix.Engine.Pathfinding;
using Tuvix.Engine.Rendering;
using Tuvix.Engine.Scene;
using Tuvix.Engine.Tweening;
using Tuvix.Scene;

namespace Tuvix.Composition;

/// <summary>
/// Builds the board part of the game scene: the configuration with its colour table and templates,
/// the board owner with its layers, the walkable grid, the road backgrounds, the waiting-area and
/// lane nodes, the outline and the camera.
/// </summary>
public static class BoardScene
{
    public const string RootName = "BoardScene";

    /// <summary>Registers every template of the board (idempotent).</summary>
    public static void RegisterTemplates()
    {
        Templates.Register(CellTemplate.Key, CellTemplate.Build);
        Templates.Register(StickmanTemplate.Key, StickmanTemplate.Build);
        foreach (var kind in Enum.GetValues<PlaceMentType>())
        {
            var k = kind;
            Templates.Register(PlaceMentTemplates.Key(k, false), p => PlaceMentTemplates.Build(k, false, p));
            Templates.Register(PlaceMentTemplates.Key(k, true), p => PlaceMentTemplates.Build(k, true, p));
        }
    }

    /// <summary>Fills a configuration with the shipped colour table, templates and tuning values.</summary>
    public static void Configure(MonoCinfig config)
    {
        RegisterTemplates();
        TrafficScene.Configure(config);
        config.carAndPersonColors = ColorTable.Build();
        config.PieceTemplate = new ActorTemplate(CellTemplate.Key, "Grid");
        config.ManTemplate = new ActorTemplate(StickmanTemplate.Key, "Man");
        config.placeMentsInGame.Clear();
        config.placeMentsInEditor.Clear();
        foreach (var kind in Enum.GetValues<PlaceMentType>())
        {
            config.placeMentsInGame.Add(new ActorTemplate(PlaceMentTemplates.Key(kind, false), kind.ToString(), PlaceMentTemplates.DefaultData(kind)));
            config.placeMentsInEditor.Add(new ActorTemplate(PlaceMentTemplates.Key(kind, true), kind.ToString(), PlaceMentTemplates.DefaultData(kind)));
        }
        config.ManAnimSpeed = 1.3f;
        config.ManMonveSpeed = 7f;
        config.BusStartInterval = 1f;
        config.BusSpeed = 12f;
        config._jumpHeight = 2.2f;
        config._jumpDuration = 0.45f;
        config._jumpTEasen = Ease.OutQuad;
        config.JumpDistance = 5f;
    }

    /// <summary>Builds the board part into the current scene and returns its board owner.</summary>
    public static LevelManager Build()
    {
        var root = new GameObject(RootName);

        var graphNode = Prims.Node("WalkGrid", root.Transform);
        var graph = new GridGraph(BoardLayout.GraphWidth, BoardLayout.GraphDepth, 1f, BoardLayout.GraphOrigin, GridConnectivity.Four);
        graphNode.AddComponent<GridGraphHost>().Graph = graph;

        var config = Prims.Node("MonoCinfig", root.Transform).AddComponent<MonoCinfig>();
        Configure(config);

        var frame = BuildGround(root.Transform);
        var scenery = BuildScenery(root.Transform);
        // Slots, lanes, road and buses stand on one rig that each level places over its board.
        var rig = Prims.Node("Traffic", root.Transform).Transform;
        var roads = BuildRoadBackgrounds(rig);

        var manager = Prims.Node("LevelManager", root.Transform).AddComponent<LevelManager>();
        var outlineNode = Prims.Node("Outline", root.Transform);
        var outline = outlineNode.AddComponent<LineRenderer>();
        outline.Loop = true;
        outline.Width = 0.12f;
        outline.Color = Prims.Hex("#FFF36B");
        manager.Setup(
            Prims.Node("GridsLayer", root.Transform).Transform,
            Prims.Node("PlaceMentLayer", root.Transform).Transform,
            Prims.Node("MansLayer", root.Transform).Transform,
            roads,
            outline);
        // The saucer lets people down into the buses from above the middle of the slot row.
        manager.UFOPoint = Prims.Node("UFOPoint", rig, new Vector3(0f, UfoModel.FlightHeight, BoardLayout.SlotRowZ + 1.5f)).Transform;
        var saucerHome = UfoModel.Build(root.Transform).Transform.Parent!;

        TrafficScene.Build(rig, manager);
        manager.TrafficRigNode = rig;
        manager.PlaceTraffic = level =>
        {
            if (rig.GameObject.IsDestroyed) return;
            var placement = BoardLayout.RigFor(level.EffectiveWidth, level.EffectiveHeight);
            placement.Apply(rig);
            TrafficScene.ScaleLabels(manager, placement.Scale);
        };

        var camNode = Prims.Node("Main Camera", root.Transform);
        camNode.Tag = "MainCamera";
        var cam = camNode.AddComponent<Camera>();
        cam.BackgroundColor = Prims.Hex("#8FC6E8");
        cam.FarClip = 300f;
        var gameCamera = camNode.AddComponent<GameCamera>();
        // The saucer waits just past the right edge of the window, whatever its shape.
        gameCamera.Fitted += () =>
        {
            if (saucerHome.GameObject.IsDestroyed) return;
            var home = UfoModel.HomePosition;
            home.X = gameCamera.OffScreenX(home.X, UfoModel.FlightHeight, home.Z, UfoModel.Radius);
            saucerHome.Position = home;
        };
        gameCamera.Fit();
        manager.OnBoardBuilt = level =>
        {
            FitFrame(frame, level.EffectiveWidth, level.EffectiveHeight);
            PlaceScenery(scenery, level.EffectiveWidth, level.EffectiveHeight);
            if (!gameCamera.IsDestroyed) gameCamera.Frame(level.EffectiveWidth, level.EffectiveHeight, level.roadCount, level.roadRotation);
        };
        return manager;
    }

    /// <summary>Fits the dark frame under the board to a board of <paramref name="width"/> × <paramref name="height"/> cells.</summary>
    public static void FitFrame(Transform frame, int width, int height)
    {
        if (frame.GameObject.IsDestroyed) return;
        int w = Math.Clamp(width, 2, BoardLayout.BoardWidth) / 2 * 2, d = Math.Clamp(height, 2, BoardLayout.BoardHeight) / 2 * 2;
        frame.LocalScale = new Vector3(w + 0.5f, 0.1f, d + 0.5f);
    }

    private const int TreesPerSide = 8;

    private static readonly Color Trunk = Prims.Hex("#8B5E3C");
    private static Color Leaves(int i) => Prims.Hex((i % 3) switch { 0 => "#3F9B57", 1 => "#58B368", _ => "#2F8A4F" });
    private static readonly Color BenchWood = Prims.Hex("#D08A4E");
    private static readonly Color BenchLeg = Prims.Hex("#5D6B82");

    /// <summary>Trees and benches beside the board, placed for each level by <see cref="PlaceScenery"/>: a few low shapes each.</summary>
    private static Transform BuildScenery(Transform root)
    {
        var scenery = Prims.Node("Scenery", root).Transform;
        for (int i = 0; i < 2 * TreesPerSide; i++)
        {
            var tree = Prims.Node("Tree", scenery).Transform;
            float size = 1f + (i * 7 % 5) * 0.12f;
            Prims.Shape("Trunk", tree, PrimitiveType.Cylinder, new Vector3(0f, 0.35f * size, 0f), new Vector3(0.35f, 0.7f * size, 0.35f) * new Vector3(size, 1f, size), Trunk);
            Prims.Shape("Crown", tree, PrimitiveType.Cone, new Vector3(0f, 1.55f * size, 0f), new Vector3(1.9f, 1.9f, 1.9f) * size, Leaves(i));
            Prims.Shape("Top", tree, PrimitiveType.Cone, new Vector3(0f, 2.35f * size, 0f), new Vector3(1.3f, 1.4f, 1.3f) * size, Leaves(i + 1));
        }
        for (int i = 0; i < 4; i++)
        {
            var bench = Prims.Node("Bench", scenery).Transform;
            Prims.Box("Seat", bench, new Vector3(0f, 0.45f, 0f), new Vector3(0.5f, 0.1f, 1.8f), BenchWood);
            Prims.Box("Back", bench, new Vector3(0.22f, 0.8f, 0f), new Vector3(0.08f, 0.45f, 1.8f), BenchWood);
            foreach (var z in new[] { -0.75f, 0.75f })
                Prims.Box("Leg", bench, new Vector3(0f, 0.2f, z), new Vector3(0.45f, 0.4f, 0.1f), BenchLeg);
        }
        return scenery;
    }

    /// <summary>
    /// Rows of trees either side of a board of <paramref name="width"/> × <paramref name="height"/> cells, clear
    /// of its walkway and of the road above it, and a bench on either side facing the board.
    /// </summary>
    public static void PlaceScenery(Transform scenery, int width, int height)
    {
        if (scenery.GameObject.IsDestroyed) return;
        float hw = Math.Clamp(width, 2, BoardLayout.BoardWidth) / 2 + BoardLayout.WalkMargin + 1.5f;
        float hh = Math.Clamp(height, 2, BoardLayout.BoardHeight) / 2;
        // Beside a small board the camera comes close: the scenery shrinks with the traffic rig.
        float scale = Math.Max(BoardLayout.RigFor(width, height).Scale, 0.55f);
        var children = scenery.Children.ToArray();
        int tree = 0, bench = 0;
        foreach (var child in children)
        {
            if (child.GameObject.Name == "Tree")
            {
                int side = tree % 2 == 0 ? -1 : 1, k = tree / 2;
                // Two staggered rows from below the board's near edge up to its top row.
                float z = -hh - 3f + k * ((2f * hh + 2f) / (TreesPerSide - 1));
                float x = side * (hw + (1.2f + (k % 2) * 2.6f) * scale);
                child.LocalPosition = new Vector3(x, -0.2f, z);
                child.LocalScale = new Vector3(scale);
                tree++;
            }
            else
            {
                int side = bench % 2 == 0 ? -1 : 1;
                child.LocalPosition = new Vector3(side * (hw - 0.6f), -0.2f, bench < 2 ? -hh * 0.4f : hh * 0.4f);
                child.LocalEulerAngles = new Vector3(0f, side < 0 ? 180f : 0f, 0f);
                child.LocalScale = new Vector3(scale);
                bench++;
            }
        }
    }

    /// <summary>Sides of the grass and lengths of the roads: past the window's edges at any shape up to 21:9 and back.</summary>
    private const float GroundSize = 1200f;

    private const float RoadLength = 400f;

    private static Transform BuildGround(Transform root)
    {
        var ground = Prims.Node("Ground", root).Transform;
        Prims.Box("Grass", ground, new Vector3(0f, -0.3f, 6f), new Vector3(GroundSize, 0.2f, GroundSize), Prims.Hex("#7CBD69"));
        float w = BoardLayout.BoardMaxX - BoardLayout.BoardMinX, d = BoardLayout.BoardMaxZ - BoardLayout.BoardMinZ;
        var c = new Vector3((BoardLayout.BoardMinX + BoardLayout.BoardMaxX) / 2f, 0f, (BoardLayout.BoardMinZ + BoardLayout.BoardMaxZ) / 2f);
        Prims.Box("Plaza", ground, c + new Vector3(0f, -0.17f, 3.5f), new Vector3(w + 2 * BoardLayout.WalkMargin, 0.1f, d + 2 * BoardLayout.WalkMargin + 7f), Prims.Hex("#CFE3C0"));
        return Prims.Box("Frame", ground, c + new Vector3(0f, -0.13f, 0f), new Vector3(w + 0.5f, 0.1f, d + 0.5f), Prims.Hex("#5D6B82")).Transform;
    }

    private static readonly Color Asphalt = Prims.Hex("#3A3F48");
    private static readonly Color Paint = Prims.Hex("#F4F4F0");
    private static readonly Color Kerb = Prims.Hex("#D9DEE5");
    private static readonly Color KerbEdge = Prims.Hex("#A9B2BF");
    private static readonly Color StopPaint = Prims.Hex("#FFD23F");
    private static readonly Color SignBlue = Prims.Hex("#2F7FD8");

    /// <summary>"Road_1_1" (one lane), "Road_3_0" (three horizontal lanes), "Road_3_1" (three vertical lanes); all hidden.</summary>
    private static Transform BuildRoadBackgrounds(Transform root)
    {
        var roads = Prims.Node("RoadBackGround", root).Transform;
        const float length = RoadLength;

        var one = Prims.Node("Road_1_1", roads).Transform;
        HorizontalRoad(one, new[] { BoardLayout.OneLaneZ }, length);

        var h = Prims.Node("Road_3_0", roads).Transform;
        HorizontalRoad(h, new[] { BoardLayout.LaneZ(1), BoardLayout.LaneZ(2), BoardLayout.LaneZ(3) }, length);

        var v = Prims.Node("Road_3_1", roads).Transform;
        // The vertical lanes run from just short of their stops far up the screen, where their buses queue.
        const float vLen = RoadLength / 2f;
        float w = BoardLayout.LaneWidth;
        for (int n = 1; n <= 3; n++)
        {
            float x = BoardLayout.VerticalLaneX(n);
            var centre = new Vector3(x, 0f, BoardLayout.VerticalStopZ - 2f + vLen / 2f);
            Prims.Box("Asphalt", v, centre + new Vector3(0f, -0.1f, 0f), new Vector3(w, 0.06f, vLen), Asphalt);
            foreach (var side in new[] { -1f, 1f })
                Prims.Box("EdgeLine", v, centre + new Vector3(side * (w / 2f - 0.15f), -0.06f, 0f), new Vector3(0.08f, 0.02f, vLen), Paint);
            StopBox(v, new Vector3(x, 0f, BoardLayout.VerticalStopZ), true);
        }
        // The cross road the vertical lanes turn into after their stops.
        HorizontalRoad(v, new[] { BoardLayout.VerticalExitZ }, length, stops: false);

        foreach (var child in roads.Children) child.GameObject.SetActive(false);
        return roads;
    }

    /// <summary>
    /// A road along x over lanes centred at <paramref name="laneZs"/> (side by side, near lane first): asphalt,
    /// solid edge lines, dashed lines between lanes, a kerb on either side, a painted box at each lane's stop
    /// and the stop's sign on the near kerb.
    /// </summary>
    private static void HorizontalRoad(Transform parent, float[] laneZs, float length, bool stops = true)
    {
        float w = BoardLayout.LaneWidth;
        float near = laneZs[0] - w / 2f, far = laneZs[^1] + w / 2f, mid = (near + far) / 2f;
        Prims.Box("Asphalt", parent, new Vector3(0f, -0.1f, mid), new Vector3(length, 0.06f, far - near), Asphalt);
        Prims.Box("EdgeLine", parent, new Vector3(0f, -0.06f, near + 0.15f), new Vector3(length, 0.02f, 0.08f), Paint);
        Prims.Box("EdgeLine", parent, new Vector3(0f, -0.06f, far - 0.15f), new Vector3(length, 0.02f, 0.08f), Paint);
        for (int k = 0; k + 1 < laneZs.Length; k++)
        {
            float z = (laneZs[k] + laneZs[k + 1]) / 2f;
            int dashes = (int)(length / 2f);
            for (int i = 0; i < dashes; i++)
                Prims.Box("Dash", parent, new Vector3(-length / 2f + 1f + i * 2f, -0.06f, z), new Vector3(1f, 0.02f, 0.1f), Paint);
        }
        foreach (var (z, side) in new[] { (near, -1f), (far, 1f) })
        {
            Prims.Box("Kerb", parent, new Vector3(0f, -0.08f, z + side * 0.1f), new Vector3(length, 0.1f, 0.2f), Kerb);
            Prims.Box("KerbEdge", parent, new Vector3(0f, -0.07f, z + side * 0.02f), new Vector3(length, 0.1f, 0.05f), KerbEdge);
        }
        if (!stops) return;
        foreach (var z in laneZs) StopBox(parent, new Vector3(BoardLayout.LaneStopX, 0f, z), false);
        StopSign(parent, new Vector3(BoardLayout.LaneStopX - BoardLayout.AisleHalfWidth - 0.35f, 0f, near - 0.1f));
    }

    /// <summary>The painted box of a stop: a yellow frame with diagonal stripes across it.</summary>
    private static void StopBox(Transform parent, Vector3 at, bool alongZ)
    {
        float along = 3.6f, across = BoardLayout.LaneWidth - 0.5f, t = 0.12f, y = -0.06f;
        var box = Prims.Node("StopZone", parent, at).Transform;
        if (alongZ) box.LocalEulerAngles = new Vector3(0f, 90f, 0f);
        Prims.Box("StopFrame", box, new Vector3(0f, y, -across / 2f + t / 2f), new Vector3(along, 0.02f, t), StopPaint);
        Prims.Box("StopFrame", box, new Vector3(0f, y, across / 2f - t / 2f), new Vector3(along, 0.02f, t), StopPaint);
        Prims.Box("StopFrame", box, new Vector3(-along / 2f + t / 2f, y, 0f), new Vector3(t, 0.02f, across), StopPaint);
        Prims.Box("StopFrame", box, new Vector3(along / 2f - t / 2f, y, 0f), new Vector3(t, 0.02f, across), StopPaint);
        float inner = across - 2f * t - 0.2f, reach = along / 2f - t - 0.1f - inner / 2f;
        for (float x = -reach; x <= reach + 1e-3f; x += 0.55f)
        {
            var stripe = Prims.Box("StopStripe", box, new Vector3(x, y, 0f), new Vector3(0.1f, 0.02f, inner * 1.414f), StopPaint);
            stripe.Transform.LocalEulerAngles = new Vector3(0f, 45f, 0f);
        }
    }

    /// <summary>A bus-stop sign on the kerb: a post with a blue disc that faces the camera.</summary>
    private static void StopSign(Transform parent, Vector3 at)
    {
        var sign = Prims.Node("StopSign", parent, at).Transform;
        Prims.Shape("Post", sign, PrimitiveType.Cylinder, new Vector3(0f, 0.55f, 0f), new Vector3(0.1f, 0.55f, 0.1f), Prims.Hex("#6E7A8A"));
        var disc = Prims.Shape("Disc", sign, PrimitiveType.Cylinder, new Vector3(0f, 1.3f, 0f), new Vector3(0.85f, 0.05f, 0.85f), Color.White);
        disc.Transform.LocalEulerAngles = new Vector3(90f - 66f, 0f, 0f);
        Prims.Shape("Face", disc.Transform, PrimitiveType.Cylinder, new Vector3(0f, 0.6f, 0f), new Vector3(0.8f, 0.6f, 0.8f), SignBlue, unlit: true);
        Prims.Box("Bus", disc.Transform, new Vector3(0f, 1.3f, 0f), new Vector3(0.42f, 0.5f, 0.26f), Color.White).Material.Unlit = true;
    }
}
