/*
 * Checks the routine list that a game object component keeps for itself. Starting a routine runs
 * its first step at once; after that, each frame advances the listed routines in start order,
 * following the owner's OnUpdate. The tests write every step into a shared trace and compare it
 * with the expected order, including when routines start, stop or throw during a pass.
 */
using System.Collections;
using Engine;
using Golf;
using Xunit;

namespace Golf.Tests;

public class FoundationRoutineListTests
{
    private sealed class Host : GameObjectExt
    {
        public readonly List<string> Trace = new();
        public int Updates;
        /// <summary>
        /// The base method is not called and routines still advance, so their pass does not depend
        /// on it.
        /// </summary>
        public override void OnUpdate() { Updates++; Trace.Add("update"); }
    }

    /// <summary>
    /// Adds name and step number to the trace, then calls onStep, so a callback acts in the middle
    /// of a pass. There is no yield after the last step: the routine ends in the same advance that
    /// records it.
    /// </summary>
    private static IEnumerator Steps(List<string> trace, string name, int steps, Action<int>? onStep = null)
    {
        for (int i = 1; i <= steps; i++)
        {
            trace.Add(name + i);
            onStep?.Invoke(i);
            if (i < steps) yield return null;
        }
    }

    private static (HeadlessHost host, Host obj) Make()
    {
        var host = FoundationTestHost.Boot();
        var obj = new GameObject("list owner").AddComponent<Host>();
        // Gets the Start phase over with, so that the traces below hold only what each test
        // causes.
        host.Step();   // its Start phase
        obj.Trace.Clear();
        return (host, obj);
    }

    [Fact]
    public void Routines_advance_once_per_frame_in_start_order_and_finished_ones_drop()
    {
        var (host, o) = Make();
        o.StartGameCoroutine(Steps(o.Trace, "A", 3));
        o.StartGameCoroutine(Steps(o.Trace, "B", 2));
        o.StartGameCoroutine(Steps(o.Trace, "C", 4));
        Assert.Equal(new[] { "A1", "B1", "C1" }, o.Trace);
        o.Trace.Clear();
        host.Step();
        Assert.Equal(new[] { "update", "A2", "B2", "C2" }, o.Trace);
        o.Trace.Clear();
        host.Step();
        // B ended with B2 in the frame before and is gone. A ends with A3 here, which leaves C as
        // the one listed routine.
        Assert.Equal(new[] { "update", "A3", "C3" }, o.Trace);
        Assert.Equal(1, o.GameCoroutineCount);
    }

    [Fact]
    public void A_routine_that_ends_in_its_first_step_is_not_listed()
    {
        var (_, o) = Make();
        // Null means the routine has already finished. Otherwise the same enumerator comes back
        // and serves as the handle for stopping it.
        Assert.Null(o.StartGameCoroutine(Steps(o.Trace, "A", 1)));
        Assert.Equal(0, o.GameCoroutineCount);
        var r = Steps(o.Trace, "B", 2);
        Assert.Same(r, o.StartGameCoroutine(r));
    }

    private static IEnumerator WaitsTwoSeconds(List<string> trace)
    {
        trace.Add("w1");
        yield return Wait.Seconds(2f);
        trace.Add("w2");
    }

    [Fact]
    public void Yielded_waits_are_not_honoured()
    {
        var (host, o) = Make();
        o.StartGameCoroutine(WaitsTwoSeconds(o.Trace));
        // One frame is enough to reach w2: the yielded two-second wait is treated like a plain
        // null.
        host.Step();
        Assert.Contains("w2", o.Trace);
    }

    [Fact]
    public void A_routine_started_from_a_step_runs_again_in_the_same_pass_unless_started_by_the_last_entry()
    {
        var (host, o) = Make();
        o.StartGameCoroutine(Steps(o.Trace, "A", 2, i => { if (i == 2) o.StartGameCoroutine(Steps(o.Trace, "N", 3)); }));
        o.StartGameCoroutine(Steps(o.Trace, "B", 3));
        o.Trace.Clear();
        host.Step();
        // N1 runs inside the start call, during A2. N then joins behind B, and the same pass still
        // reaches it, hence N2.
        Assert.Equal(new[] { "update", "A2", "N1", "B2", "N2" }, o.Trace);

        var (host2, o2) = Make();
        o2.StartGameCoroutine(Steps(o2.Trace, "A", 3));
        o2.StartGameCoroutine(Steps(o2.Trace, "L", 2, i => { if (i == 2) o2.StartGameCoroutine(Steps(o2.Trace, "N", 3)); }));
        o2.Trace.Clear();
        host2.Step();
        // L is the last entry when it starts N, so this pass ends after N1 and N2 waits for the
        // next frame.
        Assert.Equal(new[] { "update", "A2", "L2", "N1" }, o2.Trace);
        o2.Trace.Clear();
        host2.Step();
        Assert.Equal(new[] { "update", "A3", "N2" }, o2.Trace);
    }

    [Fact]
    public void Stopping_routines_from_inside_a_pass_is_safe()
    {
        // Stopping the next entry: it gets no step; the one after still does.
        var (host, o) = Make();
        IEnumerator? b = null;
        // The callback captures the variable b, not its present null, so by A's second step it
        // sees the routine assigned below.
        o.StartGameCoroutine(Steps(o.Trace, "A", 3, i => { if (i == 2) o.StopGameCoroutine(b); }));
        b = o.StartGameCoroutine(Steps(o.Trace, "B", 3));
        o.StartGameCoroutine(Steps(o.Trace, "C", 3));
        o.Trace.Clear();
        host.Step();
        Assert.Equal(new[] { "update", "A2", "C2" }, o.Trace);
        Assert.Equal(2, o.GameCoroutineCount);

        // Stopping itself, then clearing the whole list from a middle entry.
        IEnumerator? self = null;
        var (host2, o2) = Make();
        self = o2.StartGameCoroutine(Steps(o2.Trace, "S", 5, i => { if (i == 2) o2.StopGameCoroutine(self); }));
        // X clears the list in its third step, itself included, so Y gets no Y3 and the next frame
        // shows just the update.
        o2.StartGameCoroutine(Steps(o2.Trace, "X", 5, i => { if (i == 3) o2.StopAllGameCoroutines(); }));
        o2.StartGameCoroutine(Steps(o2.Trace, "Y", 5));
        o2.Trace.Clear();
        host2.Step();
        Assert.Equal(new[] { "update", "S2", "X2", "Y2" }, o2.Trace);
        o2.Trace.Clear();
        host2.Step();
        Assert.Equal(new[] { "update", "X3" }, o2.Trace);
        Assert.Equal(0, o2.GameCoroutineCount);
        host2.Step();
        Assert.Equal(new[] { "update", "X3", "update" }, o2.Trace);

        // Stopping what is not listed changes nothing.
        o2.StopGameCoroutine(Steps(o2.Trace, "Z", 2));
        o2.StopGameCoroutine(null);
    }

    private static IEnumerator Throws(List<string> trace)
    {
        trace.Add("T1");
        yield return null;
        // Thrown in the second step, which means during a frame's pass and not inside the start
        // call.
        throw new InvalidOperationException("boom");
    }

    [Fact]
    public void An_exception_drops_only_that_routine_and_is_logged_with_the_owner()
    {
        var (host, o) = Make();
        o.StartGameCoroutine(Throws(o.Trace));
        o.StartGameCoroutine(Steps(o.Trace, "B", 3));
        host.Step();
        host.Step();
        Assert.Contains("B3", o.Trace);
        Assert.Equal(0, o.GameCoroutineCount);
        Assert.Contains(host.Log.Errors, e => e.Contains("'list owner'") && e.Contains("boom"));
    }

    [Fact]
    public void An_inactive_owner_freezes_its_routines_and_deactivate_notifies()
    {
        var (host, o) = Make();
        o.StartGameCoroutine(Steps(o.Trace, "A", 3));
        o.GameObject.SetActive(false);
        host.Step(3);
        o.GameObject.SetActive(true);
        host.Step();
        // The three inactive frames add nothing, not even an update, and A resumes at its second
        // step instead of starting over.
        Assert.Equal(new[] { "A1", "update", "A2" }, o.Trace);

        int notified = 0;
        o.OnDeactivated += () => notified++;
        o.Deactivate();
        o.Activate();
        Assert.Equal(1, notified);
    }
}
