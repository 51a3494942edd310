/*
 * Turns a LevelDesign into a saved level by trial and refusal. Generate and Attempt seed the
 * static Rng and call TryAttempt, which yields either a level or the reason it was turned down.
 * Plan settles kinds, colours and covers on a coarse grid of Block objects, with PlaceTunnels and
 * Combine; Paint then carries the blocks over to the level's cells and placements, and the editor
 * adds buses and saves. Check judges the saved file, not the level in memory. Adding, dropping or
 * moving an Rng draw shifts the later ones, so the same seed then gives a different level.
 */
using Tuvix.Authoring;
using Tuvix.Board;
using Tuvix.Engine.Core;
using Tuvix.Engine.Scene;
using Tuvix.Scene;

namespace Tuvix.Levels;

/// <summary>
/// Makes a level the way a designer does in the editor: an empty board of the design's size, colours
/// painted in 2×2 strokes on the cell actors, placements laid with the editor's placement settings,
/// layers worked out, the bus fleet generated and both forms saved by the editor. Each attempt is
/// seeded from the level number; an attempt is kept only when its saved binary form, read back, can be
/// won by <see cref="PlaySolver"/> (and the tutorial groups of the first levels can leave first).
/// </summary>
internal static class LevelGenerator
{
    /// <summary>
    /// Attempts take consecutive seeds from FirstSeed. Level 1 uses 7919 to 8318 and level 2 starts
    /// at 15838, so seeds of designs numbered by Id stay apart as long as this is not above 7919.
    /// </summary>
    public const int MaxAttempts = 400;

    /// <summary>
    /// Search states a kept level may need for its plan: a level whose win is found with little
    /// searching is verified quickly, and a player finds a way through it without a dead end at each turn.
    /// </summary>
    public const int MaxSearchNodes = 150;

    /// <summary>Seeded model plays that estimate an attempt's win rate.</summary>
    public const int EstimatePlays = 40;

    /// <summary>
    /// Paint uses this for strokes and placements alike. Plan, its At helper and Neighbours in
    /// Combine have the same 2 written into their arithmetic, so the size cannot be changed here
    /// alone.
    /// </summary>
    private static readonly SerializableVector2Int BlockSize = new(2, 2);

    /// <summary>
    /// Plan shuffles the colours left over from the design's palette, so the order here is part of
    /// what a seed produces.
    /// </summary>
    private static readonly ColorType[] AllColors =
        [ColorType.红, ColorType.橙, ColorType.黄, ColorType.绿, ColorType.蓝, ColorType.粉, ColorType.紫, ColorType.浅蓝];

    private enum Kind
    {
        /// <summary>
        /// Must stay first: a new Block has the enum's zero value, and Plan relies on blocks being
        /// people blocks until it gives them another kind.
        /// </summary>
        Color,
        Empty,
        Wooden,
        Tunnel,
    }

    private sealed class Block
    {
        public int X;
        public int Z;
        public Kind Kind;
        public ColorType Color;
        /// <summary>
        /// Set for the design's Clear blocks as well as its painted ones; it keeps random emptying,
        /// wood, tunnels, recolouring and covers away from the block.
        /// </summary>
        public bool Fixed;
        /// <summary>
        /// The block a tunnel opens onto. It may hold people or be empty, but it cannot become a
        /// tunnel or the front of a second one, and only Combine may put a cover on it.
        /// </summary>
        public bool TunnelFront;
        /// <summary>
        /// Given only to people blocks, as ice or WenHao; null means no cover. Wooden and tunnel
        /// placements come from Kind instead.
        /// </summary>
        public PlaceMentType? Cover;
        public TunnelDirention Direction;
        public List<ColorAndPeople> Queue = new();
    }

    /// <summary>
    /// Generates the level into <paramref name="workRoot"/> (the editor's save root) and returns the
    /// winning plan found for it. Throws <see cref="ToolException"/> when no attempt verifies.
    /// </summary>
    public static GeneratedLevel Generate(LevelDesign design, string workRoot)
    {
        string? lastReason = null;
        for (int attempt = 0; attempt < MaxAttempts; attempt++)
        {
            // Seeding afresh for each attempt makes it independent of the draws of earlier ones,
            // so Attempt can repeat any single attempt by its number.
            Rng.Seed(design.FirstSeed + attempt);
            var reason = TryAttempt(design, workRoot, attempt, out var result);
            if (result != null)
                return result;
            lastReason = reason;
        }
        throw new ToolException($"level {design.Id}: no winnable level in {MaxAttempts} attempts (last: {lastReason})");
    }

    /// <summary>
    /// One attempt on its own (seeded as <see cref="Generate"/> seeds it), for callers that run attempts
    /// side by side; returns why it was refused, or null with the level in <paramref name="result"/>.
    /// </summary>
    public static string? Attempt(LevelDesign design, string workRoot, int attempt, out GeneratedLevel? result)
    {
        Rng.Seed(design.FirstSeed + attempt);
        return TryAttempt(design, workRoot, attempt, out result);
    }

    /// <summary>
    /// Expects Rng to be seeded by the caller. A null return goes with a non-null result, and a
    /// refusal with a null result. A ToolException from Plan or Paint is not a refusal: it passes
    /// through Generate and ends the run, since it reports a design or placement that does not fit
    /// the grid.
    /// </summary>
    private static string? TryAttempt(LevelDesign design, string workRoot, int attempt, out GeneratedLevel? result)
    {
        result = null;
        var blocks = Plan(design);
        if (blocks == null)
            return "obstacles do not fit";

        var level = new LevelData { WidthSize = design.Width, HeightSize = design.Height };
        // The grid and its actors have to exist before Paint, which looks up each cell's actor in
        // gridPiecesDic.
        LevelGrid.CompleteTheGridData(level, out _, out _);
        var root = new GameObject("GeneratorBoard");
        root.SetActive(false);
        var board = HeadlessBoard.Build(level, root.Transform);
        var editorObject = new GameObject("LevelEditor", root.Transform);
        try
        {
            Paint(level, root.Transform, blocks, design);
            // Block colours are drawn at random, so a palette colour may never be drawn; such a
            // board has fewer colours than the design asks and is refused.
            if (level.CaculateEveryColorPeople().Count != design.Colors)
                return "not every colour is on the board";
            level.CalculateColorLayerLevels();
            foreach (var cell in level.gridsData.Values)
            {
                // GridLayer is read only after CalculateColorLayerLevels has run; a cell with
                // people and a negative layer has no way out. Empty cells are not tested.
                if (cell.ColorType != ColorType.None && cell.GridLayer < 0)
                    return $"people at {cell.GridPosition} can never leave";
            }

            var editor = editorObject.AddComponent<LevelEditor>();
            editor.LevelData = level;
            editor.LevelID = design.Id;
            editor.WidthSize = design.Width;
            editor.LengthSize = design.Height;
            editor.roadCount = design.Lanes;
            editor.roadRotation = RoadRotation.横;
            editor.SaveRoot = workRoot;
            // Takes only the distribution type, so the level, sizes and lanes are set on the
            // editor first. The buses are then read back from roadCarListone, where the empty test
            // must come before entry 0 is looked at.
            editor.GenAllCar(GenCarType.方差);
            if (editor.roadCarListone.Count == 0)
                return "no buses";
            if (design.FirstBus != ColorType.None && editor.roadCarListone[0].ColorType != design.FirstBus)
                return "first bus has the wrong colour";
            editor.SaveLevel();

            var check = Check(design, editor.BinaryPath);
            if (check.Reason != null)
                return check.Reason;
            result = new GeneratedLevel(design, attempt, editor.BinaryPath, editor.JsonPath, check.Plan!);
            return null;
        }
        finally
        {
            // Runs on refusal, success and exception alike, so boards do not pile up in the scene
            // over hundreds of attempts. It removes scene objects only: files already saved stay
            // under workRoot, where the result's paths point.
            board.Destroy();
            GameObject.DestroyImmediate(root);
        }
    }

    // Reads the saved binary form back as the game would and searches a win from it.
    private static (string? Reason, List<PlayMove>? Plan) Check(LevelDesign design, string binaryPath)
    {
        LevelData level;
        try
        {
            level = LevelFileReader.LoadBinary(File.ReadAllBytes(binaryPath));
        }
        catch (LevelDataException ex)
        {
            return ($"saved level does not read back: {ex.Message}", null);
        }
        using var board = PlayBoard.Open(level);
        foreach (var (x, z, color) in TutorialCells(design))
        {
            // The tutorial cells lie inside the design's Fixed blocks. In level 1, block (1, 2)
            // covers x 1 to 2 and z 2 to 3, so it holds cell (2, 2); moving a fixed block means
            // moving its tutorial cell too.
            var cell = level.gridsData[new SerializableVector3Int(x, 0, z)];
            var selection = board.Select(cell, out bool canLeave);
            if (selection.Count == 0 || !canLeave || cell.ColorType != color)
                return ($"the {color} group at ({x}, 0, {z}) cannot leave first", null);
        }
        var solver = new PlaySolver(board, nodeBudget: MaxSearchNodes);
        var plan = solver.Solve(PlayTraffic.ForLevel(level));
        // Running out of the node budget refuses the attempt just as a finished search without a
        // win does; only the reason differs.
        if (plan == null)
            return (solver.Exhausted ? "no plan found quickly" : "no winning taps", null);
        // Reached only by levels the solver has won. With a band of 0.55 to 1, the lower edge is
        // 22 wins in 40 plays. The model may stop before all 40, which is why the message gives
        // the number played.
        if (design.WinRate is { } band)
        {
            var (within, wins, played) = PlayerModel.WinRateWithin(level, EstimatePlays, band.Min, band.Max);
            if (!within)
                return ($"the model wins {wins} of its first {played} plays, outside {band.Min:F2}-{band.Max:F2} of {EstimatePlays}", null);
        }
        return (null, plan);
    }

    /// <summary>The cells the tutorial points at in the first two levels, with the colour it expects.</summary>
    public static IEnumerable<(int X, int Z, ColorType Color)> TutorialCells(LevelDesign design) => design.Id switch
    {
        1 => [(2, 2, ColorType.绿)],
        2 => [(-1, 5, ColorType.粉), (-1, 1, ColorType.黄)],
        _ => [],
    };

    /// <summary>
    /// Order matters: fixed blocks come first, then empty and wooden ones, then tunnels, which need
    /// the palette, then colours, and covers last because they go on people blocks. Returns null
    /// when this draw leaves no room for the tunnels, ice or covers, and the caller goes on to the
    /// next seed.
    /// </summary>
    private static List<Block>? Plan(LevelDesign design)
    {
        int bw = design.Width / 2, bh = design.Height / 2;
        int minX = -(design.Width / 2), minZ = -(design.Height / 2);
        var grid = new Block[bw, bh];
        var all = new List<Block>(bw * bh);
        for (int i = 0; i < bw; i++)
        {
            for (int j = 0; j < bh; j++)
            {
                var block = new Block { X = minX + 2 * i, Z = minZ + 2 * j };
                grid[i, j] = block;
                all.Add(block);
            }
        }
        Block? At(int x, int z)
        {
            int i = (x - minX) / 2, j = (z - minZ) / 2;
            // The remainder test also catches what integer division hides. With width 6, minX is
            // -3: x = 1 gives column 2, x = 2 is off the grid by remainder 1, and x = -4 divides
            // to column 0 but leaves -1, so it is null too.
            return i >= 0 && j >= 0 && i < bw && j < bh && (x - minX) % 2 == 0 && (z - minZ) % 2 == 0 ? grid[i, j] : null;
        }
        foreach (var (x, z, color) in design.Fixed)
        {
            var block = At(x, z) ?? throw new ToolException($"level {design.Id}: fixed block ({x}, {z}) is not on the block grid");
            block.Color = color;
            block.Fixed = true;
        }
        foreach (var (x, z) in design.Clear)
        {
            var block = At(x, z) ?? throw new ToolException($"level {design.Id}: clear block ({x}, {z}) is not on the block grid");
            block.Kind = Kind.Empty;
            block.Fixed = true;
        }

        var free = all.Where(b => !b.Fixed).ToList();
        Rng.Shuffle(free);
        // The share is of all blocks, not just the free ones, and Clear blocks come on top. Level
        // 2 has 24 blocks at 0.2, so 4.8 rounds to 5 random empties beside its one clear block.
        int empty = (int)MathF.Round(design.Empty * all.Count);
        int next = 0;
        for (int n = 0; n < empty && next < free.Count; n++)
            free[next++].Kind = Kind.Empty;
        for (int n = 0; n < design.Wooden && next < free.Count; n++)
            free[next++].Kind = Kind.Wooden;

        var palette = new List<ColorType>(design.Palette);
        var rest = AllColors.Where(c => !palette.Contains(c)).ToList();
        Rng.Shuffle(rest);
        palette.AddRange(rest);
        palette = palette.Take(design.Colors).ToList();

        if (!PlaceTunnels(design, grid, bw, bh, palette))
            return null;

        for (int i = 0; i < bw; i++)
        {
            for (int j = 0; j < bh; j++)
            {
                var block = grid[i, j];
                // Tunnels pass this test, so they are coloured here too, and Paint colours the
                // cells under them.
                if (block.Fixed || block.Kind is Kind.Empty or Kind.Wooden)
                    continue;
                var neighbours = new List<ColorType>(2);
                if (i > 0 && grid[i - 1, j] is { Kind: Kind.Color } left && left.Color != ColorType.None)
                    neighbours.Add(left.Color);
                if (j > 0 && grid[i, j - 1] is { Kind: Kind.Color } below && below.Color != ColorType.None)
                    neighbours.Add(below.Color);
                // Blocks are visited by rising column and row, so the left and lower neighbours
                // already have their colours. The palette draw can hit the neighbour's colour as
                // well: with clustering 0.45, four colours and one neighbour, the chance of a
                // match is 0.45 + 0.55 / 4, about 0.59.
                block.Color = neighbours.Count > 0 && Rng.NextFloat() < design.Clustering
                    ? neighbours[Rng.Next(neighbours.Count)]
                    : palette[Rng.Next(palette.Count)];
            }
        }

        var coverable = all.Where(b => b.Kind == Kind.Color && !b.Fixed && !b.TunnelFront).ToList();
        Rng.Shuffle(coverable);
        if (design.Combined && !Combine(design, all, grid, bw, bh, coverable))
            return null;
        // Tested after Combine, which may add a tunnel front to the list. Ice takes the first
        // entries and WenHao the ones after them, so no block gets two covers.
        if (coverable.Count < design.Ice + design.Covers)
            return null;
        for (int n = 0; n < design.Ice; n++)
            coverable[n].Cover = PlaceMentType.Ice;
        for (int n = 0; n < design.Covers; n++)
            coverable[design.Ice + n].Cover = PlaceMentType.WenHao;
        return all;
    }

    // Lays obstacles against each other: the first ice in front of a tunnel, the first "?" cover beside
    // an ice block, one wooden block beside a tunnel mouth. The coverable list is reordered so that the
    // ice and covers assigned from its front land there.
    private static bool Combine(LevelDesign design, List<Block> all, Block[,] grid, int bw, int bh, List<Block> coverable)
    {
        IEnumerable<Block> Neighbours(Block b)
        {
            int i = (b.X - grid[0, 0].X) / 2, j = (b.Z - grid[0, 0].Z) / 2;
            if (i > 0) yield return grid[i - 1, j];
            if (i < bw - 1) yield return grid[i + 1, j];
            if (j > 0) yield return grid[i, j - 1];
            if (j < bh - 1) yield return grid[i, j + 1];
        }
        var mouths = all.Where(b => b.Kind == Kind.Tunnel).ToList();
        if (design.Wooden > 0 && mouths.Count > 0)
        {
            var spot = mouths.SelectMany(Neighbours).FirstOrDefault(b => b.Kind == Kind.Color && !b.Fixed && !b.TunnelFront);
            var wood = all.FirstOrDefault(b => b.Kind == Kind.Wooden && !Neighbours(b).Any(n => n.Kind == Kind.Tunnel));
            if (spot != null && wood != null)
            {
                // The two blocks trade places, wood taking over the spot's colour, so the number
                // of wooden blocks and of blocks per colour stays as planned. The coverable list
                // follows the trade, or a cover could land on wood.
                wood.Kind = Kind.Color;
                wood.Color = spot.Color;
                spot.Kind = Kind.Wooden;
                spot.Color = ColorType.None;
                coverable.Remove(spot);
                coverable.Add(wood);
            }
        }
        if (design.Ice > 0)
        {
            var front = all.FirstOrDefault(b => b.TunnelFront && b.Kind == Kind.Color && !b.Fixed);
            if (front == null)
                return false;
            // Tunnel fronts were kept out of the coverable list, so this adds no duplicate; index
            // 0 makes it the first ice block.
            coverable.Insert(0, front);
            if (design.Covers > 0)
            {
                // An index of at least Ice means the block is in the list and not already due for
                // ice; a block not listed gives -1 and fails. With 3 ice blocks, moving it to
                // index 3 makes it the first WenHao cover and leaves the ice entries alone.
                var beside = Neighbours(front).FirstOrDefault(b => coverable.IndexOf(b) >= design.Ice);
                if (beside == null)
                    return false;
                coverable.Remove(beside);
                coverable.Insert(design.Ice, beside);
            }
        }
        return true;
    }

    // Tunnels stand on a border block and open toward the board; the block in front holds people or is empty.
    private static bool PlaceTunnels(LevelDesign design, Block[,] grid, int bw, int bh, List<ColorType> palette)
    {
        var candidates = new List<(Block Mouth, Block Front, TunnelDirention Direction)>();
        for (int i = 0; i < bw; i++)
        {
            for (int j = 0; j < bh; j++)
            {
                var block = grid[i, j];
                if (block.Fixed || block.Kind != Kind.Color)
                    continue;
                // A corner block is listed once for each border it touches, with a different
                // direction. The size tests keep the front inside the grid.
                if (i == 0 && bw > 1) candidates.Add((block, grid[1, j], TunnelDirention.right));
                if (i == bw - 1 && bw > 1) candidates.Add((block, grid[bw - 2, j], TunnelDirention.left));
                if (j == 0 && bh > 1) candidates.Add((block, grid[i, 1], TunnelDirention.up));
                if (j == bh - 1 && bh > 1) candidates.Add((block, grid[i, bh - 2], TunnelDirention.down));
            }
        }
        Rng.Shuffle(candidates);
        int placed = 0;
        foreach (var (mouth, front, direction) in candidates)
        {
            if (placed == design.Tunnels)
                break;
            // Checked again here because tunnels placed earlier in this loop may have turned this
            // block into a tunnel or a front, or its front into either.
            if (mouth.Kind != Kind.Color || mouth.TunnelFront || front.Fixed || front.TunnelFront || front.Kind is Kind.Wooden or Kind.Tunnel)
                continue;
            mouth.Kind = Kind.Tunnel;
            mouth.Direction = direction;
            mouth.Color = palette[Rng.Next(palette.Count)];
            int entries = Rng.Next(1, 4);
            for (int e = 0; e < entries; e++)
                mouth.Queue.Add(new ColorAndPeople(palette[Rng.Next(palette.Count)], Rng.Next(1, 3)));
            front.TunnelFront = true;
            placed++;
        }
        // Combined levels have a tunnel whose queue feeds more than one colour.
        var first = candidates.Select(c => c.Mouth).FirstOrDefault(b => b.Kind == Kind.Tunnel);
        if (design.Combined && first != null && palette.Count > 1
            && !candidates.Any(c => c.Mouth.Kind == Kind.Tunnel && c.Mouth.Queue.Select(e => e.ColorType).Distinct().Count() > 1))
        {
            // Reached when every queue has a single colour, so the next palette colour is sure to
            // differ from the first tunnel's. The remainder wraps round: after index 4 of 5 comes
            // index 0.
            var other = palette[(palette.IndexOf(first.Queue[0].ColorType) + 1) % palette.Count];
            first.Queue.Add(new ColorAndPeople(other, 1));
        }
        return placed == design.Tunnels;
    }

    /// <summary>
    /// Works in two passes, so all colours are on the cells before the first placement is checked
    /// and added. Empty and wooden blocks are left unpainted.
    /// </summary>
    private static void Paint(LevelData level, Transform root, List<Block> blocks, LevelDesign design)
    {
        foreach (var block in blocks)
        {
            if (block.Kind is not (Kind.Color or Kind.Tunnel))
                continue;
            var origin = new SerializableVector3Int(block.X, 0, block.Z);
            foreach (var cell in level.SelectGrid(origin, BlockSize).ToArray())
                level.gridPiecesDic[cell].PathPiece(block.Color, false);
        }
        foreach (var block in blocks)
        {
            PlaceMentType? type = block.Kind switch
            {
                Kind.Wooden => PlaceMentType.Wooden,
                Kind.Tunnel => PlaceMentType.Tunnel,
                _ => block.Cover,
            };
            if (type == null)
                continue;
            var origin = new SerializableVector3Int(block.X, 0, block.Z);
            var data = new PlaceMentData
            {
                PlaceMentType = type.Value,
                GridPosition = origin,
                Size = BlockSize,
                Direction = block.Direction,
            };
            if (!level.CheckIsValidPlaceMent(origin, data))
                throw new ToolException($"level {design.Id}: a {type} does not fit at {origin}");
            var actorObject = new GameObject("PlaceMent_" + type, root);
            actorObject.Transform.LocalPosition = new System.Numerics.Vector3(block.X, 0f, block.Z);
            var actor = actorObject.AddComponent<PlaceMent>();
            actor.PlaceMentData = data;
            actor.levelData = level;
            // The design's ice number goes along with every kind of placement, not only ice. The
            // tunnel's queue is set on the data afterwards, in a list of its own rather than the
            // block's.
            level.AddPlaceMent(origin, actor, new PlaceMentVo(design.IceNumber, block.Direction));
            if (type == PlaceMentType.Tunnel)
                data.ColorAndPeopleList = new List<ColorAndPeople>(block.Queue);
        }
    }
}
