/*
 * Holds the components of one tree node and answers searches over them and over the objects above
 * and below it. The parent and child links live in the transform, so walks go from Transform to
 * Transform and back through GameObject. Attaching a component and changing the active flag are
 * plain data changes on a detached tree; on a live one, SetActive and AddComponent also hand over
 * to Lifecycle when the effective active state calls for it. Searches skip components that are no
 * longer alive.
 */
namespace Engine;

/// <summary>A node of the scene tree: a name, a layer, an active flag, components and children (through its transform).</summary>
public sealed class GameObject : EngineObject
{
    private readonly List<Component> _components = new(4);
    private bool _activeSelf = true;
    private int _layer;

    /// <summary>Creates a live root object in the active scene.</summary>
    public GameObject(string name = "GameObject") : this(name, live: true) { }

    /// <summary>
    /// The transform is attached first, so it heads the component list, and while IsLive is still
    /// false. Registration comes last, so Lifecycle receives an object that already has its name
    /// and transform.
    /// </summary>
    internal GameObject(string name, bool live)
    {
        Name = name;
        _transform = new Transform();
        AddComponentInternal(_transform);
        IsLive = live;
        if (live) Lifecycle.RegisterRoot(this);
    }

    /// <summary>Creates an object that is not part of the world (template or scene under construction).</summary>
    internal static GameObject CreateDetached(string name) => new(name, live: false);

    /// <summary>An object for a scene tree being built by a scene source; it joins the world when the scene loads.</summary>
    public static GameObject ForSceneTree(string name) => new(name, live: false);

    private readonly Transform _transform;

    public Transform Transform { get { ThrowIfDestroyed(); return _transform; } }

    /// <summary>The transform without the liveness check (engine passes over destroyed trees).</summary>
    internal Transform TransformRaw => _transform;

    /// <summary>True for objects in the running world; false for templates and trees still being built.</summary>
    internal bool IsLive { get; set; }

    internal bool IsPersistent { get; set; }

    internal bool PendingDestroy { get; set; }

    public string Tag { get; set; } = "Untagged";

    public int Layer
    {
        get => _layer;
        set => _layer = value is >= 0 and <= 31 ? value : throw new ArgumentOutOfRangeException(nameof(value), "Layers are 0..31.");
    }

    public bool ActiveSelf => _activeSelf;

    /// <summary>
    /// Computed on each call by climbing to the root, so one inactive ancestor makes the result
    /// false whatever this object's own flag says.
    /// </summary>
    public bool ActiveInHierarchy
    {
        get
        {
            for (Transform? t = Transform; t != null; t = t.Parent)
                if (!t.GameObject._activeSelf) return false;
            return true;
        }
    }

    /// <summary>
    /// The list itself, not a copy: it can include components already destroyed, so callers test
    /// IsAlive, and adding or removing during a foreach over it throws.
    /// </summary>
    internal IReadOnlyList<Component> ComponentsRaw => _components;

    public void SetActive(bool on)
    {
        ThrowIfDestroyed();
        if (_activeSelf == on) return;
        // Read before the flag changes, because only a change of the effective state reaches
        // Lifecycle. Under an inactive parent, SetActive(true) goes from false to false and
        // triggers nothing.
        bool wasActive = ActiveInHierarchy;
        _activeSelf = on;
        if (!IsLive) return;
        bool nowActive = ActiveInHierarchy;
        if (wasActive && !nowActive) Lifecycle.Deactivate(this);
        else if (!wasActive && nowActive) Lifecycle.Activate(this);
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(typeof(T));

    public Component AddComponent(Type type)
    {
        ThrowIfDestroyed();
        // Transform is refused because the constructor has already attached the only one.
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type == typeof(Transform))
            throw new ArgumentException($"Cannot add a component of type {type.Name}.");
        var c = (Component)Activator.CreateInstance(type)!;
        AddComponentInternal(c);
        if (IsLive && c is Behaviour b && ActiveInHierarchy) Lifecycle.ActivateSingle(b);
        return c;
    }

    /// <summary>
    /// The owner, sequence number and list entry are all in place before OnAttached, so that hook
    /// can already use its GameObject and be found by GetComponent.
    /// </summary>
    internal void AddComponentInternal(Component c)
    {
        c.Attach(this);
        c.Sequence = Lifecycle.NextSequence();
        _components.Add(c);
        c.OnAttached();
    }

    /// <summary>
    /// Only drops the list entry; the component keeps its owner reference, and OnRemoved is not
    /// called here.
    /// </summary>
    internal void RemoveComponentInternal(Component c) => _components.Remove(c);

    public T? GetComponent<T>() where T : class
    {
        ThrowIfDestroyed();
        foreach (var c in _components)
            if (c is T t && c.IsAlive) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
            if (type.IsInstanceOfType(c) && c.IsAlive) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T? component) where T : class
    {
        component = GetComponent<T>();
        return component != null;
    }

    public T[] GetComponents<T>() where T : class
    {
        ThrowIfDestroyed();
        var list = new List<T>();
        foreach (var c in _components)
            if (c is T t && c.IsAlive) list.Add(t);
        return list.ToArray();
    }

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (Transform? t = Transform; t != null; t = t.Parent)
        {
            var go = t.GameObject;
            // Skips this level but keeps climbing, since an inactive object can still have an
            // active parent.
            if (!includeInactive && !go.ActiveInHierarchy) continue;
            var c = go.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // Ancestors are checked once here; the recursion then needs only each object's own flag.
        if (!includeInactive && !ActiveInHierarchy) return null;
        return FindInChildren<T>(this, includeInactive);
    }

    private static T? FindInChildren<T>(GameObject go, bool includeInactive) where T : class
    {
        if (!includeInactive && !go._activeSelf) return null;
        var c = go.GetComponent<T>();
        if (c != null) return c;
        var tr = go.Transform;
        for (int i = 0; i < tr.ChildCount; i++)
        {
            var r = FindInChildren<T>(tr.GetChild(i).GameObject, includeInactive);
            if (r != null) return r;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        if (includeInactive || ActiveInHierarchy) CollectInChildren(this, includeInactive, list);
        return list;
    }

    /// <summary>
    /// Appends parents before children. It does not look at ancestors of the starting object, so
    /// callers wanting active objects only must check those first.
    /// </summary>
    internal static void CollectInChildren<T>(GameObject go, bool includeInactive, List<T> into) where T : class
    {
        if (!includeInactive && !go._activeSelf) return;
        foreach (var c in go._components)
            if (c is T t && c.IsAlive) into.Add(t);
        var tr = go.Transform;
        for (int i = 0; i < tr.ChildCount; i++) CollectInChildren(tr.GetChild(i).GameObject, includeInactive, into);
    }

    /// <summary>Pre-order walk over this object and all descendants.</summary>
    internal void Walk(Action<GameObject> visit)
    {
        // Runs before the children are read, so children added by visit are walked too; if visit
        // destroys this object, the Transform access below throws.
        visit(this);
        var tr = Transform;
        for (int i = 0; i < tr.ChildCount; i++) tr.GetChild(i).GameObject.Walk(visit);
    }

    /// <summary>
    /// Sets the flag without notifying Lifecycle, which suits the detached copies Cloner builds.
    /// </summary>
    internal void SetActiveSelfRaw(bool on) => _activeSelf = on;

    public bool CompareTag(string tag) => Tag == tag;
}
