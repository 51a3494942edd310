using Tuvix.Engine.Core;
using Tuvix.Engine.Scene;

namespace Tuvix.Core;

/// <summary>
/// The world's one scene component of type T: found in the loaded scenes, or created on a scene
/// object named "[Singleton] " + type name that survives scene changes. Derived types that override
/// <see cref="Awake"/> or <see cref="OnApplicationQuit"/> call the base method first.
/// </summary>
public abstract class SingletonMono<T> : Behaviour where T : SingletonMono<T>, new()
{
    private static readonly object _lock = new();

    // The instance and the quitting flag belong to the world.
    private sealed class Slot
    {
        public T? Instance;
        public bool ApplicationIsQuitting;
    }

    private static Slot State => WorldState.Current.Get<Slot>();

    /// <summary>The instance, or null once the application is quitting.</summary>
    public static T? Instance
    {
        get
        {
            var state = State;
            if (state.ApplicationIsQuitting)
            {
                Debug.LogWarning(string.Format("[Singleton] Instance '{0}' already destroyed. Returning null.", typeof(T)));
                return null;
            }
            lock (_lock)
            {
                if (!IsAlive(state.Instance))
                {
                    state.Instance = GameObject.FindObjectOfType<T>();
                    if (state.Instance != null)
                    {
                        Debug.Log("[Singleton] Using Instance already created: " + state.Instance.GameObject.Name);
                    }
                    else
                    {
                        var singleton = new GameObject("[Singleton] " + typeof(T).Name);
                        state.Instance = singleton.AddComponent<T>();
                        GameObject.DontDestroyOnLoad(singleton);
                        Debug.Log(string.Format("[Singleton] An Instance of {0} was created: {1}", typeof(T), singleton));
                    }
                }
                return state.Instance;
            }
        }
    }

    protected override void Awake()
    {
        var state = State;
        if (IsAlive(state.Instance) && !ReferenceEquals(state.Instance, this))
        {
            Debug.LogWarning(string.Format("[Singleton] Multiple instances of {0} detected. Destroying {1}", typeof(T), GameObject.Name));
            GameObject.Destroy(GameObject);
            return;
        }
        state.Instance = (T)this;
        if (Transform.Parent == null)
            GameObject.DontDestroyOnLoad(GameObject);
        Debug.Log(string.Format("[Singleton] {0} Instance assigned in Awake: {1}", typeof(T), GameObject.Name));
    }

    protected override void OnApplicationQuit() => State.ApplicationIsQuitting = true;

    private static bool IsAlive(T? instance) => instance != null && !instance.IsDestroyed && !instance.GameObject.IsDestroyed;
}
