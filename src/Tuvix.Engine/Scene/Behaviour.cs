using System.Collections;
using Tuvix.Engine.Core;
using Tuvix.Engine.Routines;

namespace Tuvix.Engine.Scene;

/// <summary>
/// A component with a lifecycle: Awake when first active, OnEnable/OnDisable as it becomes active and
/// inactive, Start before its first Update, Update/FixedUpdate/LateUpdate each frame while active and
/// enabled, OnDestroy when destroyed (if it ever woke).
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;
    internal bool Awoken;
    internal bool Started;
    internal bool EnabledCalled;
    internal long Order;
    internal bool Listed;
    internal bool Queued;
    internal byte FrameCalls;
    private bool _dormant;
    internal readonly List<Coroutine> Coroutines = new();

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            World.RefreshActivity(this);
        }
    }

    /// <summary>
    /// A dormant behaviour gets no Update, LateUpdate or FixedUpdate calls and costs the frame nothing;
    /// its routines and the rest of its lifecycle go on. A behaviour sets it while it has nothing to do.
    /// </summary>
    protected bool Dormant
    {
        get => _dormant;
        set
        {
            if (_dormant == value) return;
            _dormant = value;
            World.SyncRunning(this);
        }
    }

    internal bool IsDormant => _dormant;

    public bool IsActiveAndEnabled => !IsDestroyed && _enabled && GameObject.ActiveInHierarchy;

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void Update() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>Notice that the application lost or gained focus.</summary>
    protected internal virtual void OnApplicationFocus(bool focused) { }

    /// <summary>Notice that the application pauses (true) or resumes.</summary>
    protected internal virtual void OnApplicationPause(bool paused) { }

    /// <summary>Notice that the application is about to quit.</summary>
    protected internal virtual void OnApplicationQuit() { }

    /// <summary>Starts a routine; it runs at once up to its first yield.</summary>
    public Coroutine StartCoroutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var co = new Coroutine(this, routine);
        if (IsDestroyed || !GameObject.ActiveInHierarchy)
        {
            Debug.LogWarning($"Coroutine couldn't be started because the object '{Name}' is inactive.");
            co.Finish();
            return co;
        }
        Coroutines.Add(co);
        CoroutineScheduler.Add(co);
        co.Advance();
        return co;
    }

    public void StopCoroutine(Coroutine? co)
    {
        if (co == null || co.Owner != this) return;
        co.Finish();
    }

    public void StopAllCoroutines()
    {
        foreach (var c in Coroutines.ToArray()) c.Finish();
        Coroutines.Clear();
    }

    /// <summary>Calls <paramref name="method"/> after <paramref name="delay"/> scaled seconds.</summary>
    public Coroutine Invoke(Action method, float delay) => StartCoroutine(InvokeRoutine(method, delay));

    private static IEnumerator InvokeRoutine(Action method, float delay)
    {
        yield return new WaitForSeconds(delay);
        method();
    }
}
