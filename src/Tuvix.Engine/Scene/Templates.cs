namespace Tuvix.Engine.Scene;

/// <summary>Object templates: builder functions registered under a name or asset key.</summary>
public static class Templates
{
    private static readonly Dictionary<string, Func<Transform?, GameObject>> Builders = new();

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
