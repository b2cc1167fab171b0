using System.Numerics;

namespace Engine;

/// <summary>
/// A handle to one started sound. Its timing runs in unscaled time whether or not a device plays it. A handle is a
/// small value: starting a sound allocates nothing. Once the sound has ended and its Finished event has gone out, the
/// handle no longer reaches it (a later sound may reuse its slot): it reads as ended, and Stop, FadeOut and Volume
/// do nothing. The default handle is such an ended one.
/// </summary>
public readonly struct PlayingSound : IEquatable<PlayingSound>
{
    private readonly SoundVoice? _voice;
    private readonly int _generation;

    internal PlayingSound(SoundVoice voice, int generation) { _voice = voice; _generation = generation; }

    /// <summary>The voice while this handle's sound still holds it.</summary>
    internal SoundVoice? Live => _voice != null && _voice.Generation == _generation ? _voice : null;

    public string Group => Live?.Group ?? "";
    public string Bus => Live?.Bus ?? "";
    public AudioClip? Clip => Live?.Clip;
    public bool Loop => Live?.Loop ?? false;
    public bool Spatial => Live?.Spatial ?? false;
    public float Pitch => Live?.Pitch ?? 1f;

    /// <summary>The handle's own volume (the requested one times the group's random pick).</summary>
    public float Volume
    {
        get => Live?.Volume ?? 0f;
        set { if (Live is { } v) v.Volume = value; }
    }

    /// <summary>A 3D sound follows this transform; when it is destroyed the sound stops.</summary>
    public Transform? Follow => Live?.Follow;

    /// <summary>Where a 3D sound plays from (the follow target's position while it lives).</summary>
    public Vector3 Position => Live?.Position ?? Vector3.Zero;

    /// <summary>Seconds of one pass at this pitch.</summary>
    public float Duration => Live?.Duration ?? 0f;

    public bool IsPlaying => Live is { } v && v.Phase != SoundVoice.State.Ended;

    /// <summary>Raised once, in the audio phase, however the sound ended.</summary>
    public event Action<PlayingSound>? Finished
    {
        add { if (Live is { } v) v.Finished += value; }
        remove { if (Live is { } v) v.Finished -= value; }
    }

    public void Stop() { if (Live is { } v) Audio.End(v); }

    /// <summary>Linear fade to silence over unscaled seconds, then the sound ends.</summary>
    public void FadeOut(float seconds) => Live?.FadeOut(seconds);

    public bool Equals(PlayingSound other) => ReferenceEquals(_voice, other._voice) && _generation == other._generation;

    public override bool Equals(object? obj) => obj is PlayingSound o && Equals(o);

    public override int GetHashCode() => HashCode.Combine(_voice, _generation);

    public static bool operator ==(PlayingSound a, PlayingSound b) => a.Equals(b);

    public static bool operator !=(PlayingSound a, PlayingSound b) => !a.Equals(b);
}
