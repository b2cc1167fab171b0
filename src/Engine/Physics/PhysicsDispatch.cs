/*
 * Delivers the events a step has queued in _events, in queue order, first to the behaviours on the
 * body's side and then to those on the other collider's side. Dispatch orders the contacts an
 * event will show; Send then collects receivers into the shared _receivers list, fills a reused
 * Collision unless the pair is a trigger, and calls the handler for the phase. Live is asked again
 * before each side and each receiver, because any handler may remove a party. Step calls Dispatch
 * last, once the bodies have moved.
 */
using System.Runtime.CompilerServices;
namespace Engine;

/// <summary>Sends the step's contact and trigger events to the behaviours on both parties.</summary>
internal static partial class PhysicsWorld
{
    private static readonly Collision _toBody = new(), _toOther = new();
    private static readonly List<Behaviour> _receivers = new();
    private static bool _dispatching;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Dispatch()
    {
        // A nested call would overwrite _receivers and the Collision objects that the outer Send
        // is still using.
        if (_dispatching) return;
        _dispatching = true;
        try
        {
            // Walk a snapshot: handlers may change colliders, bodies and objects while it runs.
            int count = _events.Count;
            for (int i = 0; i < count; i++)
            {
                var ev = _events[i];
                var p = ev.Pair;
                // Enter shows the first touching sub-step's contacts and Stay the last one's; Exit
                // carries none, so nothing is sorted.
                if (ev.Phase == EventPhase.Enter) SortByTriangle(p.First);
                else if (ev.Phase == EventPhase.Stay) SortByTriangle(p.Last);
                // The body's side, then the other's.
                if (!Live(ev)) continue;
                Send(ev, toBody: true);
                if (!Live(ev)) continue;
                Send(ev, toBody: false);
            }
        }
        finally { _dispatching = false; }
    }

    /// <summary>
    /// Both colliders are checked with the registration numbers saved when the event was queued and
    /// the pair made, not by reference alone.
    /// </summary>
    private static bool Live(in PendingEvent ev) =>
        Registered(ev.Self, ev.SelfRegistration) && Registered(ev.Pair.Other, ev.Pair.OtherRegistration) && ev.Body.IsAlive;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void Send(in PendingEvent ev, bool toBody)
    {
        var p = ev.Pair;
        var self = toBody ? (Collider)ev.Self : p.Other;
        var other = toBody ? p.Other : ev.Self;
        _receivers.Clear();
        Collect(self.OwnerRaw);
        var rb = toBody ? ev.Body : p.Other.AttachedRigidbody;
        // The collider may sit on a child of the body's object; when both share one object, a
        // second pass would call its behaviours twice.
        if (rb != null && rb.OwnerRaw != self.OwnerRaw) Collect(rb.OwnerRaw);
        if (_receivers.Count == 0) return;

        Collision? col = null;
        if (!p.Trigger)
        {
            col = toBody ? _toBody : _toOther;
            var contacts = ev.Phase switch
            {
                EventPhase.Enter => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(p.First),
                EventPhase.Stay => System.Runtime.InteropServices.CollectionsMarshal.AsSpan(p.Last),
                _ => default,
            };
            // Stored values are from the body's view, so the other side gets them negated:
            // velocity (0,-5,0) with normal (0,1,0) becomes (0,5,0) with (0,-1,0).
            col.Set(other, toBody ? p.RelativeVelocity : -p.RelativeVelocity, contacts, self, flip: !toBody);
        }

        foreach (var b in _receivers)
        {
            if (!Live(ev)) return;
            if (!b.IsAlive) continue;
            long mark = AllocationProfile.Now();
            long started = System.Diagnostics.Stopwatch.GetTimestamp();
            try
            {
                // Collect filtered on p.Trigger, which also decides whether col is null, so the
                // casts below match.
                if (col != null)
                {
                    var cb = (ICollisionCallbacks)b;
                    if (ev.Phase == EventPhase.Enter) cb.OnCollisionEnter(col);
                    else if (ev.Phase == EventPhase.Stay) cb.OnCollisionStay(col);
                    else cb.OnCollisionExit(col);
                }
                else
                {
                    var cb = (ITriggerCallbacks)b;
                    if (ev.Phase == EventPhase.Enter) cb.OnTriggerEnter(other);
                    else if (ev.Phase == EventPhase.Stay) cb.OnTriggerStay(other);
                    else cb.OnTriggerExit(other);
                }
            }
            catch (Exception e) { Log.Exception(e, $"Physics callback on '{b.Name}'"); }
            AllocationProfile.Add("Physics callback", b.GetType(), mark);
            long took = System.Diagnostics.Stopwatch.GetTimestamp() - started;
            if (took > LastStats.SlowestTicks) { LastStats.SlowestTicks = took; LastStats.Slowest = b; LastStats.SlowestPhase = (byte)ev.Phase; LastStats.SlowestTrigger = p.Trigger; }
        }

        void Collect(GameObject? go)
        {
            if (go == null || !go.IsAlive) return;
            var list = go.ComponentsRaw;
            for (int i = 0; i < list.Count; i++)
                if (list[i] is Behaviour b && b.IsAlive && (p.Trigger ? b is ITriggerCallbacks : b is ICollisionCallbacks)) _receivers.Add(b);
        }
    }

    /// <summary>
    /// Stable insertion sort in place: triangles 7, -1, 3 become -1, 3, 7. Primitives carry -1 and
    /// come first, and equal numbers keep their order.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    private static void SortByTriangle(List<RawContact> list)
    {
        for (int i = 1; i < list.Count; i++)
        {
            var x = list[i]; int j = i - 1;
            while (j >= 0 && list[j].Triangle > x.Triangle) { list[j + 1] = list[j]; j--; }
            list[j + 1] = x;
        }
    }
}
