using Engine;

namespace Golf;

/// <summary>
/// Advances the game's three clocks once per frame and keeps the global pause flag. It runs first in the
/// clock phase so every timer read later in the frame sees this frame's step.
/// </summary>
[ExecutionOrder(int.MinValue)]
public sealed class TimeHelper : Behaviour
{
    public const float MaxTimeDelta = 0.04f;

    public static readonly TimeIndex GameTime = new();
    public static readonly TimeIndex RealTime = new();
    public static readonly TimeIndex GameRealTime = new();

    public static readonly GameTimer GameTimer = new(0f);
    public static readonly RealTimer RealTimer = new(0f);
    public static readonly GameRealTimer GameRealTimer = new(0f);

    private static TimeHelper? _stepper;
    private static int _stepperBoot;   // engine boot the stepper belongs to (tests boot many engines per process)
    private static float _secondTime;
    private static int _numFramesForSecond;
    private static int _fps;
    private static int _frameCount;
    private static bool _paused;

    // The real-time counter is double so the delta stays exact after hours of play.
    private double _lastRealTime;

    /// <summary>The global pause flag. It stops nothing by itself; writers set the time scale with it.</summary>
    public static bool Paused { get => _paused; set => _paused = value; }

    public static int FPS => _fps;

    /// <summary>Frames with a positive scaled frame time since start.</summary>
    public static int FrameCount => _frameCount;

    /// <summary>Makes sure one live instance steps the clocks, on a persistent object if none exists.</summary>
    public static TimeHelper EnsureInstance()
    {
        if (StepperIsLive) return _stepper!;
        var found = World.FindObjectOfType<TimeHelper>();
        if (found.Alive() && found!.IsActiveAndEnabled) { found.Claim(); return found; }
        var go = new GameObject("TimeHelper");
        World.DontDestroyOnLoad(go);
        var created = go.AddComponent<TimeHelper>();
        created.Claim();
        return created;
    }

    private static bool StepperIsLive =>
        _stepper.Alive() && _stepper!.IsActiveAndEnabled && _stepperBoot == EngineBoot.Generation;

    private void Claim()
    {
        _stepper = this;
        _stepperBoot = EngineBoot.Generation;
    }

    // Two instances would step the clocks twice a frame: only the first live one steps.
    protected override void Awake()
    {
        if (!StepperIsLive) Claim();
    }

    protected override void OnEnable()
    {
        if (!StepperIsLive) Claim();
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_stepper, this)) _stepper = null;
    }

    protected override void EarlyUpdate()
    {
        if (!StepperIsLive) Claim();
        if (!ReferenceEquals(_stepper, this)) return;
        Step();
    }

    /// <summary>The per-frame step: real, unscaled game and game clocks, then the frame counters.</summary>
    internal void Step()
    {
        double r = Time.RealtimeSinceStartup;
        RealTime.Advance(Cap(r - _lastRealTime));
        _lastRealTime = Time.RealtimeSinceStartup;

        GameRealTime.Advance(Cap(Time.UnscaledDeltaTime));
        float scaled = Time.DeltaTime;
        GameTime.Advance(Cap(scaled));

        if (scaled > 0f) _frameCount++;

        _secondTime += RealTime.DeltaTime;
        _numFramesForSecond++;
        if (_secondTime >= 1f)
        {
            _fps = _numFramesForSecond;
            _numFramesForSecond = 0;
            _secondTime -= 1f;
        }
    }

    private static float Cap(double delta)
    {
        // A clock never runs backwards, and a non-number step counts as no time.
        if (!(delta > 0)) return 0f;
        return delta < MaxTimeDelta ? (float)delta : MaxTimeDelta;
    }

    /// <summary>Zeroes the clocks and counters in place (tests boot a fresh engine per case).</summary>
    internal static void ResetForTests()
    {
        GameTime.Reset();
        RealTime.Reset();
        GameRealTime.Reset();
        _secondTime = 0;
        _numFramesForSecond = 0;
        _fps = 0;
        _frameCount = 0;
        _paused = false;
        _stepper = null;
    }
}
