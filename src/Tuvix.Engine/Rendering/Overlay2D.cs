using Tuvix.Engine.Core;
using Tuvix.Engine.Scene;
using Tuvix.Engine.Tweening;

namespace Tuvix.Engine.Rendering;

/// <summary>
/// Screen overlays drawn by the host after the 3D scene (HUD text, simple shapes), in ascending
/// order and then in registration order. A world reset drops every registration.
/// </summary>
public static class Overlay2D
{
    // Held by the world: a new world starts from these values.
    private sealed class State
    {
        public List<Entry> Entries = new();
        public long _sequence;
    }

    private static State S => WorldState.Current.Get<State>();

    private static List<Entry> Entries => S.Entries;
    private static long _sequence { get => S._sequence; set => S._sequence = value; }

    public static int Count => Entries.Count;

    /// <summary>Adds or replaces the overlay under <paramref name="key"/>.</summary>
    public static void Register(string key, Action<IDraw2D> draw, int order = 0)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(draw);
        var i = Entries.FindIndex(e => e.Key == key);
        var seq = i >= 0 ? Entries[i].Sequence : ++_sequence;
        if (i >= 0) Entries.RemoveAt(i);
        Entries.Add(new Entry(key, draw, order, seq));
        Entries.Sort(static (a, b) => a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Sequence.CompareTo(b.Sequence));
    }

    public static bool Unregister(string key) => Entries.RemoveAll(e => e.Key == key) > 0;

    public static bool IsRegistered(string key) => Entries.Exists(e => e.Key == key);

    /// <summary>Calls every overlay; one that throws is logged and the others still draw.</summary>
    public static void DrawAll(IDraw2D target)
    {
        foreach (var e in Entries.ToArray())
        {
            try
            {
                e.Draw(target);
            }
            catch (Exception ex)
            {
                Debug.LogError($"Exception in overlay '{e.Key}': {ex}");
            }
        }
    }

    private sealed record Entry(string Key, Action<IDraw2D> Draw, int Order, long Sequence);
}
