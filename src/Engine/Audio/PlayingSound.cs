using System.Numerics;

namespace Engine;

/// <summary>One started sound. Its timing runs in unscaled time whether or not a device plays it.</summary>
public sealed class PlayingSound
{
    internal enum State { Playing, Fading, Ended }

    internal State Phase;
    internal double StartTime, FadeStart;
    internal float FadeSeconds;
    internal int Voice = -1;
    internal bool FinishedRaised;
    internal bool HasFollow;
    internal float LastGain = -1f, LastPan = 2f;

    internal PlayingSound(SoundGroup group, AudioClip clip, float volume, float pitch)
    {
        Group = group.Name;
        Bus = group.Bus;
        Clip = clip;
        Loop = group.Loop;
        Spatial = group.Spatial;
        MinDistance = group.MinDistance;
        MaxDistance = group.MaxDistance;
        Volume = volume;
        Pitch = pitch;
    }

    public string Group { get; }
    public string Bus { get; }
    public AudioClip Clip { get; }
    public bool Loop { get; }
    public bool Spatial { get; }
    public float Pitch { get; }
    internal float MinDistance { get; }
    internal float MaxDistance { get; }

    /// <summary>The handle's own volume (the requested one times the group's random pick).</summary>
    public float Volume { get; set; }

    /// <summary>A 3D sound follows this transform; when it is destroyed the sound stops.</summary>
    public Transform? Follow { get; internal set; }

    /// <summary>Where a 3D sound plays from (the follow target's position while it lives).</summary>
    public Vector3 Position { get; internal set; }

    /// <summary>Seconds of one pass at this pitch.</summary>
    public float Duration => Clip.Length / Pitch;

    public bool IsPlaying => Phase != State.Ended;

    /// <summary>Raised once, in the audio phase, however the sound ended.</summary>
    public event Action<PlayingSound>? Finished;

    public void Stop() => Audio.End(this);

    /// <summary>Linear fade to silence over unscaled seconds, then the sound ends.</summary>
    public void FadeOut(float seconds)
    {
        if (Phase == State.Ended) return;
        if (!(seconds > 0f)) { Stop(); return; }
        if (Phase == State.Fading) return;   // an earlier fade keeps its pace
        Phase = State.Fading;
        FadeStart = Time.UnscaledTimeSinceStartDouble;
        FadeSeconds = seconds;
    }

    internal void RaiseFinished()
    {
        if (FinishedRaised) return;
        FinishedRaised = true;
        try { Finished?.Invoke(this); }
        catch (Exception e) { Log.Exception(e, $"Finished handler of sound '{Group}'"); }
    }
}
