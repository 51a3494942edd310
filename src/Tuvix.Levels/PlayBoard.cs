using Tuvix.Board;
using Tuvix.Engine.Scene;
using Tuvix.Scene;

namespace Tuvix.Levels;

/// <summary>
/// A level's board as the session changes it, without scene or people: the level record on bare cell
/// and placement actors, tiled and layered like a built board. A tap selects and tests its group with
/// the board model's own selection and exit code, releases it, lets the tunnels push out their next
/// groups and updates ice and "?" covers; every tap can be taken back, so a search can walk the taps.
/// </summary>
internal sealed class PlayBoard : IDisposable
{
    private readonly HeadlessBoard _board;
    private readonly GameObject _root;
    private readonly List<PlaceMent> _placements = new();
    private readonly List<PlaceMent> _tunnels = new();
    private readonly List<CellChange> _cells = new();
    private readonly Stack<Frame> _frames = new();

    public LevelData Level { get; }

    /// <summary>People released from the board so far (the session's run count).</summary>
    public int RunManCount { get; private set; }

    /// <summary>Whether the last applied tap made a tunnel push a group out.</summary>
    public bool LastApplyPushed { get; private set; }

    private readonly List<EGridData> _released = new();

    /// <summary>Taps applied and not taken back.</summary>
    public int Depth => _frames.Count;

    private PlayBoard(LevelData level)
    {
        Level = level;
        // Inactive, so that a game running in the same world never ticks these actors.
        _root = new GameObject("PlayBoard");
        _root.SetActive(false);
        _board = HeadlessBoard.BuildTiledAndLayered(level, _root.Transform);
        foreach (var placement in level.placeMentsDic.Values)
        {
            var actor = placement.Actor;
            _placements.Add(actor);
            if (actor.PlaceMentData!.PlaceMentType == PlaceMentType.Tunnel)
                _tunnels.Add(actor);
        }
        // The first frame of a level evaluates every placement once.
        EvaluatePlacements(null);
    }

    /// <summary>Builds the board of a level record read from a file (completed to its full grid).</summary>
    public static PlayBoard Open(LevelData level) => new(level);

    public void Dispose()
    {
        _board.Destroy();
        GameObject.DestroyImmediate(_root);
    }

    private readonly struct CellChange(EGridData cell, ColorType color, bool occupied, int layer)
    {
        public readonly EGridData Cell = cell;
        public readonly ColorType Color = color;
        public readonly bool Occupied = occupied;
        public readonly int Layer = layer;
    }

    private sealed class Frame
    {
        public int CellMark;
        public int RunManCount;
        public List<ColorRegionUnit2X2> Units = null!;
        public List<ColorAndPeople>[] Queues = null!;
        public List<(PlaceMent Actor, bool Ice, bool Cover)> Flags = new();
    }

    private static bool HoldsPerson(EGridData cell) => cell.IsOccupied && cell.ColorType != ColorType.None;

    private void SetCell(EGridData cell, ColorType color, bool occupied, int layer)
    {
        _cells.Add(new CellChange(cell, cell.ColorType, cell.IsOccupied, cell.GridLayer));
        cell.ColorType = color;
        cell.IsOccupied = occupied;
        cell.GridLayer = layer;
    }

    /// <summary>The group a tap on a cell selects, and whether it may leave. The list is new on every call.</summary>
    public List<ColorRegionUnit2X2> Select(EGridData cell, out bool canLeave)
    {
        var selection = Level.SeleceMax16Pieces(cell);
        canLeave = false;
        foreach (var unit in selection)
        {
            if (Level.HasExitConnection(unit))
            {
                canLeave = true;
                break;
            }
        }
        return selection;
    }

    /// <summary>
    /// Releases a selection that may leave: its people leave their cells unit by unit (tunnels push
    /// after each unit), the units leave the live list and the placements are evaluated. Returns the
    /// colour and number of people released.
    /// </summary>
    public (ColorType Color, int People) Apply(List<ColorRegionUnit2X2> selection)
    {
        var frame = new Frame
        {
            CellMark = _cells.Count,
            RunManCount = RunManCount,
            Units = Level.ColorRegions2X2,
            Queues = new List<ColorAndPeople>[_tunnels.Count],
        };
        for (int i = 0; i < _tunnels.Count; i++)
        {
            var data = _tunnels[i].PlaceMentData!;
            frame.Queues[i] = data.ColorAndPeopleList;
            data.ColorAndPeopleList = new List<ColorAndPeople>(data.ColorAndPeopleList);
        }
        Level.ColorRegions2X2 = new List<ColorRegionUnit2X2>(frame.Units);
        _frames.Push(frame);

        var color = ColorType.None;
        int people = 0;
        LastApplyPushed = false;
        _released.Clear();
        foreach (var unit in selection)
        {
            foreach (var piece in unit.GridPieces)
            {
                var cell = piece.GridData;
                if (!HoldsPerson(cell))
                    continue;
                if (color == ColorType.None)
                    color = cell.ColorType;
                people++;
                _released.Add(cell);
                SetCell(cell, ColorType.None, false, 0);
            }
            foreach (var tunnel in _tunnels)
                PushTunnel(tunnel.PlaceMentData!);
        }
        RunManCount += people;
        Level.ReleaseRigions(selection);
        EvaluatePlacements(frame);
        return (color, people);
    }

    /// <summary>
    /// Whether the people of the last applied tap can all walk off the board. A selection may hold a
    /// unit whose way out runs through a same-coloured unit that was not selected, and a group a tunnel
    /// pushes out can close the way of people released in the same tap; such people would stand on the
    /// board for good. People whose cell a pushed group took step to the nearest open ground and are
    /// not checked.
    /// </summary>
    public bool ReleasedCanWalkOff()
    {
        var open = new HashSet<EGridData>();
        var queue = new Queue<EGridData>();
        foreach (var cell in Level.gridsData.Values)
        {
            if (cell.IsExit && IsOpenGround(cell) && open.Add(cell))
                queue.Enqueue(cell);
        }
        while (queue.Count > 0)
        {
            var cell = queue.Dequeue();
            foreach (var position in LevelData.GetFourDirections(cell.GridPosition))
            {
                if (Level.gridsData.TryGetValue(position, out var next) && IsOpenGround(next) && open.Add(next))
                    queue.Enqueue(next);
            }
        }
        foreach (var cell in _released)
        {
            if (IsOpenGround(cell) && !open.Contains(cell))
                return false;
        }
        return true;
    }

    // Ground people can walk on: nobody stands there, not blocked, not inside a tunnel.
    private static bool IsOpenGround(EGridData cell) =>
        !HoldsPerson(cell) && !cell.IsNoTWalkArea && cell.PlaceMentData is not { PlaceMentType: PlaceMentType.Tunnel or PlaceMentType.Wooden };

    /// <summary>
    /// Whether releasing a selection might make a tunnel push a group out: a tunnel with people in its
    /// mouth or queue whose front cell is free or released by the selection.
    /// </summary>
    public bool MayPushTunnel(List<ColorRegionUnit2X2> selection)
    {
        foreach (var tunnel in _tunnels)
        {
            var data = tunnel.PlaceMentData!;
            if (!Level.gridsData.TryGetValue(data.GridPosition + Offset(data.Direction), out var front))
                continue;
            if (!HoldsPerson(Level.gridsData[data.GridPosition]) && data.ColorAndPeopleList.Count == 0)
                continue;
            if (!HoldsPerson(front))
                return true;
            foreach (var unit in selection)
            {
                foreach (var piece in unit.GridPieces)
                {
                    if (ReferenceEquals(piece.GridData, front))
                        return true;
                }
            }
        }
        return false;
    }

    /// <summary>Takes the last applied tap back.</summary>
    public void Undo()
    {
        var frame = _frames.Pop();
        for (int i = _cells.Count - 1; i >= frame.CellMark; i--)
        {
            var change = _cells[i];
            change.Cell.ColorType = change.Color;
            change.Cell.IsOccupied = change.Occupied;
            change.Cell.GridLayer = change.Layer;
        }
        _cells.RemoveRange(frame.CellMark, _cells.Count - frame.CellMark);
        Level.ColorRegions2X2 = frame.Units;
        for (int i = 0; i < _tunnels.Count; i++)
            _tunnels[i].PlaceMentData!.ColorAndPeopleList = frame.Queues[i];
        for (int i = frame.Flags.Count - 1; i >= 0; i--)
        {
            var (actor, ice, cover) = frame.Flags[i];
            actor.isFinishIceState = ice;
            actor.isFinishWenHaoState = cover;
        }
        RunManCount = frame.RunManCount;
    }

    /// <summary>Forgets the undo records of every applied tap (a replay keeps what it played).</summary>
    public void Commit()
    {
        _frames.Clear();
        _cells.Clear();
    }

    private static SerializableVector3Int Offset(TunnelDirention direction) => direction switch
    {
        TunnelDirention.up => new SerializableVector3Int(0, 0, 2),
        TunnelDirention.down => new SerializableVector3Int(0, 0, -2),
        TunnelDirention.left => new SerializableVector3Int(-2, 0, 0),
        _ => new SerializableVector3Int(2, 0, 0),
    };

    // A tunnel's step after a release: refill an empty mouth, push a full one out when the cell in
    // front of its origin is free, refill again; the pushed group becomes a new live unit.
    private void PushTunnel(PlaceMentData data)
    {
        var offset = Offset(data.Direction);
        var mouth = Level.gridsData[data.GridPosition];
        Level.gridsData.TryGetValue(data.GridPosition + offset, out var front);
        Refill(data, mouth);
        if (front == null || HoldsPerson(front) || !HoldsPerson(mouth))
            return;
        var targets = new List<GridPiece>(4);
        var color = ColorType.None;
        foreach (var cell in Level.SelectGrid(data.GridPosition, data.Size).ToArray())
        {
            if (!HoldsPerson(cell))
                continue;
            var target = Level.gridsData[cell.GridPosition + offset];
            color = cell.ColorType;
            SetCell(target, cell.ColorType, true, cell.GridLayer);
            SetCell(cell, ColorType.None, false, 0);
            targets.Add(Level.gridPiecesDic[target].Piece);
        }
        Refill(data, mouth);
        LastApplyPushed = true;
        var unit = new ColorRegionUnit2X2 { Color = color };
        unit.GridPieces.AddRange(targets);
        Level.AddColorRegionUnit2X2(unit);
    }

    private void Refill(PlaceMentData data, EGridData mouth)
    {
        if (HoldsPerson(mouth) || data.ColorAndPeopleList.Count == 0)
            return;
        var entry = data.ColorAndPeopleList[0];
        foreach (var cell in Level.SelectGrid(data.GridPosition, data.Size).ToArray())
            SetCell(cell, entry.ColorType, true, entry.GridLyaer);
        if (entry.peopleCount > 1)
            data.ColorAndPeopleList[0] = new ColorAndPeople(entry.ColorType, entry.peopleCount - 1, entry.GridLyaer);
        else
            data.ColorAndPeopleList.RemoveAt(0);
    }

    // Ice thaws and covers are revealed as the run count grows, placement by placement in creation order.
    private void EvaluatePlacements(Frame? frame)
    {
        foreach (var actor in _placements)
        {
            var data = actor.PlaceMentData!;
            if (data.PlaceMentType == PlaceMentType.Ice && !actor.isFinishIceState)
            {
                int left = actor.IceRunManNumber - RunManCount;
                float r = actor.IceRunManNumber == 0 ? 0f : left / (float)actor.IceRunManNumber;
                if (r <= 0f)
                    SetFlags(frame, actor, true, actor.isFinishWenHaoState);
            }
            else if (data.PlaceMentType == PlaceMentType.WenHao && !actor.isFinishWenHaoState)
            {
                RevealCover(frame, actor, data);
            }
        }
    }

    private void RevealCover(Frame? frame, PlaceMent actor, PlaceMentData data)
    {
        var origin = Level.gridsData[data.GridPosition];
        var color = origin.ColorType;
        var unit = Level.FindSingle2X2Region(origin);
        if (unit == null || !Level.HasExitConnection(unit))
            return;
        SetFlags(frame, actor, actor.isFinishIceState, true);
        var patch = Level.FindAllConnectedRegions(origin, u =>
        {
            if (u.Color != color)
                return true;
            foreach (var piece in u.GridPieces)
            {
                if (piece.GridData.PlaceMentData is not { PlaceMentType: PlaceMentType.WenHao } || piece.GridData.ColorType != color)
                    return true;
            }
            return false;
        });
        foreach (var found in patch)
        {
            var other = Level.PlaceMentAt(found.GridPosition);
            if (other != null && !other.isFinishWenHaoState)
                SetFlags(frame, other, other.isFinishIceState, true);
        }
    }

    private static void SetFlags(Frame? frame, PlaceMent actor, bool ice, bool cover)
    {
        frame?.Flags.Add((actor, actor.isFinishIceState, actor.isFinishWenHaoState));
        actor.isFinishIceState = ice;
        actor.isFinishWenHaoState = cover;
    }

    /// <summary>People still on the board or queued in tunnels.</summary>
    public int PeopleLeft
    {
        get
        {
            int n = 0;
            foreach (var cell in Level.gridsData.Values)
            {
                if (HoldsPerson(cell))
                    n++;
            }
            foreach (var tunnel in _tunnels)
            {
                foreach (var entry in tunnel.PlaceMentData!.ColorAndPeopleList)
                    n += entry.peopleCount * 4;
            }
            return n;
        }
    }

    /// <summary>A hash of the live units, the tunnel queues and the revealed or thawed placements.</summary>
    public ulong StateHash()
    {
        ulong units = 0;
        foreach (var unit in Level.ColorRegions2X2)
        {
            if (unit.GridPieces.Count == 0)
                continue;
            var p = unit.GridPieces[0].GridData.GridPosition;
            ulong k = (ulong)(uint)((p.x + 64) * 131 + (p.z + 64)) * 0x9E3779B97F4A7C15UL ^ (ulong)unit.GridPieces[0].GridData.ColorType * 0xC2B2AE3D27D4EB4FUL;
            k ^= k >> 29;
            k *= 0xBF58476D1CE4E5B9UL;
            units += k ^ (k >> 32);
        }
        ulong h = units;
        foreach (var tunnel in _tunnels)
        {
            foreach (var entry in tunnel.PlaceMentData!.ColorAndPeopleList)
                h = (h ^ (ulong)(entry.peopleCount * 16 + (int)entry.ColorType)) * 1099511628211UL;
            h = (h ^ 0xFF) * 1099511628211UL;
        }
        foreach (var actor in _placements)
            h = (h ^ (actor.isFinishIceState ? 1UL : 0UL) ^ (actor.isFinishWenHaoState ? 2UL : 0UL)) * 1099511628211UL;
        return h;
    }
}
