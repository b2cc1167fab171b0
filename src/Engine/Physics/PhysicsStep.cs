using System.Numerics;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>The step: sub-stepped sphere-versus-world contacts, then the step's events.</summary>
internal static partial class PhysicsWorld
{
    private enum EventPhase : byte { Exit, Enter, Stay }

    private struct PendingEvent
    {
        public Rigidbody Body;
        public SphereCollider Self;
        public long SelfRegistration;
        public PairState Pair;
        public EventPhase Phase;
    }

    private static readonly List<PendingEvent> _events = new();
    private static readonly List<PairState> _released = new();
    private static readonly Stack<PairState> _pool = new();

    // Contacts of one sub-step, found against the current centre.
    private static readonly List<Collider> _cOwner = new(32);
    private static readonly List<RawContact> _cData = new(32);
    private static readonly List<bool> _cFace = new(32);
    private static readonly List<Collider> _touchTriggers = new(8);

    // The primitives and self-indexed mesh colliders a body can reach in one step, picked once for its sub-steps
    // (registration order kept), and the box of centres they were picked for.
    private static readonly List<Collider> _nearPrimitives = new(32);
    private static readonly List<MeshCollider> _nearMeshes = new(8);
    private static Vector3 _nearCentre;
    private static float _nearRadius = -1f;
    private static bool _nearStatic;

    /// <summary>Where the last step's time went, for the benchmarks (counters only; no effect on the result).</summary>
    internal struct StepStats
    {
        public long SyncTicks, BodiesTicks, DispatchTicks, GatherTicks, PoseTicks, PrepareTicks, PickTicks;
        public int Bodies;
        public int SubSteps, Gathers, Primitives, Meshes, OwnSets, Triangles, Contacts, Events;
        /// <summary>The callback that took longest, and on which event (0 exit, 1 enter, 2 stay).</summary>
        public Behaviour? Slowest;
        public long SlowestTicks;
        public byte SlowestPhase;
        public bool SlowestTrigger;
    }

    internal static StepStats LastStats;

    // The step's methods (and the shape code they call) are compiled fully optimised when first prepared, which the
    // start-up warm-up does, instead of going through the JIT's tiers: tiered, the parts that only a flying ball runs
    // were still quick unoptimised code through the first flight of a process, and that flight's steps cost half as
    // much again as a later one's.
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static void Step(float dt)
    {
        LastStats = default;
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        foreach (var p in _released) _pool.Push(p);
        _released.Clear();
        _events.Clear();
        Sync(rebuildShared: true);
        long t1 = System.Diagnostics.Stopwatch.GetTimestamp();

        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var go = rb.OwnerRaw;
            if (go == null || !go.IsLive || !rb.IsAlive) continue;
            var pos = go.TransformRaw.Position;
            if (rb.IsKinematic)
            {
                // A kinematic body's surfaces move at the speed of its last move, or at its set velocity.
                rb.SurfaceVelocity = rb.HasLastPosition && pos != rb.LastPosition ? (pos - rb.LastPosition) / dt : rb.Velocity;
                rb.LastPosition = pos; rb.HasLastPosition = true;
            }
            else { rb.SurfaceVelocity = rb.Velocity; rb.HasLastPosition = false; }
        }

        for (int i = 0; i < _meshes.Count; i++)
        {
            var mc = _meshes[i];
            if (!mc.Moving || mc.OwnerRaw == null) continue;
            var pos = mc.OwnerRaw.TransformRaw.Position;
            mc.MoveVelocity = mc.HasLastPosition ? (pos - mc.LastPosition) / dt : Vector3.Zero;
            mc.LastPosition = pos; mc.HasLastPosition = true;
        }

        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            var go = rb.OwnerRaw;
            if (go == null || !go.IsLive || !rb.IsAlive || !go.ActiveInHierarchy) continue;
            if (LastStats.PrepareTicks == 0) LastStats.PrepareTicks = System.Diagnostics.Stopwatch.GetTimestamp() - t1;
            LastStats.Bodies++;
            StepBody(rb, dt);
        }
        long t2 = System.Diagnostics.Stopwatch.GetTimestamp();
        LastStats.Events = _events.Count;
        Dispatch();
        LastStats.SyncTicks = t1 - t0; LastStats.BodiesTicks = t2 - t1;
        LastStats.DispatchTicks = System.Diagnostics.Stopwatch.GetTimestamp() - t2;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static SphereCollider? BodySphere(Rigidbody rb)
    {
        var own = rb.OwnerRaw!.ComponentsRaw;
        for (int k = 0; k < own.Count; k++)
            if (own[k] is SphereCollider s && s.Slot >= 0 && !s.IsTrigger) return s;
        var tr = rb.OwnerRaw.TransformRaw;
        for (int i = 0; i < tr.ChildCount; i++)
        {
            var list = tr.GetChild(i).GameObject.ComponentsRaw;
            for (int k = 0; k < list.Count; k++)
                if (list[k] is SphereCollider s && s.Slot >= 0 && !s.IsTrigger && s.AttachedRigidbody == rb) return s;
        }
        return null;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void StepBody(Rigidbody rb, float dt)
    {
        var sc = BodySphere(rb);
        if (sc == null || sc.RegistrationOrder != rb.SelfRegistration)
        {
            // The body's collider went away (or came back): its pairs end without events.
            DropPairs(rb);
            rb.SelfRegistration = sc?.RegistrationOrder ?? 0;
        }
        else
        {
            for (int i = rb.Pairs.Count - 1; i >= 0; i--)
            {
                var p = rb.Pairs[i];
                if (!Registered(p.Other, p.OtherRegistration) || (p.Trigger != p.Other.IsTrigger)) { rb.Pairs.RemoveAt(i); _released.Add(p); }
            }
        }

        var tr = rb.OwnerRaw!.TransformRaw;
        if (rb.Sleeping)
        {
            if (sc != null && !rb.IsKinematic && PushedAwake(rb, sc)) rb.WakeUp();
            else return;   // sleeping bodies freeze their pairs
        }

        if (rb.IsKinematic)
        {
            if (sc == null) return;
            // Triggers only, once at the current pose; contact pairs stay frozen.
            BeginStep(rb);
            TouchTriggers(rb, sc, sc.WorldCenter, sc.WorldRadius, 0);
            Finish(rb, sc, 0, triggersOnly: true);
            return;
        }

        var v = rb.Velocity; var w = rb.AngularVelocity;
        if (!Finite(v) || !Finite(w) || !Finite(tr.Position))
        {
            // A broken velocity or pose would poison every later step: stop the body where it can be seen.
            Log.Error($"Rigidbody '{rb.Name}' had a non-finite velocity or position; it was stopped.");
            v = w = Vector3.Zero;
            if (!Finite(tr.Position)) tr.Position = Vector3.Zero;
            rb.SetVelocityRaw(v, w);
        }
        var g = rb.UseGravity ? Physics.Gravity : Vector3.Zero;
        var acc = g + rb.PendingForce;
        rb.PendingForce = Vector3.Zero;
        if (sc == null)
        {
            v += acc * dt;
            tr.Position += v * dt;
            rb.SetVelocityRaw(v * Mathx.Clamp01(1f - rb.Drag * dt), w * Mathx.Clamp01(1f - rb.AngularDrag * dt));
            return;
        }

        var centre = sc.WorldCenter;
        var offset = centre - tr.Position;
        float r = MathF.Max(sc.WorldRadius, 1e-4f);
        float speedBound = v.Length() + acc.Length() * dt;
        int n = (int)MathF.Ceiling(dt * 120f - 1e-3f);
        n = Math.Max(n, (int)MathF.Ceiling(speedBound * dt / (0.5f * r)));
        n = Math.Clamp(n, 1, 4096);
        float h = dt / n;
        LastStats.SubSteps += n;
        float contactOffset = Physics.DefaultContactOffset;
        int selfLayer = sc.OwnerRaw!.Layer;
        float invI = 1f / (0.4f * r * r);   // solid sphere, per unit mass
        bool touchedAny = false;

        long k0 = System.Diagnostics.Stopwatch.GetTimestamp();
        BeginStep(rb);
        PickNear(sc, centre, speedBound * dt + r + 0.1f, r + contactOffset);
        LastStats.PickTicks += System.Diagnostics.Stopwatch.GetTimestamp() - k0;
        for (int s = 0; s < n; s++)
        {
            v += acc * h;
            centre += v * h;
            long g0 = System.Diagnostics.Stopwatch.GetTimestamp();
            Gather(sc, rb, selfLayer, centre, r, contactOffset);
            LastStats.GatherTicks += System.Diagnostics.Stopwatch.GetTimestamp() - g0;
            // Deepest first; each later contact is re-tested against the push-outs so far.
            SortContacts();
            var push = Vector3.Zero;
            for (int k = 0; k < _cData.Count; k++)
            {
                var c = _cData[k];
                var other = _cOwner[k];
                float sep = c.Separation + Vector3.Dot(push, c.Normal);
                if (sep > contactOffset) continue;
                var ob = other.AttachedRigidbody;
                var vs = ob != null && ob != rb ? ob.SurfaceVelocity : other.MoveVelocity;
                var nrm = c.Normal;
                var relBefore = v - vs;
                float vn = Vector3.Dot(relBefore, nrm);
                float jn = 0f;
                var ma = sc.Material; var mb = other.Material;
                if (vn < 0f)
                {
                    float e = -vn > Physics.BounceThreshold ? PhysicsMaterial.Mix(ma.Bounciness, mb.Bounciness, ma.BounceCombine, mb.BounceCombine) : 0f;
                    jn = -(1f + e) * vn;
                    v += nrm * jn;
                }
                // Coulomb friction at the contact point; sliding spins the ball up until it rolls.
                var rc = -nrm * r;
                var vp = v - vs + Vector3.Cross(w, rc);
                var vt = vp - nrm * Vector3.Dot(vp, nrm);
                float vtl = vt.Length();
                if (vtl > 1e-6f && jn > 0f)
                {
                    float need = vtl / (1f + r * r * invI);
                    float us = PhysicsMaterial.Mix(ma.StaticFriction, mb.StaticFriction, ma.FrictionCombine, mb.FrictionCombine);
                    float ud = PhysicsMaterial.Mix(ma.DynamicFriction, mb.DynamicFriction, ma.FrictionCombine, mb.FrictionCombine);
                    float jt = need <= us * jn ? need : ud * jn;
                    var j = -vt / vtl * jt;
                    v += j;
                    w += Vector3.Cross(rc, j) * invI;
                }
                if (sep < 0f) { centre += nrm * -sep; push += nrm * -sep; }
                TouchContact(rb, other, c, s, relBefore);
                touchedAny = true;
            }
            TouchTriggers(rb, sc, centre, r, s);
        }

        _nearRadius = -1f;
        v *= Mathx.Clamp01(1f - rb.Drag * dt);
        w *= Mathx.Clamp01(1f - rb.AngularDrag * dt);
        float wl = w.Length();
        long p0 = System.Diagnostics.Stopwatch.GetTimestamp();
        if (wl * dt > 1e-9f) tr.Rotation = Quaternion.CreateFromAxisAngle(w / wl, wl * dt) * tr.Rotation;
        tr.Position = centre - offset;
        LastStats.PoseTicks += System.Diagnostics.Stopwatch.GetTimestamp() - p0;
        rb.SetVelocityRaw(v, w);
        AutoSleep(rb, r, dt, touchedAny);
        Finish(rb, sc, n - 1, triggersOnly: false);
    }

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void AutoSleep(Rigidbody rb, float r, float dt, bool touching)
    {
        if (!rb.AutoSleep) return;
        var v = rb.Velocity; var w = rb.AngularVelocity;
        float energy = 0.5f * (v.LengthSquared() + 0.4f * r * r * w.LengthSquared());
        if (energy < rb.SleepThreshold) { rb.LowEnergyTime += dt; if (rb.LowEnergyTime >= 0.4f) { rb.Sleep(); return; } }
        else rb.LowEnergyTime = 0f;
        // Liveness net: a ball wedged between steep faces may jitter for ever without losing energy.
        var pos = rb.OwnerRaw!.TransformRaw.Position;
        if (!touching || Vector3.DistanceSquared(pos, rb.StuckAnchor) > 0.05f * 0.05f) { rb.StuckAnchor = pos; rb.StuckTime = 0f; return; }
        rb.StuckTime += dt;
        if (rb.StuckTime >= 2f) rb.Sleep();
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool PushedAwake(Rigidbody rb, SphereCollider sc)
    {
        var centre = sc.WorldCenter;
        Gather(sc, rb, sc.OwnerRaw!.Layer, centre, sc.WorldRadius, Physics.DefaultContactOffset);
        for (int k = 0; k < _cData.Count; k++)
        {
            var ob = _cOwner[k].AttachedRigidbody;
            var vs = ob != null && ob != rb ? (ob.IsKinematic ? ob.SurfaceVelocity : Vector3.Zero) : _cOwner[k].MoveVelocity;
            if (Vector3.Dot(vs, _cData[k].Normal) > 1e-3f) return true;
        }
        return false;
    }

    // ---- contact generation --------------------------------------------------------------

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static bool Collides(Collider self, int selfLayer, Rigidbody rb, Collider other)
    {
        if (other == self || other.Slot < 0) return false;
        var go = other.OwnerRaw;
        if (go == null || LayersIgnored(selfLayer, go.Layer)) return false;
        var ob = other.AttachedRigidbody;
        if (ob == rb) return false;
        return !PairIgnored(self, other);
    }

    /// <summary>
    /// Picks the colliders a sphere of <paramref name="reach"/> can touch with its centre anywhere within
    /// <paramref name="radius"/> (on each axis) of <paramref name="centre"/>: a step's sub-steps then look at those
    /// alone instead of every collider of the world, as long as the centre stays inside.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void PickNear(SphereCollider self, Vector3 centre, float radius, float reach)
    {
        _nearPrimitives.Clear(); _nearMeshes.Clear();
        foreach (var p in _primitives)
        {
            if (p == self) continue;
            p.RefreshBox();
            if (Geo.BoxNear(centre, radius + reach, p.WMin, p.WMax)) _nearPrimitives.Add(p);
        }
        // Triangle sets no sub-step's query can get anything from are left out: in the air over the ground, every cell
        // under the step lies below it, so the sub-steps read no cell at all. The box is a centimetre larger than any
        // sub-step's can be, so rounding never leaves out a set a sub-step would have read.
        var pad = new Vector3(radius + reach + 0.01f);
        _nearStatic = _static.MayHold(centre - pad, centre + pad);
        foreach (var mc in _meshes) if (mc.Own != null && mc.Own.MayHold(centre - pad, centre + pad)) _nearMeshes.Add(mc);
        _nearCentre = centre; _nearRadius = radius;
    }

    /// <summary>Contacts (and trigger overlaps, into <see cref="_touchTriggers"/>) of the sphere at a centre.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Gather(SphereCollider self, Rigidbody rb, int selfLayer, Vector3 c, float r, float off)
    {
        _cOwner.Clear(); _cData.Clear(); _cFace.Clear(); _touchTriggers.Clear();
        LastStats.Gathers++;
        int mark = ++_queryMark;
        float reach = r + off;
        // Within the picked box the picked colliders are all the sphere can touch; outside it, every one is looked at.
        var gap = Vector3.Abs(c - _nearCentre);
        bool near = _nearRadius >= 0f && MathF.Max(gap.X, MathF.Max(gap.Y, gap.Z)) <= _nearRadius;
        var primitives = near ? _nearPrimitives : _primitives;
        LastStats.Primitives += primitives.Count;
        foreach (var p in primitives)
        {
            if (p == self) continue;
            p.RefreshBox();
            if (!Geo.BoxNear(c, reach, p.WMin, p.WMax) || !Collides(self, selfLayer, rb, p)) continue;
            var q = p.ClosestPointShape(c, out var n, out bool inside);
            float d = Vector3.Distance(c, q);
            if (p.IsTrigger)
            {
                if ((inside || d < r) && p.ContactMark != mark) { p.ContactMark = mark; _touchTriggers.Add(p); }
                continue;
            }
            if (!inside && d > reach) continue;
            float sep = inside ? -d - r : d - r;
            Add(p, new RawContact { Point = q, Normal = n, Separation = sep, Triangle = -1 }, true);
        }
        if (!near || _nearStatic) GatherSet(_static, self, rb, selfLayer, c, r, off, mark);
        var meshes = near ? _nearMeshes : _meshes;
        LastStats.Meshes += meshes.Count;
        foreach (var mc in meshes)
            if (mc.Own != null && Collides(self, selfLayer, rb, mc)) { LastStats.OwnSets++; GatherSet(mc.Own, self, rb, selfLayer, c, r, off, mark); }

        // An edge or corner contact lying in the plane of a face the ball also touches is an internal seam: the face rules.
        for (int k = _cData.Count - 1; k >= 0; k--)
        {
            if (_cFace[k]) continue;
            var pk = _cData[k].Point;
            for (int j = 0; j < _cData.Count; j++)
            {
                if (!_cFace[j] || _cData[j].Triangle < 0) continue;
                var fj = _cData[j];
                if (MathF.Abs(Vector3.Dot(pk - fj.Point, fj.Normal)) < 1e-3f)
                {
                    _cOwner.RemoveAt(k); _cData.RemoveAt(k); _cFace.RemoveAt(k);
                    break;
                }
            }
        }
        LastStats.Contacts += _cData.Count;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Add(Collider owner, RawContact c, bool face)
    {
        _cOwner.Add(owner); _cData.Add(c); _cFace.Add(face);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void GatherSet(TriSet set, SphereCollider self, Rigidbody rb, int selfLayer, Vector3 c, float r, float off, int mark)
    {
        if (set.Count == 0) return;
        float reach = r + off;
        var tris = set.Gather(c - new Vector3(reach), c + new Vector3(reach));
        LastStats.Triangles += tris.Count;
        MeshCollider? lastOwner = null; bool lastOk = false;
        for (int i = 0; i < tris.Count; i++)
        {
            int t = tris[i];
            var owner = set.Owner[t];
            if (owner != lastOwner) { lastOwner = owner; lastOk = (set != _static || owner.InStatic) && Collides(self, selfLayer, rb, owner); }
            if (!lastOk) continue;
            var a = set.A[t]; var n = set.N[t];
            if (owner.IsTrigger)
            {
                if (owner.ContactMark == mark) continue;
                var qt = Geo.ClosestOnTriangle(c, a, set.B[t], set.C[t], out _);
                if (Vector3.DistanceSquared(qt, c) < r * r) { owner.ContactMark = mark; _touchTriggers.Add(owner); }
                continue;
            }
            float sd = Vector3.Dot(c - a, n);
            if (sd < 0f || sd > reach) continue;    // one-sided: nothing from behind
            var q = Geo.ClosestOnTriangle(c, a, set.B[t], set.C[t], out int f);
            float d2 = Vector3.DistanceSquared(c, q);
            if (d2 > reach * reach) continue;
            var onPlane = c - n * sd;
            if (f == 0) { Add(owner, new RawContact { Point = onPlane, Normal = n, Separation = sd - r, Triangle = set.Orig[t] }, true); continue; }
            // Flat seams use the face; a concave seam's contact belongs to the faces either side, so it is dropped;
            // boundary and convex features use the true direction.
            bool useFace;
            if (f <= 3)
            {
                int e = f - 1;
                byte kind = set.Edge[t * 3 + e];
                if (kind == TriSet.EdgeConcave) continue;
                if (kind == TriSet.EdgeFlat) useFace = true;
                else
                {
                    useFace = false;
                    if (kind == TriSet.EdgeConvex)
                    {
                        float d = MathF.Sqrt(d2);
                        var dir = d > 1e-6f ? (c - q) / d : n;
                        // Past the wedge of the two faces the neighbour's face answers instead.
                        if (Vector3.Dot(dir, set.NeighbourOut[t * 3 + e]) < -1e-4f) continue;
                    }
                }
            }
            else
            {
                int v = f - 4;   // edges meeting at a: ab, ca; at b: ab, bc; at c: bc, ca
                byte k1 = set.Edge[t * 3 + (v == 2 ? 1 : 0)], k2 = set.Edge[t * 3 + (v == 1 ? 1 : 2)];
                bool inner1 = k1 == TriSet.EdgeFlat || k1 == TriSet.EdgeConcave, inner2 = k2 == TriSet.EdgeFlat || k2 == TriSet.EdgeConcave;
                if (inner1 && inner2 && (k1 == TriSet.EdgeConcave || k2 == TriSet.EdgeConcave)) continue;
                useFace = inner1 && inner2;
            }
            if (useFace) Add(owner, new RawContact { Point = onPlane, Normal = n, Separation = sd - r, Triangle = set.Orig[t] }, true);
            else
            {
                float d = MathF.Sqrt(d2);
                var dir = d > 1e-6f ? (c - q) / d : n;
                Add(owner, new RawContact { Point = q, Normal = dir, Separation = d - r, Triangle = set.Orig[t] }, false);
            }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void SortContacts()
    {
        for (int i = 1; i < _cData.Count; i++)
        {
            var x = _cData[i]; var xo = _cOwner[i]; var xf = _cFace[i];
            int j = i - 1;
            while (j >= 0 && _cData[j].Separation > x.Separation)
            {
                _cData[j + 1] = _cData[j]; _cOwner[j + 1] = _cOwner[j]; _cFace[j + 1] = _cFace[j]; j--;
            }
            _cData[j + 1] = x; _cOwner[j + 1] = xo; _cFace[j + 1] = xf;
        }
    }

    // ---- pairs and events ----------------------------------------------------------------

    private static void DropPairs(Rigidbody rb)
    {
        foreach (var p in rb.Pairs) _released.Add(p);
        rb.Pairs.Clear();
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void BeginStep(Rigidbody rb)
    {
        foreach (var p in rb.Pairs) { p.Touched = false; p.LastSub = -1; }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static PairState Pair(Rigidbody rb, Collider other, bool trigger)
    {
        var list = rb.Pairs;
        for (int i = 0; i < list.Count; i++)
            if (list[i].Other == other && list[i].Trigger == trigger) return list[i];
        var p = _pool.Count > 0 ? _pool.Pop() : new PairState();
        p.Other = other; p.OtherRegistration = other.RegistrationOrder; p.Trigger = trigger;
        p.PrevEnd = false; p.Touched = false; p.LastSub = -1;
        p.First.Clear(); p.Last.Clear();
        // Kept in registration order, the order events go out in.
        int at = list.Count;
        while (at > 0 && list[at - 1].Other.RegistrationOrder > other.RegistrationOrder) at--;
        list.Insert(at, p);
        return p;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void TouchContact(Rigidbody rb, Collider other, RawContact c, int sub, Vector3 relVel)
    {
        var p = Pair(rb, other, false);
        if (!p.Touched) { p.Touched = true; p.FirstSub = sub; p.First.Clear(); p.RelativeVelocity = relVel; }
        if (p.LastSub != sub) { p.LastSub = sub; p.Last.Clear(); }
        if (sub == p.FirstSub) p.First.Add(c);
        p.Last.Add(c);
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void TouchTriggers(Rigidbody rb, SphereCollider sc, Vector3 centre, float r, int sub)
    {
        // Dynamic bodies found their trigger overlaps while gathering contacts; kinematic ones look now.
        if (rb.IsKinematic) Gather(sc, rb, sc.OwnerRaw!.Layer, centre, r, 0f);
        foreach (var t in _touchTriggers)
        {
            var p = Pair(rb, t, true);
            p.Touched = true;
            p.LastSub = sub;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Finish(Rigidbody rb, SphereCollider sc, int lastSub, bool triggersOnly)
    {
        var list = rb.Pairs;
        for (int pass = 0; pass < 2; pass++)
        {
            bool trig = pass == 1;
            if (!trig && triggersOnly) continue;
            foreach (var p in list)
            {
                if (p.Trigger != trig) continue;
                bool end = p.Touched && p.LastSub == lastSub;
                if (p.PrevEnd && !end) Emit(rb, sc, p, EventPhase.Exit);
            }
            foreach (var p in list)
            {
                if (p.Trigger != trig) continue;
                bool end = p.Touched && p.LastSub == lastSub;
                if (p.Touched && !p.PrevEnd)
                {
                    Emit(rb, sc, p, EventPhase.Enter);
                    if (!end) Emit(rb, sc, p, EventPhase.Exit);
                }
            }
            foreach (var p in list)
            {
                if (p.Trigger != trig) continue;
                bool end = p.Touched && p.LastSub == lastSub;
                if (p.PrevEnd && end) Emit(rb, sc, p, EventPhase.Stay);
            }
        }
        for (int i = list.Count - 1; i >= 0; i--)
        {
            var p = list[i];
            if (triggersOnly && !p.Trigger) continue;
            p.PrevEnd = p.Touched && p.LastSub == lastSub;
            if (!p.PrevEnd) { list.RemoveAt(i); _released.Add(p); }
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Emit(Rigidbody rb, SphereCollider sc, PairState p, EventPhase phase) =>
        _events.Add(new PendingEvent { Body = rb, Self = sc, SelfRegistration = sc.RegistrationOrder, Pair = p, Phase = phase });
}
