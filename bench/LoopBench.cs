/*
 * Fills a headless world with small behaviours and routines, then times whole host steps, so the
 * figure includes the engine's own loop as well as the bodies. Both bodies do almost nothing and
 * allocate nothing per frame, which leaves dispatch as the main cost.
 */
using System.Collections;
using Engine;

namespace Bench;

/// <summary>The headless loop with 1,000 updating behaviours and 100 looping routines.</summary>
public sealed class LoopBench : IBenchmark
{
    public string Name => "loop";

    private sealed class Spinner : Behaviour
    {
        public float Angle;
        protected internal override void Update() => Angle += Time.DeltaTime;
    }

    private sealed class Looper : Behaviour
    {
        public int Steps;

        public IEnumerator Body()
        {
            while (true)
            {
                Steps++;
                // Yielding null boxes no value, so the routine itself adds nothing to the bytes
                // per frame.
                yield return null;
            }
        }
    }

    public void Run(TextWriter output)
    {
        var host = new HeadlessHost(new HostOptions { Headless = true });
        host.Boot();
        for (int i = 0; i < 1000; i++) new GameObject("spinner" + i).AddComponent<Spinner>();
        for (int i = 0; i < 100; i++)
        {
            var l = new GameObject("looper" + i).AddComponent<Looper>();
            l.StartRoutine(l.Body());
        }
        // The 300 warm-up steps keep first-frame work and routine start-up out of the mean.
        var (us, bytes) = Measure.PerCall(5000, () => host.Step(), warmup: 300);
        output.WriteLine($"   frame: {us / 1000.0:0.000} ms (aim < 0.5 ms)");
        output.WriteLine($"   allocated: {bytes:0.0} bytes per frame (aim 0)");
        host.Shutdown();
    }
}
