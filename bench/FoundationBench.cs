/*
 * Times the clock step alone, then the routine pass alone, then both together, on one headless
 * host. The same clock and the same owner serve all three measurements, so the three routines
 * started for the second are still live in the third.
 */
using System.Collections;
using Engine;
using Golf;

namespace Bench;

/// <summary>Cost of the clock step and of a routine-list pass over three live routines; both should allocate nothing.</summary>
public sealed class FoundationBench : IBenchmark
{
    public string Name => "Foundation";

    private sealed class ListOwner : GameObjectExt
    {
        public void Pass() => UpdateCoroutines();
    }

    /// <summary>
    /// Never finishes, so the list holds the same number of routines on each pass; reading the
    /// timer gives each resume a little work.
    /// </summary>
    private static IEnumerator Forever(GameTimer timer)
    {
        while (true)
        {
            _ = timer.ElapsedFraction;
            yield return null;
        }
    }

    public void Run(TextWriter output)
    {
        var host = new HeadlessHost(new HostOptions { Headless = true, ContentRoot = Path.GetTempPath() });
        host.Boot();
        TimeHelper.ResetForTests();
        var clock = TimeHelper.EnsureInstance();
        host.Step();

        // The delegate is made once, before the measured calls, so it adds nothing per step.
        var (us, bytes) = Measure.PerCall(10_000, clock.Step);
        output.WriteLine($"   clock step: {us:0.000} us, {bytes:0.##} bytes per step (aim: 0 bytes)");

        var owner = new GameObject("bench").AddComponent<ListOwner>();
        for (int i = 0; i < 3; i++) owner.StartGameCoroutine(Forever(new GameTimer(1f)));
        (us, bytes) = Measure.PerCall(10_000, owner.Pass);
        output.WriteLine($"   routine pass, 3 live routines: {us:0.000} us, {bytes:0.##} bytes per pass (aim: 0 bytes)");

        (us, bytes) = Measure.PerCall(10_000, () => { clock.Step(); owner.Pass(); });
        output.WriteLine($"   clock step + routine pass: {us:0.000} us, {bytes:0.##} bytes per frame (aim: 0 bytes)");
        host.Shutdown();
    }
}
