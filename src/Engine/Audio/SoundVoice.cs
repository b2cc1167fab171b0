using System.Numerics;

namespace Engine;

/// <summary>
/// The state of one started sound. Voices are pooled: after a sound ends and its Finished event has gone out, the
/// voice's generation moves on and it is free for the next start, so handles to the old sound go quiet.
/// </summary>
internal sealed class SoundVoice
{
    internal enum State { Playing, Fading, Ended }

    internal int Generation;
    internal State Phase;
    internal double StartTime, FadeStart;
    internal float FadeSeconds;
    internal int Voice = -1;
    internal bool FinishedRaised;
    internal bool HasFollow;
    internal float LastGain = -1f, LastPan = 2f;

    internal string Group = "", Bus = "";
    internal AudioClip Clip = null!;
    internal bool Loop, Spatial;
    internal float Pitch = 1f, MinDistance, MaxDistance, Volume;
    internal Transform? Follow;
    internal Vector3 Position;
    internal Action<PlayingSound>? Finished;

    internal PlayingSound Handle => new(this, Generation);

    internal float Duration => Clip.Length / Pitch;

    internal void Start(SoundGroup group, AudioClip clip, float volume, float pitch)
    {
        Phase = State.Playing;
        StartTime = FadeStart = 0; FadeSeconds = 0f;
        Voice = -1; FinishedRaised = false; HasFollow = false;
        LastGain = -1f; LastPan = 2f;
        Group = group.Name; Bus = group.Bus; Clip = clip;
        Loop = group.Loop; Spatial = group.Spatial;
        MinDistance = group.MinDistance; MaxDistance = group.MaxDistance;
        Volume = volume; Pitch = pitch;
        Follow = null; Position = Vector3.Zero; Finished = null;
    }

    /// <summary>Ends every handle to this sound and lets go of what it held.</summary>
    internal void Retire()
    {
        Generation++;
        Phase = State.Ended;
        Finished = null;
        Follow = null;
    }

    internal void FadeOut(float seconds)
    {
        if (Phase == State.Ended) return;
        if (!(seconds > 0f)) { Audio.End(this); return; }
        if (Phase == State.Fading) return;   // an earlier fade keeps its pace
        Phase = State.Fading;
        FadeStart = Time.UnscaledTimeSinceStartDouble;
        FadeSeconds = seconds;
    }

    internal void RaiseFinished()
    {
        if (FinishedRaised) return;
        FinishedRaised = true;
        try { Finished?.Invoke(Handle); }
        catch (Exception e) { Log.Exception(e, $"Finished handler of sound '{Group}'"); }
    }
}
