
/*
 * Keeps the list of renderers that Renderer.Register fills; removal only raises a flag, and the
 * next read of All purges destroyed entries in one sweep.
 */
namespace Tuvix.Engine.Rendering;

/// <summary>Every live renderer, in creation order, for the backend to draw.</summary>
public static class RenderRegistry
{
    private static readonly List<Renderer> Items = new();
    private static bool _dirty;

    internal static void Reset() => Items.Clear();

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
