namespace Engine;

/// <summary>Base of everything the engine can destroy: objects, components, assets.</summary>
public abstract class EngineObject
{
    private static int _nextId = 1;
    private string _name = "";

    protected EngineObject() { InstanceId = _nextId++; }

    public int InstanceId { get; }

    /// <summary>False once the object has been destroyed (after the end-of-frame pass or an immediate destroy).</summary>
    public bool IsAlive { get; private set; } = true;

    public virtual string Name { get => _name; set => _name = value ?? ""; }

    internal void MarkDestroyed() => IsAlive = false;

    internal void ThrowIfDestroyed()
    {
        if (!IsAlive) throw new ObjectDestroyedException(GetType().Name, _name);
    }

    internal static void ResetIds() => _nextId = 1;

    public override string ToString() => $"{_name} ({GetType().Name})";
}

/// <summary>Thrown when engine members of a destroyed object are used.</summary>
public sealed class ObjectDestroyedException : InvalidOperationException
{
    public ObjectDestroyedException(string type, string name)
        : base($"The {type} '{name}' has been destroyed but is still being used.") { }
}

public static class EngineObjectExtensions
{
    /// <summary>The one liveness test: false for null and for destroyed objects.</summary>
    public static bool Alive(this EngineObject? o) => o is not null && o.IsAlive;
}
