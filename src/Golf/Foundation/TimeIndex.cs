namespace Golf;

/// <summary>One clock: the time it has accumulated and its latest step.</summary>
public sealed class TimeIndex
{
    // Kept in double so the clock neither stalls nor loses resolution over long sessions.
    private double _current;

    /// <summary>Seconds accumulated since the clock was created.</summary>
    public float CurrentTime => (float)_current;

    /// <summary>The same total at full precision (timers difference against it).</summary>
    public double CurrentTimeDouble => _current;

    /// <summary>The step added in the most recent frame.</summary>
    public float DeltaTime { get; private set; }

    internal void Advance(float delta)
    {
        DeltaTime = delta;
        _current += delta;
    }

    internal void Reset()
    {
        _current = 0;
        DeltaTime = 0;
    }
}
