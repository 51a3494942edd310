using Tuvix.Engine.Scene;

namespace Tuvix.Core;

/// <summary>Finds objects and components by child path under a root, caching hits per root.</summary>
public static class ComponentFindUtil
{
    // Held by the world. Keyed by the root itself: two roots with one hash code must not share their lookups.
    private sealed class State
    {
        public readonly Dictionary<Transform, Dictionary<string, object>> Cache = new(ReferenceEqualityComparer.Instance);
    }

    private static Dictionary<Transform, Dictionary<string, object>> Cache => WorldState.Current.Get<State>().Cache;

    /// <summary>The scene object at the child path under the root; misses are not cached.</summary>
    public static GameObject? Find(string path, Transform root)
    {
        if (GetCache(path, root) is GameObject cached)
            return cached;
        Transform? child = root.Find(path);
        if (child == null)
            return null;
        SetCache(path, root, child.GameObject);
        return child.GameObject;
    }

    /// <summary>The component of type T on the child at the path; a cached entry of another type is a miss.</summary>
    public static T? Find<T>(string path, Transform root) where T : Component
    {
        if (GetCache(path, root) is T cached)
            return cached;
        Transform? child = root.Find(path);
        T? component = child?.GameObject.GetComponent<T>();
        if (component != null)
            SetCache(path, root, component);
        return component;
    }

    /// <summary>Drops the root's whole cache entry.</summary>
    public static void Destroy(Transform root) => Cache.Remove(root);

    /// <summary>The cached object for the path, or null. A destroyed object is dropped from the cache.</summary>
    public static object? GetCache(string path, Transform root)
    {
        if (!Cache.TryGetValue(root, out Dictionary<string, object>? paths) ||
            !paths.TryGetValue(path, out object? found))
            return null;
        bool destroyed = found switch
        {
            GameObject go => go.IsDestroyed,
            Component c => c.GameObject == null || c.GameObject.IsDestroyed,
            _ => false,
        };
        if (!destroyed)
            return found;
        paths.Remove(path);
        return null;
    }

    /// <summary>Caches the object for the path; a path already cached keeps its first object.</summary>
    public static void SetCache(string path, Transform root, object found)
    {
        if (!Cache.TryGetValue(root, out Dictionary<string, object>? paths))
        {
            paths = new Dictionary<string, object>();
            Cache[root] = paths;
        }
        paths.TryAdd(path, found);
    }
}
