using Tuvix.Engine.Scene;

namespace Tuvix.Engine.Rendering;

/// <summary>Every live renderer, in creation order, for the backend to draw.</summary>
public static class RenderRegistry
{
    // Held by the world: a new world starts from these values.
    private sealed class State
    {
        public List<Renderer> Items = new();
        public bool _dirty;
    }

    private static State S => WorldState.Current.Get<State>();

    private static List<Renderer> Items => S.Items;
    private static bool _dirty { get => S._dirty; set => S._dirty = value; }

    public static IReadOnlyList<Renderer> All
    {
        get
        {
            if (_dirty)
            {
                Items.RemoveAll(static r => r.IsDestroyed);
                _dirty = false;
            }
            return Items;
        }
    }

    internal static void Add(Renderer r) => Items.Add(r);

    /// <summary>
    /// The purge tests IsDestroyed, so that must be true before All is next read.
    /// </summary>
    internal static void Remove(Renderer r) => _dirty = true;
}
