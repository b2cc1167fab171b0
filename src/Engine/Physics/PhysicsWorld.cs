/*
 * Keeps the registry of colliders and bodies and answers ray, sphere-cast and overlap queries
 * against it. Primitives are tested one by one; mesh triangles come from the shared static set or
 * from a collider's own set, and InStatic decides which. Raycast, SphereCast and OverlapSphere
 * call Sync first so those sets match the current transforms and meshes. Only a Sync with
 * rebuildShared merges waiting static pieces into the shared set. Queries reuse static lists and
 * leave marks on colliders, so one must finish before the next starts.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>Registered colliders and bodies, the static triangle index, contact generation and the step.</summary>
internal static partial class PhysicsWorld
{
    /// <summary>
    /// Goes up whenever the set of bodies changes. Sync compares it because a new or removed body
    /// can turn a static mesh collider into a moving one, or back.
    /// </summary>
    internal static int BodyGeneration;

    private static readonly List<Collider> _colliders = new();       // registration order
    private static readonly List<Collider> _primitives = new();
    private static readonly List<MeshCollider> _meshes = new();
    private static readonly List<MeshCollider> _staticBuild = new();
    private static readonly TriSet _static = new();
    /// <summary>
    /// True while the shared set no longer matches the static pieces; the next Sync with
    /// rebuildShared clears it.
    /// </summary>
    private static bool _staticDirty;
    private static readonly List<Rigidbody> _bodies = new();
    /// <summary>
    /// Reset leaves this running, so numbers handed out before a reset are not given out again
    /// after it.
    /// </summary>
    private static long _registrations;
    /// <summary>
    /// Each sphere cast or overlap takes a fresh value, so marks left on colliders by earlier
    /// queries stop matching and need no clearing.
    /// </summary>
    private static int _queryMark;

    /// <summary>
    /// Bit b of entry a is set when layers a and b ignore each other; IgnoreLayers keeps the table
    /// symmetric.
    /// </summary>
    private static readonly uint[] _layerIgnore = new uint[32];
    /// <summary>
    /// Keys hold the smaller instance id first.
    /// </summary>
    private static readonly HashSet<(int, int)> _ignoredPairs = new();

    internal static void Reset()
    {
        // Slot -1 is what lets Register accept the same collider again later.
        foreach (var c in _colliders) { c.Slot = -1; if (c is MeshCollider m) { m.InStatic = false; m.Own = null; } }
        _colliders.Clear(); _primitives.Clear(); _meshes.Clear(); _staticBuild.Clear();
        _static.Clear(); _staticDirty = false;
        // Forces the next Sync past its early return even if no counter has moved.
        _meshesChanged = true;
        _bodies.Clear();
        Array.Clear(_layerIgnore);
        _ignoredPairs.Clear();
        _events.Clear(); _released.Clear();
        // A few pair records made now, so a ball's first landing takes them from the pool instead of allocating.
        while (_pool.Count < 8) _pool.Push(new PairState());
        BodyGeneration++;
    }

    // ---- registration -----------------------------------------------------------------

    internal static void Register(Collider c)
    {
        // Slot serves as the registered flag here: -1 is out, 0 or more is in. A second call keeps
        // the existing registration order.
        if (c.Slot >= 0) return;
        c.Slot = 0;
        c.RegistrationOrder = ++_registrations;
        _colliders.Add(c);
        if (c is MeshCollider mc)
        {
            _meshes.Add(mc);
            mc.BuiltTransformVersion = -1;    // picked up by the next sync
            mc.BuiltMesh = null;
            // The frame of -10 cannot be the one just before a real frame, so the first move
            // starts a streak of 1.
            mc.Moving = false; mc.LastMoveFrame = -10; mc.MoveStreak = 0; mc.HasLastPosition = false;
            _meshesChanged = true;
        }
        else _primitives.Add(c);
    }

    internal static void Unregister(Collider c)
    {
        if (c.Slot < 0) return;
        c.Slot = -1;
        _colliders.Remove(c);
        if (c is MeshCollider mc)
        {
            _meshes.Remove(mc);
            // Must be read before InStatic is cleared below, or the rebuild would not be
            // requested.
            if (mc.InStatic) _staticDirty = true;   // its triangles are skipped until the next rebuild
            mc.BuiltStatic = false;
            mc.InStatic = false;
            _meshesChanged = true;
            mc.Own = null;
        }
        else _primitives.Remove(c);
    }

    internal static void AddBody(Rigidbody rb) { _bodies.Add(rb); BodyGeneration++; }

    internal static void RemoveBody(Rigidbody rb) { _bodies.Remove(rb); BodyGeneration++; }

    /// <summary>
    /// The number tells two registrations of one collider apart: state saved under 5 no longer
    /// matches once the collider was removed and registered again as 9.
    /// </summary>
    internal static bool Registered(Collider c, long registration) => c.Slot >= 0 && c.RegistrationOrder == registration && c.IsAlive;

    /// <summary>Brings the triangle indices up to date with moved, re-meshed, added or removed mesh colliders.</summary>
    private static int _seenTransforms = -1, _seenMeshes = -1, _seenBodies = -1;
    /// <summary>
    /// Set when a mesh collider comes or goes, which the version counters below do not cover.
    /// </summary>
    private static bool _meshesChanged;

    /// <summary>
    /// Compares what each mesh collider was last built from with what it has now, and rebuilds or
    /// re-places only those that differ. By default changed static pieces answer from their own
    /// sets; with rebuildShared they are merged into the shared one at the end.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    internal static void Sync(bool rebuildShared = false)
    {
        // A rebuild left pending by an earlier plain Sync would otherwise be lost to the early
        // return when nothing has changed since.
        if (rebuildShared && _staticDirty) _meshesChanged = true;
        // Cheap unless a mesh collider's transform, mesh, body or mesh reference changed since the last look.
        if (!_meshesChanged && _seenTransforms == Transform.WatchedChanges && _seenMeshes == Mesh.WatchedChanges &&
            _seenBodies == BodyGeneration)
        {
            bool same = true;
            for (int i = 0; i < _meshes.Count; i++)
                if (!ReferenceEquals(_meshes[i].SharedMesh, _meshes[i].BuiltMesh)) { same = false; break; }
            if (same) return;
        }
        _meshesChanged = false;
        _seenTransforms = Transform.WatchedChanges; _seenMeshes = Mesh.WatchedChanges;
        _seenBodies = BodyGeneration;
        for (int i = 0; i < _meshes.Count; i++)
        {
            var mc = _meshes[i];
            var go = mc.OwnerRaw;
            if (go == null) continue;
            var mesh = mc.SharedMesh.Alive() ? mc.SharedMesh : null;
            // A missing mesh gets version -1, so a collider that stays without one compares as
            // unchanged.
            int mv = mesh?.Version ?? -1;
            int tv = go.TransformRaw.Version;
            bool meshChanged = mesh != mc.BuiltMesh || mv != mc.BuiltMeshVersion;
            // Counts only pure moves of a piece already built as static; a first placement or a
            // new mesh does not add to the streak.
            if (!meshChanged && tv != mc.BuiltTransformVersion && mc.BuiltStatic && mc.BuiltTransformVersion >= 0)
            {
                // Moved in three frames running: a moving piece, kept out of the shared index from now on.
                // (Set-up moves, such as placing a terrain, stay in the index.)
                int f = Time.FrameCount;
                // Moves in frames 10, 11 and 12 give streaks 1, 2 and 3 and mark the piece as
                // moving; 10, 11 and 13 give 1, 2 and 1. A second Sync in the same frame leaves
                // the streak alone.
                if (f == mc.LastMoveFrame + 1) mc.MoveStreak++;
                else if (f != mc.LastMoveFrame) mc.MoveStreak = 1;
                mc.LastMoveFrame = f;
                if (mc.MoveStreak >= 3) mc.Moving = true;
            }
            // A mesh collider with a body is kept out of the shared set even while it stands
            // still.
            bool isStatic = mc.AttachedRigidbody == null && !mc.Moving;
            if (!meshChanged && tv == mc.BuiltTransformVersion && isStatic == mc.BuiltStatic) continue;
            // The old triangles stay in the shared arrays until the rebuild, but clearing InStatic
            // makes the queries skip them.
            if (mc.InStatic) { mc.InStatic = false; _staticDirty = true; }
            if (isStatic)
            {
                // Answers from its own index until the shared one is rebuilt at the next step, so adding or
                // moving pieces one by one between queries never rebuilds the whole index each time.
                mc.Own ??= new TriSet();
                mc.Own.BuildOwn(mc, grid: true);
                _staticDirty = true;
            }
            else if (meshChanged || mc.Own == null || mc.BuiltStatic) { mc.Own ??= new TriSet(); mc.Own.BuildOwn(mc, grid: false); }
            else mc.Own.Place(go.TransformRaw.LocalToWorldMatrix);
            // Recorded only after the set is built, since the choices above depend on the previous
            // values.
            mc.BuiltMesh = mesh; mc.BuiltMeshVersion = mv; mc.BuiltTransformVersion = tv; mc.BuiltStatic = isStatic;
            go.TransformRaw.PhysicsWatched = true;
            if (mesh != null) mesh.PhysicsWatched = true;
        }
        // Comes after the loop because the rebuild picks its pieces by BuiltStatic, which the loop
        // has just brought up to date.
        if (_staticDirty && rebuildShared) RebuildShared();
    }

    /// <summary>
    /// Build writes each piece's StaticStart and StaticCount, the range that the per-collider
    /// lookups read later.
    /// </summary>
    private static void RebuildShared()
    {
        _staticDirty = false;
        _staticBuild.Clear();
        foreach (var mc in _meshes) if (mc.BuiltStatic) _staticBuild.Add(mc);
        _static.Build(_staticBuild);
        // Both change together: with InStatic set and Own still present, a query would test the
        // same triangles twice.
        foreach (var mc in _staticBuild) { mc.InStatic = true; mc.Own = null; }
    }

    /// <summary>What the world holds, for the benchmarks: a line of counts.</summary>
    internal static string Census()
    {
        // A static piece waiting for the shared rebuild has a set of its own too, so that count
        // can exceed the moving one.
        int triggers = 0, moving = 0, own = 0, ownTriangles = 0, live = 0;
        foreach (var c in _primitives) if (c.IsTrigger) triggers++;
        foreach (var m in _meshes) { if (m.Moving) moving++; if (m.Own != null) { own++; ownTriangles += m.Own.Count; } }
        foreach (var b in _bodies) if (b.OwnerRaw is { IsLive: true }) live++;
        return $"{_primitives.Count} primitives ({triggers} triggers), {_meshes.Count} mesh colliders ({moving} moving, " +
            $"{own} with sets of their own, {ownTriangles} triangles), shared index {_static.Count} triangles, {_bodies.Count} bodies ({live} in the scene)";
    }

    /// <summary>
    /// Null when the collider has not been built yet; callers must handle that.
    /// </summary>
    private static TriSet? SetOf(MeshCollider mc) => mc.InStatic ? _static : mc.Own;

    // ---- layers ----------------------------------------------------------------------

    internal static void IgnoreLayers(int a, int b, bool ignore)
    {
        // The unsigned cast rejects negatives as well: -1 becomes a huge number, above 31.
        if ((uint)a > 31 || (uint)b > 31) { Log.Error($"Layer out of range in IgnoreLayerCollision: {a}, {b}."); return; }
        // Writes both rows so a lookup needs only one. For layers 3 and 5, row 3 gets bit value 32
        // and row 5 gets 8.
        if (ignore) { _layerIgnore[a] |= 1u << b; _layerIgnore[b] |= 1u << a; }
        else { _layerIgnore[a] &= ~(1u << b); _layerIgnore[b] &= ~(1u << a); }
    }

    /// <summary>
    /// A layer out of range counts as not ignored.
    /// </summary>
    internal static bool LayersIgnored(int a, int b) => (uint)a <= 31 && (uint)b <= 31 && (_layerIgnore[a] & (1u << b)) != 0;

    internal static void IgnorePair(Collider a, Collider b, bool ignore)
    {
        // Ordering the ids makes (7, 4) and (4, 7) the same key, so argument order does not
        // matter.
        var key = a.InstanceId < b.InstanceId ? (a.InstanceId, b.InstanceId) : (b.InstanceId, a.InstanceId);
        if (ignore) _ignoredPairs.Add(key); else _ignoredPairs.Remove(key);
    }

    internal static bool PairIgnored(Collider a, Collider b)
    {
        // Skips building and hashing a key in the common case of no ignored pairs.
        if (_ignoredPairs.Count == 0) return false;
        return _ignoredPairs.Contains(a.InstanceId < b.InstanceId ? (a.InstanceId, b.InstanceId) : (b.InstanceId, a.InstanceId));
    }

    // ---- queries ---------------------------------------------------------------------

    private static bool Passes(Collider c, int mask, bool triggers)
    {
        if (c.Slot < 0) return false;
        if (c.IsTrigger && !triggers) return false;
        var go = c.OwnerRaw;
        // The mask has one bit per layer: layer 3 needs bit value 8. A collider without an owner
        // never passes.
        return go != null && (mask & (1 << go.Layer)) != 0;
    }

    /// <summary>
    /// The first hit is taken whatever its distance, and equal distances go to the earlier
    /// registration, so the winner does not depend on primitives being tested before meshes.
    /// </summary>
    private static bool Better(float d, Collider c, float bestD, Collider? best) =>
        best == null || d < bestD || (d == bestD && c.RegistrationOrder < best.RegistrationOrder);

    internal static bool Raycast(Vector3 o, Vector3 d, float maxDist, int mask, bool triggers, out RaycastHit best)
    {
        best = default;
        d = Mathx.Normalized(d);
        // Written as a negation so that a NaN distance is refused too; zero and infinity are
        // accepted.
        if (d == Vector3.Zero || !(maxDist >= 0f)) return false;
        Sync();
        Collider? bestC = null;
        // Shrinks with each accepted hit, so later colliders are tested only over the distance
        // still worth beating.
        float bestD = maxDist;
        RaycastHit h = default;
        foreach (var c in _primitives)
        {
            if (!Passes(c, mask, triggers)) continue;
            c.RefreshBox();
            if (!Geo.RayHitsBox(o, d, c.WMin, c.WMax, 0f, bestD)) continue;
            if (c.RaycastShape(o, d, bestD, ref h) && Better(h.Distance, c, bestD, bestC)) { best = h; best.Collider = c; bestC = c; bestD = h.Distance; }
        }
        // The shared set mixes many owners and filters per triangle; sets of their own are
        // filtered once, before the call.
        RaySet(_static, null, o, d, mask, triggers, ref best, ref bestC, ref bestD);
        foreach (var mc in _meshes)
            if (mc.Own != null && Passes(mc, mask, triggers)) RaySet(mc.Own, mc, o, d, mask, triggers, ref best, ref bestC, ref bestD);
        return bestC != null;
    }

    private static void RaySet(TriSet set, MeshCollider? only, Vector3 o, Vector3 d, int mask, bool triggers,
        ref RaycastHit best, ref Collider? bestC, ref float bestD)
    {
        if (set.Count == 0) return;
        // The list belongs to the set and is overwritten by its next gather, so it must be used up
        // before then.
        var tris = set.GatherSwept(o, d, bestD, 0f);
        for (int i = 0; i < tris.Count; i++)
        {
            int t = tris[i];
            var owner = set.Owner[t];
            // With no single collider given, this also drops triangles whose owner has left the
            // shared set but not yet been rebuilt out of it.
            if (only != null ? owner != only : !owner.InStatic || !Passes(owner, mask, triggers)) continue;
            if (!Geo.RayTriangle(o, d, set.A[t], set.B[t], set.C[t], set.N[t], bestD, out float dist)) continue;
            if (!Better(dist, owner, bestD, bestC) && !(owner == bestC && dist < bestD)) continue;
            // Orig is the triangle's number in its mesh, not its place in this set, which shifts
            // when bad triangles are dropped or pieces are joined.
            best = new RaycastHit { Point = o + d * dist, Normal = set.N[t], Distance = dist, Collider = owner, TriangleIndex = set.Orig[t] };
            bestC = owner; bestD = dist;
        }
    }

    internal static bool RaycastMeshOnly(MeshCollider mc, Vector3 o, Vector3 d, float maxDist, ref RaycastHit hit)
    {
        // Does not call Sync, so an indexed collider answers as of its last build. The caller's
        // hit is written only on success.
        var set = mc.Slot >= 0 ? SetOf(mc) : null;
        if (set == null) return RaycastMeshDirect(mc, o, d, maxDist, ref hit);
        Collider? bc = null; float bd = maxDist; RaycastHit best = default;
        if (set == _static)
        {
            // One collider's triangles lie in a row in the shared set, so a start of 100 and a
            // count of 12 mean 100 to 111, with no grid lookup.
            for (int t = mc.StaticStart; t < mc.StaticStart + mc.StaticCount; t++)
                if (Geo.RayTriangle(o, d, set.A[t], set.B[t], set.C[t], set.N[t], bd, out float dist))
                { bd = dist; bc = mc; best = new RaycastHit { Point = o + d * dist, Normal = set.N[t], Distance = dist, TriangleIndex = set.Orig[t] }; }
        }
        else RaySet(set, mc, o, d, ~0, true, ref best, ref bc, ref bd);
        if (bc == null) return false;
        hit = best;
        return true;
    }

    /// <summary>A ray against a mesh collider that is not in any index yet, straight from its mesh.</summary>
    private static bool RaycastMeshDirect(MeshCollider mc, Vector3 o, Vector3 d, float maxDist, ref RaycastHit hit)
    {
        var mesh = mc.SharedMesh;
        if (!mesh.Alive()) return false;
        var v = mesh!.Vertices;
        var tris = mesh.Triangles;
        var m = mc.Transform.LocalToWorldMatrix;
        bool found = false; float bd = maxDist;
        // A trailing incomplete triple is ignored: 7 indices give two triangles.
        for (int i = 0; i + 2 < tris.Length; i += 3)
        {
            // Unusable triangles are skipped as they are when a set is built, and i / 3 keeps the
            // same numbering as Orig.
            if (!TriSet.WorldTriangle(v, tris, i, m, out var a, out var b, out var c, out var n)) continue;
            if (!Geo.RayTriangle(o, d, a, b, c, n, bd, out float t)) continue;
            bd = t; found = true;
            hit = new RaycastHit { Point = o + d * t, Normal = n, Distance = t, TriangleIndex = i / 3 };
        }
        return found;
    }

    internal static Bounds MeshBounds(MeshCollider mc)
    {
        var set = SetOf(mc);
        // Without triangles the answer is a zero-size box at the object's position.
        var b = new Bounds(mc.Transform.Position, Vector3.Zero);
        if (set == null || set.Count == 0) return b;
        int from = set == _static ? mc.StaticStart : 0, to = set == _static ? mc.StaticStart + mc.StaticCount : set.Count;
        // A piece may contribute no triangles to a shared set that is not empty; the inverted
        // starting box below must not be returned for it.
        if (to <= from) return b;
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        for (int t = from; t < to; t++)
        {
            min = Vector3.Min(min, Vector3.Min(set.A[t], Vector3.Min(set.B[t], set.C[t])));
            max = Vector3.Max(max, Vector3.Max(set.A[t], Vector3.Max(set.B[t], set.C[t])));
        }
        b.SetMinMax(min, max);
        return b;
    }

    internal static Vector3 ClosestOnMesh(MeshCollider mc, Vector3 p, out Vector3 normal, out bool inside)
    {
        // The mesh is treated as a surface without volume, so inside stays false. With no
        // triangles the point itself comes back with an upward normal.
        inside = false; normal = Vector3.UnitY;
        var set = SetOf(mc);
        if (set == null || set.Count == 0) return p;
        int from = set == _static ? mc.StaticStart : 0, to = set == _static ? mc.StaticStart + mc.StaticCount : set.Count;
        float bestD = float.MaxValue; Vector3 best = p;
        for (int t = from; t < to; t++)
        {
            var q = Geo.ClosestOnTriangle(p, set.A[t], set.B[t], set.C[t], out _);
            float d2 = Vector3.DistanceSquared(p, q);
            // The strict comparison keeps the first of several equally near triangles, for example
            // at a shared corner.
            if (d2 < bestD) { bestD = d2; best = q; normal = set.N[t]; }
        }
        return best;
    }

    /// <summary>
    /// Reused between casts to avoid allocating; its contents last only until the next one.
    /// </summary>
    private static readonly List<RaycastHit> _castHits = new();

    /// <summary>Sphere cast: one hit per collider (its nearest), nearest first, ties in registration order.</summary>
    internal static int SphereCast(Vector3 o, float r, Vector3 d, float maxDist, int mask, bool triggers, RaycastHit[]? results, out RaycastHit nearest)
    {
        nearest = default;
        d = Mathx.Normalized(d);
        _castHits.Clear();
        if (d == Vector3.Zero || !(maxDist >= 0f) || !(r >= 0f)) return 0;
        Sync();
        int mark = ++_queryMark;
        foreach (var c in _primitives)
        {
            if (!Passes(c, mask, triggers)) continue;
            c.RefreshBox();
            // The box is tested with the sphere's radius as margin, so a near miss of the centre
            // line still counts.
            if (!Geo.RayHitsBox(o, d, c.WMin, c.WMax, r, maxDist)) continue;
            if (CastPrimitive(c, o, r, d, maxDist, out var h)) { h.Collider = c; _castHits.Add(h); }
        }
        CastSet(_static, null, o, r, d, maxDist, mask, triggers, mark);
        foreach (var mc in _meshes)
            if (mc.Own != null && Passes(mc, mask, triggers)) CastSet(mc.Own, mc, o, r, d, maxDist, mask, triggers, mark);
        // Colliders overlapped at the start are skipped altogether.
        for (int i = _castHits.Count - 1; i >= 0; i--)
            if (_castHits[i].Collider.QueryOverlapMark == mark) _castHits.RemoveAt(i);
        // Nearest first, ties in registration order (insertion sort: few hits, no allocation).
        for (int i = 1; i < _castHits.Count; i++)
        {
            var x = _castHits[i]; int j = i - 1;
            while (j >= 0 && (_castHits[j].Distance > x.Distance ||
                   (_castHits[j].Distance == x.Distance && _castHits[j].Collider.RegistrationOrder > x.Collider.RegistrationOrder)))
            { _castHits[j + 1] = _castHits[j]; j--; }
            _castHits[j + 1] = x;
        }
        // Set even when the results array is null or too short. With an array the return is the
        // number written: 5 hits into 3 places give 3, the nearest ones.
        if (_castHits.Count > 0) nearest = _castHits[0];
        if (results == null) return _castHits.Count;
        int n = Math.Min(results.Length, _castHits.Count);
        for (int i = 0; i < n; i++) results[i] = _castHits[i];
        return n;
    }

    private static void CastSet(TriSet set, MeshCollider? only, Vector3 o, float r, Vector3 d, float maxDist, int mask, bool triggers, int mark)
    {
        if (set.Count == 0) return;
        var tris = set.GatherSwept(o, d, maxDist, r);
        for (int i = 0; i < tris.Count; i++)
        {
            int t = tris[i];
            var owner = set.Owner[t];
            if (only != null ? owner != only : !owner.InStatic || !Passes(owner, mask, triggers)) continue;
            // One overlapped triangle rules out the whole collider, so its remaining triangles
            // need no test.
            if (owner.QueryOverlapMark == mark) continue;
            Vector3 a = set.A[t], b = set.B[t], c = set.C[t];
            var q0 = Geo.ClosestOnTriangle(o, a, b, c, out _);
            // Earlier triangles of this collider may already have recorded a hit; SphereCast
            // removes it afterwards by this mark. With r = 0.5 and a nearest point 0.3 away, 0.09
            // < 0.25 is an overlap.
            if (Vector3.DistanceSquared(q0, o) < r * r) { owner.QueryOverlapMark = mark; continue; }
            if (!Geo.SphereCastTriangle(o, d, r, a, b, c, set.N[t], maxDist, out float dist, out var p, out var n)) continue;
            var h = new RaycastHit { Point = p, Normal = n, Distance = dist, Collider = owner, TriangleIndex = set.Orig[t] };
            // The stored index stays valid because hits are only appended or replaced until every
            // set has been cast.
            if (owner.QueryMark == mark)
            {
                int k = owner.QueryHitIndex;
                if (dist < _castHits[k].Distance) _castHits[k] = h;
            }
            else { owner.QueryMark = mark; owner.QueryHitIndex = _castHits.Count; _castHits.Add(h); }
        }
    }

    private static bool CastPrimitive(Collider c, Vector3 o, float r, Vector3 d, float maxDist, out RaycastHit hit)
    {
        hit = default;
        if (c is SphereCollider s)
        {
            var sc = s.WorldCenter; float sr = s.WorldRadius;
            // A sphere moving towards a sphere is a ray against one with both radii added: 1 and
            // 0.5 become 1.5. The contact point is then put back on the collider's real surface.
            if (!Geo.RaySphere(o, d, sc, sr + r, out float t) || t > maxDist) return false;
            var centre = o + d * t;
            var n = Mathx.Normalized(centre - sc);
            hit = new RaycastHit { Point = sc + n * sr, Normal = n, Distance = t, TriangleIndex = -1 };
            return true;
        }
        // Conservative advancement: the gap shrinks no faster than the sphere moves.
        float tt = 0f, prevGap = float.MaxValue;
        // Each step advances by the current gap: a gap of 3 moves to distance 3, and a gap of 0.8
        // found there moves on to 3.8. A path still not in contact after 64 steps counts as a
        // miss.
        for (int i = 0; i < 64; i++)
        {
            var p = o + d * tt;
            var q = c.ClosestPointShape(p, out var n, out bool inside);
            // Starting inside is no hit, but ending up inside after a step counts as contact at
            // that distance.
            if (inside) { if (i == 0) return false; hit = new RaycastHit { Point = q, Normal = n, Distance = tt, TriangleIndex = -1 }; return true; }
            float gap = Vector3.Distance(p, q) - r;
            // An overlap at the start is skipped, as for meshes, while an exact touch falls
            // through and hits at distance 0.
            if (i == 0 && gap < 0f) return false;
            if (gap < 1e-4f)
            {
                hit = new RaycastHit { Point = q, Normal = Mathx.Normalized(p - q), Distance = tt, TriangleIndex = -1 };
                return true;
            }
            // Along a straight line the distance to a convex shape does not shrink again once it
            // grows; the small margin absorbs rounding.
            if (gap > prevGap + 1e-6f && i > 0) return false;   // moving away
            prevGap = gap;
            tt += gap;
            if (tt > maxDist) return false;
        }
        return false;
    }

    /// <summary>
    /// Reused list, holding each overlapping collider once until the next call.
    /// </summary>
    private static readonly List<Collider> _overlaps = new();

    internal static int OverlapSphere(Vector3 p, float r, int mask, bool triggers, Collider[]? results)
    {
        _overlaps.Clear();
        Sync();
        int mark = ++_queryMark;
        foreach (var c in _primitives)
        {
            if (!Passes(c, mask, triggers)) continue;
            c.RefreshBox();
            if (!Geo.BoxNear(p, r, c.WMin, c.WMax)) continue;
            var q = c.ClosestPointShape(p, out _, out bool inside);
            // The inside test is needed because the nearest point lies on the surface: at the
            // centre of a sphere of radius 5 it is 5 away, beyond a query radius of 1.
            if (inside || Vector3.DistanceSquared(p, q) <= r * r) _overlaps.Add(c);
        }
        OverlapSet(_static, null, p, r, mask, triggers, mark);
        foreach (var mc in _meshes)
            if (mc.Own != null && Passes(mc, mask, triggers)) OverlapSet(mc.Own, mc, p, r, mask, triggers, mark);
        // Sorted by registration order, so primitives and meshes come out interleaved the same way
        // whichever set a mesh is in.
        for (int i = 1; i < _overlaps.Count; i++)
        {
            var x = _overlaps[i]; int j = i - 1;
            while (j >= 0 && _overlaps[j].RegistrationOrder > x.RegistrationOrder) { _overlaps[j + 1] = _overlaps[j]; j--; }
            _overlaps[j + 1] = x;
        }
        // A null array asks only for the total; otherwise the count is capped at the array's
        // length.
        if (results == null) return _overlaps.Count;
        int n = Math.Min(results.Length, _overlaps.Count);
        for (int i = 0; i < n; i++) results[i] = _overlaps[i];
        return n;
    }

    private static void OverlapSet(TriSet set, MeshCollider? only, Vector3 p, float r, int mask, bool triggers, int mark)
    {
        if (set.Count == 0) return;
        // The box around the sphere only narrows the candidates; the exact distance test follows.
        var tris = set.Gather(p - new Vector3(r), p + new Vector3(r));
        for (int i = 0; i < tris.Count; i++)
        {
            int t = tris[i];
            var owner = set.Owner[t];
            // One triangle within reach is enough, so the mark both saves work and keeps the
            // collider from being listed twice.
            if (owner.QueryMark == mark) continue;
            if (only != null ? owner != only : !owner.InStatic || !Passes(owner, mask, triggers)) continue;
            var q = Geo.ClosestOnTriangle(p, set.A[t], set.B[t], set.C[t], out _);
            if (Vector3.DistanceSquared(p, q) > r * r) continue;
            owner.QueryMark = mark;
            _overlaps.Add(owner);
        }
    }
}
