namespace Engine;

/// <summary>
/// Bytes the main thread allocates, per frame stage and per behaviour type and phase, while switched on (the frame
/// benchmark does; off, each site costs one branch). For finding what allocates in steady play.
/// </summary>
internal static class AllocationProfile
{
    internal static bool On;

    /// <summary>Counts time instead of bytes (stopwatch ticks, same keys): where a slow stretch, such as a first load, goes.</summary>
    internal static bool Timing;

    /// <summary>Bytes by (what, where): a behaviour type and its phase, or a frame stage and null.</summary>
    internal static readonly Dictionary<(string what, Type? type), long> Bytes = new();

    internal static long Now() => !On ? 0 : Timing ? System.Diagnostics.Stopwatch.GetTimestamp() : GC.GetAllocatedBytesForCurrentThread();

    internal static void Add(string what, Type? type, long since)
    {
        if (!On) return;
        long d = Now() - since;
        if (d <= 0) return;
        Bytes.TryGetValue((what, type), out long had);
        Bytes[(what, type)] = had + d;
    }

    /// <summary>Counts a frame stage from <paramref name="since"/> and starts the next one.</summary>
    internal static long Stage(string what, long since)
    {
        if (!On) return 0;
        Add(what, null, since);
        return Now();
    }
}
