using Tuvix.Engine.Core;
using Tuvix.Engine.Scene;
using Tuvix.Engine.Timing;

namespace Tuvix.Engine.Rendering;

/// <summary>
/// Ticks the animation players once a frame, right after Update: only the players with a clip to play,
/// and of a strided clip only those whose turn it is this frame.
/// </summary>
internal static class Animations
{
    // Held by the world: a new world starts from these values.
    private sealed class State
    {
        public double Clock;
        public List<AnimationPlayer>[]?[] Buckets = new List<AnimationPlayer>[AnimationPlayer.MaxStride][];
        public List<AnimationPlayer> Moved = new();
        public bool _ticking;
        public long _frame;
    }

    private static State S => WorldState.Current.Get<State>();

    // Buckets[stride - 1][turn]: players of clips with that stride, split by the frame they pose on.
    private static List<AnimationPlayer>[]?[] Buckets => S.Buckets;
    private static List<AnimationPlayer> Moved => S.Moved;
    private static bool _ticking { get => S._ticking; set => S._ticking = value; }
    private static long _frame { get => S._frame; set => S._frame = value; }

    /// <summary>Scaled seconds ticked so far.</summary>
    public static double Clock { get => S.Clock; private set => S.Clock = value; }

    public static List<AnimationPlayer> Bucket(int stride, int turn)
    {
        var row = Buckets[stride - 1] ??= CreateRow(stride);
        return row[turn % stride];
    }

    private static List<AnimationPlayer>[] CreateRow(int stride)
    {
        var row = new List<AnimationPlayer>[stride];
        for (int i = 0; i < stride; i++) row[i] = new List<AnimationPlayer>();
        return row;
    }

    /// <summary>Moves a player into the list it belongs in now (after the tick, when called during one).</summary>
    public static void Sync(AnimationPlayer player)
    {
        if (_ticking)
        {
            Moved.Add(player);
            return;
        }
        var wanted = player.WantedList();
        if (ReferenceEquals(wanted, player.TickList)) return;
        if (player.TickList is { } list)
        {
            int i = player.TickIndex;
            var last = list[^1];
            list[i] = last;
            last.TickIndex = i;
            list.RemoveAt(list.Count - 1);
        }
        player.TickList = wanted;
        player.TickIndex = -1;
        if (wanted == null) return;
        player.TickIndex = wanted.Count;
        wanted.Add(player);
    }

    public static void Tick()
    {
        var st = S;
        float dt = Time.DeltaTime;
        st.Clock += dt;
        st._frame++;
        st._ticking = true;
        try
        {
            for (int s = 0; s < st.Buckets.Length; s++)
            {
                if (st.Buckets[s] is not { } row) continue;
                var list = row[(int)(st._frame % (s + 1))];
                for (int i = 0; i < list.Count; i++)
                {
                    var p = list[i];
                    // A player that left its list during this tick waits for the move.
                    if (!ReferenceEquals(p.TickList, list) || !p.EnabledCalled) continue;
                    try
                    {
                        p.Tick(dt, st.Clock);
                    }
                    catch (Exception ex)
                    {
                        Debug.LogEngineError($"Exception in the animation of '{p.Name}': {ex}");
                    }
                }
            }
        }
        finally
        {
            st._ticking = false;
        }
        if (st.Moved.Count == 0) return;
        foreach (var p in st.Moved) Sync(p);
        st.Moved.Clear();
    }

    public static void Reset()
    {
        foreach (var row in Buckets)
        {
            if (row == null) continue;
            foreach (var list in row)
            {
                foreach (var p in list)
                {
                    p.TickList = null;
                    p.TickIndex = -1;
                }
                list.Clear();
            }
        }
        Moved.Clear();
        Clock = 0;
        _frame = 0;
    }
}
