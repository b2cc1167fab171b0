/*
 * Plays clips through raylib once TryOpen has opened the device. Play loads a clip's sound on
 * first use, then gives each voice its own alias under a new id; the other voice methods look that
 * id up and do nothing when it is unknown. Shutdown releases aliases, then sources, then the
 * device.
 */
using Raylib_cs;

namespace Engine;

/// <summary>The raylib sound device: one sound per clip, an alias per voice (raylib has no spatial mixer; we pan).</summary>
internal sealed class RaylibAudioBackend : IAudioBackend
{
    private readonly Dictionary<int, (Sound alias, Sound source)> _voices = new();
    private readonly List<Sound> _loaded = new();
    private int _next;

    /// <summary>Opens the device; null when there is none (the caller stays silent).</summary>
    internal static RaylibAudioBackend? TryOpen()
    {
        try
        {
            Raylib.InitAudioDevice();
            if (Raylib.IsAudioDeviceReady()) return new RaylibAudioBackend();
            Audio.NoteForLog("No audio device; sound is off.");
        }
        catch (Exception e) { Audio.NoteForLog($"No audio device ({e.Message}); sound is off."); }
        return null;
    }

    public bool Available => true;

    public int Play(AudioClip clip, float volume, float pan, float pitch)
    {
        // DeviceData is set only after the sound proves valid, so a failed load returns -1 and is
        // tried again on the next Play.
        if (clip.DeviceData is not Sound source)
        {
            var wave = Raylib.LoadWaveFromMemory(".wav", clip.ToWav());
            source = Raylib.LoadSoundFromWave(wave);
            Raylib.UnloadWave(wave);
            if (!Raylib.IsSoundValid(source)) return -1;
            clip.DeviceData = source;
            _loaded.Add(source);
        }
        // An alias shares the source's sample data but has its own volume, pan and pitch, so one
        // clip can sound several times at once.
        var alias = Raylib.LoadSoundAlias(source);
        int id = _next++;
        _voices[id] = (alias, source);
        Raylib.SetSoundPitch(alias, pitch);
        Apply(alias, volume, pan);
        Raylib.PlaySound(alias);
        return id;
    }

    public void SetVolume(int voice, float volume, float pan)
    {
        if (_voices.TryGetValue(voice, out var v)) Apply(v.alias, volume, pan);
    }

    public bool IsPlaying(int voice) => _voices.TryGetValue(voice, out var v) && Raylib.IsSoundPlaying(v.alias);

    public void Restart(int voice)
    {
        if (_voices.TryGetValue(voice, out var v)) Raylib.PlaySound(v.alias);
    }

    public void Stop(int voice)
    {
        // Removing the entry first makes a second Stop with the same id do nothing, so the alias
        // is unloaded once.
        if (!_voices.Remove(voice, out var v)) return;
        Raylib.StopSound(v.alias);
        Raylib.UnloadSoundAlias(v.alias);
    }

    public void Shutdown()
    {
        // Aliases go before their sources because they use the sources' sample data.
        foreach (var v in _voices.Values) { Raylib.StopSound(v.alias); Raylib.UnloadSoundAlias(v.alias); }
        _voices.Clear();
        foreach (var s in _loaded) Raylib.UnloadSound(s);
        _loaded.Clear();
        Raylib.CloseAudioDevice();
    }

    /// <summary>
    /// Maps pan -1 to 0, 0 to 0.5 and 1 to 1; values beyond the range are clamped.
    /// </summary>
    private static void Apply(Sound s, float volume, float pan)
    {
        Raylib.SetSoundVolume(s, Math.Clamp(volume, 0f, 1f));
        // raylib's pan runs 0..1 with 0.5 in the middle.
        Raylib.SetSoundPan(s, Math.Clamp(0.5f + 0.5f * pan, 0f, 1f));
    }
}
