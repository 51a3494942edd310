using Tuvix.Engine.Core;
using Tuvix.Engine.Scene;

namespace Tuvix.Core;

/// <summary>
/// The one scene component of type T: found in the loaded scenes, or created on a scene object
/// named "[Singleton] " + type name that survives scene changes. Derived types that override
/// <see cref="Awake"/> or <see cref="OnApplicationQuit"/> call the base method first.
/// </summary>
public abstract class SingletonMono<T> : Behaviour where T : SingletonMono<T>, new()
{
    private static T? _instance;
    private static readonly object _lock = new();
    private static bool _applicationIsQuitting;

    /// <summary>The instance, or null once the application is quitting.</summary>
    public static T? Instance
    {
        get
        {
            if (_applicationIsQuitting)
            {
                Debug.LogWarning(string.Format("[Singleton] Instance '{0}' already destroyed. Returning null.", typeof(T)));
                return null;
            }
            lock (_lock)
            {
                if (!IsAlive(_instance))
                {
                    _instance = GameObject.FindObjectOfType<T>();
                    if (_instance != null)
                    {
                        Debug.Log("[Singleton] Using Instance already created: " + _instance.GameObject.Name);
                    }
                    else
                    {
                        var singleton = new GameObject("[Singleton] " + typeof(T).Name);
                        _instance = singleton.AddComponent<T>();
                        GameObject.DontDestroyOnLoad(singleton);
                        Debug.Log(string.Format("[Singleton] An Instance of {0} was created: {1}", typeof(T), singleton));
                    }
                }
                return _instance;
            }
        }
    }

    /// <summary>Forgets the instance and the quitting flag. For the world reset only.</summary>
    internal static void ResetInstance()
    {
        _instance = null;
        _applicationIsQuitting = false;
    }

    protected override void Awake()
    {
        if (IsAlive(_instance) && !ReferenceEquals(_instance, this))
        {
            Debug.LogWarning(string.Format("[Singleton] Multiple instances of {0} detected. Destroying {1}", typeof(T), GameObject.Name));
            GameObject.Destroy(GameObject);
            return;
        }
        _instance = (T)this;
        if (Transform.Parent == null)
            GameObject.DontDestroyOnLoad(GameObject);
        Debug.Log(string.Format("[Singleton] {0} Instance assigned in Awake: {1}", typeof(T), GameObject.Name));
    }

    protected override void OnApplicationQuit() => _applicationIsQuitting = true;

    private static bool IsAlive(T? instance) => instance != null && !instance.IsDestroyed && !instance.GameObject.IsDestroyed;
}
