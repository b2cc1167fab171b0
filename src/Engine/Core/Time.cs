namespace Engine;

/// <summary>
/// Frame time. Values are fixed at frame start; a <see cref="TimeScale"/> write applies from the next frame.
/// Running totals are kept in double so they never stall over long sessions.
/// </summary>
public static class Time
{
    private static double _time, _unscaledTime, _realtime;
    private static float _timeScale = 1f, _pendingScale = 1f;

    public static float DeltaTime { get; private set; }
    public static float UnscaledDeltaTime { get; private set; }
    public static float TimeSinceStart => (float)_time;
    public static double TimeSinceStartDouble => _time;
    public static float UnscaledTimeSinceStart => (float)_unscaledTime;
    public static double UnscaledTimeSinceStartDouble => _unscaledTime;
    public static int FrameCount { get; private set; }
    public static float MaximumDeltaTime { get; set; } = 0.1f;

    /// <summary>Live real time since start-up (frame deltas in the headless host).</summary>
    public static double RealtimeSinceStartup => RealTimeSource?.Seconds ?? _realtime;

    /// <summary>0 pauses game time; applies from the next frame.</summary>
    public static float TimeScale
    {
        get => _pendingScale;
        set => _pendingScale = float.IsFinite(value) ? Math.Clamp(value, 0f, 100f) : 1f;
    }

    /// <summary>The scale in force this frame.</summary>
    public static float CurrentTimeScale => _timeScale;

    internal static IRealTimeSource? RealTimeSource { get; set; }

    internal static void Reset()
    {
        _time = _unscaledTime = _realtime = 0;
        _timeScale = _pendingScale = 1f;
        DeltaTime = UnscaledDeltaTime = 0;
        FrameCount = 0;
        MaximumDeltaTime = 0.1f;
        RealTimeSource = null;
    }

    /// <summary>Starts a frame with the real time that passed since the last one.</summary>
    internal static void BeginFrame(double realDelta)
    {
        if (!double.IsFinite(realDelta) || realDelta < 0) realDelta = 0;
        _realtime += realDelta;
        _timeScale = _pendingScale;
        UnscaledDeltaTime = (float)Math.Min(realDelta, MaximumDeltaTime);
        DeltaTime = UnscaledDeltaTime * _timeScale;
        _unscaledTime += UnscaledDeltaTime;
        _time += DeltaTime;
        FrameCount++;
    }
}

/// <summary>A monotonic real-time source.</summary>
public interface IRealTimeSource
{
    double Seconds { get; }
}

/// <summary>A live monotonic clock (Stopwatch).</summary>
public sealed class StopwatchTimeSource : IRealTimeSource
{
    private readonly System.Diagnostics.Stopwatch _sw = System.Diagnostics.Stopwatch.StartNew();

    public double Seconds => _sw.Elapsed.TotalSeconds;
}

/// <summary>The wall clock, behind an interface so tests can pin it.</summary>
public interface IClock
{
    DateTime UtcNow { get; }
    DateTime LocalNow { get; }
}

public sealed class SystemClock : IClock
{
    public DateTime UtcNow => DateTime.UtcNow;
    public DateTime LocalNow => DateTime.Now;
}

/// <summary>The engine's wall clock and monotonic clock for in-frame budgets.</summary>
public static class Clocks
{
    private static readonly StopwatchTimeSource _live = new();

    public static IClock Wall { get; set; } = new SystemClock();

    /// <summary>Live monotonic seconds in both hosts (work budgets read this, never the scripted frame time).</summary>
    public static Func<double> Monotonic { get; set; } = () => _live.Seconds;

    internal static void Reset()
    {
        Wall = new SystemClock();
        Monotonic = () => _live.Seconds;
    }
}
