/*
 * Builds a demo scene from engine primitives. Build makes one root object carrying the
 * ShowcaseBoard and hangs the ground, road, props, figures and titles below it, while the camera
 * stands outside that root. Movement is left to behaviours attached on the way: BusDriver, Spinner
 * and Wanderer. CellCenter is the mapping from grid cell to position that the builders share with
 * Wanderer, and the board's Occupied set is filled here before the figures walk. DrawHud is
 * registered as an overlay and keeps its smoothed frame rate in _fps.
 */
using System.Globalization;
using System.Numerics;
using Tuvix.Board;
using Tuvix.Engine.Core;
using Tuvix.Engine.Rendering;
using Tuvix.Engine.Scene;
using Tuvix.Engine.Timing;
using Tuvix.Engine.Tweening;

namespace Tuvix.App.Showcase;

/// <summary>
/// A scene made of engine parts only, to exercise the window backend: a 9 x 12 board seen from above
/// at the game's angle, stickmen walking and jumping, a bus on a road, 3D text, lines, particles,
/// a transparent block, a mesh made in code and a 2D overlay.
/// </summary>
internal static class ShowcaseScene
{
    public const string Name = "Showcase";
    public const float CellSize = 1f;

    /// <summary>
    /// BuildFigures pairs each entry by index with a start cell, so a new figure here also needs a
    /// new cell there; otherwise the lookup runs past the end of that array.
    /// </summary>
    private static readonly (string Label, Color Color)[] Figures =
    {
        ("红", new Color(0.92f, 0.26f, 0.26f)),
        ("蓝", new Color(0.25f, 0.52f, 0.96f)),
        ("黄", new Color(0.99f, 0.80f, 0.18f)),
        ("绿", new Color(0.30f, 0.80f, 0.36f)),
        ("粉", new Color(0.98f, 0.52f, 0.76f)),
        ("紫", new Color(0.62f, 0.42f, 0.92f)),
        ("橙", new Color(0.99f, 0.58f, 0.18f)),
        ("浅蓝", new Color(0.45f, 0.85f, 0.98f)),
    };

    /// <summary>
    /// Smoothed frame rate shown by DrawHud; 0 means that no sample has been taken yet.
    /// </summary>
    private static float _fps;

    /// <summary>
    /// Centres the grid on the origin: cell (0, 0) lies at (-4, 0.12, -5.5), cell (8, 11) at (4,
    /// 0.12, 5.5), and column 4 at X = 0. The indices are not checked against the board.
    /// </summary>
    public static Vector3 CellCenter(int x, int z) => new((x - (ShowcaseBoard.Columns - 1) * 0.5f) * CellSize, 0.12f, (z - (ShowcaseBoard.Rows - 1) * 0.5f) * CellSize);

    public static void Build()
    {
        var root = new GameObject("Showcase");
        var board = root.AddComponent<ShowcaseBoard>();
        BuildCamera();
        BuildGround(root.Transform);
        BuildCells(root.Transform);
        BuildRoad(root.Transform);
        BuildIceBlock(root.Transform);
        // These are the cells of the ice block, the wooden box and the tunnel from BuildIceBlock.
        // The coordinates are repeated there, so change both together or figures will walk through
        // a prop.
        foreach (var blocked in new[] { (7, 2), (1, 9), (4, 11) }) board.Occupied.Add(blocked);
        BuildCoin(root.Transform);
        BuildFountain(root.Transform);
        BuildFigures(root.Transform, board);
        BuildTitle(root.Transform);
        // Building the scene again starts a new average instead of continuing the old one.
        _fps = 0f;
        Overlay2D.Register("showcase.hud", DrawHud);
    }

    private static void BuildCamera()
    {
        var go = new GameObject("Main Camera") { Tag = "MainCamera" };
        var cam = go.AddComponent<Camera>();
        cam.FieldOfView = 50f;
        cam.NearClip = 0.3f;
        cam.FarClip = 200f;
        // Looking down at 60 degrees the horizon is never in view: the background is the lawn.
        cam.BackgroundColor = new Color(0.47f, 0.70f, 0.45f);
        var rot = Mathx.Euler(60f, 0f, 0f);
        go.Transform.Rotation = rot;
        // The point the camera looks at. Stepping back 24 units against the view direction keeps
        // it in the middle of the picture; at a pitch of 60 degrees the camera ends up near (0,
        // 20.8, -10.1).
        var target = new Vector3(0f, 0f, 1.9f);
        go.Transform.Position = target - Vector3.Transform(Vector3.UnitZ, rot) * 24f;
    }

    /// <summary>
    /// Shared maker of coloured primitives, also used by Stickman for body parts. Position and
    /// scale are local, so a child of a scaled part shrinks with its parent.
    /// </summary>
    internal static MeshRenderer Box(string name, Transform parent, Vector3 position, Vector3 scale, Color color, PrimitiveType type = PrimitiveType.Box)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = position;
        go.Transform.LocalScale = scale;
        var r = go.AddComponent<MeshRenderer>();
        r.Primitive = type;
        r.Color = color;
        return r;
    }

    private static void BuildGround(Transform parent)
    {
        Box("BoardBase", parent, new Vector3(0, -0.12f, 0), new Vector3(ShowcaseBoard.Columns + 0.6f, 0.36f, ShowcaseBoard.Rows + 0.6f), new Color(0.33f, 0.36f, 0.50f));
        var frame = new GameObject("BoardFrame", parent).AddComponent<LineRenderer>();
        frame.Width = 0.12f;
        frame.Loop = true;
        frame.Color = new Color(1f, 0.85f, 0.3f);
        // Half the board plus the same 0.3 margin the base has on each side: 4.8 by 6.3, so the
        // line runs along the edge of the base. Loop joins the last corner to the first.
        var hx = ShowcaseBoard.Columns * 0.5f + 0.3f;
        var hz = ShowcaseBoard.Rows * 0.5f + 0.3f;
        frame.SetPositions(new[] { new Vector3(-hx, 0.07f, -hz), new Vector3(hx, 0.07f, -hz), new Vector3(hx, 0.07f, hz), new Vector3(-hx, 0.07f, hz) });
    }

    private static void BuildCells(Transform parent)
    {
        var cells = new GameObject("Cells", parent);
        var light = new Color(0.93f, 0.94f, 0.98f);
        var dark = new Color(0.80f, 0.84f, 0.93f);
        for (int z = 0; z < ShowcaseBoard.Rows; z++)
        {
            for (int x = 0; x < ShowcaseBoard.Columns; x++)
            {
                var c = CellCenter(x, z);
                // The 0.94 factor leaves a gap of 0.06 between neighbours, and the parity of x + z
                // makes the checkerboard: (0, 0) is light, (1, 0) dark. Only X and Z come from
                // CellCenter, because its Y is the height at which figures stand.
                Box($"Cell_{x}_{z}", cells.Transform, new Vector3(c.X, 0.03f, c.Z), new Vector3(CellSize * 0.94f, 0.12f, CellSize * 0.94f), (x + z) % 2 == 0 ? light : dark);
            }
        }
    }

    private static void BuildRoad(Transform parent)
    {
        // Puts the middle of the road at Z = 7.6. With a width of 1.6 it spans 6.8 to 8.4 and so
        // clears the base, which ends at 6.3.
        var z = ShowcaseBoard.Rows * 0.5f + 1.6f;
        Box("Road", parent, new Vector3(0, -0.2f, z), new Vector3(30f, 0.1f, 1.6f), new Color(0.28f, 0.29f, 0.33f));
        // Fifteen dashes, 2 units apart from X = -14 to 14, stay within the 30 units of road.
        for (int i = -7; i <= 7; i++) Box("Dash", parent, new Vector3(i * 2f, -0.14f, z), new Vector3(0.9f, 0.02f, 0.12f), new Color(0.95f, 0.95f, 0.95f));
        var bus = new GameObject("Bus", parent);
        // Y and Z set the lane that BusDriver keeps; X holds only until its first trip puts the
        // bus at -11.
        bus.Transform.LocalPosition = new Vector3(-9f, 0.35f, z);
        Box("Body", bus.Transform, Vector3.Zero, new Vector3(2.6f, 0.9f, 1.1f), new Color(0.92f, 0.26f, 0.26f));
        Box("Roof", bus.Transform, new Vector3(0, 0.5f, 0), new Vector3(2.4f, 0.12f, 1.0f), new Color(0.98f, 0.98f, 0.98f));
        // Slightly deeper than the body, 1.12 against 1.1, so the panes stand out 0.01 on each
        // side instead of sharing a surface with it.
        Box("Windows", bus.Transform, new Vector3(0.1f, 0.18f, 0), new Vector3(2.2f, 0.3f, 1.12f), new Color(0.2f, 0.25f, 0.35f));
        foreach (var wx in new[] { -0.8f, 0.8f })
        {
            foreach (var wz in new[] { -0.5f, 0.5f })
            {
                var wheel = Box("Wheel", bus.Transform, new Vector3(wx, -0.45f, wz), new Vector3(0.42f, 0.14f, 0.42f), new Color(0.1f, 0.1f, 0.1f), PrimitiveType.Cylinder);
                // Tips the cylinder's axis from Y to Z, across the bus, so the scale of 0.14
                // becomes the width of the wheel.
                wheel.Transform.LocalRotation = Mathx.Euler(90f, 0, 0);
            }
        }
        var label = new GameObject("Seats", bus.Transform);
        label.Transform.LocalPosition = new Vector3(0, 1.0f, 0);
        var text = label.AddComponent<TextLabel>();
        // Matches the default Capacity of BusDriver, which rewrites the label at each stop.
        text.Text = "0/10";
        text.Size = 0.5f;
        bus.AddComponent<BusDriver>().Seats = text;
    }

    /// <summary>
    /// Places all three obstacles, not just the ice: each stands on a cell that Build has marked as
    /// occupied, and the ice and the tunnel carry a text label above them.
    /// </summary>
    private static void BuildIceBlock(Transform parent)
    {
        var c = CellCenter(7, 2);
        // The alpha of 0.45 makes this the see-through block of the scene.
        Box("Ice", parent, new Vector3(c.X, 0.45f, c.Z), new Vector3(0.9f, 0.8f, 0.9f), new Color(0.65f, 0.88f, 1f, 0.45f));
        var q = new GameObject("IceMark", parent);
        q.Transform.LocalPosition = new Vector3(c.X, 1.1f, c.Z);
        var t = q.AddComponent<TextLabel>();
        t.Text = "?";
        t.Size = 0.7f;
        t.Color = new Color(1f, 1f, 1f);
        t.OutlineColor = new Color(0.1f, 0.3f, 0.6f);
        var wood = CellCenter(1, 9);
        Box("Wooden", parent, new Vector3(wood.X, 0.35f, wood.Z), new Vector3(0.9f, 0.6f, 0.9f), new Color(0.66f, 0.45f, 0.26f));
        var tunnel = CellCenter(4, 11);
        Box("Tunnel", parent, new Vector3(tunnel.X, 0.4f, tunnel.Z), new Vector3(0.95f, 0.7f, 0.95f), new Color(0.35f, 0.35f, 0.4f));
        var tl = new GameObject("TunnelCount", parent);
        tl.Transform.LocalPosition = new Vector3(tunnel.X, 1.05f, tunnel.Z);
        var tt = tl.AddComponent<TextLabel>();
        tt.Text = "3";
        tt.Size = 0.55f;
    }

    private static void BuildCoin(Transform parent)
    {
        var coin = new GameObject("Coin", parent);
        // This cell is not marked as occupied, so figures can pass through it. The height of 0.9
        // set below becomes the middle of Spinner's bobbing.
        var c = CellCenter(1, 2);
        coin.Transform.LocalPosition = new Vector3(c.X, 0.9f, c.Z);
        var r = coin.AddComponent<MeshRenderer>();
        r.CustomMesh = Star(5, 0.42f, 0.2f, 0.12f);
        r.Color = new Color(1f, 0.78f, 0.15f);
        coin.AddComponent<Spinner>().DegreesPerSecond = 120f;
    }

    /// <summary>A star prism made in code (left-handed, front faces clockwise).</summary>
    private static Mesh Star(int points, float outer, float inner, float depth)
    {
        // Each cap is a centre vertex followed by n rim vertices. For 5 points n is 10: the first
        // cap has its centre at 0 and its rim at 1 to 10, the second its centre at 11 and its rim
        // at 12 to 21.
        var n = points * 2;
        var verts = new List<Vector3>();
        var tris = new List<int>();
        foreach (var zf in new[] { -depth * 0.5f, depth * 0.5f })
        {
            verts.Add(new Vector3(0, 0, zf));
            for (int i = 0; i < n; i++)
            {
                // Starts at the top and advances half a point at a time, 36 degrees for 5 points.
                // Even steps take the outer radius and odd ones the inner, which makes the spikes.
                var a = MathF.PI / 2f + i * MathF.PI / points;
                var r = i % 2 == 0 ? outer : inner;
                verts.Add(new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, zf));
            }
        }
        // Index of the second cap's centre, and also the distance from a rim vertex of the first
        // cap to its partner on the second.
        int back = n + 1;
        for (int i = 0; i < n; i++)
        {
            // The modulo closes the ring: for 5 points the last step has a = 10 and b = 1. Each
            // step adds one triangle per cap and two for the side wall, 40 in all.
            int a = 1 + i, b = 1 + (i + 1) % n;
            tris.AddRange(new[] { 0, a, b });
            tris.AddRange(new[] { back, back + b, back + a });
            tris.AddRange(new[] { a, back + a, back + b, a, back + b, b });
        }
        var mesh = new Mesh();
        mesh.Set(verts.ToArray(), tris.ToArray());
        return mesh;
    }

    private static void BuildFountain(Transform parent)
    {
        var go = new GameObject("Fountain", parent);
        var c = CellCenter(8, 11);
        go.Transform.LocalPosition = new Vector3(c.X, 0.1f, c.Z);
        var p = go.AddComponent<ParticleEffect>();
        p.Loop = true;
        p.Duration = 2f;
        // No burst, only a steady rate, so the looping effect flows evenly. At 40 a second and a
        // lifetime of 1.1 seconds about 44 drops are in the air.
        p.BurstCount = 0;
        p.Rate = 40f;
        p.Speed = 4f;
        p.Spread = 30f;
        p.Lifetime = 1.1f;
        p.StartSize = 0.14f;
        p.Gravity = 7f;
        p.Palette = new[] { new Color(0.4f, 0.8f, 1f), new Color(0.9f, 0.95f, 1f) };
        p.Play();
    }

    private static void BuildFigures(Transform parent, ShowcaseBoard board)
    {
        var figures = new GameObject("Figures", parent);
        // One start cell per entry of Figures. They must be distinct, inside the board and off the
        // blocked cells, since nothing below checks this.
        var starts = new[] { (1, 1), (3, 4), (5, 2), (7, 6), (2, 8), (6, 9), (4, 6), (0, 5) };
        for (int i = 0; i < Figures.Length; i++)
        {
            var (label, color) = Figures[i];
            var man = Stickman.Build($"Stickman_{i}", color, figures.Transform);
            var w = man.AddComponent<Wanderer>();
            w.Board = board;
            w.Cell = starts[i];
            // All start cells are marked while building, so no figure can step onto one that is
            // still taken.
            board.Occupied.Add(starts[i]);
            man.Transform.Position = CellCenter(starts[i].Item1, starts[i].Item2);
            // The eyes are on the +Z side and the camera stands towards -Z, so half a turn makes
            // the figures face the viewer.
            man.Transform.Rotation = Mathx.Euler(0, 180f, 0);

            var tag = new GameObject("Tag", man.Transform);
            tag.Transform.LocalPosition = new Vector3(0, 1.45f, 0);
            var text = tag.AddComponent<TextLabel>();
            text.Text = label;
            text.Size = 0.38f;
            text.Color = Color.White;
            text.OutlineColor = Color.Lerp(color, Color.Black, 0.5f);

            // Hung on the scene root and not on the figure, so a burst stays where it went off.
            // With a rate of 0 nothing appears until Wanderer plays it after a jump.
            var confetti = new GameObject($"Confetti_{i}", parent).AddComponent<ParticleEffect>();
            confetti.BurstCount = 24;
            confetti.Rate = 0f;
            confetti.Duration = 0.1f;
            confetti.Speed = 3.2f;
            confetti.Spread = 120f;
            confetti.Lifetime = 0.9f;
            confetti.StartSize = 0.12f;
            confetti.Shape = ParticleShape.Cube;
            confetti.Palette = new[] { color, Color.White, new Color(1f, 0.85f, 0.2f) };
            w.Confetti = confetti;
            // Only the first three figures get a trail; Wanderer records nothing when its Trail is
            // null.
            if (i < 3)
            {
                var trail = new GameObject($"Trail_{i}", parent).AddComponent<LineRenderer>();
                trail.Width = 0.08f;
                trail.Color = color.WithAlpha(0.8f);
                w.Trail = trail;
            }
        }
    }

    private static void BuildTitle(Transform parent)
    {
        var title = new GameObject("Title", parent);
        title.Transform.LocalPosition = new Vector3(0, 1.6f, ShowcaseBoard.Rows * 0.5f + 3.6f);
        var t = title.AddComponent<TextLabel>();
        t.Text = "Tuvix";
        t.Size = 1.5f;
        t.Color = new Color(1f, 0.86f, 0.25f);
        t.OutlineColor = new Color(0.45f, 0.2f, 0.05f);
        t.OutlineWidth = 0.12f;

        var exit = new GameObject("ExitMark", parent);
        exit.Transform.LocalPosition = new Vector3(-2.2f, 0.1f, ShowcaseBoard.Rows * 0.5f + 0.62f);
        // Lays the text flat on the ground; Billboard is switched off below because a label turned
        // to the camera would lose this rotation.
        exit.Transform.LocalRotation = Mathx.Euler(90f, 0f, 0f);
        var e = exit.AddComponent<TextLabel>();
        e.Text = "出口 EXIT";
        e.Size = 0.55f;
        e.Billboard = false;
        e.Color = new Color(1f, 0.95f, 0.6f);
        e.OutlineWidth = 0f;

        var sub = new GameObject("Subtitle", parent);
        sub.Transform.LocalPosition = new Vector3(0, 0.25f, -ShowcaseBoard.Rows * 0.5f - 1.1f);
        var s = sub.AddComponent<TextLabel>();
        s.Text = "开始游戏 · 開始遊戲 · Play";
        s.Size = 0.55f;
        s.Color = Color.White;
        s.OutlineColor = new Color(0.15f, 0.2f, 0.4f);
    }

    private static void DrawHud(IDraw2D d)
    {
        var w = d.Width;
        var h = d.Height;
        // Sizes follow the window height but have a floor: a height of 1000 gives a bar of 55,
        // while 800 would give 44 and is raised to 48.
        var bar = MathF.Max(48f, h * 0.055f);
        d.FillRoundedRect(16, h - 16 - bar, w - 32, bar, bar * 0.5f, new Color(0.08f, 0.1f, 0.2f, 0.72f));
        d.DrawText("Tuvix · 引擎展示", new Vector2(16 + bar * 0.5f, h - 16 - bar * 0.5f), bar * 0.5f, Color.White, TextAlign.Left);
        // A frame with no elapsed time is skipped, which avoids dividing by zero and keeps the
        // last value on display.
        if (Time.UnscaledDeltaTime > 0f)
        {
            var now = 1f / Time.UnscaledDeltaTime;
            // The first sample is taken whole, later ones move the value 5 percent of the way:
            // from 60, a sample of 100 gives 62. This keeps the number readable.
            _fps = _fps <= 0f ? now : _fps + (now - _fps) * 0.05f;
        }
        d.DrawText(string.Create(CultureInfo.InvariantCulture, $"{_fps:0} FPS"), new Vector2(w - 16 - bar * 0.5f, h - 16 - bar * 0.5f), bar * 0.42f, new Color(0.7f, 1f, 0.7f), TextAlign.Right);
        d.FillCircle(new Vector2(w - 16 - bar * 2.9f, h - 16 - bar * 0.5f), bar * 0.16f, new Color(0.3f, 0.95f, 0.4f));
        var hint = MathF.Max(16f, h * 0.017f);
        d.DrawText("F11 全屏 · F2 截图", new Vector2(w * 0.5f, h - 16 - bar - hint), hint, new Color(1f, 1f, 1f, 0.95f), TextAlign.Center, new Color(0.1f, 0.15f, 0.3f, 0.7f), 2f);
    }
}
