using Tuvix.Engine.Core;

namespace Tuvix.Engine.Scene;

/// <summary>The live objects and behaviours of the process, and the end-of-frame destroy queue.</summary>
internal static class World
{
    private static readonly List<GameObject> Roots = new();
    private static readonly List<Behaviour> BehaviourList = new();
    private static readonly List<object> DestroyQueue = new();
    private static long _nextId;
    private static long _nextOrder;
    private static bool _behavioursDirty;

    public static IReadOnlyList<Behaviour> Behaviours => BehaviourList;

    private static bool _rootsDirty;

    public static IReadOnlyList<GameObject> RootObjects
    {
        get
        {
            CompactRoots();
            return Roots;
        }
    }

    private static void CompactRoots()
    {
        if (!_rootsDirty) return;
        Roots.RemoveAll(static r => !r.IsRoot);
        _rootsDirty = false;
    }

    public static long NextId() => ++_nextId;

    public static void AddObject(GameObject go, bool asRoot)
    {
        go.SceneName = SceneManager.ActiveSceneName;
        if (asRoot) MakeRoot(go);
    }

    public static void MakeRoot(GameObject go)
    {
        if (go.IsRoot) return;
        CompactRoots();
        go.IsRoot = true;
        Roots.Add(go);
    }

    /// <summary>Roots leave the list lazily, so destroying or parenting many of them stays linear.</summary>
    public static void RemoveRoot(GameObject go)
    {
        if (!go.IsRoot) return;
        go.IsRoot = false;
        _rootsDirty = true;
    }

    public static int RootIndexOf(GameObject go)
    {
        CompactRoots();
        return Roots.IndexOf(go);
    }

    public static void AddBehaviour(Behaviour b)
    {
        b.Order = ++_nextOrder;
        BehaviourList.Add(b);
        RefreshActivity(b);
    }

    /// <summary>Brings a behaviour's Awake/OnEnable/OnDisable state in line with its object and flag.</summary>
    public static void RefreshActivity(Behaviour b)
    {
        if (b.IsDestroyed) return;
        var go = b.GameObject;
        if (go.ActiveInHierarchy && !b.Awoken)
        {
            b.Awoken = true;
            Guard(b, "Awake", static x => x.Awake());
            if (b.IsDestroyed) return;
        }
        var shouldRun = b.Enabled && go.ActiveInHierarchy;
        if (shouldRun && !b.EnabledCalled)
        {
            b.EnabledCalled = true;
            Guard(b, "OnEnable", static x => x.OnEnable());
        }
        else if (!shouldRun && b.EnabledCalled)
        {
            b.EnabledCalled = false;
            Guard(b, "OnDisable", static x => x.OnDisable());
        }
        if (!go.ActiveInHierarchy && b.Coroutines.Count > 0) b.StopAllCoroutines();
    }

    public static void Guard(Behaviour b, string what, Action<Behaviour> call)
    {
        try
        {
            call(b);
        }
        catch (Exception ex)
        {
            Debug.LogEngineError($"Exception in {what} of '{b.Name}' ({b.GetType().Name}): {ex}");
        }
    }

    public static void RunStarts()
    {
        var n = BehaviourList.Count;
        for (int i = 0; i < n; i++)
        {
            var b = BehaviourList[i];
            if (!b.Started && b.EnabledCalled && !b.IsDestroyed)
            {
                b.Started = true;
                Guard(b, "Start", static x => x.Start());
            }
        }
    }

    public static void ForEachRunning(string what, Action<Behaviour> call)
    {
        var n = BehaviourList.Count;
        for (int i = 0; i < n; i++)
        {
            var b = BehaviourList[i];
            if (b.Started && b.EnabledCalled && !b.IsDestroyed) Guard(b, what, call);
        }
    }

    /// <summary>Calls every awake behaviour, whether enabled or not (application notices).</summary>
    public static void Broadcast(string what, Action<Behaviour> call)
    {
        foreach (var b in BehaviourList.ToArray())
        {
            if (b.Awoken && !b.IsDestroyed) Guard(b, what, call);
        }
    }

    public static void QueueDestroy(object? target)
    {
        if (target == null) return;
        if (target is GameObject { IsDestroyed: true } || target is Component { IsDestroyed: true }) return;
        DestroyQueue.Add(target);
    }

    public static void FlushDestroys()
    {
        // Destroying may queue more destroys (OnDestroy of a behaviour); keep going until empty.
        int guard = 0;
        while (DestroyQueue.Count > 0 && guard++ < 64)
        {
            var batch = DestroyQueue.ToArray();
            DestroyQueue.Clear();
            foreach (var t in batch)
            {
                if (t is GameObject go) DestroyNow(go);
                else if (t is Component c) DestroyComponentNow(c);
            }
        }
        if (_behavioursDirty)
        {
            BehaviourList.RemoveAll(static b => b.IsDestroyed);
            _behavioursDirty = false;
        }
    }

    public static void DestroyNow(GameObject? go)
    {
        if (go == null || go.IsDestroyed) return;
        var all = new List<GameObject>();
        CollectSubtree(go, all);
        foreach (var o in all)
        {
            foreach (var c in o.Components)
            {
                if (c is Behaviour { EnabledCalled: true } b)
                {
                    b.EnabledCalled = false;
                    Guard(b, "OnDisable", static x => x.OnDisable());
                }
            }
        }
        foreach (var o in all)
        {
            foreach (var c in o.Components.ToArray())
            {
                if (c is Behaviour b)
                {
                    b.StopAllCoroutines();
                    if (b.Awoken) Guard(b, "OnDestroy", static x => x.OnDestroy());
                }
                else
                {
                    c.OnRemoved();
                }
                c.IsDestroyed = true;
            }
            o.MarkDestroyed();
        }
        go.Transform.Parent?.DetachChild(go.Transform);
        RemoveRoot(go);
        _behavioursDirty = true;
    }

    private static void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed) return;
        if (c is Behaviour b)
        {
            if (b.EnabledCalled)
            {
                b.EnabledCalled = false;
                Guard(b, "OnDisable", static x => x.OnDisable());
            }
            b.StopAllCoroutines();
            if (b.Awoken) Guard(b, "OnDestroy", static x => x.OnDestroy());
            _behavioursDirty = true;
        }
        else
        {
            c.OnRemoved();
        }
        c.IsDestroyed = true;
        c.GameObject.RemoveComponent(c);
    }

    private static void CollectSubtree(GameObject go, List<GameObject> into)
    {
        into.Add(go);
        foreach (var c in go.Transform.Children) CollectSubtree(c.GameObject, into);
    }

    public static GameObject? FindObject(string name)
    {
        CompactRoots();
        var queue = new Queue<GameObject>(Roots);
        while (queue.Count > 0)
        {
            var go = queue.Dequeue();
            if (!go.ActiveInHierarchy) continue;
            if (go.Name == name) return go;
            foreach (var c in go.Transform.Children) queue.Enqueue(c.GameObject);
        }
        return null;
    }

    public static T[] FindAll<T>(bool includeInactive) where T : class
    {
        var list = new List<T>();
        CompactRoots();
        foreach (var r in Roots.ToArray()) list.AddRange(r.GetComponentsInChildren<T>(includeInactive));
        return list.ToArray();
    }

    /// <summary>Destroys every object of the scene (not the persistent ones) at once.</summary>
    public static void DestroySceneObjects()
    {
        CompactRoots();
        foreach (var r in Roots.ToArray())
        {
            if (!r.IsPersistent) DestroyNow(r);
        }
        CompactRoots();
        BehaviourList.RemoveAll(static b => b.IsDestroyed);
    }

    /// <summary>Drops everything: a new, empty world.</summary>
    public static void Reset()
    {
        CompactRoots();
        foreach (var r in Roots.ToArray()) DestroyNow(r);
        foreach (var r in Roots) r.IsRoot = false;
        Roots.Clear();
        _rootsDirty = false;
        BehaviourList.Clear();
        DestroyQueue.Clear();
        _behavioursDirty = false;
    }
}
