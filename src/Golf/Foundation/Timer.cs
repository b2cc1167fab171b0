namespace Golf;

/// <summary>
/// A stopwatch with an optional duration, bound to one of the game's clocks. Read by plain arithmetic:
/// nothing registers per frame.
/// </summary>
public class Timer
{
    // Times are kept in double: a float start time hours into a session would make short waits coarse.
    private TimeIndex? _time;
    private double _startTime;
    private double _previousElapsed;
    private double _originalStartTime;
    private bool _running;
    private float _duration;
    private bool _paused;   // between Pause and Resume the timer reports its banked time

    /// <summary>A positive duration starts the timer at once.</summary>
    public Timer(float duration)
    {
        if (duration > 0f) Start(duration);
    }

    private double Now => _time?.CurrentTimeDouble ?? 0.0;

    public void SetTimeIndex(TimeIndex time) => _time = time;

    /// <summary>Re-arms the timer with a new duration; a duration of exactly 0 leaves it not running.</summary>
    public void Start(float duration)
    {
        _duration = duration;
        _running = true;
        _paused = false;
        _originalStartTime = _startTime = Now;
        _previousElapsed = 0;
        if (duration == 0f) _running = false;
    }

    public void Reset()
    {
        _running = true;
        _paused = false;
        _originalStartTime = _startTime = Now;
        _previousElapsed = 0;
    }

    public void Pause()
    {
        if (!_running) return;
        _running = false;
        _paused = true;
        _previousElapsed = Now - _startTime + _previousElapsed;
    }

    public void Resume()
    {
        if (_running) return;
        _running = true;
        _paused = false;
        _startTime = Now;
    }

    public void Stop()
    {
        _running = false;
        _paused = false;
    }

    public float CurrentTime => (float)Now;

    public float Elapsed => (float)ElapsedDouble;

    public bool Running => _running;

    /// <summary>Strictly more than the duration has passed; a timer without a duration never expires.</summary>
    public bool Expired => _duration > 0f && ElapsedDouble > _duration;

    public float TimeRemaining => _duration <= 0f ? 0f : (float)Math.Max(0.0, _duration - ElapsedDouble);

    /// <summary>Elapsed share of the duration, capped at 1 (0 without a duration).</summary>
    public float ElapsedFraction => _duration <= 0f ? 0f : (float)Math.Min(1.0, ElapsedDouble / _duration);

    public float StartTime => (float)_originalStartTime;

    private double ElapsedDouble => _paused ? _previousElapsed : Now - _startTime + _previousElapsed;
}
