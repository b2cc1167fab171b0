using System.Numerics;

namespace Engine;

/// <summary>
/// A body moved by the physics world. Dynamic bodies collide through their sphere collider; kinematic ones are
/// moved by game code and carry what rests on them.
/// </summary>
public sealed class Rigidbody : Component
{
    public float Mass = 1f;
    /// <summary>Linear drag per second: velocity ×= clamp01(1 − Drag·dt) once per step.</summary>
    public float Drag;
    public float AngularDrag = 0.05f;
    public bool UseGravity = true;
    /// <summary>Not integrated and no contact response; its velocity is kept for reading back. Writing it never wakes the body.</summary>
    public bool IsKinematic;
    public bool AutoSleep = true;
    /// <summary>Mass-normalised kinetic energy below which an awake dynamic body starts counting towards sleep.</summary>
    public float SleepThreshold = 0.005f;

    private Vector3 _velocity, _angularVelocity;
    internal bool Sleeping;
    internal Vector3 PendingForce;          // Force and Acceleration modes, as acceleration, applied over the next step
    internal float LowEnergyTime, StuckTime;
    internal Vector3 StuckAnchor;
    internal Vector3 SurfaceVelocity;       // what a kinematic body's surfaces move at
    internal Vector3 LastPosition;
    internal bool HasLastPosition;
    internal readonly List<PairState> Pairs = new();
    internal long SelfRegistration;        // the collider registration the pairs belong to

    public Vector3 Velocity
    {
        get => _velocity;
        set
        {
            _velocity = value;
            if (value != Vector3.Zero) WakeUp();
        }
    }

    public Vector3 AngularVelocity
    {
        get => _angularVelocity;
        set
        {
            _angularVelocity = value;
            if (value != Vector3.Zero) WakeUp();
        }
    }

    /// <summary>Teleports the body (contact pairs are kept; never wakes it).</summary>
    public Vector3 Position { get => Transform.Position; set => Transform.Position = value; }

    public Quaternion Rotation { get => Transform.Rotation; set => Transform.Rotation = value; }

    /// <summary>Moves the body; a kinematic body's surfaces then move at the speed this implies, carrying what rests on them.</summary>
    public void MovePosition(Vector3 position) => Transform.Position = position;

    public void MoveRotation(Quaternion rotation) => Transform.Rotation = rotation;

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (IsKinematic) return;
        float m = Mass > 1e-6f ? Mass : 1e-6f;
        switch (mode)
        {
            case ForceMode.Force: PendingForce += force / m; break;
            case ForceMode.Acceleration: PendingForce += force; break;
            case ForceMode.Impulse: _velocity += force / m; break;
            case ForceMode.VelocityChange: _velocity += force; break;
        }
        WakeUp();
    }

    /// <summary>Falls asleep at once: velocities are zero and the body is not integrated until woken.</summary>
    public void Sleep()
    {
        Sleeping = true;
        _velocity = Vector3.Zero;
        _angularVelocity = Vector3.Zero;
        PendingForce = Vector3.Zero;
    }

    public void WakeUp()
    {
        Sleeping = false;
        LowEnergyTime = 0f;
        StuckTime = 0f;
        StuckAnchor = OwnerRaw?.TransformRaw.Position ?? default;
    }

    public bool IsSleeping() => Sleeping;

    internal void SetVelocityRaw(Vector3 v, Vector3 w) { _velocity = v; _angularVelocity = w; }

    internal override void OnAttached() => PhysicsWorld.AddBody(this);

    internal override void OnRemoved() => PhysicsWorld.RemoveBody(this);
}
