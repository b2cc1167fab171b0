using System.Numerics;
using Engine;

namespace Golf;

/// <summary>
/// Turns a rotor in bursts: idle phases where it slows to a stop and spinning phases where it speeds up to a random
/// target. Creaks every so many degrees while slow; a loop sound replaces the creaks while fast. Game time throughout,
/// so a paused game freezes it.
/// </summary>
public sealed class Windmill : Behaviour
{
    public Transform? SpinTarget;
    public Vector3 SpinAxis = new(1, 0, 0);
    public float MinSpinAngleSpeed = 50f;
    public float MaxSpinAngleSpeed = 100f;
    public float MinDelay = 5f;
    public float MaxDelay = 20f;
    public float MinSpinDuration = 3f;
    public float MaxSpinDuration = 10f;
    public float AccelRate = 50f;
    public float DecelRate = 30f;
    public string CreakSound = "";
    public string SpinLoopSound = "";
    public float DegreesTurnedForCreak = 180f;
    public float MinSpeedForLoopSound = 90f;

    private bool _isSpinning;
    private float _timeInSpinPhase;
    private float _spinPhaseDuration;
    private float _spinSpeed;
    private float _spinSpeedTarget;
    private float _degreesSinceLastSound;
    private PlayingSound? _loopSound;

    public bool IsSpinning => _isSpinning;
    public float SpinSpeed => _spinSpeed;
    public float SpinSpeedTarget => _spinSpeedTarget;
    public float SpinPhaseDuration => _spinPhaseDuration;
    public float DegreesSinceLastSound => _degreesSinceLastSound;
    public PlayingSound? LoopSound => _loopSound;

    public void CalculateSpinPhaseDuration()
    {
        _spinPhaseDuration = _isSpinning
            ? EngineRandom.Range(MinSpinDuration, MaxSpinDuration)
            : EngineRandom.Range(MinDelay, MaxDelay);
    }

    protected override void OnEnable() => CalculateSpinPhaseDuration();

    protected override void Update() => Step(TimeHelper.GameTime.DeltaTime);

    /// <summary>One frame of the rotor with dt seconds of game time.</summary>
    internal void Step(float dt)
    {
        _timeInSpinPhase += dt;
        if (_spinPhaseDuration < _timeInSpinPhase)
        {
            _timeInSpinPhase = 0f;
            _isSpinning = !_isSpinning;
            CalculateSpinPhaseDuration();
            if (_isSpinning) _spinSpeedTarget = EngineRandom.Range(MinSpinAngleSpeed, MaxSpinAngleSpeed);
        }
        _spinSpeed = _isSpinning
            ? MoveTowards(_spinSpeed, _spinSpeedTarget, AccelRate * dt)
            : MoveTowards(_spinSpeed, 0f, DecelRate * dt);

        if (SpinTarget.Alive()) SpinTarget!.LocalRotation = SpinTarget.LocalRotation * Mathx.Euler(SpinAxis * (_spinSpeed * dt));
        _degreesSinceLastSound += _spinSpeed * dt;

        if (_spinSpeed > MinSpeedForLoopSound)
        {
            _degreesSinceLastSound = 0f;
            if (!string.IsNullOrEmpty(SpinLoopSound) && !(_loopSound?.IsPlaying ?? false))
                _loopSound = Audio.Play3D(SpinLoopSound, Transform, 1f);
        }
        else
        {
            StopLoop();
            if (_degreesSinceLastSound > DegreesTurnedForCreak)
            {
                if (!string.IsNullOrEmpty(CreakSound)) Audio.PlayAt(CreakSound, Transform.Position, 1f);
                _degreesSinceLastSound = 0f;
            }
        }
    }

    protected override void OnDestroy() => StopLoop();

    private void StopLoop()
    {
        _loopSound?.Stop();   // a handle to an ended sound does nothing
        _loopSound = null;
    }

    private static float MoveTowards(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + MathF.Sign(target - current) * maxDelta;
}
