using System.Numerics;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// Base of the collision shapes. A collider takes part in contacts, triggers and queries while it is enabled on an
/// active object; its layer is its object's.
/// </summary>
public abstract class Collider : Behaviour
{
    public bool IsTrigger;
    public PhysicsMaterial? SharedMaterial;

    internal int Slot = -1;                 // index in the world's collider list while registered
    internal long RegistrationOrder;        // ties in queries and event order
    internal Rigidbody? BodyCache;
    internal int BodyStamp = -1;
    internal int QueryMark, QueryOverlapMark, QueryHitIndex;   // per-query scratch, so queries never allocate
    internal int ContactMark;
    internal System.Numerics.Vector3 MoveVelocity, LastPosition;   // a moving piece without a body: its speed over the last step
    internal bool HasLastPosition;

    /// <summary>The material used at contacts (the shared one, or the default).</summary>
    public PhysicsMaterial Material => SharedMaterial ?? PhysicsMaterial.Default;

    /// <summary>The body on this object or the nearest ancestor, if any.</summary>
    public Rigidbody? AttachedRigidbody
    {
        [MethodImpl(MethodImplOptions.AggressiveOptimization)]
        get
        {
            if (BodyStamp != PhysicsWorld.BodyGeneration)
            {
                BodyCache = null;
                for (Transform? t = OwnerRaw?.TransformRaw; t != null; t = t.Parent)
                {
                    var rb = t.GameObject.GetComponent<Rigidbody>();
                    if (rb != null) { BodyCache = rb; break; }
                }
                BodyStamp = PhysicsWorld.BodyGeneration;
            }
            return BodyCache.Alive() ? BodyCache : null;
        }
    }

    /// <summary>World-space box around the collider.</summary>
    public abstract Bounds Bounds { get; }

    /// <summary>
    /// Casts a ray against this collider only (layers and the trigger flag are not consulted). Works from Awake on,
    /// before the collider has joined the world.
    /// </summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance)
    {
        hit = default;
        var go = OwnerRaw;
        if (!Enabled || !IsAlive || go == null || !go.IsAlive || !go.ActiveInHierarchy || ray.Direction == Vector3.Zero) return false;
        PhysicsWorld.Sync();
        if (!RaycastShape(ray.Origin, ray.Direction, maxDistance, ref hit)) return false;
        hit.Collider = this;
        return true;
    }

    /// <summary>The point of the collider nearest to <paramref name="position"/> (the position itself when inside a primitive).</summary>
    public Vector3 ClosestPoint(Vector3 position)
    {
        PhysicsWorld.Sync();
        return ClosestPointShape(position, out _, out bool inside) is var q && inside ? position : q;
    }

    protected internal override void OnEnable() => PhysicsWorld.Register(this);

    protected internal override void OnDisable() => PhysicsWorld.Unregister(this);

    internal override void OnRemoved() => PhysicsWorld.Unregister(this);

    /// <summary>Nearest hit of the shape (distance, point, normal, triangle); false when missed or started inside.</summary>
    internal abstract bool RaycastShape(Vector3 origin, Vector3 dir, float maxDistance, ref RaycastHit hit);

    /// <summary>
    /// Closest surface point and the outward normal there. For primitives, <paramref name="inside"/> tells that the
    /// point lies within and the normal is then the shortest way out.
    /// </summary>
    internal abstract Vector3 ClosestPointShape(Vector3 p, out Vector3 normal, out bool inside);

    internal virtual bool IsMesh => false;

    // World box of a primitive, cached by transform version and shape, for cheap rejection in the world's loops.
    internal Vector3 WMin, WMax;
    private int _boxVersion = int.MinValue;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal void RefreshBox()
    {
        int v = OwnerRaw!.TransformRaw.Version;
        if (v == _boxVersion && ShapeSame()) return;
        var b = Bounds;
        WMin = b.Min; WMax = b.Max;
        _boxVersion = v;
        SaveShape();
    }

    /// <summary>Whether the shape's own fields are as they were at the last <see cref="SaveShape"/>.</summary>
    internal virtual bool ShapeSame() => true;

    internal virtual void SaveShape() { }

    internal static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));
}
