using Tuvix.Engine.Scene;

namespace Tuvix.Engine.Scene;

/// <summary>Object templates: builder functions registered under a name or asset key.</summary>
public static class Templates
{
    // Held by the world: a new world starts from these values.
    private sealed class State
    {
        public Dictionary<string, Func<Transform?, GameObject>> Builders = new();
    }

    private static State S => WorldState.Current.Get<State>();

    private static Dictionary<string, Func<Transform?, GameObject>> Builders => S.Builders;

    public static void Register(string key, Func<Transform?, GameObject> build) => Builders[key] = build;

    public static bool Has(string key) => Builders.ContainsKey(key);

    public static IEnumerable<string> Keys => Builders.Keys;

    /// <summary>Builds a new object from the template under <paramref name="parent"/>.</summary>
    public static GameObject Instantiate(string key, Transform? parent = null)
    {
        if (!Builders.TryGetValue(key, out var build)) throw new KeyNotFoundException($"No template named '{key}'.");
        var go = build(parent);
        if (parent != null && go.Transform.Parent != parent) go.Transform.SetParent(parent, false);
        return go;
    }

    public static void Unregister(string key) => Builders.Remove(key);
}
