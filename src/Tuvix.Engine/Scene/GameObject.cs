/*
 * Implements a node of the scene tree, pairing a Transform, which holds the parent and child
 * links, with a component list and an active flag. Effective activity is cached per object and
 * pushed down the tree by UpdateHierarchyActivity whenever the own flag or the parent changes, and
 * behaviours are told through World. Lookups walk the components and transforms directly, while
 * registration, destruction and global searches are delegated to World.
 */
namespace Tuvix.Engine.Scene;

/// <summary>An object of the scene tree: a name, a transform, components and an active flag.</summary>
public sealed class GameObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    /// <summary>
    /// Cached result of the own flag and the whole chain of parents; UpdateHierarchyActivity keeps
    /// it current.
    /// </summary>
    private bool _activeInHierarchy;

    public GameObject(string name = "GameObject", Transform? parent = null)
    {
        Name = name;
        Transform = new Transform(this);
        Id = World.NextId();
        World.AddObject(this, asRoot: parent == null);
        if (parent != null)
        {
            Transform.SetParent(parent, false);
        }
        else
        {
            // A new root has no parent to consult and no components to notify, so the flag is set
            // directly.
            _activeInHierarchy = true;
        }
    }

    public string Name { get; set; }

    public Transform Transform { get; }

    public long Id { get; }

    /// <summary>Picking layer (0..31).</summary>
    public int Layer { get; set; }

    public string Tag { get; set; } = "Untagged";

    public bool ActiveSelf => _activeSelf;

    public bool ActiveInHierarchy => _activeInHierarchy && !IsDestroyed;

    public bool IsDestroyed { get; internal set; }

    /// <summary>True when it survives scene changes (set on a root object).</summary>
    public bool IsPersistent { get; internal set; }

    internal string? SceneName { get; set; }

    internal bool IsRoot { get; set; }

    internal int RootIndex => World.RootIndexOf(this);

    public IReadOnlyList<Component> Components => _components;

    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        _activeSelf = value;
        UpdateHierarchyActivity();
        // Sent even when effective activity stayed the same, for example under an inactive parent.
        Transform.Listener?.OnHierarchyChanged();
    }

    internal void OnParentChanged()
    {
        if (Transform.Parent == null)
        {
            World.MakeRoot(this);
        }
        else
        {
            World.RemoveRoot(this);
            // Takes over the new root's flag, so a persistent object moved under an ordinary root
            // loses its persistence.
            IsPersistent = Transform.Root.GameObject.IsPersistent;
        }
        UpdateHierarchyActivity();
    }

    private void UpdateHierarchyActivity()
    {
        var parentActive = Transform.Parent?.GameObject.ActiveInHierarchy ?? true;
        var now = _activeSelf && parentActive && !IsDestroyed;
        // Children depend on this object only through the cached value, so an unchanged value ends
        // the walk. Activating a child under an inactive parent stops here; activating the parent
        // later reaches the child and turns it on.
        if (now == _activeInHierarchy) return;
        // Stored before the notifications because IsActiveAndEnabled and the children's own update
        // read it.
        _activeInHierarchy = now;
        // Copies of both lists keep the loops valid if a notified behaviour adds components or
        // moves children.
        foreach (var c in _components.ToArray())
        {
            if (c is Behaviour b) World.RefreshActivity(b);
        }
        foreach (var child in Transform.Children.ToArray()) child.GameObject.UpdateHierarchyActivity();
    }

    public T AddComponent<T>() where T : Component, new()
    {
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add a component to destroyed object '{Name}'.");
        // The constructor runs before Attach, so reading GameObject or Transform inside it throws.
        var c = new T();
        c.Attach(this);
        _components.Add(c);
        c.OnAdded();
        Transform.Listener?.OnHierarchyChanged();
        // Comes last, so World receives a behaviour that is already attached, listed and past
        // OnAdded.
        if (c is Behaviour b) World.AddBehaviour(b);
        return c;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
        {
            // Components are tested in the order they were added, and destroyed ones still in the
            // list are skipped.
            if (c is T t && !c.IsDestroyed) return t;
        }
        return null;
    }

    public T GetOrAddComponent<T>() where T : Component, new() => GetComponent<T>() ?? AddComponent<T>();

    public bool TryGetComponent<T>(out T component) where T : class
    {
        // Null when the result is false, despite the non-nullable type.
        component = GetComponent<T>()!;
        return component != null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed) list.Add(t);
        }
        return list.ToArray();
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object hides its whole subtree, so the search need not go deeper.
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        // Depth first: the first child's entire branch is searched before the second child.
        foreach (var child in Transform.Children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        Collect(this, list, includeInactive);
        return list.ToArray();
    }

    private static void Collect<T>(GameObject go, List<T> list, bool includeInactive) where T : class
    {
        // Same pruning as GetComponentInChildren; results list an object's own components before
        // those of its children.
        if (!includeInactive && !go.ActiveInHierarchy) return;
        foreach (var c in go._components)
        {
            if (c is T t && !c.IsDestroyed) list.Add(t);
        }
        foreach (var child in go.Transform.Children) Collect(child.GameObject, list, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // Starts at this object itself and ignores activity, so inactive ancestors count too.
        for (var t = Transform; t != null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>
    /// Only unlinks the component; it neither marks it destroyed nor calls OnRemoved.
    /// </summary>
    internal void RemoveComponent(Component c)
    {
        _components.Remove(c);
        Transform.Listener?.OnHierarchyChanged();
    }

    /// <summary>Destroys the object and its children at the end of the frame.</summary>
    public static void Destroy(GameObject? go) => World.QueueDestroy(go);

    /// <summary>Destroys a component at the end of the frame.</summary>
    public static void Destroy(Component? c) => World.QueueDestroy(c);

    public static void DestroyImmediate(GameObject? go) => World.DestroyNow(go);

    /// <summary>Keeps a root object (and its children) across scene loads.</summary>
    public static void DontDestroyOnLoad(GameObject go)
    {
        // Passing a child therefore keeps its entire tree, from the root down.
        var root = go.Transform.Root.GameObject;
        MarkPersistent(root);
    }

    private static void MarkPersistent(GameObject go)
    {
        go.IsPersistent = true;
        foreach (var c in go.Transform.Children) MarkPersistent(c.GameObject);
    }

    /// <summary>The first active object with this name, searched from the roots.</summary>
    public static GameObject? Find(string name) => World.FindObject(name);

    /// <summary>Every live component of a type, in creation order of their objects.</summary>
    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class => World.FindAll<T>(includeInactive);

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        // Collects every match before taking the first, so it costs as much as FindObjectsOfType.
        var all = World.FindAll<T>(includeInactive);
        return all.Length > 0 ? all[0] : null;
    }

    /// <summary>
    /// Clears the cached flag without notifying behaviours; a later UpdateHierarchyActivity finds
    /// no change and does nothing.
    /// </summary>
    internal void MarkDestroyed()
    {
        IsDestroyed = true;
        _activeInHierarchy = false;
    }

    public override string ToString() => Name;
}
