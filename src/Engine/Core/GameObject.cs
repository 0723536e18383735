/*
 * Keeps the scene tree: objects hold their parent, ordered children and components, and those
 * without a parent are listed by the App. Activity flows downward, so SetActive and SetParent end
 * in RefreshActiveState, which compares each object with its last known state and tells its
 * behaviours of a change. Destroy only queues an object with the App, while DestroyImmediate takes
 * the subtree apart at once. Copies are built with lifecycle calls suppressed, and
 * RefreshActiveStateAfterClone then starts them.
 */
namespace Engine;

/// <summary>A named node of the scene with an ordered child list and components.</summary>
public sealed class GameObject
{
    /// <summary>
    /// The constructor puts the transform in first, and AttachComponent refuses a second one.
    /// Lookups return the earliest match in this order.
    /// </summary>
    private readonly List<Component> _components = new();
    private readonly List<GameObject> _children = new();
    private GameObject? _parent;
    private bool _activeSelf = true;
    /// <summary>
    /// The activity last recorded for this object. RefreshActiveState calls behaviours only when
    /// the computed state differs from it.
    /// </summary>
    private bool _wasActiveInHierarchy;

    public GameObject(string name = "GameObject", GameObject? parent = null) : this(App.Current, name, parent) { }

    public GameObject(App app, string name, GameObject? parent = null)
    {
        App = app;
        this.name = name;
        transform = new RectTransform(this);
        _components.Add(transform);
        // An object sits either in the app's root list or in its parent's child list; SetParent
        // and DestroyImmediate rely on this to know where to remove it from.
        if (parent is null) app.AddRoot(this);
        else { _parent = parent; parent._children.Add(this); }
        _wasActiveInHierarchy = activeInHierarchy;
    }

    public App App { get; }
    public string name { get; set; }
    public string tag { get; set; } = "Untagged";
    public int layer { get; set; }
    public RectTransform transform { get; }
    public bool IsDestroyed { get; private set; }
    /// <summary>Kept across scene loads.</summary>
    public bool Persistent { get; internal set; }
    /// <summary>The scene this object was built in (-1 for objects made outside any scene build).</summary>
    public int SceneIndex { get; internal set; } = -1;

    public GameObject? parent => _parent;
    public IReadOnlyList<GameObject> Children => _children;
    public int childCount => _children.Count;
    public GameObject GetChild(int index) => _children[index];

    public bool activeSelf => _activeSelf;

    /// <summary>
    /// One inactive or destroyed object on the way up to the root is enough for false. An object
    /// with activeSelf true under a switched-off parent is therefore inactive here.
    /// </summary>
    public bool activeInHierarchy
    {
        get
        {
            for (var g = this; g is not null; g = g._parent)
                if (!g._activeSelf || g.IsDestroyed) return false;
            return true;
        }
    }

    public override string ToString() => name;

    public void SetActive(bool value)
    {
        // Setting the same value again, or touching a destroyed object, triggers no lifecycle
        // calls.
        if (_activeSelf == value || IsDestroyed) return;
        _activeSelf = value;
        RefreshActiveState();
    }

    /// <summary>While a copy is being built its components get no lifecycle calls.</summary>
    internal bool SuppressLifecycle { get; set; }

    /// <summary>
    /// Changes the flag without telling any behaviour, so _wasActiveInHierarchy is out of step
    /// until a refresh runs.
    /// </summary>
    internal void SetActiveSilently(bool value) => _activeSelf = value;

    /// <summary>
    /// Skips AttachComponent, so neither the owner is set nor OnAttached called here; the canvas
    /// group count must still be kept in step.
    /// </summary>
    internal void AddClonedComponent(Component c) { _components.Add(c); if (c is UI.CanvasGroup) CanvasGroups++; }

    /// <summary>How many canvas groups were added and not removed: lets the check every control makes each frame pass by most objects.</summary>
    internal int CanvasGroups { get; private set; }

    internal void RefreshActiveStateAfterClone()
    {
        // Suppression is lifted over the whole subtree before the first behaviour is called.
        // Otherwise a behaviour that switches a descendant on or off would have its change ignored
        // by RefreshActiveState.
        SuppressLifecycle = false;
        foreach (var child in _children) child.ClearSuppression();
        _wasActiveInHierarchy = false;
        RefreshActiveStateForce();
    }

    private void ClearSuppression()
    {
        SuppressLifecycle = false;
        _wasActiveInHierarchy = false;
        foreach (var child in _children) child.ClearSuppression();
    }

    /// <summary>
    /// Unlike RefreshActiveState, this makes no comparison: behaviours on active objects get the
    /// active call, and those on inactive ones get nothing.
    /// </summary>
    private void RefreshActiveStateForce()
    {
        bool now = activeInHierarchy;
        _wasActiveInHierarchy = now;
        if (now)
            foreach (var c in _components.ToArray())
                if (c is Behaviour b) b.OnHierarchyActiveChanged(true);
        foreach (var child in _children.ToArray()) child.RefreshActiveStateForce();
    }

    /// <summary>Runs awake/enable/disable calls down the tree after an activity change.</summary>
    internal void RefreshActiveState()
    {
        // Returning here also skips the children, so a suppressed object silences its whole
        // subtree.
        if (SuppressLifecycle) return;
        bool now = activeInHierarchy;
        if (now != _wasActiveInHierarchy)
        {
            _wasActiveInHierarchy = now;
            // Loops over a copy because a behaviour may add or remove components during the call,
            // which would break a loop over the live list.
            foreach (var c in _components.ToArray())
                if (c is Behaviour b) b.OnHierarchyActiveChanged(now);
        }
        // Children are visited even when this object did not change, and each compares for itself.
        // If a parent is switched off, a child that was active is told false, while a child
        // already off by its own flag hears nothing.
        foreach (var child in _children.ToArray()) child.RefreshActiveState();
    }

    // ---- hierarchy ----

    public void SetParent(GameObject? newParent, bool worldPositionStays = false)
    {
        if (newParent == _parent) return;
        // Walks up from the new parent looking for this object, which would close a loop in the
        // tree. It runs before any list is touched, so a throw leaves the hierarchy as it was.
        for (var p = newParent; p is not null; p = p._parent)
            if (p == this) throw new InvalidOperationException("An object cannot be parented under itself.");
        // Read while the old parent is still in place; it is written back after the move only if
        // worldPositionStays is set.
        var world = transform.position;
        if (_parent is null) App.RemoveRoot(this); else _parent._children.Remove(this);
        _parent = newParent;
        if (newParent is null) App.AddRoot(this); else newParent._children.Add(this);
        if (worldPositionStays) transform.position = world;
        transform.MarkDirty();
        // Comes last because the new ancestors may make this object active or inactive, and
        // behaviours should see the finished hierarchy.
        RefreshActiveState();
    }

    public int GetSiblingIndex() => _parent is null ? App.RootIndex(this) : _parent._children.IndexOf(this);

    public void SetSiblingIndex(int index)
    {
        if (_parent is null) { App.SetRootIndex(this, index); return; }
        // Removing first means the index counts the remaining siblings. With children A, B, C,
        // moving A to 2 leaves B, C, clamps to 0..2 and gives B, C, A.
        _parent._children.Remove(this);
        _parent._children.Insert(Math.Clamp(index, 0, _parent._children.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);
    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Finds a descendant by a path of child names ("a/b/c"), inactive ones included.</summary>
    public GameObject? Find(string path)
    {
        GameObject? node = this;
        // Empty parts are dropped, so "a//b" equals "a/b" and an empty path returns this object.
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            GameObject? next = null;
            // Takes the first living child with the name and never goes back to try a later one of
            // the same name.
            foreach (var c in node!._children)
                if (c.name == part && !c.IsDestroyed) { next = c; break; }
            if (next is null) return null;
            node = next;
        }
        return node;
    }

    /// <summary>The descendant at a path of child names ("a/b/c"), each missing one made on the way.</summary>
    public GameObject FindOrCreate(string path)
    {
        var node = this;
        // Once a part is missing, the parts below it are made too: for "a/b/c" with only a
        // present, b is created under a and c under b.
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
            node = node.Find(part) ?? new GameObject(part, node);
        return node;
    }

    /// <summary>First object with the name, depth-first, this object first, inactive ones included.</summary>
    public GameObject? FindDeep(string childName)
    {
        if (name == childName) return this;
        foreach (var c in _children)
        {
            var hit = c.FindDeep(childName);
            if (hit is not null) return hit;
        }
        return null;
    }

    public bool IsChildOf(GameObject other)
    {
        // The walk starts at this object, so an object counts as a child of itself.
        for (var p = this; p is not null; p = p._parent) if (p == other) return true;
        return false;
    }

    public GameObject Root { get { var g = this; while (g._parent is not null) g = g._parent; return g; } }

    /// <summary>Path of names from the root, for logs and tests.</summary>
    public string PathFromRoot => _parent is null ? name : _parent.PathFromRoot + "/" + name;

    // ---- components ----

    public T AddComponent<T>() where T : Component, new()
    {
        // The constructor runs before the owner is set, so reading gameObject inside it throws.
        var c = new T();
        AttachComponent(c);
        return c;
    }

    public Component AddComponent(Type type)
    {
        // The type must derive from Component and have a public parameterless constructor, or this
        // throws.
        var c = (Component)Activator.CreateInstance(type)!;
        AttachComponent(c);
        return c;
    }

    private void AttachComponent(Component c)
    {
        if (c is RectTransform) throw new InvalidOperationException("An object has exactly one transform.");
        // The owner and the list entry are set before OnAttached, so the behaviour can already
        // reach its object and find itself and its siblings there.
        c.Attach(this);
        _components.Add(c);
        if (c is UI.CanvasGroup) CanvasGroups++;
        if (c is Behaviour b) b.OnAttached(activeInHierarchy);
    }

    public T? GetComponent<T>() where T : class
    {
        // T is only required to be a reference type, so an interface works as well as a component
        // class.
        foreach (var c in _components) if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components) if (type.IsInstanceOfType(c) && !c.IsDestroyed) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        // On false the out value is null despite its non-null type, so callers must check the
        // result first.
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components) if (c is T t && !c.IsDestroyed) list.Add(t);
        return list.ToArray();
    }

    public IReadOnlyList<Component> Components => _components;

    /// <summary>First component of a type on this object or below, depth-first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object ends the search for its whole subtree, so nothing below it is found
        // unless includeInactive is set.
        if (!includeInactive && !activeInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in _children)
        {
            var hit = child.GetComponentInChildren<T>(includeInactive);
            if (hit is not null) return hit;
        }
        return null;
    }

    /// <summary>Every component of a type on this object and below, depth-first, parents before children.</summary>
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list.ToArray();
    }

    /// <summary>
    /// Fills one shared list through the recursion, adding an object's own components before those
    /// of its children, which gives the parents-first order.
    /// </summary>
    private void CollectInChildren<T>(List<T> list, bool includeInactive) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return;
        foreach (var c in _components) if (c is T t && !c.IsDestroyed) list.Add(t);
        foreach (var child in _children) child.CollectInChildren(list, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // Starts with this object itself and then climbs, taking no account of activity.
        for (var g = this; g is not null; g = g._parent)
        {
            var c = g.GetComponent<T>();
            if (c is not null) return c;
        }
        return null;
    }

    internal void CollectBehaviours(List<Behaviour> list, bool activeOnly)
    {
        if (IsDestroyed) return;
        // Checking only the object's own flag is enough inside the walk, since it never goes below
        // an inactive object. Parents above the starting object are not looked at.
        if (activeOnly && !_activeSelf) return;
        foreach (var c in _components) if (c is Behaviour b && !b.IsDestroyed) list.Add(b);
        foreach (var child in _children) child.CollectBehaviours(list, activeOnly);
    }

    internal void RemoveComponent(Component c)
    {
        // The count drops only if the component was really in the list, so removing it twice
        // cannot lower it twice.
        if (_components.Remove(c) && c is UI.CanvasGroup) CanvasGroups--;
    }

    // ---- creation and destruction ----

    /// <summary>Destroys the object (with its children) at the end of the frame.</summary>
    public static void Destroy(GameObject? go)
    {
        if (go is null || go.IsDestroyed) return;
        // The object stays in the tree and keeps IsDestroyed false until the queue is worked off,
        // so later code in the same frame can still find it.
        go.App.QueueDestroy(go);
    }

    /// <summary>Destroys a single component at once.</summary>
    public static void Destroy(Component? c) => c?.DestroyComponent();

    public static void DestroyImmediate(GameObject? go)
    {
        if (go is null || go.IsDestroyed) return;
        // Children go first, over a copy, because each one removes itself from this list.
        foreach (var child in go._children.ToArray()) DestroyImmediate(child);
        // Must be read before IsDestroyed is set, since activeInHierarchy is false for a destroyed
        // object.
        bool wasActive = go.activeInHierarchy;
        foreach (var c in go._components.ToArray())
            if (c is Behaviour b) b.OnDestroying(wasActive);
        // Set only after the OnDestroying calls, so behaviours can still use their object and its
        // components while they clean up.
        go.IsDestroyed = true;
        foreach (var c in go._components) c.MarkDestroyed();
        // The list to leave is chosen by _parent, so the link is cleared only afterwards.
        if (go._parent is null) go.App.RemoveRoot(go); else go._parent._children.Remove(go);
        go._parent = null;
    }

    /// <summary>Keeps the object (it must be a root) across scene loads.</summary>
    public static void DontDestroyOnLoad(GameObject go)
    {
        // The flag goes on the topmost ancestor, so passing a child marks the root of its tree.
        go.Root.Persistent = true;
    }

    /// <summary>Copies a template, components and children, under a parent.</summary>
    public static GameObject Instantiate(GameObject template, GameObject? parent = null)
    {
        var copy = Cloner.Clone(template, parent);
        return copy;
    }

    /// <summary>The first object of the app with a name, searching every root depth-first.</summary>
    public static GameObject? FindByName(string name)
    {
        // Only active objects are considered: an inactive root is skipped, and FindActive turns
        // back at each inactive object together with what lies below it.
        foreach (var root in App.Current.RootObjects)
        {
            var hit = root.activeInHierarchy ? FindActive(root, name) : null;
            if (hit is not null) return hit;
        }
        return null;
    }

    private static GameObject? FindActive(GameObject g, string name)
    {
        if (!g.activeInHierarchy) return null;
        if (g.name == name) return g;
        foreach (var c in g._children)
        {
            var hit = FindActive(c, name);
            if (hit is not null) return hit;
        }
        return null;
    }

    public static GameObject[] FindGameObjectsWithTag(string tag)
    {
        var list = new List<GameObject>();
        foreach (var root in App.Current.RootObjects) CollectTag(root, tag, list);
        return list.ToArray();
    }

    private static void CollectTag(GameObject g, string tag, List<GameObject> list)
    {
        // Leaving here skips the children as well, so a tagged object under an inactive parent is
        // not collected.
        if (!g.activeInHierarchy) return;
        if (g.tag == tag) list.Add(g);
        foreach (var c in g._children) CollectTag(c, tag, list);
    }

    /// <summary>First component of a type anywhere in the app, active objects only unless asked.</summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        // Roots are searched in the app's order and each is finished before the next, so a deep
        // match under an earlier root wins over a shallow one under a later root.
        foreach (var root in App.Current.RootObjects)
        {
            var hit = root.GetComponentInChildren<T>(includeInactive);
            if (hit is not null) return hit;
        }
        return null;
    }

    public static T[] FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var root in App.Current.RootObjects) list.AddRange(root.GetComponentsInChildren<T>(includeInactive));
        return list.ToArray();
    }
}
