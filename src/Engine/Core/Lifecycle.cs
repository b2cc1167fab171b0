/*
 * Carries behaviours from activation through their frame callbacks to destruction. Activation
 * gathers a subtree's behaviours, sorts them, runs Awake and then OnEnable, and enters them in the
 * phase lists and the Start queue. The phase lists skip a behaviour until RunStartPhase has marked
 * it started. Destroy requests wait until RunDestroyPass, except where DestroyNow is called
 * directly. Callbacks can re-enter this code, so flags are set before the call they guard and
 * loops work on copies, scratch lists or indexes; an exception from a callback is logged and the
 * loop goes on.
 */
using System.Reflection;

namespace Engine;

/// <summary>
/// Values must stay distinct bits, because a behaviour's PhaseMask and ListedMask combine them: 5
/// stands for EarlyUpdate and LateUpdate together.
/// </summary>
[Flags]
internal enum Phase
{
    None = 0,
    EarlyUpdate = 1,
    Update = 2,
    LateUpdate = 4,
}

/// <summary>
/// The live world: root objects, the per-phase behaviour lists, the Start queue and the destroy queue.
/// Everything here runs on the main thread.
/// </summary>
internal static class Lifecycle
{
    private static readonly List<GameObject> _persistentRoots = new();
    private static readonly List<GameObject> _sceneRoots = new();
    private static readonly PhaseList _early = new(Phase.EarlyUpdate);
    private static readonly PhaseList _update = new(Phase.Update);
    private static readonly PhaseList _late = new(Phase.LateUpdate);
    private static readonly List<Behaviour> _startQueue = new();
    private static readonly List<EngineObject> _destroyQueue = new();
    private static readonly List<(EngineObject obj, double at)> _delayedDestroys = new();
    /// <summary>
    /// Filled by reflection once per type. Reset leaves it alone, since a type's overrides and
    /// attribute do not change between worlds.
    /// </summary>
    private static readonly Dictionary<Type, (Phase phases, int order)> _typeInfo = new();
    private static long _sequence;

    internal static IReadOnlyList<GameObject> PersistentRoots => _persistentRoots;
    internal static IReadOnlyList<GameObject> SceneRoots => _sceneRoots;

    internal static long NextSequence() => ++_sequence;

    /// <summary>
    /// Drops the lists without calling OnDisable or OnDestroy on what they held.
    /// </summary>
    internal static void Reset()
    {
        _persistentRoots.Clear();
        _sceneRoots.Clear();
        _early.Clear(); _update.Clear(); _late.Clear();
        _startQueue.Clear();
        _destroyQueue.Clear();
        _delayedDestroys.Clear();
        _sequence = 0;
    }

    // ---- type information -------------------------------------------------------------

    private static (Phase phases, int order) Info(Type t)
    {
        if (_typeInfo.TryGetValue(t, out var info)) return info;
        // Only overridden phases are recorded, so a behaviour with just an Update is not entered
        // in the other two lists.
        Phase p = Phase.None;
        if (Overrides(t, nameof(Behaviour.EarlyUpdate))) p |= Phase.EarlyUpdate;
        if (Overrides(t, nameof(Behaviour.Update))) p |= Phase.Update;
        if (Overrides(t, nameof(Behaviour.LateUpdate))) p |= Phase.LateUpdate;
        int order = t.GetCustomAttribute<ExecutionOrderAttribute>(inherit: true)?.Order ?? 0;
        info = (p, order);
        _typeInfo[t] = info;
        return info;
    }

    private static bool Overrides(Type t, string method)
    {
        // Reflection returns the most derived version, so DeclaringType is Behaviour only when no
        // class in between overrides the method. An override in an intermediate base class counts
        // too.
        var m = t.GetMethod(method, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        return m != null && m.DeclaringType != typeof(Behaviour);
    }

    internal static int OrderOf(Type t) => Info(t).order;

    // ---- roots ------------------------------------------------------------------------

    internal static void RegisterRoot(GameObject go)
    {
        // The flag picks the list, so IsPersistent must be set before registering. Registering
        // twice leaves one entry.
        var list = go.IsPersistent ? _persistentRoots : _sceneRoots;
        if (!list.Contains(go)) list.Add(go);
    }

    internal static void UnregisterRoot(GameObject go)
    {
        _persistentRoots.Remove(go);
        _sceneRoots.Remove(go);
    }

    internal static void MakePersistent(GameObject root)
    {
        root.Walk(g => g.IsPersistent = true);
        // A root that is in neither list yet only gets its flags here; RegisterRoot then files it
        // as persistent.
        if (_sceneRoots.Remove(root)) _persistentRoots.Add(root);
    }

    internal static void SetRootSiblingIndex(GameObject go, int index)
    {
        var list = go.IsPersistent ? _persistentRoots : _sceneRoots;
        if (!list.Remove(go)) return;
        // The clamp uses the count after removal: in a list of three, index 9 becomes 2, which is
        // the end.
        list.Insert(Math.Clamp(index, 0, list.Count), go);
    }

    internal static int GetRootSiblingIndex(GameObject go)
    {
        // The index counts within the root's own list, not across both, and is -1 for an object in
        // neither.
        int i = _persistentRoots.IndexOf(go);
        return i >= 0 ? i : _sceneRoots.IndexOf(go);
    }

    /// <summary>Live roots in hierarchy order: persistent roots first, then the scene's.</summary>
    internal static RootWalk AllRoots() => new(_persistentRoots, _sceneRoots);

    /// <summary>The two root lists end to end; a value, so a lookup in play (a find by name) allocates nothing.</summary>
    internal readonly struct RootWalk
    {
        private readonly List<GameObject> _first, _second;

        public RootWalk(List<GameObject> first, List<GameObject> second) { _first = first; _second = second; }

        public Enumerator GetEnumerator() => new(_first, _second);

        /// <summary>
        /// A snapshot, for callers that change the roots while they go through them.
        /// </summary>
        public List<GameObject> ToList()
        {
            var all = new List<GameObject>(_first.Count + _second.Count);
            all.AddRange(_first);
            all.AddRange(_second);
            return all;
        }

        public struct Enumerator
        {
            private readonly List<GameObject> _first, _second;
            private int _i;

            public Enumerator(List<GameObject> first, List<GameObject> second) { _first = first; _second = second; _i = -1; }

            // By index, read live as before: a root added during the walk is reached, as with the old iterator.
            public bool MoveNext() => ++_i < _first.Count + _second.Count;

            /// <summary>
            /// With two persistent roots, index 3 reads the second list at 1.
            /// </summary>
            public GameObject Current => _i < _first.Count ? _first[_i] : _second[_i - _first.Count];
        }
    }

    // ---- activation -------------------------------------------------------------------

    // Scratch lists for activation and deactivation, so showing or hiding an object in play allocates nothing.
    // A stack of them, since an Awake, OnEnable or OnDisable can activate or deactivate another object.
    private static readonly Stack<List<Behaviour>> _scratch = new();

    private static List<Behaviour> RentList() => _scratch.Count > 0 ? _scratch.Pop() : new List<Behaviour>();

    private static void ReturnList(List<Behaviour> list)
    {
        // Cleared before it goes back, so the pool holds on to no behaviours and the next user
        // starts empty.
        list.Clear();
        _scratch.Push(list);
    }

    /// <summary>The subtree just became active in hierarchy: Awake (once), then OnEnable, as one batch.</summary>
    internal static void Activate(GameObject go)
    {
        var batch = RentList();
        try
        {
            CollectActive(go, batch);
            RunBatch(batch);
        }
        finally { ReturnList(batch); }
    }

    /// <summary>
    /// Goes through the same checks as a full batch, so nothing is called while the owner is
    /// inactive or not live.
    /// </summary>
    internal static void ActivateSingle(Behaviour b)
    {
        var batch = RentList();
        try
        {
            batch.Add(b);
            RunBatch(batch);
        }
        finally { ReturnList(batch); }
    }

    /// <summary>Brings a whole freshly built tree (scene or instantiated copy) to life as one batch.</summary>
    internal static void ActivateTrees(IReadOnlyList<GameObject> roots)
    {
        var batch = new List<Behaviour>();
        // Every tree is marked live, registered if it is a root, and collected before the first
        // Awake runs, so an Awake in one tree can already find the roots of the others.
        foreach (var r in roots)
        {
            r.Walk(g => g.IsLive = true);
            if (r.Transform.Parent == null) RegisterRoot(r);
            if (r.ActiveInHierarchy) CollectActive(r, batch);
        }
        RunBatch(batch);
    }

    private static void CollectActive(GameObject go, List<Behaviour> into)
    {
        // An inactive object hides its whole subtree. Only ActiveSelf is tested, so the caller
        // must start from an object whose ancestors are active.
        if (!go.ActiveSelf || !go.IsAlive) return;
        var components = go.ComponentsRaw;   // by index: a foreach over the interface would box its enumerator
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Behaviour b && b.IsAlive) into.Add(b);
        // Own components come before those of the children; this pre-order is the hierarchy order
        // that the sort keeps for ties.
        var tr = go.Transform;
        for (int i = 0; i < tr.ChildCount; i++) CollectActive(tr.GetChild(i).GameObject, into);
    }

    /// <summary>
    /// Stable sort by execution order; ties keep hierarchy order. A small batch (an object shown in play) is sorted
    /// in place by insertion, allocating nothing; a whole scene's goes through an n log n sort.
    /// </summary>
    private static void SortByOrder(List<Behaviour> batch)
    {
        if (batch.Count > 64)
        {
            var sorted = batch.Select((b, i) => (b, i)).OrderBy(x => x.b.ExecutionOrder).ThenBy(x => x.i).Select(x => x.b).ToList();
            batch.Clear();
            batch.AddRange(sorted);
            return;
        }
        for (int i = 1; i < batch.Count; i++)
        {
            var b = batch[i];
            int j = i - 1;
            // The strict comparison keeps ties in place: for orders 0, 5, 0 the last one moves
            // past the 5 and stops behind the first 0.
            while (j >= 0 && batch[j].ExecutionOrder > b.ExecutionOrder) { batch[j + 1] = batch[j]; j--; }
            batch[j + 1] = b;
        }
    }

    private static void RunBatch(List<Behaviour> batch)
    {
        SortByOrder(batch);
        // Awake runs over the whole batch before the first OnEnable, so an OnEnable can rely on
        // the other usable behaviours of its batch being awake. Usable is tested again for each
        // one because an earlier callback may have destroyed or deactivated it.
        for (int i = 0; i < batch.Count; i++)
        {
            var b = batch[i];
            if (b.Awoken || !Usable(b)) continue;
            // Set before the call, so a nested activation can't run Awake twice; an Awake that
            // throws still counts as done.
            b.Awoken = true;
            Invoke(b, static x => x.Awake(), "Awake");
        }
        for (int i = 0; i < batch.Count; i++)
        {
            var b = batch[i];
            // EnabledInWorld is already true for a behaviour that a nested activation enabled
            // during the loops above.
            if (!Usable(b) || !b.Awoken || !b.Enabled || b.EnabledInWorld) continue;
            EnableBehaviour(b);
        }
    }

    private static bool Usable(Behaviour b)
    {
        var go = b.OwnerRaw;
        return b.IsAlive && go != null && go.IsAlive && go.IsLive && go.ActiveInHierarchy;
    }

    internal static void EnableBehaviour(Behaviour b)
    {
        if (b.EnabledInWorld) return;
        // Set first so that a handler which disables its own behaviour gets through
        // DisableBehaviour, which clears the flag; the check after the call then keeps it out of
        // the lists.
        b.EnabledInWorld = true;
        Invoke(b, static x => x.OnEnable(), "OnEnable");
        if (!b.EnabledInWorld || !b.IsAlive) return;   // disabled or destroyed inside OnEnable
        var phases = Info(b.GetType()).phases;
        if ((phases & Phase.EarlyUpdate) != 0) _early.Add(b);
        if ((phases & Phase.Update) != 0) _update.Add(b);
        if ((phases & Phase.LateUpdate) != 0) _late.Add(b);
        // Start runs once in a behaviour's life, and StartQueued prevents a second entry when it
        // is disabled and enabled again before the start phase.
        if (!b.Started && !b.StartQueued)
        {
            b.StartQueued = true;
            _startQueue.Add(b);
        }
    }

    internal static void DisableBehaviour(Behaviour b)
    {
        if (!b.EnabledInWorld) return;
        b.EnabledInWorld = false;
        // Clearing the mask stops the phase calls at once. The list entries stay where they are
        // until a later Run compacts them, so disabling inside a phase shifts nothing under the
        // loop.
        b.PhaseMask = 0;
        Invoke(b, static x => x.OnDisable(), "OnDisable");
    }

    /// <summary>The subtree stopped being active in hierarchy: OnDisable in pre-order, routines end.</summary>
    internal static void Deactivate(GameObject go)
    {
        var list = RentList();
        try
        {
            // Inactive objects must be included, because the subtree already counts as inactive by
            // now. Collecting first keeps the walk apart from hierarchy changes made in OnDisable.
            GameObject.CollectInChildren(go, includeInactive: true, list);
            for (int i = 0; i < list.Count; i++)
            {
                var b = list[i];
                var owner = b.OwnerRaw;
                if (owner != null && owner.ActiveInHierarchy) continue;   // a separately re-activated branch
                // Called separately because DisableBehaviour returns early for a behaviour that
                // was already disabled, whose routines must end as well.
                b.StopAllRoutines();
                DisableBehaviour(b);
            }
        }
        finally { ReturnList(list); }
    }

    internal static void Invoke(Behaviour b, Action<Behaviour> call, string what)
    {
        try { call(b); }
        catch (Exception e) { Log.Exception(e, $"{what} of {b.GetType().Name} on '{b.OwnerRaw?.Name}'"); }
    }

    // ---- per-frame phases -------------------------------------------------------------

    internal static void RunStartPhase()
    {
        // Starts added while this runs (objects made in Start) also run now.
        for (int i = 0; i < _startQueue.Count; i++)
        {
            var b = _startQueue[i];
            // Cleared even if Start is skipped below, so a behaviour that is disabled now is
            // queued again when it is next enabled.
            b.StartQueued = false;
            if (b.Started || !b.IsAlive || !b.IsActiveAndEnabled || b.OwnerRaw!.PendingDestroy) continue;
            b.Started = true;
            Invoke(b, static x => x.Start(), "Start");
        }
        _startQueue.Clear();
    }

    internal static void RunEarlyUpdate() => _early.Run(static b => b.EarlyUpdate(), "EarlyUpdate");
    internal static void RunUpdate() => _update.Run(static b => b.Update(), "Update");
    internal static void RunLateUpdate() => _late.Run(static b => b.LateUpdate(), "LateUpdate");

    /// <summary>
    /// Counts list entries, not behaviours: one with two phases counts twice, additions not yet
    /// merged are left out, and disabled ones count until compacted.
    /// </summary>
    internal static int ListedCount => _update.Count + _early.Count + _late.Count;

    // ---- destruction ------------------------------------------------------------------

    internal static void QueueDestroy(EngineObject o, float delay)
    {
        if (!o.IsAlive) return;
        // Stored as an absolute time: a delay of 2.5 asked for at 10 falls due at 12.5.
        // PendingDestroy stays unset until then, so the object carries on as normal.
        if (delay > 0f) { _delayedDestroys.Add((o, Time.TimeSinceStartDouble + delay)); return; }
        if (o is GameObject go) { if (go.PendingDestroy) return; go.PendingDestroy = true; }
        // Components have no pending flag here, so the search is what keeps them from being queued
        // twice.
        if (!_destroyQueue.Contains(o)) _destroyQueue.Add(o);
    }

    /// <summary>The end-of-frame pass: due delayed destroys join the queue, then everything queued goes.</summary>
    internal static void RunDestroyPass()
    {
        // Runs backwards because RemoveAt moves only later entries, which were already checked.
        // Destroys due in the same pass therefore queue in reverse order of request.
        for (int i = _delayedDestroys.Count - 1; i >= 0; i--)
        {
            if (_delayedDestroys[i].at <= Time.TimeSinceStartDouble + 1e-9)
            {
                var o = _delayedDestroys[i].obj;
                _delayedDestroys.RemoveAt(i);
                QueueDestroy(o, 0f);
            }
        }
        // Destroys requested by OnDestroy handlers run in this same pass.
        for (int i = 0; i < _destroyQueue.Count; i++) DestroyNow(_destroyQueue[i]);
        _destroyQueue.Clear();
    }

    internal static void DestroyNow(EngineObject o)
    {
        // Also covers an entry that died earlier in the pass, such as a child queued along with
        // its parent.
        if (!o.IsAlive) return;
        switch (o)
        {
            case GameObject go: DestroyGameObject(go); break;
            // Destroying a Transform takes its whole object, so this case has to come before the
            // Component one.
            case Transform t: DestroyGameObject(t.GameObject); break;
            case Component c: DestroyComponent(c); break;
            default: o.MarkDestroyed(); break;
        }
    }

    private static void DestroyGameObject(GameObject go)
    {
        var objects = new List<GameObject>();
        go.Walk(objects.Add);
        var behaviours = new List<Behaviour>();
        foreach (var g in objects)
            foreach (var c in g.ComponentsRaw)
                if (c is Behaviour b) behaviours.Add(b);

        // The whole subtree is disabled before the first OnDestroy. Both run before the detach and
        // the marking below, so handlers still find the tree attached.
        foreach (var b in behaviours) { b.StopAllRoutines(); DisableBehaviour(b); }
        foreach (var b in behaviours)
            if (b.Awoken && b.IsAlive) Invoke(b, static x => x.OnDestroy(), "OnDestroy");

        if (go.Transform.Parent != null) go.Transform.DetachFromParentRaw();
        else UnregisterRoot(go);

        foreach (var g in objects)
        {
            foreach (var c in g.ComponentsRaw.ToArray())
            {
                // Caught for each component, so one that throws is still marked destroyed and the
                // rest of the subtree is still taken down.
                try { c.OnRemoved(); } catch (Exception e) { Log.Exception(e, $"Removing {c.GetType().Name} from '{g.Name}'"); }
                c.MarkDestroyed();
            }
            g.IsLive = false;
            g.MarkDestroyed();
        }
    }

    private static void DestroyComponent(Component c)
    {
        if (c is Behaviour b)
        {
            b.StopAllRoutines();
            DisableBehaviour(b);
            // Runs while the component is alive and on its owner; a behaviour that was never awake
            // gets no OnDestroy.
            if (b.Awoken) Invoke(b, static x => x.OnDestroy(), "OnDestroy");
        }
        try { c.OnRemoved(); } catch (Exception e) { Log.Exception(e, $"Removing {c.GetType().Name}"); }
        c.OwnerRaw?.RemoveComponentInternal(c);
        c.MarkDestroyed();
    }

    /// <summary>Destroys every non-persistent root (scene switch).</summary>
    internal static void DestroySceneObjects()
    {
        // A copy, because destroying a root takes it out of _sceneRoots during the loop.
        foreach (var root in _sceneRoots.ToArray()) DestroyNow(root);
        _sceneRoots.Clear();
        // Queued destroys of objects that are gone anyway are dropped; persistent ones stay queued.
        _destroyQueue.RemoveAll(o => !o.IsAlive);
        // Delayed destroys are not filtered here; QueueDestroy ignores a dead object when its time
        // comes.
        _startQueue.RemoveAll(b => !b.IsAlive);
    }

    /// <summary>A behaviour list for one phase: sorted by (order, sequence), iterated without allocating.</summary>
    private sealed class PhaseList
    {
        private readonly Phase _phase;
        private readonly List<Behaviour> _items = new();
        /// <summary>
        /// Additions wait here, so an insert can't shift _items while Run is going through it.
        /// </summary>
        private readonly List<Behaviour> _pending = new();

        public PhaseList(Phase phase) { _phase = phase; }

        public int Count => _items.Count;

        public void Clear() { _items.Clear(); _pending.Clear(); }

        public void Add(Behaviour b)
        {
            int bit = (int)_phase;
            b.PhaseMask |= bit;
            // PhaseMask says the behaviour wants calls, ListedMask that it has an entry in _items
            // or _pending. One disabled and enabled again before compaction takes up its old entry
            // instead of getting a second.
            if ((b.ListedMask & bit) != 0) return;   // still physically listed at its sorted place
            b.ListedMask |= bit;
            _pending.Add(b);
        }

        public void Run(Action<Behaviour> call, string what)
        {
            if (_pending.Count > 0) MergePending();
            int n = _items.Count;   // joined during the phase: next frame
            bool removed = false;
            for (int i = 0; i < n; i++)
            {
                var b = _items[i];
                // Only noted here; removing it now would move the items still to be visited.
                if ((b.PhaseMask & (int)_phase) == 0 || !b.IsAlive) { removed = true; continue; }
                // A behaviour enabled after the start phase keeps its entry but gets no calls
                // until its Start has run.
                if (!b.Started || !b.Enabled) continue;
                long mark = AllocationProfile.Now();
                try { call(b); }
                catch (Exception e) { Log.Exception(e, $"{what} of {b.GetType().Name} on '{b.OwnerRaw?.Name}'"); }
                AllocationProfile.Add(what, b.GetType(), mark);
            }
            if (removed) Compact();
        }

        private void Compact()
        {
            // w is the next slot to keep: with the middle of three dropped, the third moves to
            // slot 1 and one tail entry is cut. The sorted order holds, and clearing the listed
            // bit lets a later Add enter the behaviour again.
            int bit = (int)_phase, w = 0;
            for (int i = 0; i < _items.Count; i++)
            {
                var b = _items[i];
                if ((b.PhaseMask & bit) != 0 && b.IsAlive) _items[w++] = b;
                else b.ListedMask &= ~bit;
            }
            _items.RemoveRange(w, _items.Count - w);
        }

        private void MergePending()
        {
            foreach (var b in _pending)
            {
                // Disabled while still waiting, so it is dropped and its listed bit freed.
                if ((b.PhaseMask & (int)_phase) == 0) { b.ListedMask &= ~(int)_phase; continue; }
                // Binary search for the first entry that doesn't sort before b. Putting (0, 4)
                // into (0, 2), (0, 7), (5, 1) tests slot 1, then slot 0, and inserts at 1.
                // Sequence settles equal orders, so a re-enabled behaviour returns to its former
                // place.
                int lo = 0, hi = _items.Count;
                while (lo < hi)
                {
                    int mid = (lo + hi) >> 1;
                    var m = _items[mid];
                    bool before = m.ExecutionOrder < b.ExecutionOrder || (m.ExecutionOrder == b.ExecutionOrder && m.Sequence < b.Sequence);
                    if (before) lo = mid + 1; else hi = mid;
                }
                _items.Insert(lo, b);
            }
            _pending.Clear();
        }
    }
}
