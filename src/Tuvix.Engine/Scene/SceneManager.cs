using Tuvix.Engine.Scene;
using Tuvix.Engine.Timing;

namespace Tuvix.Engine.Scene;

/// <summary>Scenes by name, each made by a registered builder; loading replaces every non-persistent object.</summary>
public static class SceneManager
{
    // Held by the world: a new world starts from these values.
    private sealed class State
    {
        public Action<string, string>? ActiveSceneChanged;
        public string ActiveSceneName = "";
        public Dictionary<string, Action> Builders = new();
        public string? _pending;
    }

    private static State S => WorldState.Current.Get<State>();

    private static Dictionary<string, Action> Builders => S.Builders;
    private static string? _pending { get => S._pending; set => S._pending = value; }

    public static string ActiveSceneName { get => S.ActiveSceneName; private set => S.ActiveSceneName = value; }

    /// <summary>Raised after a scene was built: (previous name, new name).</summary>
    public static event Action<string, string>? ActiveSceneChanged { add => S.ActiveSceneChanged += value; remove => S.ActiveSceneChanged -= value; }

    public static void Register(string name, Action builder) => Builders[name] = builder;

    public static bool IsRegistered(string name) => Builders.ContainsKey(name);

    /// <summary>The builder registered under a name, or null.</summary>
    public static Action? BuilderOf(string name) => Builders.GetValueOrDefault(name);

    public static void Unregister(string name) => Builders.Remove(name);

    /// <summary>Loads a scene at the end of the current frame (at once when no frame is running).</summary>
    public static void LoadScene(string name)
    {
        if (!Builders.ContainsKey(name)) throw new ArgumentException($"Scene '{name}' is not registered.", nameof(name));
        _pending = name;
        if (!EngineLoop.InTick) ProcessPending();
    }

    /// <summary>The scene that loads at the end of this frame, if any.</summary>
    internal static string? Pending => _pending;

    internal static void ProcessPending()
    {
        if (_pending == null) return;
        var name = _pending;
        _pending = null;
        World.DestroySceneObjects();
        var old = ActiveSceneName;
        ActiveSceneName = name;
        Builders[name]();
        S.ActiveSceneChanged?.Invoke(old, name);
    }
}
