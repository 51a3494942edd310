/*
 * Assembles the fixed part of the game scene: config, walk grid, ground, roads, board owner,
 * outline and camera. Build runs the whole sequence, and Configure fills the config, first
 * registering the templates it names by key. Two callbacks left on the LevelManager do the work
 * that depends on a level: PlaceTraffic moves and scales the traffic rig, and OnBoardBuilt resizes
 * the frame and reframes the camera. Roads and the UFO point hang under the rig and follow its
 * scale; ground, layers and walk grid hang under the scene root and do not.
 */
using System.Numerics;
using Tuvix.Board;
using Tuvix.Engine.Core;
using Tuvix.Engine.Devices;
using Tuvix.Engine.Pathfinding;
using Tuvix.Engine.Rendering;
using Tuvix.Engine.Scene;
using Tuvix.Engine.Tweening;
using Tuvix.Scene;

namespace Tuvix.Content;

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
            // Each kind gets two keys, false for the game list and true for the editor list. The
            // lambdas run later, when a template is built, so each pair holds its own k.
            var k = kind;
            Templates.Register(PlaceMentTemplates.Key(k, false), p => PlaceMentTemplates.Build(k, false, p));
            Templates.Register(PlaceMentTemplates.Key(k, true), p => PlaceMentTemplates.Build(k, true, p));
        }
    }

    /// <summary>Fills a configuration with the shipped colour table, templates and tuning values.</summary>
    public static void Configure(MonoCinfig config)
    {
        // Comes first so that the keys named by the ActorTemplates below have builders. Fields set
        // after TrafficScene.Configure win over values it puts in the same fields.
        RegisterTemplates();
        TrafficScene.Configure(config);
        config.carAndPersonColors = ColorTable.Build();
        config.PieceTemplate = new ActorTemplate(CellTemplate.Key, "Grid");
        config.ManTemplate = new ActorTemplate(StickmanTemplate.Key, "Man");
        // Emptied first so that a second call on the same config does not double the entries. Both
        // lists are then filled in enum order, so one index means the same kind in either.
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

        // The grid is 22 × 35 unit nodes (x −11…11, z −14…21). Four-way connectivity keeps paths
        // on straight steps along x and z, with no diagonals.
        var graphNode = Prims.Node("WalkGrid", root.Transform);
        var graph = new GridGraph(BoardLayout.GraphWidth, BoardLayout.GraphDepth, 1f, BoardLayout.GraphOrigin, GridConnectivity.Four);
        graphNode.AddComponent<GridGraphHost>().Graph = graph;

        var config = Prims.Node("MonoCinfig", root.Transform).AddComponent<MonoCinfig>();
        Configure(config);

        var frame = BuildGround(root.Transform);
        // Slots, lanes, road and buses stand on one rig that each level places over its board.
        var rig = Prims.Node("Traffic", root.Transform).Transform;
        var roads = BuildRoadBackgrounds(rig);

        var manager = Prims.Node("LevelManager", root.Transform).AddComponent<LevelManager>();
        var outlineNode = Prims.Node("Outline", root.Transform);
        var outline = outlineNode.AddComponent<LineRenderer>();
        outline.Loop = true;
        outline.Width = 0.12f;
        outline.Color = Prims.Hex("#FFF36B");
        // The three layers are siblings of the rig, not children, so cells, placements and people
        // keep full size when the rig shrinks.
        manager.Setup(
            Prims.Node("GridsLayer", root.Transform).Transform,
            Prims.Node("PlaceMentLayer", root.Transform).Transform,
            Prims.Node("MansLayer", root.Transform).Transform,
            roads,
            outline);
        // The saucer lets people down into the buses from above the middle of the slot row.
        manager.UFOPoint = Prims.Node("UFOPoint", rig, new Vector3(0f, UfoModel.FlightHeight, BoardLayout.SlotRowZ + 1.5f)).Transform;
        UfoModel.Build(root.Transform);

        // Follows Setup, so the manager handed over already has its layers, roads and outline.
        TrafficScene.Build(rig, manager);
        manager.TrafficRigNode = rig;
        // RigFor turns the level's size into a position and scale. A 10 × 12 board gives scale (10
        // + 2) / 20 = 0.6 and a near edge at 6 + 0.5 + 1.4 × 0.6 = 7.34; the full 18 × 24 board
        // gives scale 1.
        manager.PlaceTraffic = level =>
        {
            // The manager keeps this callback, which may outlive the rig; a destroyed rig is left
            // alone.
            if (rig.GameObject.IsDestroyed) return;
            BoardLayout.RigFor(level.EffectiveWidth, level.EffectiveHeight).Apply(rig);
        };

        var camNode = Prims.Node("Main Camera", root.Transform);
        camNode.Tag = "MainCamera";
        var cam = camNode.AddComponent<Camera>();
        cam.BackgroundColor = Prims.Hex("#8FC6E8");
        cam.FarClip = 300f;
        var gameCamera = camNode.AddComponent<GameCamera>();
        gameCamera.Fit();
        // Frame and camera take the same effective size as the rig, so the three stay matched for
        // each level.
        manager.OnBoardBuilt = level =>
        {
            FitFrame(frame, level.EffectiveWidth, level.EffectiveHeight);
            if (!gameCamera.IsDestroyed) gameCamera.Frame(level.EffectiveWidth, level.EffectiveHeight, level.roadCount);
        };
        return manager;
    }

    /// <summary>Fits the dark frame under the board to a board of <paramref name="width"/> × <paramref name="height"/> cells.</summary>
    public static void FitFrame(Transform frame, int width, int height)
    {
        if (frame.GameObject.IsDestroyed) return;
        // Integer halving rounds odd sizes down to even ones after the clamp: width 7 becomes 6
        // and the frame 6.5 wide, width 1 becomes 2 and the frame 2.5.
        int w = Math.Clamp(width, 2, BoardLayout.BoardWidth) / 2 * 2, d = Math.Clamp(height, 2, BoardLayout.BoardHeight) / 2 * 2;
        frame.LocalScale = new Vector3(w + 0.5f, 0.1f, d + 0.5f);
    }

    private static Transform BuildGround(Transform root)
    {
        var ground = Prims.Node("Ground", root).Transform;
        // Ground boxes are stacked by height so that their faces never coincide: grass tops out at
        // y −0.2, plaza at −0.12, frame at −0.08 and asphalt at −0.07, all below the board plane
        // at 0.
        Prims.Box("Grass", ground, new Vector3(0f, -0.3f, 6f), new Vector3(80f, 0.2f, 90f), Prims.Hex("#7CBD69"));
        float w = BoardLayout.BoardMaxX - BoardLayout.BoardMinX, d = BoardLayout.BoardMaxZ - BoardLayout.BoardMinZ;
        var c = new Vector3((BoardLayout.BoardMinX + BoardLayout.BoardMaxX) / 2f, 0f, (BoardLayout.BoardMinZ + BoardLayout.BoardMaxZ) / 2f);
        // Covers exactly the walk grid: 18 + 4 = 22 wide, and 24 + 4 + 7 = 35 deep around z 3.5,
        // which is z −14…21. A change to GraphMaxZ needs the 7 and the 3.5 changed with it.
        Prims.Box("Plaza", ground, c + new Vector3(0f, -0.17f, 3.5f), new Vector3(w + 2 * BoardLayout.WalkMargin, 0.1f, d + 2 * BoardLayout.WalkMargin + 7f), Prims.Hex("#CFE3C0"));
        // Starts at the full-board size, 18.5 × 24.5, by the same 0.5 border and 0.1 height that
        // FitFrame uses; keep the two in step.
        return Prims.Box("Frame", ground, c + new Vector3(0f, -0.13f, 0f), new Vector3(w + 0.5f, 0.1f, d + 0.5f), Prims.Hex("#5D6B82")).Transform;
    }

    /// <summary>"Road_1_1" (one lane), "Road_3_0" (three horizontal lanes), "Road_3_1" (three vertical lanes); all hidden.</summary>
    private static Transform BuildRoadBackgrounds(Transform root)
    {
        var roads = Prims.Node("RoadBackGround", root).Transform;
        var asphalt = Prims.Hex("#3A3F48");
        var mark = Prims.Hex("#F4F4F0");
        // 34 between lane start and end plus 20 makes 54, so the asphalt runs 10 past either end
        // and buses do not start or finish on its edge.
        float length = BoardLayout.LaneEndX - BoardLayout.LaneStartX + 20f;

        var one = Prims.Node("Road_1_1", roads).Transform;
        Strip(one, new Vector3(0f, 0f, BoardLayout.OneLaneZ), length, BoardLayout.LaneWidth, asphalt, mark, false);
        StopMark(one, new Vector3(BoardLayout.LaneStopX, 0f, BoardLayout.OneLaneZ), false);

        var h = Prims.Node("Road_3_0", roads).Transform;
        // Lane centres 17.9, 20.3 and 22.7 are one LaneWidth apart, so the strips meet without a
        // gap.
        for (int n = 1; n <= 3; n++)
        {
            Strip(h, new Vector3(0f, 0f, BoardLayout.LaneZ(n)), length, BoardLayout.LaneWidth, asphalt, mark, false);
            StopMark(h, new Vector3(BoardLayout.LaneStopX, 0f, BoardLayout.LaneZ(n)), false);
        }

        var v = Prims.Node("Road_3_1", roads).Transform;
        // 34 − 21.6 + 6 = 18.4. Centred at z 28.8, each strip runs from 19.6, 2 before the stop,
        // to 38, 4 beyond the start point.
        float vLen = BoardLayout.VerticalStartZ - BoardLayout.VerticalStopZ + 6f;
        for (int n = 1; n <= 3; n++)
        {
            float x = BoardLayout.VerticalLaneX(n);
            Strip(v, new Vector3(x, 0f, BoardLayout.VerticalStopZ - 2f + vLen / 2f), vLen, BoardLayout.LaneWidth, asphalt, mark, true);
            StopMark(v, new Vector3(x, 0f, BoardLayout.VerticalStopZ), true);
        }
        // The cross road the vertical lanes turn into after their stops.
        Strip(v, new Vector3(0f, 0f, BoardLayout.VerticalExitZ), length, BoardLayout.LaneWidth, asphalt, mark, false);

        foreach (var child in roads.Children) child.GameObject.SetActive(false);
        return roads;
    }

    private static void Strip(Transform parent, Vector3 centre, float length, float width, Color asphalt, Color mark, bool alongZ)
    {
        var size = alongZ ? new Vector3(width, 0.06f, length) : new Vector3(length, 0.06f, width);
        Prims.Box("Asphalt", parent, centre + new Vector3(0f, -0.1f, 0f), size, asphalt);
        // One dash per 2 units, each 1 long with a gap of 1. Length 54 gives 27 dashes centred at
        // −26…26; a fractional length such as 18.4 drops the remainder and gives 9.
        int dashes = (int)(length / 2f);
        for (int i = 0; i < dashes; i++)
        {
            float s = -length / 2f + 1f + i * 2f;
            // The dashes run along one edge only, 0.12 inside it on the +x or +z side, so touching
            // lanes share a single line between them.
            var at = alongZ ? new Vector3(width / 2f - 0.12f, -0.06f, s) : new Vector3(s, -0.06f, width / 2f - 0.12f);
            var dash = alongZ ? new Vector3(0.08f, 0.02f, 1f) : new Vector3(1f, 0.02f, 0.08f);
            Prims.Box("Dash", parent, centre + at, dash, mark);
        }
    }

    private static void StopMark(Transform parent, Vector3 at, bool alongZ)
    {
        var size = alongZ ? new Vector3(BoardLayout.LaneWidth - 0.3f, 0.02f, 3.4f) : new Vector3(3.4f, 0.02f, BoardLayout.LaneWidth - 0.3f);
        Prims.Box("StopZone", parent, at + new Vector3(0f, -0.06f, 0f), size, Prims.Hex("#E8B930"));
    }
}
