using Tuvix.Board;

namespace Tuvix.Levels;

/// <summary>
/// A plain player: taps a random group among those that can leave, preferring groups whose colour a
/// bus at a stop takes now, and never uses a booster. Groups whose release would leave people stranded
/// on the board are not tapped. Its dice are its own, seeded per play, so the game's random draws do
/// not change its choices.
/// </summary>
internal sealed class PlayerModel
{
    private ulong _state;

    public PlayerModel(int seed) => _state = (ulong)(uint)seed * 0x9E3779B97F4A7C15UL ^ 0xD1B54A32D192ED03UL;

    private int Next(int max)
    {
        ulong z = _state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        z ^= z >> 31;
        return (int)(z % (ulong)max);
    }

    /// <summary>The groups that can leave now, one move each, with those a bus at a stop takes marked.</summary>
    public static List<(PlayMove Move, bool Boards)> Groups(PlayBoard board, PlayTraffic traffic)
    {
        var level = board.Level;
        var result = new List<(PlayMove, bool)>();
        var seen = new HashSet<ulong>();
        foreach (var unit in level.ColorRegions2X2.ToArray())
        {
            if (unit.GridPieces.Count == 0 || level.HasInvalidPlacement(unit) || !level.HasExitConnection(unit))
                continue;
            var cell = unit.GridPieces[0].GridData;
            var selection = board.Select(cell, out bool canLeave);
            if (!canLeave || selection.Count == 0 || !seen.Add(PlaySolver.SelectionKey(selection)))
                continue;
            // Only a unit without a way out of its own, or a group a tunnel pushes out, can strand people.
            bool check = false;
            foreach (var selected in selection)
                check |= !level.HasExitConnection(selected);
            var (color, people) = PlaySolver.Count(selection);
            bool walksOff = true;
            if (check || board.MayPushTunnel(selection))
            {
                board.Apply(selection);
                walksOff = !(check || board.LastApplyPushed) || board.ReleasedCanWalkOff();
                board.Undo();
            }
            if (people == 0 || !walksOff)
                continue;
            result.Add((new PlayMove(cell.GridPosition.x, cell.GridPosition.z, color, people), traffic.TakesNow(color)));
        }
        return result;
    }

    /// <summary>The next tap, or null when no group can leave.</summary>
    public PlayMove? Choose(PlayBoard board, PlayTraffic traffic)
    {
        var groups = Groups(board, traffic);
        var preferred = groups.Where(g => g.Boards).ToList();
        var pool = preferred.Count > 0 ? preferred : groups;
        return pool.Count == 0 ? null : pool[Next(pool.Count)].Move;
    }

    /// <summary>
    /// Plays the model on the board and lane counts alone, without the game: people that find neither a
    /// bus nor a slot wait in the holding slot, and the play is lost when they still find none once the
    /// lanes have settled. Fast enough to screen generated levels; the measure itself plays the game.
    /// The board is left as it was.
    /// </summary>
    public static (bool Won, int Taps) Simulate(PlayBoard board, PlayTraffic start, int seed)
    {
        var model = new PlayerModel(seed);
        var traffic = start.Clone();
        int depth = board.Depth, taps = 0;
        try
        {
            while (true)
            {
                traffic.Settle();
                if (traffic.IsWon)
                    return (true, taps);
                if (model.Choose(board, traffic) is not { } move)
                    return (false, taps);
                var cell = board.Level.gridsData[new SerializableVector3Int(move.X, 0, move.Z)];
                board.Apply(board.Select(cell, out _));
                taps++;
                int held = traffic.ReleaseHolding(move.Color, move.People);
                if (held > 0)
                {
                    traffic.Settle();
                    if (traffic.ReleaseHolding(move.Color, held) > 0)
                        return (false, taps);
                }
            }
        }
        finally
        {
            while (board.Depth > depth)
                board.Undo();
        }
    }

    /// <summary>The share of seeded model plays won on the board and lane counts alone (an estimate of the measure, without the game).</summary>
    public static double EstimateWinRate(LevelData level, int plays, int unlockedSlots = PlayTraffic.UnlockedSlots)
    {
        using var board = PlayBoard.Open(level);
        var start = PlayTraffic.ForLevel(level);
        for (int i = 0; i < PlayTraffic.SlotCount; i++)
            start.SlotLocked[i] = i >= unlockedSlots;
        int wins = 0;
        for (int seed = 1; seed <= plays; seed++)
        {
            if (PlayerModel.Simulate(board, start, seed).Won)
                wins++;
        }
        return Math.Round(wins / (double)plays, 4);
    }

    /// <summary>
    /// Whether the share of <paramref name="plays"/> seeded model plays won lies within the band; the
    /// plays stop as soon as the answer is settled (the same answer as playing them all).
    /// </summary>
    public static (bool Within, int Wins, int Played) WinRateWithin(LevelData level, int plays, float min, float max)
    {
        using var board = PlayBoard.Open(level);
        var start = PlayTraffic.ForLevel(level);
        int wins = 0;
        for (int seed = 1; seed <= plays; seed++)
        {
            if (Simulate(board, start, seed).Won)
                wins++;
            int left = plays - seed;
            // Rounded as the full estimate rounds its share, so the answer cannot differ.
            if (Math.Round(wins / (double)plays, 4) > max || Math.Round((wins + left) / (double)plays, 4) < min)
                return (false, wins, seed);
            if (Math.Round(wins / (double)plays, 4) >= min && Math.Round((wins + left) / (double)plays, 4) <= max)
                return (true, wins, seed);
        }
        double rate = Math.Round(wins / (double)plays, 4);
        return (rate >= min && rate <= max, wins, plays);
    }
}
