using System.Collections;
using Engine;

namespace Golf;

/// <summary>
/// Plays a set of particle effects after a random delay, with an optional sound and play duration, then lets the
/// live particles finish before it hides itself, destroys itself or (looping) starts again.
/// The delayed start runs on the engine's routines; the stop and the wait for the end on the group's own list.
/// </summary>
public sealed class ParticleGroup : GameObjectExt
{
    public ParticleSystem[] Particles = Array.Empty<ParticleSystem>();
    public bool AutoPlay;
    public float PlayDelayMin;
    public float PlayDelayMax;
    public bool Loop;
    public bool KillAtEnd;
    public bool PlayWhenStarted = true;
    /// <summary>Seconds the group emits before it stops; 0 emits until something stops it.</summary>
    public float Duration;
    public string Sound = "";

    private bool _wantsActive;
    private bool _wantsStopped = true;
    // Counts starts, so a stop or end-wait from before a restart knows it is stale even when the restart has
    // already raised the flags again in the same frame (a start with no delay does).
    private int _starts;

    public bool WantsActive => _wantsActive;
    public bool WantsStopped => _wantsStopped;

    protected override void OnEnable()
    {
        if (AutoPlay) StartRoutine(StartAfterDelay(RandomDelay()));
    }

    public void StartParticles()
    {
        _wantsActive = true;
        _wantsStopped = false;
        _starts++;
        GameObject.SetActive(true);
        StartRoutine(StartAfterDelay(RandomDelay()));
    }

    public void StopParticlesAfterTime(float durationOverride)
    {
        _wantsStopped = true;
        StartGameCoroutine(StopAfter(durationOverride > 0f ? durationOverride : Duration, _starts));
    }

    public void StopParticles()
    {
        if (!_wantsActive || !GameObject.ActiveInHierarchy) return;
        _wantsActive = false;
        foreach (var ps in Particles)
        {
            if (!ps.Alive()) continue;
            ps.Emission.Enabled = false;
            ps.Stop();
        }
        StartGameCoroutine(WaitForEnd(_starts));
    }

    private float RandomDelay() => EngineRandom.Range(PlayDelayMin, PlayDelayMax);

    private IEnumerator StartAfterDelay(float delay)
    {
        _wantsActive = true;
        _wantsStopped = false;
        int start = ++_starts;
        if (delay > 0f)
        {
            var timer = new GameTimer(delay);
            while (!timer.Expired && !_wantsStopped && start == _starts) yield return null;
            if (start != _starts) yield break;
        }
        if (_wantsStopped || !_wantsActive)
        {
            StopParticles();
            yield break;
        }
        if (!string.IsNullOrEmpty(Sound)) Audio.PlayAt(Sound, Transform.Position, 1f);
        foreach (var ps in Particles)
        {
            if (!ps.Alive()) continue;
            ps.Emission.Enabled = true;
            if (PlayWhenStarted) ps.Play();
        }
        _wantsStopped = true;
        StartGameCoroutine(StopAfter(Duration, start));
    }

    private IEnumerator StopAfter(float duration, int start)
    {
        var timer = new GameTimer(duration);
        while (_wantsStopped && start == _starts && !timer.Expired) yield return null;
        if (!_wantsStopped || start != _starts) yield break;
        _wantsStopped = false;
        StopParticles();
    }

    private IEnumerator WaitForEnd(int start)
    {
        while (!_wantsActive && start == _starts)
        {
            if (!AnyAlive())
            {
                if (!Loop)
                {
                    if (KillAtEnd) World.Destroy(GameObject);
                    else GameObject.SetActive(false);
                }
                else StartRoutine(StartAfterDelay(RandomDelay()));
                yield break;
            }
            yield return null;
        }
    }

    private bool AnyAlive()
    {
        foreach (var ps in Particles)
            if (ps.Alive() && ps.ParticleCount > 0) return true;
        return false;
    }
}
