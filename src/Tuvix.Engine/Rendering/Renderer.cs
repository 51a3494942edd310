using Tuvix.Engine.Scene;

namespace Tuvix.Engine.Rendering;

/// <summary>Base of everything the backend draws; renderers register themselves for the host to walk.</summary>
public abstract class Renderer : Component
{
    private bool _registered;

    public bool Enabled { get; set; } = true;

    /// <summary>Draw order among transparent and overlay items (higher draws later).</summary>
    public int SortingOrder { get; set; }

    /// <summary>What the window backend keeps of this renderer between frames (its culling and batching results).</summary>
    internal object? BackendState { get; set; }

    /// <summary>True when the host should draw it now.</summary>
    public bool IsVisible => Enabled && !IsDestroyed && GameObject.ActiveInHierarchy;

    internal void Register()
    {
        if (_registered) return;
        _registered = true;
        RenderRegistry.Add(this);
    }

    internal override void OnRemoved() => RenderRegistry.Remove(this);
}
