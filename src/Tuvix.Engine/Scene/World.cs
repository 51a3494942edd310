/*
 * Holds the root objects and behaviours of the current world and drives their lifecycle from Awake
 * to OnDestroy. AddBehaviour numbers a behaviour, queues it for Start and lets RefreshActivity
 * wake and enable it; RunStarts then starts it, and SyncRunning files it in the phase lists that
 * ForEachRunning walks. Destruction is queued by QueueDestroy and carried out by FlushDestroys,
 * while scene changes and Reset destroy at once. The lists, cursors and flags live in the world's
 * State, and user callbacks may change them in the middle of a pass, so flags are set before each
 * callback and the lists are kept sorted by Order.
 */
using System.Collections.Concurrent;
using Tuvix.Engine.Core;
using Tuvix.Engine.Scene;

namespace Tuvix.Engine.Scene;

/// <summary>The live objects and behaviours of the world, and the end-of-frame destroy queue.</summary>
internal static class World
{
    // Held by the world: a new world starts from these values.
    private sealed class State
    {
        public List<GameObject> Roots = new();
        public List<Behaviour> BehaviourList = new();
        public List<Behaviour> UpdateList = new();
        public List<Behaviour> LateUpdateList = new();
        public List<Behaviour> FixedUpdateList = new();
        public List<Behaviour> Unstarted = new();
        public List<Behaviour> StartLater = new();
        public List<Behaviour> StartInPass = new();
        /// <summary>
        /// Highest Order handed out when the start pass began, and below it the Order the pass has
        /// reached; QueueStart compares against both.
        /// </summary>
        public long _passLast;
        public long _passAt;
        /// <summary>
        /// The phase list being walked (null when none), the index to visit next and the exclusive
        /// end; Place shifts both indexes when the list changes.
        /// </summary>
        public List<Behaviour>? _walking;
        public int _walkNext;
        public int _walkEnd;
        public List<object> DestroyQueue = new();
        public long _nextOrder;
        public bool _behavioursDirty;
        public bool _rootsDirty;
        public bool _startingBehaviours;
    }

    private static State S => WorldState.Current.Get<State>();

    private static List<GameObject> Roots => S.Roots;
    private static List<Behaviour> BehaviourList => S.BehaviourList;
    // The running (started, enabled, not dormant) behaviours whose class has each per-frame method, in
    // creation order, and those not started yet: a frame visits only them, never an idle behaviour.
    private static List<Behaviour> UpdateList => S.UpdateList;
    private static List<Behaviour> LateUpdateList => S.LateUpdateList;
    private static List<Behaviour> FixedUpdateList => S.FixedUpdateList;
    // Enabled behaviours not started yet, in creation order; a disabled one joins when it is enabled.
    private static List<Behaviour> Unstarted => S.Unstarted;
    // Enabled during a start pass: those the pass has still to reach start in it, the others next frame.
    private static List<Behaviour> StartLater => S.StartLater;
    private static List<Behaviour> StartInPass => S.StartInPass;
    private static long _passLast { get => S._passLast; set => S._passLast = value; }
    private static long _passAt { get => S._passAt; set => S._passAt = value; }
    // The per-frame methods each behaviour class declares: a function of the class, shared by every world.
    private static readonly ConcurrentDictionary<Type, byte> Overrides = new();
    /// <summary>
    /// Bit flags combined in FrameCalls: a class with Update and FixedUpdate has 1 | 4 = 5.
    /// </summary>
    private const byte CallsUpdate = 1, CallsLate = 2, CallsFixed = 4;

    private static List<object> DestroyQueue => S.DestroyQueue;
    // Object ids stay unique across the worlds of the process.
    private static long _nextId;
    private static long _nextOrder { get => S._nextOrder; set => S._nextOrder = value; }
    private static bool _behavioursDirty { get => S._behavioursDirty; set => S._behavioursDirty = value; }

    public static IReadOnlyList<Behaviour> Behaviours => BehaviourList;

    private static bool _rootsDirty { get => S._rootsDirty; set => S._rootsDirty = value; }

    /// <summary>
    /// Gives the list itself, not a copy, once roots that have left are swept out.
    /// </summary>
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

    /// <summary>
    /// Atomic because the counter is static, shared by worlds that may run on different threads.
    /// </summary>
    public static long NextId() => Interlocked.Increment(ref _nextId);

    public static void AddObject(GameObject go, bool asRoot)
    {
        // SceneManager sets the active name before it runs a builder, so objects built there carry
        // the new scene's name.
        go.SceneName = SceneManager.ActiveSceneName;
        if (asRoot) MakeRoot(go);
    }

    public static void MakeRoot(GameObject go)
    {
        if (go.IsRoot) return;
        // An object that stopped being a root may still have its old entry in the list. Sweeping
        // before the flag is set again keeps that entry from coming back to life beside the new
        // one.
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
        // Orders start at 1 and only grow, so appending to the two lists below keeps them sorted.
        b.Order = ++_nextOrder;
        BehaviourList.Add(b);
        b.FrameCalls = OverridesOf(b.GetType());
        // Marked as queued before RefreshActivity, which would otherwise queue it a second time.
        b.Queued = true;
        Unstarted.Add(b);
        RefreshActivity(b);
    }

    /// <summary>
    /// Reflection runs once per class and the result is cached. A method still declared by
    /// Behaviour itself is an empty default, so its bit stays 0 and the class is never visited in
    /// that phase.
    /// </summary>
    private static byte OverridesOf(Type type)
    {
        if (Overrides.TryGetValue(type, out var o)) return o;
        o = (byte)((Declares(type, "Update") ? CallsUpdate : 0) | (Declares(type, "LateUpdate") ? CallsLate : 0) | (Declares(type, "FixedUpdate") ? CallsFixed : 0));
        Overrides[type] = o;
        return o;

        static bool Declares(Type type, string method) =>
            type.GetMethod(method, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic, Type.EmptyTypes)?.DeclaringType != typeof(Behaviour);
    }

    /// <summary>Puts a behaviour into its phase lists while it runs and takes it out when it stops.</summary>
    internal static void SyncRunning(Behaviour b)
    {
        // Callers change Started, EnabledCalled, dormancy or IsDestroyed first and then call this.
        // Listed remembers the last outcome, so repeated calls do nothing.
        bool run = b.Started && b.EnabledCalled && !b.IsDormant && !b.IsDestroyed && b.FrameCalls != 0;
        if (run == b.Listed) return;
        b.Listed = run;
        if ((b.FrameCalls & CallsUpdate) != 0) Place(UpdateList, b, run);
        if ((b.FrameCalls & CallsLate) != 0) Place(LateUpdateList, b, run);
        if ((b.FrameCalls & CallsFixed) != 0) Place(FixedUpdateList, b, run);
    }

    // The lists stay in creation order; a change during a walk of that list keeps the walk where it
    // was, so a behaviour that starts running later in the order still gets its call this frame.
    private static void Place(List<Behaviour> list, Behaviour b, bool add)
    {
        int lo = PositionIn(list, b.Order);
        var s = S;
        bool walking = ReferenceEquals(list, s._walking);
        if (add)
        {
            list.Insert(lo, b);
            if (!walking) return;
            // An insertion before the cursor moves the next behaviour up by one: with next at 3
            // and an insertion at 1, next becomes 4. An insertion exactly at the cursor is visited
            // next.
            if (lo < s._walkNext) s._walkNext++;
            // Equality counts here, so a behaviour placed right at the end still joins this walk.
            if (lo <= s._walkEnd) s._walkEnd++;
            return;
        }
        if (lo >= list.Count || !ReferenceEquals(list[lo], b)) return;
        list.RemoveAt(lo);
        if (!walking) return;
        // When the behaviour being called removes itself at index 2, next goes from 3 back to 2,
        // where its successor now sits; without this the successor would be skipped.
        if (lo < s._walkNext) s._walkNext--;
        if (lo < s._walkEnd) s._walkEnd--;
    }

    /// <summary>
    /// Binary search for the first index whose Order is not below the given one: in orders 2, 5, 9,
    /// looking for 5 gives 1, 6 gives 2 and 10 gives 3, the end.
    /// </summary>
    private static int PositionIn(List<Behaviour> list, long order)
    {
        int lo = 0, hi = list.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >>> 1;
            if (list[mid].Order < order) lo = mid + 1;
            else hi = mid;
        }
        return lo;
    }

    private static void QueueStart(Behaviour b)
    {
        b.Queued = true;
        // During a pass Unstarted is walked by index, so nothing may be inserted into it. With the
        // pass at order 5 and its last at 9, order 7 still starts in this pass, while order 3 was
        // passed already and waits.
        if (!_startingBehaviours) Unstarted.Insert(PositionIn(Unstarted, b.Order), b);
        else if (b.Order > _passAt && b.Order <= _passLast) StartInPass.Insert(PositionIn(StartInPass, b.Order), b);
        else StartLater.Add(b);
    }

    private static void RemoveDestroyed()
    {
        BehaviourList.RemoveAll(static b => b.IsDestroyed);
        // RunStarts drops destroyed ones itself and must not see its list shift under it.
        if (!_startingBehaviours) Unstarted.RemoveAll(static b => b.IsDestroyed);
    }

    private static bool _startingBehaviours { get => S._startingBehaviours; set => S._startingBehaviours = value; }

    /// <summary>Brings a behaviour's Awake/OnEnable/OnDisable state in line with its object and flag.</summary>
    public static void RefreshActivity(Behaviour b)
    {
        if (b.IsDestroyed) return;
        var go = b.GameObject;
        if (go.ActiveInHierarchy && !b.Awoken)
        {
            // Set before the call, so a refresh triggered from inside Awake doesn't wake it twice.
            // Awake needs only an active object; the Enabled flag plays no part.
            b.Awoken = true;
            Guard(b, "Awake", static x => x.Awake());
            if (b.IsDestroyed) return;
        }
        // Read after Awake, which may have changed the flag or the object's activity.
        var shouldRun = b.Enabled && go.ActiveInHierarchy;
        if (shouldRun && !b.EnabledCalled)
        {
            b.EnabledCalled = true;
            // Covers a behaviour that was dropped from the queue while disabled and is enabled
            // before its first Start.
            if (!b.Started && !b.Queued) QueueStart(b);
            SyncRunning(b);
            Guard(b, "OnEnable", static x => x.OnEnable());
        }
        else if (!shouldRun && b.EnabledCalled)
        {
            b.EnabledCalled = false;
            SyncRunning(b);
            Guard(b, "OnDisable", static x => x.OnDisable());
        }
        // Routines depend on the object being active, not on Enabled: disabling only the behaviour
        // leaves them running.
        if (!go.ActiveInHierarchy && b.Coroutines.Count > 0) b.StopAllCoroutines();
    }

    /// <summary>
    /// Logs an exception from a callback instead of passing it on, so one failing behaviour doesn't
    /// stop the rest. The callers have already set their flags, so a failed Awake or Start is not
    /// tried again.
    /// </summary>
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
        var st = S;
        // Behaviours added by a Start wait for the next frame, as they always have.
        // A disabled one leaves the list until it is enabled again.
        var n = st.Unstarted.Count;
        if (n == 0) return;
        st._startingBehaviours = true;
        st._passLast = st._nextOrder;
        // Lies below every order, since the first one is 1.
        st._passAt = 0;
        bool whole = true;
        try
        {
            for (int i = 0; i < n; i++)
            {
                // RemoveDestroyed leaves this list alone during a pass, so a shorter list means it
                // was emptied by a Reset and the old indexes no longer hold.
                if (st.Unstarted.Count < n)
                {
                    whole = false;
                    break;
                }
                var b = st.Unstarted[i];
                // Behaviours enabled again during the pass start before the next one with a higher
                // order, which keeps creation order.
                StartInPassBefore(b.Order);
                st._passAt = b.Order;
                TryStart(b);
            }
            // Starts those whose order lies beyond the last one in the walked range.
            if (whole) StartInPassBefore(long.MaxValue);
        }
        finally
        {
            st._startingBehaviours = false;
            // Those added meanwhile stay; a Reset during a Start has emptied the list.
            st.Unstarted.RemoveRange(0, Math.Min(n, st.Unstarted.Count));
            foreach (var b in st.StartInPass) b.Queued = false;
            st.StartInPass.Clear();
            foreach (var b in st.StartLater)
            {
                // Only those still enabled go back in the queue; the others lose their mark, so
                // the next enable can queue them again.
                if (!b.IsDestroyed && !b.Started && b.EnabledCalled) st.Unstarted.Insert(PositionIn(st.Unstarted, b.Order), b);
                else b.Queued = false;
            }
            st.StartLater.Clear();
        }
    }

    private static void StartInPassBefore(long order)
    {
        while (StartInPass.Count > 0 && StartInPass[0].Order < order)
        {
            var b = StartInPass[0];
            // Taken out before it starts, because its Start may insert others into this list.
            StartInPass.RemoveAt(0);
            _passAt = b.Order;
            TryStart(b);
        }
    }

    private static void TryStart(Behaviour b)
    {
        // A behaviour disabled by now leaves the queue here, and RefreshActivity queues it again
        // once it is enabled.
        b.Queued = false;
        if (b.IsDestroyed || b.Started || !b.EnabledCalled) return;
        // Marked and listed before Start runs, so Start can already turn dormant or disable itself
        // and be taken out of the phase lists.
        b.Started = true;
        SyncRunning(b);
        Guard(b, "Start", static x => x.Start());
    }

    /// <summary>
    /// Calls the running behaviours of one phase in creation order; a name other than the three
    /// phases walks every behaviour and relies on the check in the loop to skip idle ones.
    /// </summary>
    public static void ForEachRunning(string what, Action<Behaviour> call)
    {
        // The world cannot change during a walk: its state is looked up once.
        var s = S;
        var list = what switch
        {
            "Update" => s.UpdateList,
            "LateUpdate" => s.LateUpdateList,
            "FixedUpdate" => s.FixedUpdateList,
            _ => s.BehaviourList,
        };
        // There is a single cursor, which a nested walk would overwrite.
        if (s._walking != null) throw new InvalidOperationException("World.ForEachRunning is not re-entrant.");
        s._walking = list;
        s._walkNext = 0;
        s._walkEnd = list.Count;
        try
        {
            while (s._walkNext < s._walkEnd)
            {
                var b = list[s._walkNext++];
                if (b.Started && b.EnabledCalled && !b.IsDestroyed) Guard(b, what, call);
            }
        }
        finally
        {
            s._walking = null;
        }
    }

    /// <summary>Calls every awake behaviour, whether enabled or not (application notices).</summary>
    public static void Broadcast(string what, Action<Behaviour> call)
    {
        // Walks a copy, since a notice may create behaviours; those don't receive it.
        foreach (var b in BehaviourList.ToArray())
        {
            if (b.Awoken && !b.IsDestroyed) Guard(b, what, call);
        }
    }

    public static void QueueDestroy(object? target)
    {
        if (target == null) return;
        if (target is GameObject { IsDestroyed: true } || target is Component { IsDestroyed: true }) return;
        // A target may be queued twice; the second turn finds it destroyed and does nothing.
        DestroyQueue.Add(target);
    }

    public static void FlushDestroys()
    {
        var st = S;
        // Destroying may queue more destroys (OnDestroy of a behaviour); keep going until empty.
        int guard = 0;
        // At most 64 rounds, so callbacks that keep queueing destroys can't hang the frame; what
        // is left stays queued for the next flush.
        while (st.DestroyQueue.Count > 0 && guard++ < 64)
        {
            // The queue is copied and emptied first, so destroys requested by callbacks land in
            // the next round.
            var batch = st.DestroyQueue.ToArray();
            st.DestroyQueue.Clear();
            foreach (var t in batch)
            {
                if (t is GameObject go) DestroyNow(go);
                else if (t is Component c) DestroyComponentNow(c);
            }
        }
        if (st._behavioursDirty)
        {
            RemoveDestroyed();
            st._behavioursDirty = false;
        }
    }

    /// <summary>
    /// Works in two passes over the whole subtree: every enabled behaviour gets OnDisable before
    /// any OnDestroy runs, so no OnDestroy meets a sibling or child still enabled from before.
    /// </summary>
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
                    SyncRunning(b);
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
                    // A behaviour that never woke gets no OnDestroy.
                    if (b.Awoken) Guard(b, "OnDestroy", static x => x.OnDestroy());
                }
                else
                {
                    c.OnRemoved();
                }
                // Set after the callback, so OnDestroy and OnRemoved still see the component as
                // not destroyed.
                c.IsDestroyed = true;
                if (c is Behaviour d) SyncRunning(d);
            }
            o.MarkDestroyed();
        }
        // Only the top object is cut from its parent; the descendants go with it.
        go.Transform.Parent?.DetachChild(go.Transform);
        RemoveRoot(go);
        // The dead behaviours stay in BehaviourList until a sweep, so destroying many costs one
        // pass over the list.
        _behavioursDirty = true;
    }

    /// <summary>
    /// Same sequence as DestroyNow for a single component whose object lives on. Only behaviours
    /// set the dirty flag, as other components are not in BehaviourList.
    /// </summary>
    private static void DestroyComponentNow(Component c)
    {
        if (c.IsDestroyed) return;
        if (c is Behaviour b)
        {
            if (b.EnabledCalled)
            {
                b.EnabledCalled = false;
                SyncRunning(b);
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
        if (c is Behaviour destroyed) SyncRunning(destroyed);
        c.GameObject.RemoveComponent(c);
    }

    /// <summary>
    /// Puts a parent before its children, which is also the order in which their callbacks run.
    /// </summary>
    private static void CollectSubtree(GameObject go, List<GameObject> into)
    {
        into.Add(go);
        foreach (var c in go.Transform.Children) CollectSubtree(c.GameObject, into);
    }

    /// <summary>
    /// Searches breadth first, so the match nearest to the roots wins. An inactive object is
    /// skipped together with everything below it.
    /// </summary>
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
            // Only roots are checked, so whatever sits under a persistent root survives too.
            if (!r.IsPersistent) DestroyNow(r);
        }
        CompactRoots();
        RemoveDestroyed();
    }

    /// <summary>Drops everything: a new, empty world.</summary>
    public static void Reset()
    {
        CompactRoots();
        foreach (var r in Roots.ToArray()) DestroyNow(r);
        // Callbacks may have created new roots during the destruction; they lose the flag along
        // with their place in the list.
        foreach (var r in Roots) r.IsRoot = false;
        Roots.Clear();
        _rootsDirty = false;
        // The phase lists are emptied directly below, so the flag must agree or a later
        // SyncRunning would take the behaviour for listed.
        foreach (var b in BehaviourList) b.Listed = false;
        BehaviourList.Clear();
        UpdateList.Clear();
        LateUpdateList.Clear();
        FixedUpdateList.Clear();
        Unstarted.Clear();
        StartInPass.Clear();
        StartLater.Clear();
        DestroyQueue.Clear();
        _behavioursDirty = false;
    }
}
