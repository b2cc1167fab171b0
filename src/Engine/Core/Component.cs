namespace Engine;

/// <summary>A part attached to a <see cref="GameObject"/>.</summary>
public abstract class Component : EngineObject
{
    private GameObject? _gameObject;

    /// <summary>Creation sequence: the tie-breaker after execution order (hierarchy order for a loaded scene).</summary>
    internal long Sequence;

    public GameObject GameObject
    {
        get { ThrowIfDestroyed(); return _gameObject!; }
    }

    /// <summary>The owner without the liveness check (engine internals, destroy passes).</summary>
    internal GameObject? OwnerRaw => _gameObject;

    public Transform Transform => GameObject.Transform;

    public override string Name { get => _gameObject?.Name ?? base.Name; set { if (_gameObject != null) _gameObject.Name = value; } }

    public string Tag { get => GameObject.Tag; set => GameObject.Tag = value; }

    internal void Attach(GameObject go) => _gameObject = go;

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T[] GetComponents<T>() where T : class => GameObject.GetComponents<T>();
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInParent<T>(includeInactive);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);

    /// <summary>Called by the engine right after the component is attached (before any Awake), also on detached objects.</summary>
    internal virtual void OnAttached() { }

    /// <summary>Called by the engine when the component is removed for good (after OnDestroy).</summary>
    internal virtual void OnRemoved() { }
}
