using System.Collections;
using Xunit;

namespace Engine.Tests;

public class RoutineTests
{
    private sealed class Runner : Behaviour { }

    private static readonly List<string> Trace = new();

    private static void Mark(string what) => Trace.Add($"{what}@{Time.FrameCount}");

    private static IEnumerator Ticker(string name, int steps)
    {
        for (int i = 0; i < steps; i++)
        {
            Mark(name);
            yield return null;
        }
        Mark(name + ".end");
    }

    private static (HeadlessHost host, Runner r) Boot()
    {
        Trace.Clear();
        var host = TestHost.Boot();
        host.Step();                                     // frame 1 done; routines below start in "frame 1"
        return (host, new GameObject("runner").AddComponent<Runner>());
    }

    [Fact]
    public void StoppingItselfInsideAStepEndsAtOnce()
    {
        var (host, r) = Boot();
        Routine? self = null;
        IEnumerator Body()
        {
            Mark("a");
            yield return null;
            Mark("b");
            r.StopRoutine(self);
            Mark("after stop");                            // the rest of the step still runs, nothing after it
            yield return null;
            Mark("never");
        }
        self = r.StartRoutine(Body());
        host.Step(3);
        Assert.Equal(new[] { "a@1", "b@2", "after stop@2" }, Trace);
        Assert.False(self.IsRunning);
    }

    [Fact]
    public void StoppingOthersSkipsThemFromThatPointOn()
    {
        var (host, r) = Boot();
        Routine? before = r.StartRoutine(Ticker("before", 10));
        Routine? after = null;
        IEnumerator Killer()
        {
            yield return null;
            r.StopRoutine(before);                         // already stepped this frame
            r.StopRoutine(after);                          // would step later this frame
            Mark("killed");
        }
        r.StartRoutine(Killer());
        after = r.StartRoutine(Ticker("after", 10));
        host.Step(3);
        Assert.Equal(new[] { "before@1", "after@1", "before@2", "killed@2" }, Trace);
        Assert.False(before.IsRunning || after.IsRunning);
        r.StopRoutine(before);                             // stopping a finished routine is harmless
        r.StopRoutine(null);
    }

    [Fact]
    public void NestedRoutinesRunInsideTheirParent()
    {
        var (host, r) = Boot();
        IEnumerator Parent()
        {
            Mark("p1");
            yield return Ticker("child", 2);               // a plain enumerator runs inline
            Mark("p2");
            var other = r.StartRoutine(Ticker("other", 3));
            yield return other;                            // a routine: wait until it ends
            Mark("p3");
        }
        var p = r.StartRoutine(Parent());
        host.Step(8);
        Assert.Equal(new[] { "p1@1", "child@1", "child@2", "child.end@3", "p2@3", "other@3", "other@4", "other@5", "other.end@6", "p3@7" }, Trace);
        Assert.False(p.IsRunning);
    }

    [Fact]
    public void ExceptionDropsOnlyThatRoutine()
    {
        var (host, r) = Boot();
        IEnumerator Bad()
        {
            yield return null;
            throw new InvalidOperationException("kaput");
        }
        var bad = r.StartRoutine(Bad());
        var good = r.StartRoutine(Ticker("good", 3));
        var failsAtOnce = r.StartRoutine(FailsFirst());
        host.Step(5);
        Assert.False(bad.IsRunning || failsAtOnce.IsRunning);
        Assert.Contains("good.end@4", Trace);
        Assert.Equal(2, host.Log.Errors.Count(e => e.StartsWith("Routine on 'runner'")));

        static IEnumerator FailsFirst()
        {
            throw new InvalidOperationException("at once");
#pragma warning disable CS0162
            yield break;
#pragma warning restore CS0162
        }
    }

    [Theory]
    [InlineData(1f, 6, 6)]       // 0.1 s frames: 0.5 s is 5 frames after the start frame either way
    [InlineData(0.5f, 11, 6)]    // half speed: the scaled wait takes twice the frames, the real one does not
    [InlineData(0f, -1, 6)]      // paused: the scaled wait never ends, the real one does
    public void ScaledAndRealWaits(float scale, int scaledFrame, int realFrame)
    {
        var (host, r) = Boot();
        host.FixedDeltaTime = 0.1f;
        Time.TimeScale = scale;
        host.Step();                                       // the scale applies from this frame
        int start = Time.FrameCount;
        IEnumerator Scaled() { yield return Wait.Seconds(0.5f); Mark("scaled"); }
        IEnumerator Real() { yield return Wait.RealSeconds(0.5f); Mark("real"); }
        r.StartRoutine(Scaled());
        r.StartRoutine(Real());
        host.Step(20);
        Assert.Equal(realFrame, FramesTaken("real", start));
        Assert.Equal(scaledFrame, FramesTaken("scaled", start));
    }

    /// <summary>Frames from the start frame (counted as 1) to the one the mark was made in; -1 when never made.</summary>
    private static int FramesTaken(string what, int start)
    {
        var hit = Trace.SingleOrDefault(t => t.StartsWith(what + "@"));
        return hit == null ? -1 : int.Parse(hit[(what.Length + 1)..]) - start + 1;
    }

    [Fact]
    public void DestroyingTheOwnerEndsItsRoutinesAndDisablingDoesNot()
    {
        var (host, r) = Boot();
        var t = r.StartRoutine(Ticker("t", 100));
        r.Enabled = false;
        host.Step(2);
        Assert.True(t.IsRunning);
        Assert.Equal(3, Trace.Count);
        World.Destroy(r.GameObject);
        host.Step();                                      // still steps in the frame of the destroy call
        Assert.False(t.IsRunning);
        host.Step(3);
        Assert.Equal(4, Trace.Count);
    }
}
