using System.Collections;

namespace Engine;

/// <summary>
/// A component with an enabled flag and engine callbacks. Override only the phases you need:
/// a type is listed for a per-frame phase only when it overrides it.
/// </summary>
public abstract class Behaviour : Component
{
    private bool _enabled = true;

    internal bool Awoken;
    internal bool Started;
    internal bool EnabledInWorld;   // OnEnable has run and OnDisable has not
    internal bool StartQueued;
    internal int PhaseMask;         // phases this instance should run in
    internal int ListedMask;        // phase lists that physically hold it
    internal readonly List<Routine> Routines = new(0);

    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            var go = OwnerRaw;
            if (go == null || !go.IsLive || !IsAlive || !Awoken || !go.ActiveInHierarchy) return;
            if (value) Lifecycle.EnableBehaviour(this);
            else Lifecycle.DisableBehaviour(this);
        }
    }

    public bool IsActiveAndEnabled
    {
        get
        {
            var go = OwnerRaw;
            return _enabled && IsAlive && go != null && go.IsLive && go.ActiveInHierarchy;
        }
    }

    /// <summary>Execution order of this instance (from <see cref="ExecutionOrderAttribute"/> unless set before the object goes live).</summary>
    public int ExecutionOrder { get; set; }

    protected Behaviour()
    {
        ExecutionOrder = Lifecycle.OrderOf(GetType());
    }

    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void EarlyUpdate() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>Starts a routine; its first step runs inside this call.</summary>
    public Routine StartRoutine(IEnumerator routine)
    {
        ThrowIfDestroyed();
        var r = new Routine(this, routine);
        var go = OwnerRaw;
        if (go == null || !go.IsLive || !go.ActiveInHierarchy)
        {
            Log.Error($"Routine not started: '{Name}' is inactive.");
            r.Finish();
            return r;
        }
        Routines.Add(r);
        RoutineRunner.Start(r);
        return r;
    }

    public void StopRoutine(Routine? routine)
    {
        if (routine == null || routine.Owner != this) return;
        routine.Finish();
    }

    public void StopAllRoutines()
    {
        for (int i = Routines.Count - 1; i >= 0; i--) Routines[i].Finish();
        Routines.Clear();
    }

    /// <summary>Calls <see cref="Destroy"/> on the world (convenience for behaviours).</summary>
    public static void Destroy(EngineObject? o, float delay = 0f) => World.Destroy(o, delay);
}
