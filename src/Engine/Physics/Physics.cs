using System.Numerics;

namespace Engine;

/// <summary>
/// The physics world: one dynamic sphere (the ball) against static and kinematic colliders. Stepped once per
/// rendered frame by the engine loop; queries answer at once.
/// </summary>
public static class Physics
{
    public const int AllLayers = ~0;
    /// <summary>Every layer except "Ignore Raycast" (layer 2).</summary>
    public const int DefaultRaycastLayers = ~(1 << 2);

    public static Vector3 Gravity { get; set; } = new(0, -9.81f, 0);
    /// <summary>Approach speeds at or below this get no bounce.</summary>
    public static float BounceThreshold { get; set; } = 2f;
    /// <summary>Contacts closer than this count as touching, so resting contact stays alive.</summary>
    public static float DefaultContactOffset { get; set; } = 0.01f;
    public static bool QueriesHitTriggers { get; set; } = true;

    /// <summary>One physics step of the frame's scaled time, with its contact and trigger callbacks.</summary>
    internal static void Simulate(float dt)
    {
        if (!(dt > 0f) || !float.IsFinite(dt)) return;
        PhysicsWorld.Step(dt);
    }

    internal static void Reset()
    {
        Gravity = new Vector3(0, -9.81f, 0);
        BounceThreshold = 2f;
        DefaultContactOffset = 0.01f;
        QueriesHitTriggers = true;
        PhysicsWorld.Reset();
    }

    private static bool Triggers(QueryTriggers q) => q == QueryTriggers.Collide || (q == QueryTriggers.UseGlobal && QueriesHitTriggers);

    // ---- rays ----------------------------------------------------------------------------

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggers queryTriggers = QueryTriggers.UseGlobal) =>
        PhysicsWorld.Raycast(origin, direction, maxDistance, layerMask, Triggers(queryTriggers), out hit);

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggers queryTriggers = QueryTriggers.UseGlobal) =>
        PhysicsWorld.Raycast(origin, direction, maxDistance, layerMask, Triggers(queryTriggers), out _);

    public static bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggers queryTriggers = QueryTriggers.UseGlobal) =>
        PhysicsWorld.Raycast(ray.Origin, ray.Direction, maxDistance, layerMask, Triggers(queryTriggers), out hit);

    /// <summary>A ray from a to b; hits beyond b do not count.</summary>
    public static bool Linecast(Vector3 start, Vector3 end, out RaycastHit hit, int layerMask = DefaultRaycastLayers,
        QueryTriggers queryTriggers = QueryTriggers.UseGlobal)
    {
        var d = end - start;
        float len = d.Length();
        if (len < 1e-6f) { hit = default; return false; }
        return PhysicsWorld.Raycast(start, d / len, len, layerMask, Triggers(queryTriggers), out hit);
    }

    /// <summary>A ray through a screen point (pixels, y up from the bottom-left) of a camera.</summary>
    public static bool RaycastFromScreen(Camera camera, Vector2 screenPoint, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggers queryTriggers = QueryTriggers.UseGlobal) =>
        Raycast(camera.ScreenPointToRay(screenPoint), out hit, maxDistance, layerMask, queryTriggers);

    // ---- sphere casts and overlaps ----------------------------------------------------------

    /// <summary>Nearest hit of a sphere swept from origin along direction. Colliders it overlaps at the start are skipped.</summary>
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggers queryTriggers = QueryTriggers.UseGlobal) =>
        PhysicsWorld.SphereCast(origin, radius, direction, maxDistance, layerMask, Triggers(queryTriggers), null, out hit) > 0;

    /// <summary>
    /// Every collider the swept sphere hits, one hit each (its nearest), nearest first, ties in registration order.
    /// Fills <paramref name="results"/> without allocating and returns how many it holds.
    /// </summary>
    public static int SphereCastNonAlloc(Vector3 origin, float radius, Vector3 direction, RaycastHit[] results,
        float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggers queryTriggers = QueryTriggers.UseGlobal) =>
        PhysicsWorld.SphereCast(origin, radius, direction, maxDistance, layerMask, Triggers(queryTriggers), results, out _);

    /// <summary>As <see cref="SphereCastNonAlloc"/>, into a new array.</summary>
    public static RaycastHit[] SphereCastAll(Vector3 origin, float radius, Vector3 direction, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, QueryTriggers queryTriggers = QueryTriggers.UseGlobal)
    {
        int n = PhysicsWorld.SphereCast(origin, radius, direction, maxDistance, layerMask, Triggers(queryTriggers), null, out _);
        var all = new RaycastHit[n];
        PhysicsWorld.SphereCast(origin, radius, direction, maxDistance, layerMask, Triggers(queryTriggers), all, out _);
        return all;
    }

    /// <summary>Colliders touching or inside the sphere, in registration order, into <paramref name="results"/>.</summary>
    public static int OverlapSphereNonAlloc(Vector3 position, float radius, Collider[] results, int layerMask = AllLayers,
        QueryTriggers queryTriggers = QueryTriggers.UseGlobal) =>
        PhysicsWorld.OverlapSphere(position, radius, layerMask, Triggers(queryTriggers), results);

    public static bool CheckSphere(Vector3 position, float radius, int layerMask = AllLayers, QueryTriggers queryTriggers = QueryTriggers.UseGlobal) =>
        PhysicsWorld.OverlapSphere(position, radius, layerMask, Triggers(queryTriggers), null) > 0;

    // ---- collision filtering ------------------------------------------------------------------

    /// <summary>Stops (or restores) contacts and triggers between two layers.</summary>
    public static void IgnoreLayerCollision(int layer1, int layer2, bool ignore = true) => PhysicsWorld.IgnoreLayers(layer1, layer2, ignore);

    public static bool GetIgnoreLayerCollision(int layer1, int layer2) => PhysicsWorld.LayersIgnored(layer1, layer2);

    /// <summary>Stops (or restores) contacts and triggers between two colliders.</summary>
    public static void IgnoreCollision(Collider a, Collider b, bool ignore = true)
    {
        if (!a.Alive() || !b.Alive()) return;
        PhysicsWorld.IgnorePair(a, b, ignore);
    }

    public static bool GetIgnoreCollision(Collider a, Collider b) => a.Alive() && b.Alive() && PhysicsWorld.PairIgnored(a, b);

    /// <summary>Brings the collision index up to date now (queries do this themselves).</summary>
    public static void SyncTransforms() => PhysicsWorld.Sync();
}
