using Tuvix.Engine.Core;
using Tuvix.Engine.Scene;

namespace Tuvix.Engine.Paths;

/// <summary>Named waypoint paths of the live scene. A world reset empties it.</summary>
public static class PathRegistry
{
    // Held by the world: a new world starts from these values.
    private sealed class State
    {
        public Dictionary<string, WaypointPath> Paths = new(StringComparer.Ordinal);
    }

    private static State S => WorldState.Current.Get<State>();

    private static Dictionary<string, WaypointPath> Paths => S.Paths;

    public static IReadOnlyCollection<string> Names => Paths.Keys;

    /// <summary>Registers a path under its object's name; a live path of the same name is replaced, with a warning.</summary>
    public static void Register(WaypointPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        Register(path.Name, path);
    }

    public static void Register(string name, WaypointPath path)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(path);
        if (Paths.TryGetValue(name, out var old) && !ReferenceEquals(old, path) && !old.IsDestroyed)
        {
            Debug.LogWarning($"Waypoint path '{name}' is registered twice; the later one replaces the earlier.");
            old.RegisteredName = null;
        }
        if (path.RegisteredName != null && path.RegisteredName != name) Unregister(path);
        Paths[name] = path;
        path.RegisteredName = name;
    }

    /// <summary>Removes the path from the registry (only where it is the registered one).</summary>
    public static bool Unregister(WaypointPath path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var name = path.RegisteredName;
        path.RegisteredName = null;
        if (name == null || !Paths.TryGetValue(name, out var p) || !ReferenceEquals(p, path)) return false;
        return Paths.Remove(name);
    }

    /// <summary>The live path of that name, or none.</summary>
    public static WaypointPath? Get(string name)
    {
        if (string.IsNullOrEmpty(name) || !Paths.TryGetValue(name, out var path)) return null;
        if (!path.IsDestroyed) return path;
        Paths.Remove(name);
        return null;
    }

    public static bool TryGet(string name, out WaypointPath path)
    {
        path = Get(name)!;
        return path != null;
    }

    /// <summary>The live path of that name; a clear error when there is none.</summary>
    public static WaypointPath Require(string name) =>
        Get(name) ?? throw new KeyNotFoundException($"No waypoint path named '{name}' is registered.");

    public static void Clear()
    {
        foreach (var p in Paths.Values) p.RegisteredName = null;
        Paths.Clear();
    }
}
