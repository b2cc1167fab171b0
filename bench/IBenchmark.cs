namespace Bench;

/// <summary>One benchmark: measures and prints its own figures (name: value unit, and the aim).</summary>
public interface IBenchmark
{
    string Name { get; }

    void Run(TextWriter output);
}

public static class Measure
{
    /// <summary>Runs the body n times after a warm-up; returns (mean microseconds, bytes allocated per call).</summary>
    public static (double microseconds, double bytesPerCall) PerCall(int n, Action body, int warmup = 100)
    {
        for (int i = 0; i < warmup; i++) body();
        GC.Collect();
        long before = GC.GetAllocatedBytesForCurrentThread();
        var sw = System.Diagnostics.Stopwatch.StartNew();
        for (int i = 0; i < n; i++) body();
        sw.Stop();
        long after = GC.GetAllocatedBytesForCurrentThread();
        return (sw.Elapsed.TotalMilliseconds * 1000.0 / n, (after - before) / (double)n);
    }
}
